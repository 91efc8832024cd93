namespace Homestead.Game.Player;

/// <summary>The player's own sounds, made in code: grunts of pain and the rushing wind of a fall. The same on every run.</summary>
public static class PlayerSounds
{
    private const int Rate = SoundSynth.Rate;
    private static readonly Lazy<SoundClip[]> HurtClips = new(() => [MakeGrunt("hurt-low", 118, 0.34f, 1), MakeGrunt("hurt-sharp", 165, 0.24f, 2), MakeGrunt("hurt-groan", 96, 0.5f, 3)]);
    private static readonly Lazy<SoundClip> WindClip = new(MakeWind);

    private static readonly Lazy<SoundClip> FloorStep = new(() => Step("step floor", 0.22f, 81, 140, 0.5f, 0.06f));
    private static readonly Lazy<SoundClip> GroundStep = new(() => Step("step ground", 0.3f, 83, 80, 1.6f, 0.03f));
    private static readonly Lazy<SoundClip> StairStep = new(() => Step("step stairs", 0.3f, 85, 95, 0.35f, 0.1f));

    /// <summary>A footstep on the floors inside: a short knock of boards.</summary>
    public static SoundClip FloorFootstep => FloorStep.Value;
    /// <summary>A footstep outside: a soft thud with the crunch of grit.</summary>
    public static SoundClip GroundFootstep => GroundStep.Value;
    /// <summary>A footstep on the stairs: a deeper, hollow knock that rings a little.</summary>
    public static SoundClip StairFootstep => StairStep.Value;

    /// <summary>Three grunts, one picked at random on each hurt.</summary>
    public static SoundClip[] Hurts => HurtClips.Value;

    /// <summary>A seamless loop of wind noise, played louder and higher the faster the player falls.</summary>
    public static SoundClip Wind => WindClip.Value;

    // a voiced grunt: a falling pitch through two formant-like partials, with a breathy edge
    private static SoundClip MakeGrunt(string name, float pitch, float seconds, uint seed)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        var noise = new SoundSynth.Noise(seed);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, k = t / seconds;
            float f = pitch * (1.15f - 0.35f * k);
            phase += 2 * Math.PI * f / Rate;
            float env = MathF.Min(1, t / 0.02f) * MathF.Pow(1 - k, 1.6f);
            float voice = (float)(Math.Sin(phase) + 0.55 * Math.Sin(2 * phase + 0.4) + 0.3 * Math.Sin(3.1 * phase));
            s[i] = env * (voice * 0.7f + noise.Next() * 0.25f);
        }
        return SoundSynth.Finish(name, s);
    }

    // a heel and then the sole: a thud at the body's pitch, a scuff of noise (grit for how much crunch), and a ring
    private static SoundClip Step(string name, float seconds, uint seed, float body, float grit, float ring)
    {
        var s = new float[(int)(seconds * Rate)];
        var noise = new SoundSynth.Noise(seed);
        var scuff = new SoundSynth.BandPass();
        var crunch = new SoundSynth.BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            float heel = MathF.Sin(2 * MathF.PI * body * (1 + 0.6f * MathF.Exp(-t / 0.01f)) * t) * MathF.Exp(-t / ring);
            float sole = t > 0.045f ? MathF.Sin(2 * MathF.PI * body * 1.3f * (t - 0.045f)) * MathF.Exp(-(t - 0.045f) / (ring * 0.7f)) * 0.5f : 0;
            float rub = scuff.Run(n, 700, 1.2f) * MathF.Exp(-t / 0.03f) * 0.6f;
            // grit: small clicks that thin out
            float bits = crunch.Run(n * n * n, 3200, 2f) * grit * MathF.Exp(-t / 0.06f);
            s[i] = heel + sole + rub + bits;
        }
        return SoundSynth.Finish(name, s);
    }

    private static SoundClip MakeWind()
    {
        const float seconds = 2f;
        int n = (int)(seconds * Rate);
        var s = new float[n];
        var noise = new SoundSynth.Noise(7);
        float low = 0, band = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // a slow gust, whole cycles in the clip so the loop meets itself
            float gust = 0.65f + 0.35f * MathF.Sin(2 * MathF.PI * t / seconds);
            float x = noise.Next();
            low += (x - low) * 0.04f;
            band += (low - band) * 0.2f;
            s[i] = (low - band * 0.5f) * gust;
        }
        return SoundSynth.FinishLoop("fall-wind", s, seconds / 10);
    }
}
