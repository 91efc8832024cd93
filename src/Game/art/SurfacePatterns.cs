/*
 * Draws opaque, square, repeating textures for walls, floors and ceilings. Each public method
 * gives Fill a function that turns one pixel's position into a colour, as fractions u, v for noise
 * and as whole x, y for grain and layout. Most of the detail comes from layering noise into a
 * brightness factor for Shade, with offsets to the seed so that layers differ. SurfaceTextures
 * calls these methods from Parallel.For, so a pattern must not write to state shared with another;
 * at present each call writes to its own new texture.
 */
namespace Homestead.Game.Art;

/// <summary>
/// Surface patterns the engine's texture factory lacks. Each repeats exactly across its size: noise periods are
/// whole numbers and motifs stay inside their cells.
/// </summary>
internal static class SurfacePatterns
{
    public static Texture Plaster(int size, Color c, int seed) => Fill(size, "plaster", (u, v, x, y) =>
    {
        float broad = TextureFactory.Fbm(u, v, 3, 3, 5, seed);
        // With 10 periods across and 3 down, the noise is stretched vertically, like trowel
        // strokes.
        float trowel = TextureFactory.Fbm(u, v, 10, 3, 3, seed + 5);
        float grain = TextureFactory.Rand(x, y, seed) - 0.5f;
        return Shade(c, 0.9f + 0.12f * broad + 0.05f * trowel + 0.025f * grain);
    });

    public static Texture Ceiling(int size, Color c, int seed) => Fill(size, "ceiling", (u, v, x, y) =>
    {
        float broad = TextureFactory.Fbm(u, v, 4, 4, 4, seed);
        float stipple = TextureFactory.Fbm(u, v, 48, 48, 1, seed + 3);
        float grain = TextureFactory.Rand(x, y, seed) - 0.5f;
        return Shade(c, 0.93f + 0.05f * broad + 0.06f * (stipple - 0.5f) + 0.02f * grain);
    });

    public static Texture Concrete(int size, Color c, int seed) => Fill(size, "concrete", (u, v, x, y) =>
    {
        float broad = TextureFactory.Fbm(u, v, 4, 4, 5, seed);
        float fine = TextureFactory.Fbm(u, v, 64, 64, 2, seed + 7);
        float k = 0.8f + 0.26f * broad + 0.1f * fine;
        // Pits: single pixels with a high random value drop to 62% of their brightness.
        if (TextureFactory.Rand(x, y, seed + 11) > 0.994f) k *= 0.62f;
        return Shade(c, k);
    });

    public static Texture Carpet(int size, Color c, int seed) => Fill(size, "carpet", (u, v, x, y) =>
    {
        float fibre = TextureFactory.Rand(x, y, seed);
        float tuft = TextureFactory.Fbm(u, v, 48, 48, 2, seed + 1);
        float broad = TextureFactory.Fbm(u, v, 3, 3, 3, seed + 2);
        float k = 0.78f + 0.12f * fibre + 0.18f * tuft + 0.1f * broad;
        // Reuses the fibre value, so the flecks are fibres that are already the brightest.
        if (fibre > 0.985f) k += 0.18f;
        return Shade(c, k);
    });

    /// <summary>Small square tiles in several shades of the colour, with light grout.</summary>
    public static Texture Mosaic(int size, Color tile, Color grout, int seed) => Fill(size, "mosaic", (u, v, x, y) =>
    {
        const int across = 16;
        float cell = size / (float)across;
        int tx = (int)(x / cell), ty = (int)(y / cell);
        float lx = x - tx * cell, ly = y - ty * cell;
        float n = TextureFactory.Fbm(u, v, 16, 16, 2, seed);
        // Grout is drawn on the left and top of a cell only; the next cell, or the next repeat of
        // the texture, closes the other two sides. Pixels 0 and 1 qualify when the cell is a whole
        // number of pixels.
        if (lx < 1.5f || ly < 1.5f) return Shade(grout, 0.9f + 0.1f * n);
        float r = TextureFactory.Rand(tx, ty, seed);
        // Here r depends on the tile and not on the pixel, so a tile keeps one shade between 0.72
        // and 1.25 of the colour.
        var shade = Color.Lerp(Shade(tile, 0.72f), Shade(tile, 1.25f), r);
        float edge = MathF.Min(MathF.Min(lx - 1.5f, cell - lx), MathF.Min(ly - 1.5f, cell - ly));
        return Shade(shade, (0.94f + 0.08f * n) * (0.86f + 0.14f * Math.Clamp(edge / 3f, 0, 1)));
    });

