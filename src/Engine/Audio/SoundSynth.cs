using System.Collections.Frozen;

namespace Homestead.Engine;

/// <summary>
/// The game's sound effects, made in code: each clip is built once, the same on every run, peaking at 0.9.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Sizes the buffers, converts index to time and advances the phases. Filter amounts and noise
    /// draws are per sample, so another rate would also change the timbre of noisy clips.
    /// </summary>
    public const int Rate = 44100;

    private static readonly FrozenDictionary<string, Func<SoundClip>> Makers = new Dictionary<string, Func<SoundClip>>
    {
        ["click"] = MakeClick,
        ["gunshot"] = MakeGunshot,
        ["emptyclick"] = MakeEmptyClick,
        ["reload"] = MakeReload,
        ["hurt"] = MakeHurt,
        ["heartbeat"] = MakeHeartbeat,
        ["footstep"] = MakeFootstep,
        ["pickup"] = MakePickup,
        ["place"] = MakePlace,
        ["coin"] = MakeCoin,
        ["groan"] = MakeGroan,
        ["swing"] = MakeSwing,
        ["hit"] = MakeHit,
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    // each clip is a pure function of its name: made once per process under the gate, then shared by every runtime
    private static readonly Dictionary<string, SoundClip> Cache = new(StringComparer.OrdinalIgnoreCase);
    private static readonly object Gate = new();

    /// <summary>The names <see cref="Get"/> knows.</summary>
    public static IEnumerable<string> Names => Makers.Keys;

    /// <summary>A clip by name (case ignored); null for an unknown name.</summary>
    public static SoundClip? Get(string name)
    {
        // Needs no lock because the table is not changed after initialisation; unknown names leave
        // here and never reach the cache.
        if (!Makers.TryGetValue(name, out var make)) return null;
        lock (Gate)
        {
            // The maker runs inside the lock, so simultaneous first requests build one clip and
            // get the same instance. Its sample array is shared too: writing to it would alter
            // later plays.
            if (!Cache.TryGetValue(name, out var clip)) Cache[name] = clip = make();
            return clip;
        }
    }

    /// <summary>A short UI tick.</summary>
    public static SoundClip Click => Get("click")!;
    public static SoundClip Gunshot => Get("gunshot")!;
    /// <summary>The dry-fire click of an empty weapon.</summary>
    public static SoundClip EmptyClick => Get("emptyclick")!;
    public static SoundClip Reload => Get("reload")!;
    public static SoundClip Hurt => Get("hurt")!;
    /// <summary>One lub-dub with silence after it, for looping at low health.</summary>
    public static SoundClip Heartbeat => Get("heartbeat")!;
    public static SoundClip Footstep => Get("footstep")!;
    public static SoundClip Pickup => Get("pickup")!;
    /// <summary>A furniture piece set down.</summary>
    public static SoundClip Place => Get("place")!;
    public static SoundClip Coin => Get("coin")!;
    /// <summary>A zombie groan.</summary>
    public static SoundClip Groan => Get("groan")!;
    /// <summary>A melee swing through the air.</summary>
    public static SoundClip Swing => Get("swing")!;
    /// <summary>A melee blow landing.</summary>
    public static SoundClip Hit => Get("hit")!;

    // ---- the clips ----

    private static SoundClip MakeClick()
    {
        var s = Buffer(0.03f);
        var rng = new Noise(1);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            s[i] = (MathF.Sin(Tau * 2400 * t) * 0.7f + rng.Next() * 0.3f) * MathF.Exp(-t / 0.004f);
        }
        return Finish("click", s);
    }

    private static SoundClip MakeGunshot()
    {
        var s = Buffer(0.6f);
        var rng = new Noise(2);
        var low = new LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // Draws noise before the body does; swapping the two draws would give a different
            // waveform.
            float crack = rng.Next() * MathF.Exp(-t / 0.012f);
            // the body darkens as it dies away
            float body = low.Run(rng.Next(), 0.5f * MathF.Exp(-t / 0.05f) + 0.03f) * MathF.Exp(-t / 0.16f) * 1.6f;
            // The sine's factor slides from 145 towards 55 while the thump fades.
            float thump = MathF.Sin(Tau * (55 + 90 * MathF.Exp(-t / 0.03f)) * t) * MathF.Exp(-t / 0.09f);
            s[i] = crack * 0.8f + body + thump * 0.9f;
        }
        return Finish("gunshot", s);
    }

    private static SoundClip MakeEmptyClick()
    {
        var s = Buffer(0.08f);
        var rng = new Noise(3);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float ping = MathF.Sin(Tau * 3200 * t) + 0.6f * MathF.Sin(Tau * 4730 * t);
            s[i] = (ping * 0.6f + rng.Next() * 0.4f) * MathF.Exp(-t / 0.006f);
            // Time since the second, lower click, which starts at 35 ms. By then the first has
            // decayed to about 0.3%, so the two are heard apart.
            float t2 = t - 0.035f;
            if (t2 > 0) s[i] += (MathF.Sin(Tau * 2100 * t2) * 0.5f + rng.Next() * 0.2f) * MathF.Exp(-t2 / 0.005f);
        }
        return Finish("emptyclick", s);
    }

    private static SoundClip MakeReload()
    {
        var s = Buffer(0.75f);
        var rng = new Noise(4);
        var band = new LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float v = Clack(t, 0.0f, 1800, rng) * 0.8f;
            // magazine sliding in
            if (t is > 0.14f and < 0.36f)
            {
                // Runs from 0 to 1 across the 0.22 s window, so the sine below opens and closes
                // the slide at zero level; at 0.25 s, k is 0.5 and the slide is loudest.
                float k = (t - 0.14f) / 0.22f;
                v += band.Run(rng.Next(), 0.25f) * MathF.Sin(MathF.PI * k) * 0.6f;
            }
            v += Clack(t, 0.38f, 1300, rng);
            v += Clack(t, 0.58f, 2300, rng) * 0.9f;
            s[i] = v;
        }
        return Finish("reload", s);
    }

    private static float Clack(float t, float at, float freq, Noise rng)
    {
        float d = t - at;
        // Outside its 60 ms a clack returns silence and draws no noise. The cut is not heard, as
        // exp(-7.5) leaves under 0.1% of the level.
        if (d < 0 || d > 0.06f) return 0;
        return (MathF.Sin(Tau * freq * d) * 0.6f + rng.Next() * 0.5f) * MathF.Exp(-d / 0.008f);
    }

    private static SoundClip MakeHurt()
    {
        var s = Buffer(0.4f);
        var low = new LowPass();
        var rng = new Noise(5);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float f = 210 - 110 * (t / 0.4f);
            // Adds up cycles because the pitch moves, from 210 Hz to 100 Hz. Using f * t instead
            // would sweep twice as fast: its slope is 210 - 550t, which is already -10 at 0.4 s.
            phase += f / Rate;
            float saw = 2 * (phase - MathF.Floor(phase)) - 1;
            float env = MathF.Min(1, t / 0.02f) * MathF.Exp(-t / 0.15f);
            s[i] = low.Run(saw + rng.Next() * 0.15f, 0.18f) * env;
        }
        return Finish("hurt", s);
    }

    private static SoundClip MakeHeartbeat()
    {
        var s = Buffer(0.9f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // The second beat is softer and comes 0.22 s later; both die away well before 0.9 s,
            // leaving the pause between loops.
            s[i] = Thump(t, 0f, 1f) + Thump(t, 0.22f, 0.7f);
        }
        return Finish("heartbeat", s);
    }

    private static float Thump(float t, float at, float gain)
    {
        float d = t - at;
        if (d < 0) return 0;
        float f = 38 + 30 * MathF.Exp(-d / 0.03f);
        // The 6 ms ramp makes each beat start from zero, and the slower decay ends it.
        return MathF.Sin(Tau * f * d) * MathF.Min(1, d / 0.006f) * MathF.Exp(-d / 0.07f) * gain;
    }

    private static SoundClip MakeFootstep()
    {
        var s = Buffer(0.2f);
        var rng = new Noise(6);
        var low = new LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float scuff = low.Run(rng.Next(), 0.12f) * MathF.Exp(-t / 0.035f) * 2.2f;
            float thud = MathF.Sin(Tau * (70 + 40 * MathF.Exp(-t / 0.02f)) * t) * MathF.Exp(-t / 0.04f);
            s[i] = scuff + thud * 0.7f;
        }
        return Finish("footstep", s);
    }

    private static SoundClip MakePickup()
    {
        var s = Buffer(0.22f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // the phase runs on through the step up: restarting it there clicks
            phase += (t < 0.08f ? 660 : 990) / (double)Rate;
            s[i] = MathF.Sin(Tau * (float)(phase - Math.Floor(phase))) * MathF.Min(1, t / 0.005f) * MathF.Exp(-t / 0.09f);
        }
        return Finish("pickup", s);
    }

    private static SoundClip MakePlace()
    {
        var s = Buffer(0.2f);
        var rng = new Noise(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // The 430 Hz part fades in half the time of the 180 Hz part, so the knock ends on its
            // low tone.
            float knock = MathF.Sin(Tau * 180 * t) * MathF.Exp(-t / 0.05f) + 0.6f * MathF.Sin(Tau * 430 * t) * MathF.Exp(-t / 0.025f);
            s[i] = knock + rng.Next() * 0.4f * MathF.Exp(-t / 0.004f);
        }
        return Finish("place", s);
    }

    private static SoundClip MakeCoin()
    {
        var s = Buffer(0.4f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            phase += (t < 0.07f ? 988 : 1319) / (double)Rate;
            float p = (float)(phase - Math.Floor(phase));
            float tone = MathF.Sin(Tau * p) + 0.3f * MathF.Sin(Tau * 2 * p);
            float env = t < 0.07f ? 1 : MathF.Exp(-(t - 0.07f) / 0.12f);
            s[i] = tone * env * MathF.Min(1, t / 0.003f);
        }
        return Finish("coin", s);
    }

    private static SoundClip MakeGroan()
    {
        var s = Buffer(1.3f);
        var rng = new Noise(8);
        // Voice and breath need separate filters, since each remembers its last output.
        var low = new LowPass();
        var breath = new LowPass();
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // Around 85 Hz, a slow sway of 15 and a 6 Hz tremble of 4 ride on a total drop of 20,
            // so the pitch stays above 45 Hz.
            float f = 85 + 15 * MathF.Sin(Tau * 0.7f * t) + 4 * MathF.Sin(Tau * 6 * t) - 20 * (t / 1.3f);
            phase += f / Rate;
            float saw = 2 * (phase - MathF.Floor(phase)) - 1;
            // Rises over 0.15 s and falls over the last 0.35 s. The 1.3 here and in the pitch drop
            // must match the buffer length.
            float env = MathF.Min(1, t / 0.15f) * MathF.Min(1, (1.3f - t) / 0.35f);
            s[i] = (low.Run(saw, 0.06f) * 1.5f + breath.Run(rng.Next(), 0.08f) * 0.5f) * env;
        }
        return Finish("groan", s);
    }

    private static SoundClip MakeSwing()
    {
        var s = Buffer(0.28f);
        var rng = new Noise(9);
        var low = new LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float k = t / 0.28f;
            // a rising then falling pitch of air
            s[i] = low.Run(rng.Next(), 0.04f + 0.2f * MathF.Sin(MathF.PI * k)) * MathF.Sin(MathF.PI * k);
        }
        return Finish("swing", s);
    }

    private static SoundClip MakeHit()
    {
        var s = Buffer(0.25f);
        var rng = new Noise(10);
        var low = new LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float thud = MathF.Sin(Tau * (60 + 80 * MathF.Exp(-t / 0.015f)) * t) * MathF.Exp(-t / 0.06f);
            // Fades twice as fast as the thud, so the blow starts rough and ends dull.
            float crunch = low.Run(rng.Next(), 0.35f) * MathF.Exp(-t / 0.03f);
            s[i] = thud + crunch * 0.8f;
        }
        return Finish("hit", s);
    }

    // ---- helpers ----

    private const float Tau = MathF.PI * 2;

    /// <summary>
    /// A fraction of a sample is dropped; 0.25 s gives 11025 samples.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];
    private static float T(int i) => i / (float)Rate;

    /// <summary>
    /// Makes a clip of synthesised samples: scaled to <paramref name="peak"/>, with a short fade in and out so it
    /// neither starts nor ends with a click. Every generator of the game's sounds ends here.
    /// </summary>
    public static SoundClip Finish(string name, float[] s, float peak = 0.9f)
    {
        int fadeIn = Math.Min(s.Length / 2, Rate / 1000);
        for (int i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
        int fade = Math.Min(s.Length / 2, Rate / 200);
        for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        Normalise(s, peak);
        return new SoundClip(name, s, Rate);
    }

    /// <summary>
    /// Makes a looping clip: its last <paramref name="overlapSeconds"/> are faded into its start, so the loop meets
    /// itself without a seam, then it is scaled to <paramref name="peak"/>.
    /// </summary>
    public static SoundClip FinishLoop(string name, float[] s, float overlapSeconds, float peak = 0.9f)
    {
        int fade = Math.Clamp((int)(overlapSeconds * Rate), 0, s.Length / 2);
        int n = s.Length - fade;
        for (int i = 0; i < fade; i++)
        {
            // equal power: uncorrelated noise keeps its level through the cross-fade
            float k = (i + 0.5f) / fade;
            s[i] = s[i] * MathF.Sin(k * MathF.PI / 2) + s[n + i] * MathF.Cos(k * MathF.PI / 2);
        }
        Array.Resize(ref s, n);
        Normalise(s, peak);
        return new SoundClip(name, s, Rate);
    }

    private static void Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
    }

    /// <summary>A state-variable band-pass around a centre frequency, for voices and resonances.</summary>
    public sealed class BandPass
    {
        private float _low, _band;

        /// <summary>The next output for input <paramref name="x"/> around <paramref name="hz"/>; <paramref name="q"/> is the sharpness (higher rings longer).</summary>
        public float Run(float x, float hz, float q)
        {
            float f = 2f * MathF.Sin(MathF.PI * Math.Clamp(hz, 10f, Rate / 6f) / Rate);
            float damp = 1f / Math.Max(q, 0.5f);
            _low += f * _band;
            float high = x - _low - damp * _band;
            _band += f * high;
            return _band;
        }
    }

    /// <summary>Repeatable white noise in -1..1.</summary>
    public sealed class Noise(uint seed)
    {
        private uint _state = seed * 2654435761u + 1;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>A one-pole low-pass; the amount 0..1 is how fast it follows (1 passes everything).</summary>
    public sealed class LowPass
    {
        /// <summary>
        /// The last output, starting at 0, so one instance serves one signal in sample order. A
        /// steady input of 1 at amount 0.25 gives 0.25, then 0.4375.
        /// </summary>
        private float _y;
        public float Run(float x, float amount) => _y += (x - _y) * Math.Clamp(amount, 0f, 1f);
    }
}
