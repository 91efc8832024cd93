/*
 * Fills float arrays with sines, decaying exponentials and seeded noise, and turns them into clips
 * through SoundSynth.Finish. The public members only pick a name and a recipe; Get runs the recipe
 * the first time a name is asked for and afterwards hands back the stored clip. Each recipe works
 * sample by sample at SoundSynth.Rate, with t in seconds, and has its own fixed seed where the
 * noise comes from a generator. The cache is the only state that changes, and it is touched only
 * under Gate. Kinds and surfaces with no recipe of their own get a default clip.
 */
namespace Homestead.Game.Combat.Weapons;

/// <summary>The weapons' sounds, made in code once and shared: shots, clicks, reloads, swings and hits on each surface.</summary>
internal static class WeaponSounds
{
    private const int Rate = SoundSynth.Rate;
    private const float Tau = MathF.PI * 2;
    /// <summary>
    /// The name alone is the key, so two recipes must not share one: the second would get the first
    /// one's clip.
    /// </summary>
    private static readonly Dictionary<string, SoundClip> Cache = [];
    private static readonly object Gate = new();

    /// <summary>
    /// Here crack scales the noise snap, thump sets the pitch of the boom in hertz, and tail is the
    /// decay of the body in seconds.
    /// </summary>
    public static SoundClip Shot(WeaponKind kind) => kind switch
    {
        WeaponKind.Rifle => Get("rifle shot", () => Gunshot(0.45f, crack: 1.1f, thump: 70, tail: 0.12f, seed: 21)),
        WeaponKind.Shotgun => Get("shotgun shot", () => Gunshot(0.8f, crack: 0.7f, thump: 48, tail: 0.24f, seed: 22)),
        WeaponKind.Sniper => Get("sniper shot", () => Gunshot(1.1f, crack: 1.4f, thump: 42, tail: 0.35f, seed: 23)),
        _ => Get("pistol shot", () => Gunshot(0.35f, crack: 0.9f, thump: 95, tail: 0.08f, seed: 20)),
    };

    /// <summary>
    /// Each pair is a start in seconds and a pitch in hertz. A clack lasts 0.07 s, so the last must
    /// start at least that long before the end: 1.18 + 0.07 = 1.25 fits in 1.3.
    /// </summary>
    public static SoundClip Reload(WeaponKind kind) => kind switch
    {
        WeaponKind.Shotgun => Get("shells", () => Clacks(1.3f, 31, (0.1f, 1500), (0.38f, 1400), (0.66f, 1550), (0.94f, 1450), (1.18f, 900))),
        WeaponKind.Sniper => Get("bolt reload", () => Clacks(1.4f, 32, (0.05f, 900), (0.3f, 1200), (0.75f, 2000), (1.1f, 1000), (1.28f, 800))),
        _ => SoundSynth.Reload,
    };

    public static SoundClip Empty => SoundSynth.EmptyClick;
    public static SoundClip SwitchMode => Get("mode switch", () => Clacks(0.2f, 33, (0f, 2600), (0.09f, 1900)));
    public static SoundClip Draw => Get("draw", () => Rustle(0.35f, 34, 0.25f));
    public static SoundClip PutDown => Get("put away", () => Rustle(0.3f, 35, 0.15f));

    public static SoundClip Swing(WeaponKind kind) => kind switch
    {
        WeaponKind.Bat => Get("bat swing", () => Whoosh(0.38f, 0.03f, 0.12f, 36)),
        WeaponKind.Axe => Get("axe swing", () => Whoosh(0.42f, 0.025f, 0.1f, 37)),
        _ => Get("knife swing", () => Whoosh(0.2f, 0.08f, 0.35f, 38)),
    };

    /// <summary>A blow or a bullet landing on a surface.</summary>
    public static SoundClip? HitOn(string surface) => surface switch
    {
        "Wood" => Get("hit wood", () => Knock(0.3f, 190, 0.06f, 0.25f, 40)),
        "Metal" => Get("hit metal", Clang),
        "Concrete" => Get("hit concrete", () => Knock(0.25f, 320, 0.02f, 0.6f, 41)),
        "Dirt" => Get("hit dirt", () => Knock(0.25f, 90, 0.05f, 0.15f, 42)),
        "Blood" => Get("hit flesh", Squelch),
        "Glass" => Get("hit glass", Shatter),
        _ => SoundSynth.Hit,
    };

    private static SoundClip Get(string name, Func<float[]> make)
    {
        // The lock is held while the recipe runs, so two threads asking for one name cannot both
        // make it. If the recipe throws, nothing is stored and the next call tries again.
        lock (Gate)
        {
            if (!Cache.TryGetValue(name, out var clip)) Cache[name] = clip = SoundSynth.Finish(name, make());
            return clip;
        }
    }