    /// <summary>Glazed wall tiles twice as wide as high, laid in running bond, each with a soft bevel and sheen.</summary>
    public static Texture Subway(int size, Color tile, Color grout, int seed) => Fill(size, "subway", (u, v, x, y) =>
    {
        const int rows = 8, columns = 4;
        float th = size / (float)rows, tw = size / (float)columns;
        int row = (int)(y / th);
        // Odd rows shift by half a tile, and the remainder wraps them. At size 256, x = 240 gives
        // sx 16 and x = 0 gives 32, both in column 0, so the tile cut by the seam keeps one shade.
        // The row count must stay even for the bond to continue from bottom to top.
        float sx = (x + (row % 2 == 1 ? tw / 2 : 0)) % size;
        int col = (int)(sx / tw);
        float lx = sx - col * tw, ly = y - row * th;
        const float joint = 1.5f;
        float n = TextureFactory.Fbm(u, v, 16, 16, 2, seed);
        if (lx < joint || ly < joint) return Shade(grout, 0.92f + 0.1f * n);
        float edge = MathF.Min(MathF.Min(lx - joint, tw - lx), MathF.Min(ly - joint, th - ly));
        float bevel = Math.Clamp(edge / 4f, 0, 1);
        // light from above: the upper bevel is brighter than the lower one
        float slope = ly < th / 2 ? 1.04f : 0.93f;
        // The slope counts only near the rim: at bevel 1 the last factor is 1, at bevel 0 it is
        // the slope itself.
        float k = (0.95f + 0.04f * TextureFactory.Rand(col, row, seed) + 0.02f * n) * (bevel + (1 - bevel) * slope);
        // A faint horizontal band, brightest 0.3 of the way down the tile and gone an eighth of a
        // tile height either side.
        float glint = MathF.Max(0, 1 - MathF.Abs(ly / th - 0.3f) * 8) * 0.04f;
        return Shade(tile, k + glint);
    });

    /// <summary>Regency stripes: wide and narrow bands with a thin metallic pinstripe between them.</summary>
    public static Texture Stripes(int size, Color a, Color b, Color pin, int seed) => Fill(size, "stripes", (u, v, x, y) =>
    {
        const int period = 32;
        // The period is in pixels, so size must be a multiple of 32 to repeat without a seam; 256
        // holds eight periods.
        int p = x % period;
        // The arms are tried in order: 0 to 17 is a, 18 and 19 pin, 20 to 29 b, 30 and 31 pin.
        var c = p switch { < 18 => a, 18 or 19 => pin, < 30 => b, _ => pin };
        float paper = TextureFactory.Fbm(u, v, 32, 32, 2, seed);
        return Shade(c, 0.94f + 0.08f * paper);
    });

    /// <summary>Tone-on-tone ornament in a half-drop repeat: a flower in a pointed medallion with a stem and leaves.</summary>
    public static Texture Damask(int size, Color ground, Color motif, int seed) => Fill(size, "damask", (u, v, x, y) =>
    {
        // DamaskCover answers only 0 or 1, so four samples inside the pixel are averaged to smooth
        // the outline; three hits give a cover of 0.75.
        float cover = 0;
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
                cover += DamaskCover((x + 0.25f + 0.5f * i) / size, (y + 0.25f + 0.5f * j) / size);
        cover /= 4;
        float paper = TextureFactory.Fbm(u, v, 24, 24, 2, seed);
        var g = Shade(ground, 0.92f + 0.1f * paper);
        // The remainder is taken before the doubling, so the sheen falls from 0.08 to almost 0
        // over each half of the texture's height.
        var m = Shade(motif, 0.95f + 0.1f * paper + 0.08f * (1 - v % 0.5f * 2));
        return Color.Lerp(g, m, cover);
    });

