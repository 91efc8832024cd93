/*
 * Describes a blocky human figure as a parent-first list of bones, each with an offset from its
 * parent and the coloured parts it carries, and builds it in a scene. Build creates the root
 * object, asks Bones for the list in the chosen colours and hands both to Skeleton.Build. The bone
 * names double as track names in HumanoidClips, and the clips' hip heights start from HipHeight,
 * so a change to either has to be carried through both classes.
 */
namespace Homestead.Engine;

/// <summary>Colours of a built figure.</summary>
public sealed record HumanoidLook(Color Skin, Color Shirt, Color Trousers, Color Shoes, Color Hair, Color Eyes)
{
    /// <summary>
    /// Build falls back to these colours when it is given no look.
    /// </summary>
    public static readonly HumanoidLook Zombie = new(
        new Color(0.56f, 0.63f, 0.49f), new Color(0.45f, 0.37f, 0.30f), new Color(0.22f, 0.25f, 0.33f),
        new Color(0.16f, 0.13f, 0.11f), new Color(0.16f, 0.14f, 0.12f), new Color(0.75f, 0.12f, 0.08f));

    public static readonly HumanoidLook Person = new(
        new Color(0.86f, 0.68f, 0.55f), new Color(0.25f, 0.42f, 0.62f), new Color(0.28f, 0.26f, 0.24f),
        new Color(0.12f, 0.10f, 0.09f), new Color(0.30f, 0.20f, 0.12f), new Color(0.08f, 0.08f, 0.10f));
}

/// <summary>
/// A humanoid of about 1.8 metres: the figure's origin is between its feet, it faces -Z, and every bone's rest
/// rotation is the identity, so clips rotate joints about plain axes (+X swings a hanging limb forward).
/// </summary>
public static class Humanoid
{
    /// <summary>
    /// Equals the length of the leg chain: 0.06 down to the hip joint, 0.42 of thigh, 0.4 of shin,
    /// then 0.07 from ankle to sole (the foot box sits 0.025 lower and is 0.09 high). Changing one
    /// of these without the others lifts the soles off y = 0 or sinks them.
    /// </summary>
    public const float HipHeight = 0.95f;

    /// <summary>The bones with their parts, parents first.</summary>
    public static BoneSpec[] Bones(HumanoidLook look)
    {
        var skin = look.Skin; var shirt = look.Shirt; var legs = look.Trousers; var shoes = look.Shoes;
        // Size comes first, then the offset of the box's centre from the bone's joint; a negative
        // oz is towards the face.
        static BodyPart Box(float x, float y, float z, float ox, float oy, float oz, Color c, string? name = null) => new(PartShape.Box, new(x, y, z), new(ox, oy, oz), c, name);
        // One diameter serves both X and Z. The negative oy hangs the capsule below its joint, so
        // the limb swings about its upper end.
        static BodyPart Capsule(float d, float h, float oy, Color c) => new(PartShape.Capsule, new(d, h, d), new(0, oy, 0), c);
        var bones = new List<BoneSpec>
        {
            new("Hips", null, new(0, HipHeight, 0), [Box(0.34f, 0.17f, 0.21f, 0, 0, 0, legs)]),
            new("Spine", "Hips", new(0, 0.08f, 0), [Box(0.31f, 0.22f, 0.19f, 0, 0.1f, 0, shirt)]),
            new("Chest", "Spine", new(0, 0.2f, 0), [Box(0.40f, 0.27f, 0.23f, 0, 0.12f, 0, shirt), Box(0.16f, 0.05f, 0.05f, 0, 0.255f, -0.09f, skin, "Collar")]),
            new("Neck", "Chest", new(0, 0.27f, 0), [new(PartShape.Cylinder, new(0.1f, 0.12f, 0.1f), new(0, 0.04f, 0), skin)]),
            new("Head", "Neck", new(0, 0.08f, 0),
            [
                Box(0.19f, 0.23f, 0.21f, 0, 0.12f, 0, skin, "Face"),
                Box(0.205f, 0.06f, 0.225f, 0, 0.235f, 0.005f, look.Hair, "Hair"),
                Box(0.205f, 0.14f, 0.05f, 0, 0.17f, 0.09f, look.Hair, "Back hair"),
                Box(0.04f, 0.03f, 0.012f, -0.045f, 0.145f, -0.106f, look.Eyes, "Left eye"),
                Box(0.04f, 0.03f, 0.012f, 0.045f, 0.145f, -0.106f, look.Eyes, "Right eye"),
                Box(0.03f, 0.055f, 0.035f, 0, 0.1f, -0.115f, skin, "Nose"),
                Box(0.07f, 0.015f, 0.01f, 0, 0.055f, -0.106f, Color.Lerp(skin, Color.Black, 0.55f), "Mouth"),
            ]),
        };
        // x is the sign of the side: a figure facing -Z has its left at -X. The arms hang from
        // Chest, so they are added after it.
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            bones.Add(new($"{side}UpperArm", "Chest", new(0.235f * x, 0.22f, 0),
                [new(PartShape.Sphere, new(0.12f), Vector3.Zero, shirt), Capsule(0.11f, 0.32f, -0.14f, shirt)]));
            bones.Add(new($"{side}LowerArm", $"{side}UpperArm", new(0, -0.29f, 0), [Capsule(0.088f, 0.29f, -0.13f, skin)]));
            bones.Add(new($"{side}Hand", $"{side}LowerArm", new(0, -0.27f, 0), [Box(0.06f, 0.14f, 0.09f, 0, -0.06f, 0, skin)]));
        }
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            bones.Add(new($"{side}UpperLeg", "Hips", new(0.095f * x, -0.06f, 0), [Capsule(0.15f, 0.47f, -0.2f, legs)]));
            bones.Add(new($"{side}LowerLeg", $"{side}UpperLeg", new(0, -0.42f, 0), [Capsule(0.12f, 0.44f, -0.2f, legs)]));
            bones.Add(new($"{side}Foot", $"{side}LowerLeg", new(0, -0.4f, 0), [Box(0.11f, 0.09f, 0.26f, 0, -0.025f, -0.06f, shoes)]));
        }
        return [.. bones];
    }

    /// <summary>Builds a figure with its skeleton at a position; add a controller or a clip player to move it.</summary>
    public static SceneObject Build(Scene scene, string name, HumanoidLook? look = null, Transform? parent = null, Vector3? position = null)
    {
        // The position is the spot on the ground between the feet; the Hips bone brings its own
        // height.
        var figure = scene.Create(name, parent, position);
        Skeleton.Build(scene, figure, Bones(look ?? HumanoidLook.Zombie), scene.Runtime?.Log);
        return figure;
    }
}
