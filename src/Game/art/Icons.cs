/*
 * Paints small textures pixel by pixel from arithmetic, so the menus need no image files for them.
 * Each public method hands a key and a painting function to Cached, which runs the function on the
 * first request and afterwards returns the stored texture. The painters treat y as growing
 * downwards and let later tests overwrite earlier colours, so the order of the tests decides what
 * lies in front. Soft edges come from distances turned into alpha, and stars in the sky from a
 * repeatable hash rather than a random generator.
 */
namespace Homestead.Game.Art;

/// <summary>Pictures drawn in code for the menus: the coin, a star, a picture of each house, the menu backdrop.</summary>
public static class Icons
{
    /// <summary>
    /// Guarded by locking the dictionary itself. Entries are not removed, so callers share one
    /// texture per key and a change to it shows wherever it is used.
    /// </summary>
    private static readonly Dictionary<string, Texture> Cache = [];

    public static Texture Coin() => Cached("coin", () =>
    {
        var t = new Texture("coin", 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The centre is 31.5 because pixels run from 0 to 63, which keeps the disc
                // symmetrical.
                float dx = x - 31.5f, dy = y - 31.5f, d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > 30) { t.SetPixel(x, y, Color.Clear); continue; }
                float rim = d > 25 ? 0.75f : 1f;
                // Brightens towards the upper left: at dx = dy = -21 the factor is about 1.24, at
                // the opposite side about 0.76. Blue is left out of it below, so the highlight
                // turns yellower instead of paler.
                float shine = 1f + 0.25f * (-dx - dy) / 44f;
                var c = Color.FromHex(0xF2C23A);
                t.SetPixel(x, y, new Color(c.R * rim * shine, c.G * rim * shine, c.B * rim, AlphaEdge(d, 30)));
                if (d < 18 && MathF.Abs(dx) < 4 && MathF.Abs(dy) < 14) t.SetPixel(x, y, Color.FromHex(0xB07B16));
            }
        return t;
    });

    /// <summary>A small picture of house number n at dusk.</summary>
    public static Texture House(int n) => Cached($"house{n}", () =>
    {
        const int w = 256, h = 128;
        var t = new Texture($"house{n}", w, h);
        var wall = n switch { 0 => Color.FromHex(0xC9A27A), 1 => Color.FromHex(0x9A8F88), _ => Color.FromHex(0xB5654A) };
        var roof = n switch { 0 => Color.FromHex(0x5B3A2A), 1 => Color.FromHex(0x3D4450), _ => Color.FromHex(0x4E3B2B) };
        int houseW = n switch { 0 => 120, 1 => 150, _ => 190 }, houseH = 48 + n * 6;
        // The ground takes the bottom 22 rows and the wall stands on it. House 0 is 120 by 48,
        // giving left = 68 and top = 58.
        int left = (w - houseW) / 2, top = h - 22 - houseH;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float k = y / (float)h;
                var c = Color.Lerp(Color.FromHex(0x1B2344), Color.FromHex(0x6A4D6E), k);
                if (y > h - 22) c = Color.FromHex(0x1E2B1E);
                bool inWall = x >= left && x < left + houseW && y >= top && y < h - 22;
                int roofRise = houseW / 3;
                // The roof widens by 1.6 pixels to each side per row down. For house 0 it rises 40
                // rows, and its lowest row reaches about 68 pixels from the middle against the
                // wall's 60, which forms the eaves.
                bool inRoof = y < top && y >= top - roofRise && MathF.Abs(x - (left + houseW / 2f)) < (y - (top - roofRise)) * 1.6f + 6;
                if (inWall) c = wall;
                if (inRoof) c = roof;
                if (inWall)
                {
                    // Splits the wall into cells of 34 by 26 pixels, each with one window inside
                    // its margins.
                    int wx = (x - left) % 34, wy = (y - top) % 26;
                    bool window = wx > 10 && wx < 26 && wy > 8 && wy < 20 && y < h - 30;
                    // Darkens one window column in three, shifted by the house number: column 1 in
                    // house 0, columns 0 and 3 in house 1.
                    if (window) c = ((x - left) / 34 + n) % 3 == 1 ? Color.FromHex(0x2A2E3A) : Color.FromHex(0xFFD58A);
                }
                // About one sky pixel in 250 becomes a star; using n as the seed gives each house
                // a different sky.
                if (!inWall && !inRoof && y < h - 40 && Hash(x, y, n) > 0.996f) c = Color.White;
                t.SetPixel(x, y, c);
            }
        return t;
    });

    public static Texture Backdrop() => Cached("backdrop", () =>
    {
        const int w = 640, h = 360;
        var t = new Texture("backdrop", w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float k = y / (float)h;
                var c = Color.Lerp(Color.FromHex(0x0D1224), Color.FromHex(0x3B2A3F), MathF.Pow(k, 1.4f));
                // Two sine waves shape the ridge, which stays between about y = 261 and 301, so
                // the division by h - hill below cannot reach zero.
                float hill = h * 0.78f + MathF.Sin(x * 0.011f) * 14 + MathF.Sin(x * 0.031f + 1) * 6;
                if (y > hill) c = Color.Lerp(Color.FromHex(0x0E1410), Color.FromHex(0x070907), (y - hill) / (h - hill));
                else if (Hash(x, y, 7) > 0.9975f) c = Color.Lerp(c, Color.White, 0.8f);
                float mx = x - 520, my = y - 70;
                float moon = MathF.Sqrt(mx * mx + my * my);
                // The glow starts at about 28% strength at the disc's edge and fades to nothing 60
                // pixels from the centre.
                if (moon < 26) c = Color.Lerp(Color.FromHex(0xF3EBD2), Color.FromHex(0xCFC6AE), moon / 26);
                else if (moon < 60) c = Color.Lerp(c, Color.FromHex(0x4B4763), (60 - moon) / 120);
                t.SetPixel(x, y, c);
            }
        return t;
    });

    /// <summary>A five-pointed star, point up, white (tinted by the image colour), with straight edges and a soft rim.</summary>
    public static Texture Star() => Cached("star", () =>
    {
        const int size = 64;
        const float outer = 30.5f, inner = outer * 0.382f; // the inner radius of a regular star
        // centred on its height: the lower points sit cos 36 degrees of the radius below the middle
        var centre = new Vector2(31.5f, 31.5f + outer * (1 - MathF.Cos(MathF.PI / 5)) / 2);
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top, since -90 degrees points to smaller y, and steps 36 degrees,
            // alternating tips and notches.
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        var t = new Texture("star", size, size);
        // Adding 0.5 to the signed distance spreads the edge over one pixel: a pixel centre
        // exactly on the outline gets half alpha.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(SignedInside(points, new Vector2(x, y)) + 0.5f, 0, 1)));
        return t;
    });

    /// <summary>"No ads": a screen with AD on it, crossed out by a red ring and bar.</summary>
    public static Texture NoAds() => Cached("noads", () =>
    {
        var t = new Texture("noads", 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = x - 31.5f, dy = y - 31.5f, d = MathF.Sqrt(dx * dx + dy * dy);
                var c = Color.Clear;
                if (MathF.Abs(dx) < 17 && MathF.Abs(dy) < 12) c = Color.FromHex(0xF4EEE4);
                // "AD" in blocks on the screen
                int gx = (int)MathF.Floor((dx + 13) / 3.25f), gy = (int)MathF.Floor((dy + 8) / 3.25f);
                // Cells are 3.25 pixels wide. The indices are floored because a plain cast would
                // turn -0.5 into 0 and widen the first column and row.
                if (gx is >= 0 and < 8 && gy is >= 0 and < 5 && AdGlyphs[gy][gx] == '#') c = Color.FromHex(0x2A2E3A);
                bool ring = d is > 24 and < 30;
                // The bar runs from upper left to lower right and ends at 26, overlapping the
                // ring's inner edge at 24 so no gap shows.
                bool bar = MathF.Abs(dx - dy) < 4.5f && d < 26;
                if (ring || bar) c = Color.FromHex(0xD8483A);
                if (d >= 30) c = Color.Clear;
                t.SetPixel(x, y, c);
            }
        return t;
    });

    /// <summary>
    /// Five rows of eight cells; the bounds tested in NoAds must change along with this size.
    /// </summary>
    private static readonly ImmutableArray<string> AdGlyphs = [".##..##.", "#..#.#.#", "####.#.#", "#..#.#.#", "#..#.##."];

    /// <summary>Distance from the point to the polygon's outline, positive inside.</summary>
    private static float SignedInside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        float nearest = float.MaxValue;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[j], b = polygon[i];
            // Flips for each edge crossed by a ray going right. The strict comparison on both ends
            // counts a shared corner once and skips level edges, which would divide by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
            var ab = b - a;
            // Clamping keeps the nearest point on the edge itself, not on its extension.
            // Neighbouring corners must differ, or this becomes 0 / 0.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            nearest = MathF.Min(nearest, Vector2.Distance(p, a + ab * t));
        }
        return inside ? nearest : -nearest;
    }

    /// <summary>
    /// The painter runs inside the lock, so simultaneous requests paint a picture once while the
    /// others wait. If it throws, nothing is stored and the next call tries again.
    /// </summary>
    private static Texture Cached(string key, Func<Texture> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var t)) Cache[key] = t = make();
            return t;
        }
    }

    /// <summary>
    /// Full alpha up to one pixel inside radius r, none from r outwards: d = 29.25 with r = 30
    /// gives 0.75.
    /// </summary>
    private static float AlphaEdge(float d, float r) => Math.Clamp(r - d, 0, 1);

    /// <summary>
    /// Maps a pixel and seed to a fixed value from 0 to 1, both included. The products rely on
    /// integer overflow wrapping, so this must not be compiled as checked arithmetic.
    /// </summary>
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
