namespace Homestead.Game.Combat.AI;

/// <summary>
/// The zombie's own clips on the humanoid skeleton, beside the engine's walk, run, feed, crawl and get-up clips:
/// two more attacks, the six hit reactions and the death fall. Angles follow the engine's clips: +X swings a
/// hanging limb forward, -X bends a knee, leans the trunk forward and nods the head down; +Y turns left; +Z tips
/// to the figure's left.
/// </summary>
public static class ZombieClips
{
    public const string Bite = "Attack Bite", Grab = "Attack Grab", Death = "Death";
    /// <summary>Hit reaction clip names by hit type 1..6: head from the right, the front and the left; body likewise.</summary>
    public static readonly ImmutableArray<string> Hits = ["", "Hit Head Right", "Hit Head Front", "Hit Head Left", "Hit Body Right", "Hit Body Front", "Hit Body Left"];

    private const float H = Humanoid.HipHeight;

    public static AnimationClip MakeBite()
    {
        // hands on the prey's shoulders, then the head lunges in and worries at it
        var c = New(Bite, 1.3f, WrapMode.Once);
        Pos(c, "Hips", (0, 0, H, 0), (0.3f, 0, H - 0.04f, -0.06f), (0.55f, 0, H - 0.08f, -0.16f), (0.8f, 0, H - 0.05f, -0.1f), (1, 0, H, 0));
        Rot(c, "Spine", (0, 0, 0, 0), (0.3f, -8, 0, 0), (0.55f, -22, 4, 0), (0.7f, -18, -4, 0), (1, 0, 0, 0));
        Rot(c, "Chest", (0, -3, 0, 0), (0.3f, -10, 0, 0), (0.55f, -20, 6, 0), (0.7f, -16, -6, 0), (1, -3, 0, 0));
        Rot(c, "Neck", (0, 0, 0, 0), (0.3f, 10, 0, 0), (0.55f, -25, 10, 8), (0.65f, -20, -10, -8), (0.75f, -25, 8, 6), (1, 0, 0, 0));
        Rot(c, "Head", (0, 0, 0, 0), (0.3f, 20, 0, 0), (0.55f, -20, 0, 10), (0.65f, -15, 0, -10), (0.75f, -22, 0, 8), (1, 0, 0, 0));
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            Rot(c, $"{side}UpperArm", (0, 20, 0, 8 * x), (0.3f, 95, 0, 18 * x), (0.55f, 80, 0, -12 * x), (0.8f, 85, 0, -8 * x), (1, 20, 0, 8 * x));
            Rot(c, $"{side}LowerArm", (0, 20, 0, 0), (0.3f, 15, 0, 0), (0.55f, 60, 0, 0), (0.8f, 55, 0, 0), (1, 20, 0, 0));
            Rot(c, $"{side}Hand", (0, 0, 0, 0), (0.55f, 30, 0, 0), (1, 0, 0, 0));
        }
        Rot(c, "LeftUpperLeg", (0, 0, 0, 0), (0.55f, 28, 0, 0), (1, 0, 0, 0));
        Rot(c, "LeftLowerLeg", (0, 0, 0, 0), (0.55f, -35, 0, 0), (1, 0, 0, 0));
        Rot(c, "RightUpperLeg", (0, 0, 0, 0), (0.55f, -14, 0, 0), (1, 0, 0, 0));
        Rot(c, "RightLowerLeg", (0, 0, 0, 0), (0.55f, -10, 0, 0), (1, 0, 0, 0));
        return c;
    }

    public static AnimationClip MakeGrab()
    {
        // both arms sweep in from the sides, clutch, and haul back towards the chest
        var c = New(Grab, 1.2f, WrapMode.Once);
        Pos(c, "Hips", (0, 0, H, 0), (0.35f, 0, H - 0.03f, -0.08f), (0.7f, 0, H - 0.02f, 0.06f), (1, 0, H, 0));
        Rot(c, "Spine", (0, 0, 0, 0), (0.35f, -12, 0, 0), (0.7f, 6, 0, 0), (1, 0, 0, 0));
        Rot(c, "Chest", (0, -3, 0, 0), (0.35f, -14, 0, 0), (0.7f, 8, 0, 0), (1, -3, 0, 0));
        Rot(c, "Head", (0, 0, 0, 0), (0.35f, 8, 0, 0), (0.7f, -12, 0, 0), (1, 0, 0, 0));
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            Rot(c, $"{side}UpperArm", (0, 15, 0, 8 * x), (0.2f, 70, 30 * x, 60 * x), (0.4f, 88, -20 * x, 10 * x), (0.7f, 55, -30 * x, 5 * x), (1, 15, 0, 8 * x));
            Rot(c, $"{side}LowerArm", (0, 20, 0, 0), (0.2f, 10, 0, 0), (0.4f, 45, 0, 0), (0.7f, 95, 0, 0), (1, 20, 0, 0));
            Rot(c, $"{side}Hand", (0, 0, 0, 0), (0.4f, 40, 0, 0), (0.7f, 50, 0, 0), (1, 0, 0, 0));
        }
        Rot(c, "LeftUpperLeg", (0, 0, 0, 0), (0.35f, 20, 0, 0), (0.7f, -10, 0, 0), (1, 0, 0, 0));
        Rot(c, "LeftLowerLeg", (0, 0, 0, 0), (0.35f, -25, 0, 0), (0.7f, -8, 0, 0), (1, 0, 0, 0));
        Rot(c, "RightUpperLeg", (0, 0, 0, 0), (0.35f, -8, 0, 0), (0.7f, 14, 0, 0), (1, 0, 0, 0));
        Rot(c, "RightLowerLeg", (0, 0, 0, 0), (0.35f, -6, 0, 0), (0.7f, -20, 0, 0), (1, 0, 0, 0));
        return c;
    }

    /// <summary>A hit reaction of type 1..6 (out of range is clamped).</summary>
    public static AnimationClip MakeHit(int type)
    {
        type = Math.Clamp(type, 1, 6);
        var c = New(Hits[type], 0.6f, WrapMode.Once);
        // s: which way the blow throws the figure; 1 and 4 come from its right and push it to its left
        float s = type is 1 or 4 ? 1 : type is 3 or 6 ? -1 : 0;
        if (type <= 3)
        {
            // the head snaps away from the blow (back for a blow from the front) and the shoulders follow a little
            float back = type == 2 ? 1 : 0.3f;
            Pos(c, "Hips", (0, 0, H, 0), (0.2f, -0.02f * s, H - 0.015f, 0.03f * back), (1, 0, H, 0));
            Rot(c, "Chest", (0, -3, 0, 0), (0.2f, 6 * back, 10 * s, 6 * s), (0.6f, 0, 2 * s, 0), (1, -3, 0, 0));
            Rot(c, "Neck", (0, 0, 0, 0), (0.12f, 20 * back, 25 * s, 18 * s), (0.5f, -4, 0, 0), (1, 0, 0, 0));
            Rot(c, "Head", (0, 0, 0, 0), (0.12f, 30 * back, 30 * s, 22 * s), (0.5f, -6, -4 * s, 0), (1, 0, 0, 0));
            foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
            {
                Rot(c, $"{side}UpperArm", (0, 12, 0, 7 * x), (0.2f, 30, 0, (20 + 15 * s * x) * x), (0.6f, 12, 0, 8 * x), (1, 12, 0, 7 * x));
                Rot(c, $"{side}LowerArm", (0, 10, 0, 0), (0.2f, 45, 0, 0), (1, 10, 0, 0));
            }
        }
        else
        {
            // the trunk twists and doubles over to the far side (straight over for a blow from the front), one leg steps out to catch it
            Pos(c, "Hips", (0, 0, H, 0), (0.2f, -0.08f * s, H - 0.04f, 0.02f), (0.6f, -0.03f * s, H - 0.01f, 0), (1, 0, H, 0));
            Rot(c, "Hips", (0, 0, 0, 0), (0.2f, 0, 14 * s, 6 * s), (1, 0, 0, 0));
            Rot(c, "Spine", (0, 0, 0, 0), (0.2f, -10, 20 * s, 14 * s), (0.6f, -3, 4 * s, 2 * s), (1, 0, 0, 0));
            Rot(c, "Chest", (0, -3, 0, 0), (0.2f, -12, 18 * s, 12 * s), (0.6f, -4, 4 * s, 0), (1, -3, 0, 0));
            Rot(c, "Head", (0, 0, 0, 0), (0.15f, 12, -10 * s, -14 * s), (0.5f, -4, 0, 0), (1, 0, 0, 0));
            foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
            {
                bool struck = s * x > 0;
                Rot(c, $"{side}UpperArm", (0, 12, 0, 7 * x), (0.2f, struck ? -10 : 40, 0, (struck ? 8 : 45) * x), (0.6f, 12, 0, 9 * x), (1, 12, 0, 7 * x));
                Rot(c, $"{side}LowerArm", (0, 10, 0, 0), (0.2f, struck ? 70 : 20, 0, 0), (1, 10, 0, 0));
            }
            string step = s > 0 ? "Left" : "Right", plant = s > 0 ? "Right" : "Left";
            Rot(c, $"{step}UpperLeg", (0, 0, 0, 0), (0.25f, 10, 0, -12 * (s > 0 ? -1 : 1)), (0.7f, 0, 0, 0), (1, 0, 0, 0));
            Rot(c, $"{step}LowerLeg", (0, 0, 0, 0), (0.15f, -30, 0, 0), (0.35f, -8, 0, 0), (1, 0, 0, 0));
            Rot(c, $"{plant}LowerLeg", (0, 0, 0, 0), (0.25f, -14, 0, 0), (1, 0, 0, 0));
        }
        return c;
    }

    public static AnimationClip MakeDeath()
    {
        // the knees go, the body twists and falls back, an arm flung out; it ends lying on its back
        var c = New(Death, 1.6f, WrapMode.Once);
        Pos(c, "Hips", (0, 0, H, 0), (0.2f, 0, H - 0.1f, 0.02f), (0.45f, 0.05f, 0.55f, 0.15f), (0.7f, 0.08f, 0.2f, 0.35f), (0.85f, 0.08f, 0.14f, 0.42f), (1, 0.08f, 0.12f, 0.42f));
        Rot(c, "Hips", (0, 0, 0, 0), (0.2f, -6, 8, 0), (0.45f, 30, 14, 4), (0.7f, 80, 18, 6), (0.85f, 92, 18, 4), (1, 90, 18, 4));
        Rot(c, "Spine", (0, 0, 0, 0), (0.2f, -14, 0, 0), (0.45f, -20, 6, 0), (0.7f, -4, 4, 0), (1, 0, 0, 0));
        Rot(c, "Chest", (0, -3, 0, 0), (0.2f, -16, 0, 0), (0.45f, -18, 8, 4), (0.7f, 0, 4, 2), (1, 2, 2, 0));
        Rot(c, "Neck", (0, 0, 0, 0), (0.45f, -15, 0, 0), (0.75f, 20, 0, 0), (1, 10, 25, 0));
        Rot(c, "Head", (0, 0, 0, 0), (0.45f, -20, 0, 0), (0.75f, 25, 0, 0), (1, 12, 35, 5));
        Rot(c, "LeftUpperArm", (0, 12, 0, -7), (0.3f, 40, 0, -20), (0.6f, -20, 0, -70), (0.85f, -60, 0, -95), (1, -55, 0, -92));
        Rot(c, "LeftLowerArm", (0, 10, 0, 0), (0.6f, 30, 0, 0), (1, 15, 0, 0));
        Rot(c, "RightUpperArm", (0, 10, 0, 7), (0.3f, 30, 0, 20), (0.6f, 10, 0, 35), (1, 5, 0, 25));
        Rot(c, "RightLowerArm", (0, 11, 0, 0), (0.6f, 60, 0, 0), (1, 40, 0, 0));
        foreach (var (side, bend) in new[] { ("Left", 1f), ("Right", 0.6f) })
        {
            Rot(c, $"{side}UpperLeg", (0, 0, 0, 0), (0.2f, 20 * bend, 0, 0), (0.45f, 70 * bend, 0, 0), (0.7f, 20 * bend, 0, 0), (1, 8 * bend, 0, 0));
            Rot(c, $"{side}LowerLeg", (0, 0, 0, 0), (0.2f, -40 * bend, 0, 0), (0.45f, -110 * bend, 0, 0), (0.7f, -50 * bend, 0, 0), (1, -20 * bend, 0, 0));
            Rot(c, $"{side}Foot", (0, 0, 0, 0), (0.45f, 20, 0, 0), (1, -20, 0, 0));
        }
        return c;
    }

    private static AnimationClip New(string name, float length, WrapMode wrap) => new(name, length, wrap) { RootPath = "Hips" };

    private static void Rot(AnimationClip c, string bone, params (float t, float x, float y, float z)[] keys) =>
        c.Track(bone).SetEuler([.. keys.Select(k => (k.t * c.Length, new Vector3(k.x, k.y, k.z)))]);

    private static void Pos(AnimationClip c, string bone, params (float t, float x, float y, float z)[] keys) =>
        c.Track(bone).SetPositions([.. keys.Select(k => (k.t * c.Length, new Vector3(k.x, k.y, k.z)))]);
}
