/*
 * Builds ceiling lamps, which hang down from y = 0, and pictures, which stand out from the wall at
 * z = 0. Each lamp adds its fitting, a glowing shape for the visible bulb or flame, and a separate
 * Light call for the illumination, so moving one means moving the other. Landscape and Seascape go
 * through Framed, which puts a board, a frame and the artwork in front of one another;
 * MountainLake calls Frame directly to fit a mat, and AbstractCanvas has no frame. Thin layers are
 * kept apart by small depth steps, and their order from the wall outwards matters.
 */
namespace Homestead.Game.Art;

internal static partial class FurnitureModels
{
    // ---- ceiling lamps (hang below y = 0) ----

    public static void DomeLamp(ModelBuilder m)
    {
        var metal = Palette.Paint(0x2F4F4A);
        var inside = Palette.Paint(0xF1EDE2);
        var cord = Palette.Plastic(0x1C1C1E);
        var bulb = Palette.Glow(0xFFE7B0);
        Canopy(m, Palette.Paint(0xE9E6DF));
        m.Rod(cord, V(0, -0.03f, 0), V(0, -0.56f, 0), 0.005f, 6);
        // a dome open at the bottom, painted white inside
        Vector2[] outer = [V2(0.23f, -0.8f), V2(0.2f, -0.7f), V2(0.14f, -0.62f), V2(0.05f, -0.57f), V2(0, -0.56f)];
        // Listed from the centre down to the rim, the reverse of the outer profile, as the inside
        // of a lathed shape is elsewhere in this class; keep that direction. It lies about 0.005
        // inside the outer skin so the two paints stay apart.
        Vector2[] inner = [V2(0, -0.565f), V2(0.05f, -0.575f), V2(0.137f, -0.625f), V2(0.195f, -0.703f), V2(0.225f, -0.8f)];
        m.Lathe(metal, Vector3.Zero, outer, 28);
        m.Lathe(inside, Vector3.Zero, inner, 28);
        // Reaches down to -0.79, just above the rim at -0.8, so the shade hides the bulb from the
        // side.
        m.Ball(bulb, V(0, -0.74f, 0), 0.05f);
        m.Light(V(0, -0.72f, 0));
    }

    public static void Chandelier(ModelBuilder m)
    {
        var brass = Palette.Metal(0xC9A24D);
        var candle = Palette.Ceramic(0xF3EEE2);
        var flame = Palette.Glow(0xFFD27A);
        Canopy(m, brass);
        m.Rod(brass, V(0, -0.03f, 0), V(0, -0.45f, 0), 0.012f, 8);
        // Spans -0.41 to -0.59, which swallows the end of the rod at -0.45 and the inner ends of
        // the arms at -0.52.
        m.Ball(brass, V(0, -0.5f, 0), V(0.07f, 0.09f, 0.07f));
        m.Ball(brass, V(0, -0.62f, 0), 0.03f);
        for (int i = 0; i < 6; i++)
        {
            // Six arms, 60 degrees apart. For i = 1 the direction is (0.866, 0, 0.5), which puts
            // the tip at about (0.277, -0.46, 0.16).
            float a = i * MathF.Tau / 6;
            var dir = V(MathF.Sin(a), 0, MathF.Cos(a));
            var tip = dir * 0.32f + V(0, -0.46f, 0);
            // Each arm is two rods meeting at radius 0.22: the first dips to -0.56, the second
            // climbs to the tip at radius 0.32.
            m.Rod(brass, V(0, -0.52f, 0), dir * 0.22f + V(0, -0.56f, 0), 0.008f, 6);
            m.Rod(brass, dir * 0.22f + V(0, -0.56f, 0), tip, 0.008f, 6);
            m.Cyl(brass, tip + V(0, 0.01f, 0), 0.03f, 0.02f, slices: 12);
            // Stacked on the cup: the cup ends 0.02 above the tip, the candle runs from there to
            // 0.12, and the flame starts at 0.115 so no gap shows.
            m.Cyl(candle, tip + V(0, 0.07f, 0), 0.012f, 0.1f, slices: 10);
            m.Ball(flame, tip + V(0, 0.135f, 0), V(0.012f, 0.02f, 0.012f));
        }
        // One light serves all six flames, with its own values in place of the defaults used by
        // the dome and pendant lamps.
        m.Light(V(0, -0.4f, 0), 1.2f, 8f, 0xFFCF8A);
    }

    public static void PendantLamp(ModelBuilder m)
    {
        var shade = Palette.Paint(0xE3B23C);
        var inside = Palette.Paint(0xF6F0E0);
        var cord = Palette.Plastic(0x1C1C1E);
        var bulb = Palette.Glow(0xFFEAC0);
        Canopy(m, Palette.Paint(0xE3B23C));
        m.Rod(cord, V(0, -0.03f, 0), V(0, -0.5f, 0), 0.005f, 6);
        m.Lathe(shade, Vector3.Zero, [V2(0.17f, -0.78f), V2(0.03f, -0.52f), V2(0, -0.515f)], 28);
        // Follows the shade about 0.005 further in, again from the centre to the rim.
        m.Lathe(inside, Vector3.Zero, [V2(0, -0.52f), V2(0.028f, -0.525f), V2(0.165f, -0.775f)], 28);
        m.Ball(bulb, V(0, -0.7f, 0), 0.045f);
        m.Light(V(0, -0.72f, 0));
    }

