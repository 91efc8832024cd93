/*
 * Builds furniture materials from a colour number by baking the colour into a 64 x 64 texture. The
 * named methods pair a kind with a pattern and hand both to Make, which looks the texture up by
 * kind and colour, has the pattern draw it through Fill when it is absent, and wraps it in a new
 * Material. Patterns vary the colour by passing a brightness factor to Shade. Art skips this path
 * and wraps a texture it is given. The texture cache is the shared state, and no method removes
 * entries from it.
 */
using System.Collections.Concurrent;

namespace Homestead.Game.Art;

/// <summary>
/// Materials of the furniture. The colour lives in a small tiling texture and the material colour stays white,
/// so the placement tint (which sets the material colour) and its reset to white leave the look intact.
/// </summary>
internal static class Palette
{
    private const int Size = 64;
    /// <summary>
    /// The kind belongs in the key because one hex needs different pixels as wood and as fabric.
    /// Ceramic, Paint and Plastic share a pattern but still get separate entries.
    /// </summary>
    private static readonly ConcurrentDictionary<(string Kind, uint Hex), Texture> Cache = new();

    public static Material Wood(uint hex) => Make("Wood", hex, WoodGrain);
    public static Material Fabric(uint hex) => Make("Fabric", hex, Weave);
    public static Material Leather(uint hex) => Make("Leather", hex, Mottle);
    public static Material Metal(uint hex) => Make("Metal", hex, Brushed);
    public static Material Ceramic(uint hex) => Make("Ceramic", hex, Smooth);
    public static Material Paint(uint hex) => Make("Paint", hex, Smooth);
    public static Material Plastic(uint hex) => Make("Plastic", hex, Smooth);
    public static Material Leaves(uint hex) => Make("Leaves", hex, Foliage);
    public static Material Soil(uint hex) => Make("Soil", hex, Mottle);
    public static Material Glass(uint hex) => Make("Glass", hex, Sheen);

    /// <summary>A bulb or diffuser: it glows with its own colour.</summary>
    public static Material Glow(uint hex)
    {
        var m = Make("Bulb", hex, Smooth);
        var c = Color.FromHex(hex);
        // Make returns a new Material per call, so this emission does not spread to others using
        // the same texture. The falling weights warm the glow: white gives 0.9, 0.85, 0.7.
        m.Emission = new Color(c.R * 0.9f, c.G * 0.85f, c.B * 0.7f);
        return m;
    }

    /// <summary>A picture or pattern drawn elsewhere (a painting's canvas, a rug).</summary>
    public static Material Art(string name, Texture texture) => new(name, Color.White, texture);

    private static Material Make(string name, uint hex, Func<Color, int, Texture> pattern)
    {
        // The product wraps at 32 bits and the shift leaves 24, so the seed is never negative.
        // Threads that miss together may both draw, but GetOrAdd gives them the one stored
        // texture.
        var texture = Cache.GetOrAdd((name, hex), key => pattern(Color.FromHex(key.Hex), (int)(key.Hex * 2654435761u >> 8)));
        return new Material(name, Color.White, texture);
    }

    private static Texture WoodGrain(Color c, int seed) => Fill($"wood-{seed}", (u, v, x, y) =>
    {
        // long streaks along u, fine rings across v
        float g = TextureFactory.Fbm(u, v, 1, 6, 4, seed);
        // Over the tile v * 4 moves the sine by two whole turns, so it adds no seam; g bends the
        // rings.
        float rings = 0.5f + 0.5f * MathF.Sin((g * 10f + v * 4f) * MathF.PI);
        return Shade(c, 0.84f + 0.14f * rings + 0.1f * (g - 0.5f));
    });

    private static Texture Weave(Color c, int seed) => Fill($"fabric-{seed}", (u, v, x, y) =>
    {
        float thread = ((x + y) & 1) == 0 ? 1.03f : 0.97f;
        float n = TextureFactory.Fbm(u, v, 8, 8, 2, seed);
        return Shade(c, thread * (0.93f + 0.12f * n));
    });

    private static Texture Mottle(Color c, int seed) => Fill($"mottle-{seed}", (u, v, x, y) =>
        Shade(c, 0.86f + 0.24f * TextureFactory.Fbm(u, v, 6, 6, 3, seed)));

    /// <summary>
    /// Rand gets a fixed 0 for x, so a whole row shares one value and reads as a brushed line.
    /// </summary>
    private static Texture Brushed(Color c, int seed) => Fill($"metal-{seed}", (u, v, x, y) =>
        Shade(c, 0.9f + 0.08f * TextureFactory.Fbm(u, v, 1, 32, 2, seed) + 0.04f * TextureFactory.Rand(0, y, seed)));

    private static Texture Smooth(Color c, int seed) => Fill($"smooth-{seed}", (u, v, x, y) =>
        Shade(c, 0.97f + 0.05f * TextureFactory.Fbm(u, v, 4, 4, 2, seed)));

    private static Texture Foliage(Color c, int seed) => Fill($"leaves-{seed}", (u, v, x, y) =>
    {
        float n = TextureFactory.Fbm(u, v, 5, 5, 3, seed);
        // The sine is zero where x + y is a multiple of 8, which gives diagonals one pixel wide
        // that carry on across the seam.
        float vein = MathF.Abs(MathF.Sin((u + v) * MathF.PI * 8)) < 0.08f ? 1.12f : 1f;
        return Shade(c, (0.72f + 0.45f * n) * vein);
    });

    private static Texture Sheen(Color c, int seed) => Fill($"glass-{seed}", (u, v, x, y) =>
    {
        // a soft diagonal highlight, repeating with the tile
        float d = MathF.Abs(((u + v) % 1f) - 0.5f);
        // The factor peaks at 1.10 where d is 0 and is back to 0.92 once d reaches 0.2.
        return Shade(c, 0.92f + 0.18f * MathF.Max(0, 1 - d * 5f));
    });

    private static Texture Fill(string name, Func<float, float, int, int, Color> pixel)
    {
        var t = new Texture(name, Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                t.SetPixel(x, y, pixel(x / (float)Size, y / (float)Size, x, y));
        return t;
    }

    private static Color Shade(Color c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);
}
