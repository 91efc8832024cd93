/*
 * Draws the paintings and rugs as textures computed pixel by pixel. Reading a property builds its
 * texture on first use, when Draw calls one pixel function for each point, with u running left to
 * right and v top to bottom. The function picks a base colour and lets later tests overwrite
 * earlier ones, so the order of its lines decides what lies in front. It ends in Brush for
 * paintings or Fibre for rugs, which vary the brightness.
 */
namespace Homestead.Game.Art;

/// <summary>Pictures for the paintings' canvases and the rugs' patterns, drawn once in code.</summary>
internal static class Artwork
{
    /// <summary>
    /// Lazy lets one thread draw while others wait, then hands out the same Texture; an exception
    /// in the drawing is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Texture> LandscapeArt = new(() => Draw("art-hills", 128, 96, Hills));
    private static readonly Lazy<Texture> SeascapeArt = new(() => Draw("art-sea", 128, 96, Sea));
    private static readonly Lazy<Texture> MountainArt = new(() => Draw("art-mountains", 96, 128, Mountains));
    private static readonly Lazy<Texture> AbstractArt = new(() => Draw("art-abstract", 128, 128, Blocks));
    private static readonly Lazy<Texture> RoundRugArt = new(() => Draw("rug-round", 128, 128, RoundRugPixel));
    private static readonly Lazy<Texture> MedallionRugArt = new(() => Draw("rug-medallion", 128, 128, MedallionRugPixel));
    private static readonly Lazy<Texture> RunnerArt = new(() => Draw("rug-runner", 64, 192, RunnerPixel));
    private static readonly Lazy<Texture> DoormatArt = new(() => Draw("rug-doormat", 128, 80, Doormat));

    public static Texture Landscape => LandscapeArt.Value;
    public static Texture Seascape => SeascapeArt.Value;
    public static Texture MountainLake => MountainArt.Value;
    public static Texture Abstract => AbstractArt.Value;
    public static Texture RoundRug => RoundRugArt.Value;
    public static Texture MedallionRug => MedallionRugArt.Value;
    public static Texture Runner => RunnerArt.Value;
    public static Texture DoormatPattern => DoormatArt.Value;

    private static Color Hills(float u, float v)
    {
        var c = Color.Lerp(Color.FromHex(0x8EC3E6), Color.FromHex(0xF4E6C4), v / 0.55f);
        float sun = Dist(u, v, 0.74f, 0.22f);
        if (sun < 0.08f) c = Color.FromHex(0xFFF2B0);
        float cloud = TextureFactory.Fbm(u, v, 4, 3, 3, 5);
        if (v < 0.4f && cloud > 0.62f) c = Color.Lerp(c, Color.White, (cloud - 0.62f) * 4);
        float far = 0.5f + 0.05f * MathF.Sin(u * 7 + 1);
        // The near line stays between 0.56 and 0.76 and the far one between 0.45 and 0.55, so the
        // two never cross.
        float near = 0.66f + 0.07f * MathF.Sin(u * 5 + 3) + 0.03f * MathF.Sin(u * 13);
        if (v > far) c = Color.Lerp(Color.FromHex(0x7F9E8A), Color.FromHex(0x5E8063), (v - far) * 4);
        if (v > near) c = Color.Lerp(Color.FromHex(0x7DAA4E), Color.FromHex(0x4D7A33), (v - near) * 3);
        // a row of trees on the near hill
        for (int i = 0; i < 6; i++)
        {
            float tx = 0.08f + i * 0.09f + 0.02f * MathF.Sin(i * 3.1f);
            // This repeats the near hill's formula at the tree's own u; change one without the
            // other and the trees leave the slope.
            float ty = 0.66f + 0.07f * MathF.Sin(tx * 5 + 3) + 0.03f * MathF.Sin(tx * 13);
            // Scaling both v values by 1.4 flattens the crown: it reaches 0.035 sideways but only
            // 0.025 up and down, so its lower edge at ty - 0.025 still overlaps the trunk, which
            // starts at ty - 0.03.
            if (Dist(u, v * 1.4f, tx, (ty - 0.05f) * 1.4f) < 0.035f) c = Color.FromHex(0x2F5A2A);
            if (MathF.Abs(u - tx) < 0.006f && v > ty - 0.03f && v < ty + 0.01f) c = Color.FromHex(0x4A3424);
        }
        // a path winding down
        float path = 0.45f + 0.15f * MathF.Sin(v * 9);
        if (v > 0.75f && MathF.Abs(u - path) < 0.012f + (v - 0.75f) * 0.15f) c = Color.FromHex(0xD8C08C);
        return Brush(c, u, v, 1);
    }

