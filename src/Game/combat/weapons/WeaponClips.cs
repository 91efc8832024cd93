/*
 * Builds the weapons' animation clips in code from short lists of keys. Firearm and Melee each
 * return a full set for one weapon kind, and Holder returns the movement clips that
 * Velm_WeaponsManager fades between. Keys writes positions and turns as offsets from a rest pose,
 * while Turns writes turns alone. Tracks find their target by name, so "Model" and the part names
 * must match the built weapon. Players look clips up by name too, down to the case: firearms use
 * "Putdown", melee weapons "PutDown".
 */
namespace Homestead.Game.Combat.Weapons;

/// <summary>The weapons' clips: draw, put-away, shots, reloads and swings, and the weapon holder's movement.</summary>
internal static class WeaponClips
{
    /// <summary>A key of a transform: seconds, position offset from rest and Euler degrees added to the rest turn.</summary>
    private readonly record struct Key(float T, Vector3 P, Vector3 E);

    /// <summary>
    /// Whatever is left out is zero, so K(0.5f) alone means back at rest at 0.5 seconds.
    /// </summary>
    private static Key K(float t, float px = 0, float py = 0, float pz = 0, float ex = 0, float ey = 0, float ez = 0) => new(t, new(px, py, pz), new(ex, ey, ez));

    /// <summary>
    /// Both tracks are written from every key, so a key that gives only a turn also pins the
    /// position to rest at that time.
    /// </summary>
    private static void Keys(AnimationClip clip, string path, Vector3 restP, Vector3 restE, params Key[] keys)
    {
        var track = clip.Track(path);
        track.SetPositions([.. keys.Select(k => (k.T, restP + k.P))]);
        track.SetEuler([.. keys.Select(k => (k.T, restE + k.E))]);
    }

    /// <summary>
    /// Leaves the position alone and adds no rest turn, so it suits targets whose rest turn is
    /// zero.
    /// </summary>
    private static void Turns(AnimationClip clip, string path, params Key[] keys) =>
        clip.Track(path).SetEuler([.. keys.Select(k => (k.T, k.E))]);