    private static float[] Gunshot(float seconds, float crack, float thump, float tail, int seed)
    {
        var s = new float[(int)(seconds * Rate)];
        var rng = new SoundSynth.Noise((uint)seed);
        float low = 0, lower = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = rng.Next();
            // A low-pass filter whose factor falls from 0.54 at the start to 0.04, so the noise
            // grows duller as the shot fades.
            low += (n - low) * (0.5f * MathF.Exp(-t / 0.04f) + 0.04f);
            // A second smoothing, read only by the echo, which is therefore duller than the body.
            // It runs from the first sample so that it has settled when the echo begins.
            lower += (low - lower) * 0.2f;
            float snap = n * MathF.Exp(-t / 0.008f) * crack;
            float body = low * MathF.Exp(-t / tail) * 1.5f;
            // The pitch factor slides from 1.6 to 0.6 times thump: for the rifle's 70, from 112
            // down to 42 Hz.
            float boom = MathF.Sin(Tau * (thump * 0.6f + thump * MathF.Exp(-t / 0.025f)) * t) * MathF.Exp(-t / (tail * 0.7f));
            // the room answers a moment later
            float echo = t > 0.07f ? lower * MathF.Exp(-(t - 0.07f) / (tail * 1.6f)) * 0.8f * MathF.Min(1, (t - 0.07f) / 0.004f) : 0;
            s[i] = snap + body + boom + echo;
        }
        return s;
    }

    private static float[] Clacks(float seconds, int seed, params (float At, float Freq)[] clacks)
    {
        var s = new float[(int)(seconds * Rate)];
        var rng = new SoundSynth.Noise((uint)seed);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate, v = 0;
            // Drawn once per sample outside the inner loop, so the noise sequence does not depend
            // on how many clacks there are.
            float n = rng.Next();
            foreach (var (at, f) in clacks)
            {
                float d = t - at;
                // The sine runs on time since this clack's start, so each begins at zero. At 0.07
                // s the envelope is down to about 0.0004, and the cut is not heard.
                if (d is >= 0 and < 0.07f) v += (MathF.Sin(Tau * f * d) * 0.6f + n * 0.5f) * MathF.Exp(-d / 0.009f);
            }
            s[i] = v;
        }
        return s;
    }

    private static float[] Rustle(float seconds, int seed, float metal)
    {
        var s = new float[(int)(seconds * Rate)];
        var rng = new SoundSynth.Noise((uint)seed);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float k = t / seconds;
            low += (rng.Next() - low) * 0.15f;
            // A short metallic ring centred at 70% of the length, such as 0.245 s into a 0.35 s
            // draw.
            float ring = MathF.Sin(Tau * 2900 * t) * MathF.Exp(-MathF.Abs(t - seconds * 0.7f) / 0.01f) * metal;
            s[i] = low * MathF.Sin(MathF.PI * k) + ring;
        }
        return s;
    }

    private static float[] Whoosh(float seconds, float dark, float bright, int seed)
    {
        var s = new float[(int)(seconds * Rate)];
        var rng = new SoundSynth.Noise((uint)seed);
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)s.Length;
            float env = MathF.Pow(MathF.Sin(MathF.PI * k), 2);
            // The filter opens with the loudness, so the swing is brightest where it is loudest:
            // for the bat the factor goes from 0.03 to 0.15 at the middle and back.
            y += (rng.Next() - y) * (dark + bright * env);
            s[i] = y * env;
        }
        return s;
    }

    private static float[] Knock(float seconds, float freq, float decay, float grit, int seed)
    {
        var s = new float[(int)(seconds * Rate)];
        var rng = new SoundSynth.Noise((uint)seed);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The main tone starts at 1.5 times freq and drops to freq within a few hundredths of
            // a second: wood goes from 285 to 190 Hz.
            float tone = MathF.Sin(Tau * freq * (1 + 0.5f * MathF.Exp(-t / 0.01f)) * t) + 0.4f * MathF.Sin(Tau * freq * 2.3f * t);
            s[i] = tone * MathF.Exp(-t / decay) + rng.Next() * grit * MathF.Exp(-t / 0.015f);
        }
        return s;
    }

    private static float[] Clang()
    {
        var s = new float[(int)(0.7f * Rate)];
        var rng = new SoundSynth.Noise(43);
        float[] partials = [820, 1370, 2210, 3130];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate, v = 0;
            // Higher partials are weaker and die sooner: the fourth has a quarter of the first
            // one's level and decay time, 0.0625 s against 0.25.
            for (int p = 0; p < partials.Length; p++) v += MathF.Sin(Tau * partials[p] * t) * MathF.Exp(-t / (0.25f / (p + 1))) / (p + 1);
            s[i] = v + rng.Next() * 0.5f * MathF.Exp(-t / 0.005f);
        }
        return s;
    }

    private static float[] Squelch()
    {
        var s = new float[(int)(0.3f * Rate)];
        var rng = new SoundSynth.Noise(44);
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            y += (rng.Next() - y) * 0.08f;
            float thud = MathF.Sin(Tau * (70 + 60 * MathF.Exp(-t / 0.02f)) * t) * MathF.Exp(-t / 0.05f);
            // The slow filter takes much of the noise's level away; the factor 2.5 restores part
            // of it.
            s[i] = thud + y * 2.5f * MathF.Exp(-t / 0.08f);
        }
        return s;
    }

    private static float[] Shatter()
    {
        var s = new float[(int)(0.8f * Rate)];
        var rng = new SoundSynth.Noise(45);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // many small tinkles, thinning out
            float v = rng.Next() * MathF.Exp(-t / 0.02f);
            // Time is cut into slots of 25 ms with at most one tinkle each. At t = 0.06 the slot
            // is 2 and local is 0.01 s. The slot number keys the random values, so the pitch holds
            // steady within a slot.
            int shard = (int)(t * 40);
            float local = t - shard / 40f;
            float f = 2500 + 2500 * TextureFactory.Rand(shard, 0, 45);
            if (TextureFactory.Rand(shard, 1, 45) < MathF.Exp(-t / 0.25f)) v += MathF.Sin(Tau * f * local) * MathF.Exp(-local / 0.008f) * 0.7f;
            s[i] = v;
        }
        return s;
    }
}