    private static Color Sea(float u, float v)
    {
        const float horizon = 0.55f;
        Color c;
        if (v < horizon)
        {
            c = Color.Lerp(Color.FromHex(0x3B3F78), Color.FromHex(0xF39A5B), v / horizon);
            // The disc would reach v = 0.62, but this branch runs only above the horizon, so the
            // sun is cut off at 0.55.
            if (Dist(u, v, 0.5f, horizon - 0.03f) < 0.1f) c = Color.FromHex(0xFFD27A);
        }
        else
        {
            c = Color.Lerp(Color.FromHex(0x2B4F7A), Color.FromHex(0x15273F), (v - horizon) / (1 - horizon));
            // the sun's path on the water
            float glint = MathF.Sin(v * 120) * 0.5f + 0.5f;
            if (MathF.Abs(u - 0.5f) < 0.04f + (v - horizon) * 0.25f && glint > 0.6f) c = Color.Lerp(c, Color.FromHex(0xFFC46B), 0.7f);
        }
        // a sailing boat
        if (v > 0.5f && v < 0.6f && u > 0.2f && u < 0.3f && v > 0.5f + (0.3f - u) * 0.9f) c = Color.FromHex(0xF2EEE6);
        if (v > 0.6f && v < 0.63f && u > 0.17f && u < 0.32f) c = Color.FromHex(0x3A2A22);
        return Brush(c, u, v, 2);
    }

    private static Color Mountains(float u, float v)
    {
        var c = Color.Lerp(Color.FromHex(0x5E8FD0), Color.FromHex(0xD6E6F2), v / 0.5f);
        // A smaller v is higher up, so each tent-shaped term is subtracted: at u = 0.42 the ridge
        // is 0.42 - 0.22 = 0.20 before the small ripple, and the second peak stands near u = 0.8.
        float ridge = 0.42f - 0.22f * MathF.Max(0, 1 - MathF.Abs(u - 0.42f) * 2.6f) - 0.12f * MathF.Max(0, 1 - MathF.Abs(u - 0.8f) * 3.5f) + 0.02f * MathF.Sin(u * 40);
        if (v > ridge)
        {
            c = Color.Lerp(Color.FromHex(0x6C6F7E), Color.FromHex(0x3F4A46), (v - ridge) * 2.5f);
            if (v < ridge + 0.06f && ridge < 0.34f) c = Color.FromHex(0xF4F6FA);
        }
        if (v > 0.6f) c = Color.Lerp(Color.FromHex(0x2F5A3A), Color.FromHex(0x254A2E), (v - 0.6f) * 5);
        // the lake mirrors the peaks
        if (v > 0.68f)
        {
            float mirrored = 1.36f - v;
            var sky = Color.Lerp(Color.FromHex(0x5E8FD0), Color.FromHex(0xD6E6F2), mirrored / 0.5f);
            var rock = mirrored > ridge ? Color.FromHex(0x52596A) : sky;
            c = Color.Lerp(rock, Color.FromHex(0x2E5E86), 0.45f);
            if (MathF.Sin(v * 160 + u * 8) > 0.85f) c = Color.Lerp(c, Color.White, 0.25f);
        }
        if (v > 0.9f) c = Color.FromHex(0x3C5A2E);
        return Brush(c, u, v, 3);
    }

    private static Color Blocks(float u, float v)
    {
        var c = Color.FromHex(0xF1E9DA);
        if (Dist(u, v, 0.35f, 0.38f) < 0.22f) c = Color.FromHex(0xD9553B);
        if (u > 0.5f && u < 0.88f && v > 0.18f && v < 0.5f) c = Color.FromHex(0x2E5C8A);
        if (u > 0.15f && u < 0.7f && v > 0.62f && v < 0.8f) c = Color.FromHex(0xE8B531);
        if (Dist(u, v, 0.72f, 0.72f) < 0.12f) c = Color.FromHex(0x2B2B30);
        if (MathF.Abs(v - (0.1f + u * 0.8f)) < 0.012f) c = Color.FromHex(0x2B2B30);
        return Brush(c, u, v, 4);
    }

    private static Color RoundRugPixel(float u, float v)
    {
        // Doubling makes r about 1 at the middle of each side and 1.4 in the corners; there the
        // band index would be 8, so Min holds it at the last ring.
        float r = Dist(u, v, 0.5f, 0.5f) * 2;
        var rings = new[] { 0xC4493A, 0xE9D6B0, 0x2F5E74, 0xE9D6B0, 0xC4493A, 0x8E2E26 };
        int band = Math.Min(rings.Length - 1, (int)(r * rings.Length));
        var c = Color.FromHex((uint)rings[band]);
        float th = MathF.Atan2(v - 0.5f, u - 0.5f);
        // A whole number of waves lets the sixteen marks meet without a seam where Atan2 jumps
        // from pi to -pi.
        if (band == 2 && MathF.Sin(th * 16) > 0.6f) c = Color.FromHex(0xE9D6B0);
        return Fibre(c, u, v, 6);
    }

