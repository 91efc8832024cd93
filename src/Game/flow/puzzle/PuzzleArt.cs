/*
 * Draws the puzzle pictures pixel by pixel on first request and hands out the same texture
 * afterwards. The public methods give Cached a key and a drawing function, which runs only while
 * the key is missing. Shapes go through Shape, which turns an alpha formula into a white texture,
 * while Sky computes its own colours. Row 0 is the top of the picture.
 */
namespace Homestead.Game.Flow;

/// <summary>Pictures of the word puzzles drawn in code: white shapes to tint, three skies, a lock and a play arrow (the stars are the menus' own).</summary>
public static class PuzzleArt
{
    private static readonly Dictionary<string, Texture> Cache = [];

    /// <summary>A white disc with a soft edge; tinted by the image colour.</summary>
    public static Texture Disc() => Cached("disc", () => Shape("disc", 128, (x, y) => Edge(64 - Dist(x, y, 63.5f, 63.5f) - 1)));

    /// <summary>A white square with rounded corners, for tiles and cards.</summary>
    public static Texture Tile() => Cached("tile", () => Shape("tile", 96, (x, y) =>
    {
        const float r = 18, half = 47.5f;
        // How far the pixel lies past the inner square of half-width 29.5, zero inside it, so only
        // the corners are rounded. Pixel (0, 0) gives 18 and 18, a length of about 25.5 against
        // the radius 18, and stays clear.
        float dx = MathF.Max(MathF.Abs(x - half) - (half - r), 0), dy = MathF.Max(MathF.Abs(y - half) - (half - r), 0);
        return Edge(r - MathF.Sqrt(dx * dx + dy * dy));
    }));

    /// <summary>A ring: the rim of the letter wheel.</summary>
    public static Texture Ring() => Cached("ring", () => Shape("ring", 256, (x, y) =>
    {
        float d = Dist(x, y, 127.5f, 127.5f);
        return MathF.Min(Edge(127 - d), Edge(d - 119));
    }));

    public static Texture Lock() => Cached("lock", () => Shape("lock", 64, (x, y) =>
    {
        bool body = x is >= 14 and <= 49 && y is >= 28 and <= 56;
        float d = Dist(x, y, 31.5f, 28);
        bool shackle = y < 30 && d is >= 10 and <= 16;
        bool hole = Dist(x, y, 31.5f, 40) < 4 || (MathF.Abs(x - 31.5f) < 2 && y is > 40 and < 50);
        return (body || shackle) && !hole ? 1 : 0;
    }));

    public static Texture Play() => Cached("play", () => Shape("play", 64, (x, y) =>
    {
        float u = (x - 18) / 32f, v = MathF.Abs(y - 31.5f) / 22f;
        // The half-height shrinks linearly to the tip on the right: at x = 34, u is 0.5, so rows
        // 21 to 42 are filled.
        return u is >= 0 and <= 1 && v <= 1 - u ? 1 : 0;
    }));

    /// <summary>The sky behind a world's puzzles: 0 a meadow morning, 1 a harbour afternoon, 2 a starry night.</summary>
    public static Texture Sky(int n) => Cached($"sky{n}", () =>
    {
        const int w = 320, h = 180;
        var (top, bottom, land) = (n % 3) switch
        {
            0 => (Color.FromHex(0x6FB7E0), Color.FromHex(0xE8F1D8), Color.FromHex(0x6F9E4F)),
            1 => (Color.FromHex(0x2F6E9E), Color.FromHex(0xF2C79A), Color.FromHex(0x28506E)),
            _ => (Color.FromHex(0x0B1030), Color.FromHex(0x3A2C55), Color.FromHex(0x15142A)),
        };
        var t = new Texture($"sky{n}", w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = Color.Lerp(top, bottom, y / (float)h);
                // The two waves move the horizon at most 15 rows around row 144, so it stays
                // inside the picture.
                float hill = h * 0.8f + MathF.Sin(x * 0.03f + n) * 6 + MathF.Sin(x * 0.011f) * 9;
                if (y > hill) c = Color.Lerp(land, Color.Black, (y - hill) / (h - hill) * 0.5f);
                else if (n % 3 == 2 && Hash(x, y) > 0.995f) c = Color.Lerp(c, Color.White, 0.85f);
                t.SetPixel(x, y, c);
            }
        return t;
    });

    private static Texture Shape(string name, int size, Func<int, int, float> alpha)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(alpha(x, y), 0, 1)));
        return t;
    }

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
    /// <summary>
    /// Turns a signed distance in pixels, positive inside, into alpha: -0.5 gives 0, 0 gives 0.5
    /// and 0.5 gives 1, a ramp one pixel wide.
    /// </summary>
    private static float Edge(float inside) => Math.Clamp(inside + 0.5f, 0, 1);

    private static float Hash(int x, int y)
    {
        // Relies on integer overflow wrapping round. The result depends only on x and y, so the
        // stars fall in the same places on every run.
        uint h = (uint)(x * 374761393 + y * 668265263 + 12345);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static Texture Cached(string key, Func<Texture> make)
    {
        // The lock is held while drawing, so threads asking for the same key get one texture,
        // drawn once. Callers share it, so changing its pixels changes it for all of them.
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var t)) Cache[key] = t = make();
            return t;
        }
    }
}