    /// <summary>
    /// Tells whether a point lies on the ornament: 1 on the first shape that contains it, 0 when
    /// none does. The shapes are tested in cell coordinates, so changing the cell count rescales
    /// the whole motif.
    /// </summary>
    private static float DamaskCover(float u, float v)
    {
        const int cells = 2;
        float cu = u * cells;
        int col = (int)MathF.Floor(cu);
        // odd columns drop by half a cell
        float cv = v * cells + (col % 2 == 1 ? 0.5f : 0);
        // Moves the point into its cell, from -1 to 1 on both axes with y downwards. Using ax from
        // here on mirrors each shape about the vertical.
        float x = (cu - col) * 2 - 1, y = (cv - MathF.Floor(cv)) * 2 - 1;
        float ax = MathF.Abs(x);
        // medallion outline: a pointed oval
        float f = ax / 0.56f + (y / 0.92f) * (y / 0.92f);
        if (MathF.Abs(f - 1) < 0.055f) return 1;
        // flower, symmetric about the vertical
        float fx = ax, fy = y + 0.12f;
        float r = MathF.Sqrt(fx * fx + fy * fy);
        float th = MathF.Atan2(fx, fy);
        // The petal radius swings between 0.15 and 0.3. The absolute cosine repeats every 72
        // degrees, which makes five petals, and the test below leaves the middle as ground.
        float petal = 0.3f * (0.5f + 0.5f * MathF.Pow(MathF.Abs(MathF.Cos(2.5f * th)), 0.8f));
        if (r < petal && r > 0.06f) return 1;
        // stem and leaves
        if (ax < 0.025f && y > 0.15f && y < 0.72f) return 1;
        float lx = ax - 0.13f, ly = y - 0.5f;
        // Turns the offset by about 35 degrees so the leaf, an ellipse of 0.13 by 0.05, slants
        // away from the stem.
        float rx = lx * 0.82f + ly * 0.57f, ry = -lx * 0.57f + ly * 0.82f;
        if ((rx / 0.13f) * (rx / 0.13f) + (ry / 0.05f) * (ry / 0.05f) < 1) return 1;
        // scrolls in the corners between medallions
        float sx = ax - 0.78f, sy = MathF.Abs(y) - 0.7f;
        float sr = MathF.Sqrt(sx * sx + sy * sy);
        // The limit on sy opens the ring on the side facing the middle of the cell, which turns it
        // into a hook around the dot.
        if (MathF.Abs(sr - 0.13f) < 0.03f && sy > -0.05f) return 1;
        if (sr < 0.045f) return 1;
        // a crown above the medallion
        if (MathF.Abs(y + 0.93f) < 0.035f && ax < 0.22f) return 1;
        return 0;
    }

