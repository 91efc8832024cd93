namespace Homestead.Game.Combat.Weapons;

/// <summary>The HUD pictures of the weapons, drawn once: the crosshair bars, the hit marker and the scope view.</summary>
public static class WeaponArt
{
    private static readonly Lazy<Texture> Horizontal = new(() => Bar(false));
    private static readonly Lazy<Texture> Vertical = new(() => Bar(true));
    private static readonly Lazy<Texture> Marker = new(MakeHitMarker);
    private static readonly Lazy<Texture> ScopeView = new(MakeScope);

    /// <summary>A square with a horizontal bar through it: the left and right arms of the crosshair.</summary>
    public static Texture CrosshairHorizontal => Horizontal.Value;
    /// <summary>The same square with a vertical bar: the upper and lower arms (drawn at the horizontal one's size).</summary>
    public static Texture CrosshairVertical => Vertical.Value;
    public static Texture HitMarker => Marker.Value;
    /// <summary>Drawn over the whole 16:9 screen: black with a round window and thin cross lines.</summary>
    public static Texture Scope => ScopeView.Value;

    private static Texture Bar(bool vertical)
    {
        const int size = 14;
        var t = new Texture(vertical ? "crosshair-v" : "crosshair-h", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int across = vertical ? x : y, along = vertical ? y : x;
                bool on = across is >= 6 and <= 7 && along is >= 1 and <= 12;
                bool edge = !on && across is >= 5 and <= 8 && along is >= 0 and <= 13;
                t.SetPixel(x, y, on ? new Color(1, 1, 1, 0.95f) : edge ? new Color(0, 0, 0, 0.45f) : new Color(0, 0, 0, 0));
            }
        return t;
    }

    private static Texture MakeHitMarker()
    {
        const int size = 32;
        var t = new Texture("hitmarker", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = x - 15.5f, cy = y - 15.5f;
                float r = MathF.Max(MathF.Abs(cx), MathF.Abs(cy));
                bool diagonal = MathF.Abs(MathF.Abs(cx) - MathF.Abs(cy)) < 1.6f;
                t.SetPixel(x, y, diagonal && r is > 5 and < 15 ? Color.White : new Color(1, 1, 1, 0));
            }
        return t;
    }

    private static Texture MakeScope()
    {
        const int w = 320, h = 180;
        var t = new Texture("scope", w, h);
        float radius = h * 0.46f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = x - (w - 1) / 2f, dy = y - (h - 1) / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                Color c;
                if (d > radius + 1.5f) c = new Color(0, 0, 0, 1);
                else if (d > radius - 1.5f) c = new Color(0.05f, 0.05f, 0.05f, 1);
                else if ((MathF.Abs(dx) < 0.6f || MathF.Abs(dy) < 0.6f) && d > 3) c = new Color(0, 0, 0, 0.9f);
                else c = new Color(0, 0, 0, MathF.Max(0, (d / radius - 0.75f) * 1.6f));
                t.SetPixel(x, y, c);
            }
        return t;
    }
}
