/*
 * Builds square textures pixel by pixel: each pattern method gets a blank one from New, works out
 * a colour for every pixel and stores it with Put. Surface variation comes from Fbm, which sums
 * octaves of ValueNoise, which in turn blends hashed lattice values from Rand. Per-brick,
 * per-board and per-tile shades call Rand directly with the cell's indices, so a whole cell shares
 * one tone. No state is kept between calls.
 */
namespace Homestead.Engine;

/// <summary>
/// Procedural surface textures for walls and floors, made on the CPU. The same arguments always give the
/// same pixels (the noise is our own hash, not a runtime random), and every pattern tiles seamlessly.
/// </summary>
public static class TextureFactory
{
    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        cells = Math.Max(1, cells);
        var t = New("checker", size);
        // Integer division finds the cell: with size 64 and 4 cells, x = 17 gives 17 * 4 / 64 = 1.
        // The parity of column plus row then picks the colour.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                Put(t, x, y, ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b);
        return t;
    }

    /// <summary>Cloudy noise between two colours; <paramref name="scale"/> is the number of blobs across.</summary>
    public static Texture Noise(int size, Color dark, Color light, int seed, int scale = 8, int octaves = 4)
    {
        var t = New($"noise-{seed}", size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                Put(t, x, y, Color.Lerp(dark, light, Fbm(x / (float)size, y / (float)size, scale, scale, octaves, seed)));
        return t;
    }

    /// <summary>Running-bond brickwork: every other row shifted by half a brick, each brick its own shade.</summary>
    public static Texture Brick(int size, Color brick, Color mortar, int seed, int rows = 8, int columns = 4)
    {
        rows = Math.Max(2, rows + rows % 2);   // an even row count keeps the half-brick shift tileable
        columns = Math.Max(1, columns);
        var t = New($"brick-{seed}", size);
        float bh = size / (float)rows, bw = size / (float)columns;
        // Joints scale with the texture but never drop below one pixel, or small textures would
        // lose their mortar lines.
        float joint = MathF.Max(1f, size / 96f);
        for (int y = 0; y < size; y++)
        {
            int row = (int)(y / bh);
            float shift = row % 2 == 1 ? bw / 2 : 0;
            for (int x = 0; x < size; x++)
            {
                // Wrapping after the shift lets a brick cut by the right edge continue on the left
                // with the same column, hence the same shade. With size 256 and 4 columns, x = 240
                // in a shifted row becomes 272 % 256 = 16, column 0.
                float sx = (x + shift) % size;
                int col = (int)(sx / bw);
                float lx = sx - col * bw, ly = y - row * bh;
                float grain = Fbm(x / (float)size, y / (float)size, 16, 16, 3, seed);
                bool isMortar = lx < joint || ly < joint;
                Color c;
                if (isMortar) c = Shade(mortar, 0.9f + 0.2f * grain);
                else
                {
                    float tone = 0.82f + 0.3f * Rand(col, row, seed);
                    // Mortar takes only the left and top of each cell; the other two sides border
                    // the next cell's joint. So the distance is measured from the joint on two
                    // sides and from the cell's end on the others.
                    float edge = MathF.Min(MathF.Min(lx - joint, bw - lx), MathF.Min(ly - joint, bh - ly));
                    float bevel = Math.Clamp(edge / (joint * 2.5f), 0, 1);
                    c = Shade(brick, tone * (0.8f + 0.35f * grain) * (0.8f + 0.2f * bevel));
                }
                Put(t, x, y, c);
            }
        }
        return t;
    }

    /// <summary>Floorboards running along the width, with grain, dark gaps and one butt joint per board.</summary>
    public static Texture Planks(int size, Color wood, int seed, int planks = 6)
    {
        planks = Math.Max(1, planks);
        var t = New($"planks-{seed}", size);
        float ph = size / (float)planks;
        float gap = MathF.Max(1f, size / 128f);
        for (int y = 0; y < size; y++)
        {
            int plank = (int)(y / ph);
            float ly = y - plank * ph;
            float tone = 0.78f + 0.35f * Rand(plank, 7, seed);
            // A different second coordinate from the tone's makes this a separate draw, so a
            // board's shade does not dictate where its joint falls.
            int joint = (int)(Rand(plank, 13, seed) * size);
            for (int x = 0; x < size; x++)
            {
                // grain: slow along the board, fast across it
                float g = Fbm(x / (float)size, y / (float)size, 2, planks * 6, 4, seed + plank * 31);
                float rings = 0.5f + 0.5f * MathF.Sin((g * 9f + ly / ph * 2f) * MathF.PI);
                float k = tone * (0.78f + 0.18f * rings + 0.12f * g);
                // Distance is taken around the wrap so a joint near one edge darkens both: with
                // size 256 and joint 250, x = 2 gives dx 248, but the real distance is 8.
                int dx = Math.Abs(x - joint);
                if (ly < gap || Math.Min(dx, size - dx) < gap) k *= 0.35f;
                Put(t, x, y, Shade(wood, k));
            }
        }
        return t;
    }

    /// <summary>Square tiles with grout lines and slightly darker edges.</summary>
    public static Texture Tiles(int size, Color tile, Color grout, int seed, int tilesAcross = 4)
    {
        tilesAcross = Math.Max(1, tilesAcross);
        var t = New($"tiles-{seed}", size);
        float tw = size / (float)tilesAcross;
        float line = MathF.Max(1f, size / 100f);
        for (int y = 0; y < size; y++)
        {
            int ty = (int)(y / tw);
            float ly = y - ty * tw;
            for (int x = 0; x < size; x++)
            {
                int tx = (int)(x / tw);
                float lx = x - tx * tw;
                float n = Fbm(x / (float)size, y / (float)size, 12, 12, 3, seed);
                if (lx < line || ly < line) { Put(t, x, y, Shade(grout, 0.9f + 0.15f * n)); continue; }
                float edge = MathF.Min(MathF.Min(lx - line, tw - lx), MathF.Min(ly - line, tw - ly));
                // Brightness climbs from 0.82 beside the grout to full at three line widths in.
                float bevel = Math.Clamp(edge / (line * 3f), 0, 1);
                float tone = 0.92f + 0.12f * Rand(tx, ty, seed);
                Put(t, x, y, Shade(tile, tone * (0.94f + 0.08f * n) * (0.82f + 0.18f * bevel)));
            }
        }
        return t;
    }

    /// <summary>Wallpaper stripes, vertical unless told otherwise, with a faint paper texture from the seed.</summary>
    public static Texture Stripes(int size, Color a, Color b, int stripes = 8, bool vertical = true, int seed = 0)
    {
        stripes = Math.Max(1, stripes);
        var t = New($"stripes-{seed}", size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int along = vertical ? x : y;
                // Each stripe counts as a pair of bands, so the number of bands is even and the
                // colours still alternate across the wrap. Size 256 with 8 stripes gives bands 16
                // pixels wide.
                var c = (along * stripes * 2 / size) % 2 == 0 ? a : b;
                float n = Fbm(x / (float)size, y / (float)size, 32, 32, 2, seed);
                Put(t, x, y, Shade(c, 0.95f + 0.07f * n));
            }
        return t;
    }

    /// <summary>Fractal value noise in 0..1 over the unit square, periodic in both directions.</summary>
    public static float Fbm(float u, float v, int periodX, int periodY, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            // Coordinates and period double together, so u = 1 always lands on the lattice column
            // that wraps to 0. The seed moves too, giving each octave its own lattice.
            int px = Math.Max(1, periodX << o), py = Math.Max(1, periodY << o);
            sum += amp * ValueNoise(u * px, v * py, px, py, seed + o * 1013);
            norm += amp;
            amp *= 0.5f;
        }
        // Four octaves weigh 0.5 + 0.25 + 0.125 + 0.0625 = 0.9375; dividing by that sum restores
        // the 0..1 range.
        return sum / norm;
    }

    private static float ValueNoise(float x, float y, int px, int py, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep flattens the slope at lattice points, hiding the grid that plain linear
        // blending would show; 0.25 becomes 0.15625.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // Wrapping the corner indices is what makes the noise periodic: with px = 8, the right
        // neighbour of column 7 is column 0.
        int xa = Mod(x0, px), xb = Mod(x0 + 1, px), ya = Mod(y0, py), yb = Mod(y0 + 1, py);
        float a = Rand(xa, ya, seed), b = Rand(xb, ya, seed), c = Rand(xa, yb, seed), d = Rand(xb, yb, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>A repeatable number in 0..1 for a lattice point.</summary>
    public static float Rand(int x, int y, int seed)
    {
        // The hash relies on multiplications wrapping at 32 bits, even in a build that checks
        // overflow.
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B9u ^ (uint)x * 0x85EBCA6Bu ^ (uint)y * 0xC2B2AE35u;
            h ^= h >> 15; h *= 0x2C1B3C6Du;
            h ^= h >> 12; h *= 0x297A2D39u;
            h ^= h >> 15;
            // The low 24 bits divided by 2^24 fit a float exactly, so the result can be 0 but
            // stays below 1.
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>
    /// The % operator keeps the sign of a negative operand: -1 with m = 8 gives -1, then 7 after
    /// the correction.
    /// </summary>
    private static int Mod(int a, int m) => ((a % m) + m) % m;

    /// <summary>
    /// Factors above 1 may push channels out of range; Put clamps them when storing. Alpha is left
    /// unscaled.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static Texture New(string name, int size)
    {
        if (size is < 1 or > 4096) throw new ArgumentOutOfRangeException(nameof(size), size, "texture size must be 1..4096");
        return new Texture(name, size, size);
    }

    private static void Put(Texture t, int x, int y, Color c)
    {
        int i = (y * t.Width + x) * 4;
        var p = t.Pixels;
        p[i] = ToByte(c.R); p[i + 1] = ToByte(c.G); p[i + 2] = ToByte(c.B); p[i + 3] = ToByte(c.A);
    }

    /// <summary>
    /// Adding a half before truncating rounds to nearest: 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