    /// <summary>Scattered five-petal flowers with leaves on a light ground.</summary>
    public static Texture Floral(int size, Color ground, Color petal, Color leaf, int seed) => Fill(size, "floral", (u, v, x, y) =>
    {
        const int cells = 4;
        float cell = size / (float)cells;
        int cx = (int)(x / cell);
        // The remainder wraps the half-cell shift, so a flower that crosses the bottom edge
        // continues at the top.
        float yy = (y + (cx % 2 == 1 ? cell / 2 : 0)) % size;
        int cy = (int)(yy / cell);
        // jittered inside the cell, far enough from its edges that no flower is cut
        float ox = cx * cell + cell * (0.35f + 0.3f * TextureFactory.Rand(cx, cy, seed));
        float oy = cy * cell + cell * (0.35f + 0.3f * TextureFactory.Rand(cx, cy, seed + 1));
        float dx = x + 0.5f - ox, dy = yy + 0.5f - oy;
        float turn = TextureFactory.Rand(cx, cy, seed + 2) * MathF.Tau;
        float r = MathF.Sqrt(dx * dx + dy * dy) / cell;
        float th = MathF.Atan2(dy, dx) + turn;
        float paper = TextureFactory.Fbm(u, v, 24, 24, 2, seed);
        var g = Shade(ground, 0.95f + 0.06f * paper);
        if (r < 0.05f) return Color.FromHex(0xE8C15A);
        // Centre, petals and leaves are tested in that order, so a petal covers the leaf base
        // beneath it. The radius is in cells and reaches 0.16 at a petal tip.
        if (r < 0.16f * (0.55f + 0.45f * MathF.Abs(MathF.Cos(2.5f * th)))) return Shade(petal, 0.85f + 0.9f * r);
        // two leaves at opposite sides
        float lx = dx / cell, ly = dy / cell;
        float ca = MathF.Cos(turn), sa = MathF.Sin(turn);
        float ax = lx * ca - ly * sa, ay = lx * sa + ly * ca;
        // Leaves centre 0.22 from the middle and end at 0.30. The flower stays at least 0.35 from
        // the cell edge, so 0.05 is spare; larger leaves or more jitter would use that up.
        float d = MathF.Abs(ax) - 0.22f;
        if ((d / 0.08f) * (d / 0.08f) + (ay / 0.035f) * (ay / 0.035f) < 1) return Shade(leaf, 0.9f + 0.2f * paper);
        return g;
    });

    /// <summary>Black and white marble squares with faint veins.</summary>
    public static Texture Checker(int size, Color dark, Color light, int seed) => Fill(size, "checker", (u, v, x, y) =>
    {
        const int across = 4;
        float cell = size / (float)across;
        int tx = (int)(x / cell), ty = (int)(y / cell);
        float lx = x - tx * cell, ly = y - ty * cell;
        if (lx < 1 || ly < 1) return Color.FromHex(0x8A8782);
        var c = (tx + ty) % 2 == 0 ? light : dark;
        // The seed changes with the tile, so veins break at the joints as between separate slabs.
        float warp = TextureFactory.Fbm(u, v, 3, 3, 4, seed + tx * 7 + ty * 13);
        float vein = MathF.Abs(MathF.Sin((u * 3 + v * 2 + warp * 2.5f) * MathF.PI));
        float k = 0.94f + 0.08f * warp - (vein < 0.06f ? 0.12f : 0);
        // Dark squares turn the shading round so veins come out light. With warp 0.5, k is 0.86 on
        // a vein and becomes 2.24; off the vein 0.98 becomes about 1.01.
        if ((tx + ty) % 2 == 1) k = 1.3f - 0.3f * k + (vein < 0.05f ? 1.2f : 0);
        return Shade(c, k);
    });

    private static Texture Fill(int size, string name, Func<float, float, int, int, Color> pixel)
    {
        var t = new Texture(name, size, size);
        // Bytes go straight into the texture's array, four to a pixel and row by row. Alpha is set
        // to 255 whatever the colour's own alpha is.
        var p = t.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = pixel(x / (float)size, y / (float)size, x, y);
                int i = (y * size + x) * 4;
                p[i] = ToByte(c.R); p[i + 1] = ToByte(c.G); p[i + 2] = ToByte(c.B); p[i + 3] = 255;
            }
        return t;
    }

    /// <summary>
    /// Sets no upper limit, unlike the Shade in Palette; ToByte clamps at the end.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Adding 0.5 rounds to the nearest step, so 0.5 gives 128, and the clamp holds 1.25 at 255
    /// where a bare cast would wrap.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