    public static List<AnimationClip> Firearm(WeaponKind kind, IReadOnlyDictionary<string, Transform> parts)
    {
        // Part positions are measured from the part's parent, so offsets must be added to where
        // the part sits now. A missing part yields zero.
        Vector3 Rest(string part) => parts.TryGetValue(part, out var t) ? t.LocalPosition : Vector3.Zero;
        var z = Vector3.Zero;
        var draw = new AnimationClip("Draw", 0.5f, WrapMode.Once);
        Keys(draw, "Model", z, z, K(0, 0.02f, -0.28f, 0.06f, -55, 0, 10), K(0.35f, 0, 0.01f, 0, 4), K(0.5f));
        var putdown = new AnimationClip("Putdown", 0.45f, WrapMode.Once);
        // Ends on the very pose the Draw clip starts from, so lowering one weapon and raising the
        // next look alike. Change both together.
        Keys(putdown, "Model", z, z, K(0), K(0.45f, 0.02f, -0.28f, 0.06f, -55, 0, 10));
        var empty = new AnimationClip("FireEmpty", 0.12f, WrapMode.Once);
        Keys(empty, "Model", z, z, K(0), K(0.04f, 0, 0, 0.004f, 0.6f), K(0.12f));
        Turns(empty, "Trigger", K(0), K(0.04f, ex: -20), K(0.12f));
        var sw = new AnimationClip("SwitchAnim", 0.6f, WrapMode.Once);
        Keys(sw, "Model", z, z, K(0), K(0.2f, 0.01f, 0.01f, 0, 0, 8, 22), K(0.42f, 0.01f, 0.01f, 0, 0, 8, 22), K(0.6f));
        // The selector turns between 0.25 and 0.35 seconds, while the model is held rolled over
        // from 0.2 to 0.42 to show it.
        if (parts.ContainsKey("Selector")) Turns(sw, "Selector", K(0), K(0.25f, ez: 0), K(0.35f, ex: 70), K(0.6f, ex: 70));

        // Each length equals the time of the last "Model" key in the switch below, for Reload as
        // well; change the two together or the motion ends early or is cut off.
        var fire = kind switch
        {
            WeaponKind.Pistol => new AnimationClip("Fire", 0.16f, WrapMode.Once),
            WeaponKind.Rifle => new AnimationClip("Fire", 0.1f, WrapMode.Once),
            WeaponKind.Shotgun => new AnimationClip("Fire", 0.75f, WrapMode.Once),
            _ => new AnimationClip("Fire", 1.1f, WrapMode.Once),
        };
        var reload = new AnimationClip("Reload", kind switch { WeaponKind.Shotgun => 1.9f, WeaponKind.Sniper => 1.8f, WeaponKind.Rifle => 1.6f, _ => 1.4f }, WrapMode.Once);
        switch (kind)
        {
            case WeaponKind.Pistol:
                Keys(fire, "Model", z, z, K(0), K(0.035f, 0, 0.006f, 0.03f, 7), K(0.16f));
                // Positive z is backwards, away from the muzzle. The slide is home at 0.09, before
                // the model settles at 0.16.
                Keys(fire, "Slide", Rest("Slide"), z, K(0), K(0.03f, pz: 0.04f), K(0.09f));
                Keys(reload, "Model", z, z, K(0), K(0.2f, 0, 0.02f, 0, 12, 0, 28), K(1.15f, 0, 0.02f, 0, 12, 0, 28), K(1.4f));
                // The magazine is out of the gun from 0.45 to 0.85 and seated at 1.0; only then
                // does the slide move, at 1.1.
                Keys(reload, "Magazine", Rest("Magazine"), z, K(0), K(0.3f), K(0.45f, 0, -0.2f, 0.04f), K(0.85f, 0, -0.2f, 0.04f), K(1.0f), K(1.4f));
                Keys(reload, "Slide", Rest("Slide"), z, K(0), K(1.1f), K(1.18f, pz: 0.04f), K(1.24f));
                break;
            case WeaponKind.Rifle:
                Keys(fire, "Model", z, z, K(0), K(0.025f, 0, 0.004f, 0.025f, 2.5f), K(0.1f));
                Keys(reload, "Model", z, z, K(0), K(0.25f, 0, 0.03f, 0, 10, 0, 30), K(1.35f, 0, 0.03f, 0, 10, 0, 30), K(1.6f));
                Keys(reload, "Magazine", Rest("Magazine"), z, K(0), K(0.35f), K(0.5f, 0, -0.25f, 0.03f, 15), K(0.95f, 0, -0.25f, 0.03f, 15), K(1.15f), K(1.6f));
                break;
            case WeaponKind.Shotgun:
                Keys(fire, "Model", z, z, K(0), K(0.05f, 0, 0.015f, 0.06f, 12), K(0.25f, 0, 0, 0.01f, 2), K(0.75f));
                // The pump waits until 0.3, when most of the kick is over, and is forward again at
                // 0.6, before the clip ends.
                Keys(fire, "Pump", Rest("Pump"), z, K(0), K(0.3f), K(0.45f, pz: 0.08f), K(0.6f));
                // shell by shell: the gun rolls to show its loading port and four shells go in
                Keys(reload, "Model", z, z, K(0), K(0.25f, 0.02f, 0.03f, 0, 8, 0, -35), K(1.65f, 0.02f, 0.03f, 0, 8, 0, -35), K(1.9f));
                var shell = new List<Key> { K(0, 0, 0, 0) };
                // Shells start at 0.3, 0.63, 0.96 and 1.29 seconds. Each rises for 0.25 and the
                // same part drops back in the 0.08 before the next. The last is in at 1.54, before
                // the gun rolls back at 1.65; a fifth would run to 1.87 and overlap that.
                for (int i = 0; i < 4; i++)
                {
                    float t = 0.3f + i * 0.33f;
                    shell.Add(K(t, 0, -0.09f, 0.02f));
                    shell.Add(K(t + 0.15f, 0, -0.03f, 0.0f));
                    shell.Add(K(t + 0.25f, 0, 0, -0.04f));
                }
                shell.Add(K(1.9f));
                Keys(reload, "Shell", Rest("Shell"), z, [.. shell]);
                break;
            default:
                Keys(fire, "Model", z, z, K(0), K(0.05f, 0, 0.02f, 0.05f, 9), K(0.3f, 0, 0, 0.01f, 1), K(1.1f));
                // The handle must turn up before it is pulled back, and be fully forward before it
                // turns down, so the middle keys repeat the 70 degrees.
                Keys(fire, "Bolt", Rest("Bolt"), z, K(0), K(0.4f), K(0.5f, ez: 70), K(0.65f, 0, 0, 0.07f, 0, 0, 70), K(0.82f, ez: 70), K(0.95f));
                Keys(reload, "Model", z, z, K(0), K(0.25f, 0, 0.03f, 0, 8, 0, 20), K(1.55f, 0, 0.03f, 0, 8, 0, 20), K(1.8f));
                // The bolt stays open from 0.5 to 1.3, which spans the magazine's whole exchange,
                // ending at 1.2.
                Keys(reload, "Bolt", Rest("Bolt"), z, K(0), K(0.25f), K(0.35f, ez: 70), K(0.5f, 0, 0, 0.07f, 0, 0, 70), K(1.3f, 0, 0, 0.07f, 0, 0, 70), K(1.45f, ez: 70), K(1.55f));
                Keys(reload, "Magazine", Rest("Magazine"), z, K(0), K(0.5f), K(0.65f, 0, -0.18f), K(1.0f, 0, -0.18f), K(1.2f), K(1.8f));
                break;
        }
        // Shared by every kind, so it has to finish within the shortest Fire clip, the rifle's 0.1
        // seconds.
        Turns(fire, "Trigger", K(0), K(0.02f, ex: -20), K(0.08f));
        return [draw, putdown, fire, empty, reload, sw];
    }

