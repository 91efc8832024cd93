namespace Homestead.Game.Player;

/// <summary>The player's own sounds, made in code: grunts of pain and the rushing wind of a fall. The same on every run.</summary>
public static class PlayerSounds
{
    private const int Rate = SoundSynth.Rate;
    private static readonly Lazy<SoundClip[]> HurtClips = new(() => [MakeGrunt("hurt-low", 118, 0.34f, 1), MakeGrunt("hurt-sharp", 165, 0.24f, 2), MakeGrunt("hurt-groan", 96, 0.5f, 3)]);
    private static readonly Lazy<SoundClip> WindClip = new(MakeWind);

    /// <summary>Three grunts, one picked at random on each hurt.</summary>
    public static SoundClip[] Hurts => HurtClips.Value;

    /// <summary>A seamless loop of wind noise, played louder and higher the faster the player falls.</summary>
    public static SoundClip Wind => WindClip.Value;

    // a voiced grunt: a falling pitch through two formant-like partials, with a breathy edge
    private static SoundClip MakeGrunt(string name, float pitch, float seconds, uint seed)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        var noise = new Noise(seed);
        double phase = 0;
        float peak = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, k = t / seconds;
            float f = pitch * (1.15f - 0.35f * k);
            phase += 2 * Math.PI * f / Rate;
            float env = MathF.Min(1, t / 0.02f) * MathF.Pow(1 - k, 1.6f);
            float voice = (float)(Math.Sin(phase) + 0.55 * Math.Sin(2 * phase + 0.4) + 0.3 * Math.Sin(3.1 * phase));
            float v = env * (voice * 0.7f + noise.Next() * 0.25f);
            s[i] = v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        for (int i = 0; i < n; i++) s[i] *= 0.9f / MathF.Max(peak, 1e-4f);
        return new SoundClip(name, s, Rate);
    }

    private static SoundClip MakeWind()
    {
        const float seconds = 2f;
        int n = (int)(seconds * Rate);
        var s = new float[n];
        var noise = new Noise(7);
        float low = 0, band = 0, peak = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // a slow gust, whole cycles in the clip so the loop meets itself
            float gust = 0.65f + 0.35f * MathF.Sin(2 * MathF.PI * t / seconds);
            float x = noise.Next();
            low += (x - low) * 0.04f;
            band += (low - band) * 0.2f;
            s[i] = (low - band * 0.5f) * gust;
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        }
        // cross-fade the last tenth into the start, so the loop has no click
        int fade = n / 10;
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            s[i] = s[i] * k + s[n - fade + i] * (1 - k);
        }
        Array.Resize(ref s, n - fade);
        for (int i = 0; i < s.Length; i++) s[i] *= 0.9f / MathF.Max(peak, 1e-4f);
        return new SoundClip("fall-wind", s, Rate);
    }

    /// <summary>White noise in -1..1 from a fixed seed.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed * 2654435761u + 1;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2 - 1;
        }
    }
}
