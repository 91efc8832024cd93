namespace Homestead.Game.Player;

/// <summary>The pictures and the sound of the fight's feedback, made in code: the same on every run.</summary>
public static class CombatFeedbackArt
{
    private static readonly Lazy<Texture> EdgeGlowAcross = new(() => MakeGlow("hud-hit-across", 128, 40));
    private static readonly Lazy<Texture> EdgeGlowAlong = new(() => MakeGlow("hud-hit-along", 40, 128));
    private static readonly Lazy<Texture> ScreenEdges = new(MakeScreenEdges);
    private static readonly Lazy<SoundClip> KillClip = new(MakeKill);

    /// <summary>A soft red mark, long across the screen: for the top and bottom edges.</summary>
    public static Texture HitMarkAcross => EdgeGlowAcross.Value;
    /// <summary>The same, long up the screen: for the left and right edges.</summary>
    public static Texture HitMarkAlong => EdgeGlowAlong.Value;
    /// <summary>Clear in the middle, opaque towards the screen's edges: the flash of a hurt or a kill, tinted.</summary>
    public static Texture Edges => ScreenEdges.Value;
    /// <summary>A short thump and a bright two-note ring: a zombie is down for good.</summary>
    public static SoundClip Kill => KillClip.Value;

    private static Texture MakeGlow(string name, int w, int h)
    {
        var t = new Texture(name, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w * 2 - 1, v = (y + 0.5f) / h * 2 - 1;
                float d = MathF.Sqrt(u * u + v * v);
                float a = Math.Clamp(1 - d, 0, 1);
                // a bright core in a soft halo, so it reads on a light wall and a dark one
                float core = Math.Clamp(1 - d * 1.8f, 0, 1);
                t.SetPixel(x, y, new Color(0.95f, 0.12f + 0.5f * core * core, 0.08f + 0.3f * core * core, MathF.Min(1, a * a * 1.6f)));
            }
        return t;
    }

    private static Texture MakeScreenEdges()
    {
        const int size = 64;
        var t = new Texture("hud-screen-edges", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(u * u * 0.6f + v * v * 0.6f);
                float k = Math.Clamp((d - 0.45f) / 0.55f, 0, 1);
                t.SetPixel(x, y, new Color(1, 1, 1, k * k));
            }
        return t;
    }

    private static SoundClip MakeKill()
    {
        const float seconds = 0.55f;
        int rate = SoundSynth.Rate, n = (int)(seconds * rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            // a low thump under two notes a fifth apart, the second a little later
            float thump = MathF.Sin(2 * MathF.PI * (90 - 40 * t) * t) * MathF.Exp(-t * 22);
            float first = MathF.Sin(2 * MathF.PI * 880 * t) * MathF.Exp(-t * 9) * MathF.Min(1, t / 0.004f);
            float late = t < 0.07f ? 0 : MathF.Sin(2 * MathF.PI * 1320 * (t - 0.07f)) * MathF.Exp(-(t - 0.07f) * 7);
            s[i] = 0.55f * thump + 0.28f * first + 0.24f * late;
        }
        return new SoundClip("kill", s, rate);
    }
}