    public static void FlushLight(ModelBuilder m)
    {
        var base_ = Palette.Metal(0xD9DCDF);
        var glow = Palette.Glow(0xFFF3DA);
        m.Cyl(base_, V(0, -0.02f, 0), 0.22f, 0.04f, slices: 32);
        // The flattened ball reaches from 0 to -0.09; the plate hides its upper part, leaving a
        // shallow bowl of light.
        m.Ball(glow, V(0, -0.045f, 0), V(0.2f, 0.045f, 0.2f), rings: 10, slices: 28);
        m.Cyl(base_, V(0, -0.04f, 0), 0.205f, 0.008f, slices: 32);
        // Set below the glowing bowl, whose lowest point is -0.09, so the light starts outside the
        // fitting.
        m.Light(V(0, -0.15f, 0), 1.0f, 6.5f);
    }

    /// <summary>The disc that covers the ceiling box.</summary>
    private static void Canopy(ModelBuilder m, Material material) => m.Cyl(material, V(0, -0.015f, 0), 0.06f, 0.03f, slices: 20);

    // ---- paintings (back on z = 0, facing +Z) ----

    public static void Landscape(ModelBuilder m) => Framed(m, Artwork.Landscape, Palette.Metal(0xC79B3B), 0.9f, 0.7f, 0.07f, 0.045f, ornate: true);

    public static void Seascape(ModelBuilder m) => Framed(m, Artwork.Seascape, Palette.Wood(0x4A2E1E), 1.0f, 0.75f, 0.05f, 0.035f);

    public static void MountainLake(ModelBuilder m)
    {
        var frame = Palette.Plastic(0x1E1E21);
        var mat = Palette.Paint(0xF5F2EA);
        const float w = 0.6f, h = 0.8f;
        Frame(m, frame, w, h, 0.025f, 0.03f);
        m.Block(mat, V(-w / 2 + 0.02f, -h / 2 + 0.02f, 0), V(w / 2 - 0.02f, h / 2 - 0.02f, 0.015f));
        // Sits 0.0015 in front of the mat to avoid flicker, yet behind the frame's front at 0.03.
        // At 0.44 by 0.6 it leaves 0.055 of mat showing at the sides and 0.075 above and below.
        m.Picture(Palette.Art("Canvas", Artwork.MountainLake), V(0, 0, 0.0165f), w - 0.16f, h - 0.2f);
    }

    public static void AbstractCanvas(ModelBuilder m)
    {
        var side = Palette.Fabric(0xEDE6D8);
        const float s = 0.8f;
        m.Block(side, V(-s / 2, -s / 2, 0), V(s / 2, s / 2, 0.035f));
        // Covers the full front, 0.0005 proud of the block, so the plain fabric shows only at the
        // edges.
        m.Picture(Palette.Art("Canvas", Artwork.Abstract), V(0, 0, 0.0355f), s, s);
    }

    private static void Framed(ModelBuilder m, Texture art, Material frame, float w, float h, float bar, float depth, bool ornate = false)
    {
        var board = Palette.Wood(0x5A4632);
        m.Block(board, V(-w / 2 + 0.01f, -h / 2 + 0.01f, 0), V(w / 2 - 0.01f, h / 2 - 0.01f, 0.012f));
        Frame(m, frame, w, h, bar, depth);
        if (ornate)
        {
            // a raised inner lip and corner bosses
            Frame(m, frame, w - bar * 2 + 0.02f, h - bar * 2 + 0.02f, 0.015f, depth - 0.012f);
            // Bosses are centred where two bars meet, and their radius of 0.4 bar keeps them
            // within the bar's width.
            foreach (float x in new[] { -w / 2 + bar / 2, w / 2 - bar / 2 })
                foreach (float y in new[] { -h / 2 + bar / 2, h / 2 - bar / 2 })
                    m.Ball(frame, V(x, y, depth), V(bar * 0.4f, bar * 0.4f, 0.01f));
        }
        // The extra 0.01 tucks 0.005 of picture under each bar. For Landscape the opening is 0.76
        // wide and the picture 0.77.
        m.Picture(Palette.Art("Canvas", art), V(0, 0, 0.0125f), w - bar * 2 + 0.01f, h - bar * 2 + 0.01f);
    }

    /// <summary>Four bars round a w x h rectangle, from the wall out to the depth.</summary>
    private static void Frame(ModelBuilder m, Material material, float w, float h, float bar, float depth)
    {
        // The top and bottom bars take the full width and the side bars fit between them, so the
        // corners do not overlap.
        m.Block(material, V(-w / 2, h / 2 - bar, 0), V(w / 2, h / 2, depth));
        m.Block(material, V(-w / 2, -h / 2, 0), V(w / 2, -h / 2 + bar, depth));
        m.Block(material, V(-w / 2, -h / 2 + bar, 0), V(-w / 2 + bar, h / 2 - bar, depth));
        m.Block(material, V(w / 2 - bar, -h / 2 + bar, 0), V(w / 2, h / 2 - bar, depth));
    }
}
