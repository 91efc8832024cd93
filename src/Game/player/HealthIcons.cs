namespace Homestead.Game.Player;

/// <summary>The HUD pictures of the player's state, drawn in code: the heart, the ring around it and the hiding eye.</summary>
public static class HealthIcons
{
    private static readonly Lazy<Texture> HeartTexture = new(MakeHeart);
    private static readonly Lazy<Texture> EyeTexture = new(MakeClosedEye);

    public static Texture Heart => HeartTexture.Value;
    /// <summary>A closed eye with lashes: the player is out of sight.</summary>
    public static Texture ClosedEye => EyeTexture.Value;

    private static Texture MakeHeart()
    {
        const int size = 64;
        var t = new Texture("hud-heart", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // the heart curve (x^2 + y^2 - 1)^3 - x^2 y^3 <= 0, y up
                float u = (x + 0.5f - size / 2f) / (size * 0.38f), v = -(y + 0.5f - size * 0.45f) / (size * 0.38f);
                float a = u * u + v * v - 1;
                float f = a * a * a - u * u * v * v * v;
                float alpha = Math.Clamp(-f * 12f, 0, 1);
                float shine = Math.Clamp(1.1f - 0.25f * (u + 1) + 0.2f * v, 0.6f, 1.2f);
                t.SetPixel(x, y, new Color(0.86f * shine, 0.12f * shine, 0.14f * shine, alpha));
            }
        return t;
    }

    private static Texture MakeClosedEye()
    {
        const int w = 64, h = 40;
        var t = new Texture("hud-eye", w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f - w / 2f) / (w * 0.42f), v = (y + 0.5f) / h;
                // the lid: a downward arc, 3 px thick
                float arc = 0.32f + 0.28f * (1 - u * u);
                float d = MathF.Abs(v - arc) * h;
                float a = MathF.Abs(u) <= 1 ? Math.Clamp(2.2f - d, 0, 1) : 0;
                // five lashes below the lid
                for (int i = -2; i <= 2; i++)
                {
                    float lu = i * 0.38f, lv = 0.32f + 0.28f * (1 - lu * lu);
                    float px = x + 0.5f - (w / 2f + lu * w * 0.42f), py = (y + 0.5f) - lv * h;
                    float along = py, across = MathF.Abs(px - py * i * 0.35f);
                    if (along > 1 && along < 9 && across < 1.6f) a = MathF.Max(a, Math.Clamp(1.6f - across, 0, 1));
                }
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }
}