    public static List<AnimationClip> Melee(WeaponKind kind, Vector3 restP, Vector3 restE)
    {
        var draw = new AnimationClip("Draw", 0.45f, WrapMode.Once);
        Keys(draw, "Model", restP, restE, K(0, 0.05f, -0.45f, 0.05f, -50, 0, -20), K(0.32f, 0, 0.01f, 0, 4), K(0.45f));
        // Velm_MeleeWeapon takes its put-away time from this clip's length, so a new length here
        // also changes the manager's wait.
        var put = new AnimationClip("PutDown", 0.35f, WrapMode.Once);
        Keys(put, "Model", restP, restE, K(0), K(0.35f, 0.05f, -0.45f, 0.05f, -50, 0, -20));
        // A new swing starts only when no clip is playing, so these lengths limit the rate of
        // attack. The hit ray follows fixed waits in Velm_MeleeWeapon, so moving a key does not
        // move the moment of the hit.
        AnimationClip a1, a2;
        switch (kind)
        {
            case WeaponKind.Knife:
                // a quick stab and a sideways slash
                a1 = new AnimationClip("Attack1", 0.3f, WrapMode.Once);
                Keys(a1, "Model", restP, restE, K(0), K(0.05f, 0.01f, 0, 0.05f, 5), K(0.12f, -0.08f, 0.05f, -0.3f, -5, 10), K(0.3f));
                a2 = new AnimationClip("Attack2", 0.36f, WrapMode.Once);
                Keys(a2, "Model", restP, restE, K(0), K(0.08f, 0.08f, 0.05f, 0, 0, 45, -25), K(0.18f, -0.2f, 0.03f, -0.12f, 0, -55, -15), K(0.36f));
                break;
            case WeaponKind.Axe:
                // heavy: a long wind-up, then a chop from the right and one from above
                a1 = new AnimationClip("Attack1", 0.7f, WrapMode.Once);
                // The repeated pose from 0.3 to 0.45 holds the axe at the end of its chop before
                // it returns.
                Keys(a1, "Model", restP, restE, K(0), K(0.18f, 0.08f, 0.08f, 0.05f, 25, 0, -55), K(0.3f, -0.16f, -0.05f, -0.18f, -60, 0, 45), K(0.45f, -0.16f, -0.05f, -0.18f, -60, 0, 45), K(0.7f));
                a2 = new AnimationClip("Attack2", 0.75f, WrapMode.Once);
                Keys(a2, "Model", restP, restE, K(0), K(0.2f, -0.06f, 0.1f, 0.06f, 45, 0, -10), K(0.33f, -0.08f, -0.12f, -0.2f, -85, 0, -10), K(0.5f, -0.08f, -0.12f, -0.2f, -85, 0, -10), K(0.75f));
                break;
            default:
                // the bat: a flat swing from the right and a backhand from the left
                a1 = new AnimationClip("Attack1", 0.55f, WrapMode.Once);
                Keys(a1, "Model", restP, restE, K(0), K(0.1f, 0.06f, 0.05f, 0.05f, 10, 0, -45), K(0.24f, -0.22f, -0.02f, -0.15f, -70, 0, 50), K(0.34f, -0.22f, -0.02f, -0.15f, -70, 0, 50), K(0.55f));
                a2 = new AnimationClip("Attack2", 0.6f, WrapMode.Once);
                Keys(a2, "Model", restP, restE, K(0), K(0.12f, -0.2f, 0.04f, 0.03f, 15, 0, 40), K(0.27f, 0.05f, -0.02f, -0.15f, -70, 0, -45), K(0.37f, 0.05f, -0.02f, -0.15f, -70, 0, -45), K(0.6f));
                break;
        }
        return [draw, put, a1, a2];
    }

    /// <summary>The weapon holder's movement, turning it about its own origin so the weapon swings from the hand.</summary>
    public static List<AnimationClip> Holder()
    {
        var walk = new AnimationClip("walk", 0.9f, WrapMode.Loop);
        // Two steps per loop: the same dip at 0.225 and 0.675 with yaw and roll mirrored. First
        // and last keys match, so the loop has no jump.
        Turns(walk, "", K(0), K(0.225f, ex: -1.6f, ey: 1.2f, ez: -1f), K(0.45f), K(0.675f, ex: -1.6f, ey: -1.2f, ez: 1f), K(0.9f));
        var run = new AnimationClip("run", 0.56f, WrapMode.Loop);
        // The run swings about a turned carrying pose, not about rest, so its first and last keys
        // repeat that pose.
        Turns(run, "", K(0, ex: -6, ey: 10, ez: 12), K(0.14f, ex: -9, ey: 13, ez: 8), K(0.28f, ex: -6, ey: 10, ez: 12), K(0.42f, ex: -9, ey: 7, ez: 16), K(0.56f, ex: -6, ey: 10, ez: 12));
        var idle = new AnimationClip("idle", 3.2f, WrapMode.Loop);
        Turns(idle, "", K(0), K(1.6f, ex: 0.7f, ez: 0.3f), K(3.2f));
        var still = new AnimationClip("static", 1f, WrapMode.Loop);
        // Two zero keys give the manager something to fade to when the holder has to stand still.
        Turns(still, "", K(0), K(1f));
        return [walk, run, idle, still];
    }
}