    private static Color MedallionRugPixel(float u, float v)
    {
        float bx = MathF.Min(u, 1 - u), by = MathF.Min(v, 1 - v), edge = MathF.Min(bx, by);
        var field = Color.FromHex(0x8A2A2C);
        Color c = field;
        if (edge < 0.1f) c = Color.FromHex(0x1F2F4F);
        if (edge < 0.1f && MathF.Sin((u + v) * 60) > 0.5f) c = Color.FromHex(0xD8B67A);
        if (edge < 0.03f) c = Color.FromHex(0xE3D2A8);
        if (edge >= 0.1f)
        {
            float dx = MathF.Abs(u - 0.5f), dy = MathF.Abs(v - 0.5f);
            // Adding the scaled distances gives a diamond: d is 1 at 0.3 to the side or 0.38 up or
            // down. The limits shrink in turn, so the innermost match wins; u = 0.65, v = 0.5
            // gives d = 0.5 and the colour of the 0.7 test.
            float d = dx / 0.3f + dy / 0.38f;
            if (d < 1) c = Color.FromHex(0x1F2F4F);
            if (d < 0.7f) c = Color.FromHex(0xD8B67A);
            if (d < 0.45f) c = Color.FromHex(0x8A2A2C);
            if (d < 0.15f) c = Color.FromHex(0xE3D2A8);
            if (d >= 1 && MathF.Sin(u * 40) * MathF.Sin(v * 40) > 0.7f) c = Color.FromHex(0xA8443E);
        }
        return Fibre(c, u, v, 7);
    }

    private static Color RunnerPixel(float u, float v)
    {
        var bands = new[] { 0x3E6E5C, 0xE6D8B8, 0xB3493B, 0xE6D8B8, 0x3E6E5C };
        var c = Color.FromHex((uint)bands[Math.Min(4, (int)(u * 5))]);
        // v * 8 repeats the motif eight times along the rug. Its half height shrinks from 0.3 of a
        // repeat on the centre line to 0.05 at the edges of the middle band.
        if (MathF.Abs(u - 0.5f) < 0.1f && MathF.Abs(((v * 8) % 1) - 0.5f) < 0.3f - MathF.Abs(u - 0.5f) * 2.5f) c = Color.FromHex(0x22344A);
        return Fibre(c, u, v, 8);
    }

    private static Color Doormat(float u, float v)
    {
        float edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v) * 1.6f);
        var c = edge < 0.07f ? Color.FromHex(0x3E2A1E) : Color.FromHex(0xB3844E);
        // a stylised house in the middle
        float x = u - 0.5f, y = v - 0.5f;
        if (MathF.Abs(x) < 0.12f && y > -0.05f && y < 0.2f) c = Color.FromHex(0x3E2A1E);
        if (y < -0.05f && y > -0.25f && MathF.Abs(x) < 0.2f - (-0.05f - y) * 0.9f) c = Color.FromHex(0x3E2A1E);
        if (MathF.Abs(x) < 0.03f && y > 0.08f && y < 0.2f) c = Color.FromHex(0xB3844E);
        return Fibre(c, u, v, 9);
    }

    private static Color Brush(Color c, float u, float v, int seed)
    {
        float stroke = TextureFactory.Fbm(u, v, 24, 6, 2, seed);
        // One factor for all three channels changes the brightness and keeps the hue; a stroke of
        // 0.5 gives 0.99, and above about 0.58 the colour gets lighter.
        float k = 0.93f + 0.12f * stroke;
        return new Color(c.R * k, c.G * k, c.B * k);
    }

    private static Color Fibre(Color c, float u, float v, int seed)
    {
        float n = TextureFactory.Fbm(u, v, 32, 32, 2, seed);
        float k = 0.88f + 0.2f * n;
        return new Color(c.R * k, c.G * k, c.B * k);
    }

    /// <summary>
    /// Distances are in fractions of the texture, so circles stretch with its shape: a radius of
    /// 0.08 on 128 by 96 is about 10 pixels sideways and 8 up or down.
    /// </summary>
    private static float Dist(float u, float v, float x, float y) => MathF.Sqrt((u - x) * (u - x) + (v - y) * (v - y));

    private static Texture Draw(string name, int w, int h, Func<float, float, Color> pixel)
    {
        var t = new Texture(name, w, h);
        // Sampling at pixel centres keeps u and v strictly between 0 and 1. Alpha is forced to 1,
        // so the pixel functions need not set it.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, pixel((x + 0.5f) / w, (y + 0.5f) / h) with { A = 1 });
        return t;
    }
}
