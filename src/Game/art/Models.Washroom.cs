/*
 * Builds a toilet, bathtub, washbasin, bathroom mirror and towel stack by adding parts to the
 * caller's ModelBuilder. Each method works alone, and its parts line up through shared dimensions
 * and hand-set offsets, so moving one part usually means moving those that rest on it. Lathe
 * profiles list radius and height pairs that are spun about the y axis. Models are centred on x =
 * 0 with their front towards +z; all stand on y = 0 except the mirror, which is centred on its
 * origin with its back at z = 0.
 */
namespace Homestead.Game.Art;

internal static partial class FurnitureModels
{
    public static void Toilet(ModelBuilder m)
    {
        var ceramic = Palette.Ceramic(0xF7F7F4);
        var seat = Palette.Plastic(0xEEEEEA);
        var chrome = Palette.Metal(0xC5C9CD);
        // pedestal and bowl are oval: the lathe is stretched front to back
        var oval = Matrix4x4.CreateScale(1, 1, 1.3f);
        // The scale comes first in the product, so it stretches the bowl about its own axis.
        // Swapped, it would stretch the offset too and move the centre from z = 0.08 to 0.104.
        m.Part(ceramic, Shapes.Lathe([V2(0, 0), V2(0.13f, 0), V2(0.11f, 0.2f), V2(0.16f, 0.36f), V2(0.18f, 0.4f), V2(0, 0.4f)], 24), oval * Matrix4x4.CreateTranslation(0, 0, 0.08f));
        // The seat spans y 0.4005 to 0.4255 and the lid above it starts at 0.426. These
        // half-millimetre gaps keep the faces from coinciding with each other or with the bowl's
        // top at 0.4.
        m.Part(seat, MeshFactory.Cylinder(0.19f, 0.025f, 24), oval * Matrix4x4.CreateTranslation(0, 0.413f, 0.08f));
        m.Part(seat, MeshFactory.Cylinder(0.185f, 0.02f, 24), oval * Matrix4x4.CreateTranslation(0, 0.436f, 0.08f));
        // This block joins the bowl, whose back edge is at z = -0.154, to the cistern resting on
        // it at y = 0.42.
        m.Block(ceramic, V(-0.1f, 0.1f, -0.26f), V(0.1f, 0.42f, -0.1f));
        m.Block(ceramic, V(-0.2f, 0.42f, -0.3f), V(0.2f, 0.8f, -0.12f));
        m.Block(ceramic, V(-0.21f, 0.8f, -0.31f), V(0.21f, 0.83f, -0.11f));
        m.Cyl(chrome, V(0, 0.835f, -0.21f), 0.03f, 0.01f, slices: 16);
    }

    public static void Bathtub(ModelBuilder m)
    {
        var ceramic = Palette.Ceramic(0xF4F4F1);
        var panel = Palette.Ceramic(0xE6E8EA);
        var inner = Palette.Ceramic(0xDCE6EC);
        var chrome = Palette.Metal(0xC5C9CD);
        const float w = 1.7f, d = 0.75f, h = 0.58f, rim = 0.08f;
        m.Block(panel, V(-w / 2 + 0.02f, 0, -d / 2 + 0.02f), V(w / 2 - 0.02f, h - 0.03f, d / 2 - 0.02f));
        m.Block(ceramic, V(-w / 2, h - 0.03f, -d / 2), V(w / 2, h, -d / 2 + rim));
        m.Block(ceramic, V(-w / 2, h - 0.03f, d / 2 - rim), V(w / 2, h, d / 2));
        // The end strips fit between the long ones, so the corners don't overlap. This end is 0.1
        // wider to make room for the taps.
        m.Block(ceramic, V(-w / 2, h - 0.03f, -d / 2 + rim), V(-w / 2 + rim + 0.1f, h, d / 2 - rim));
        m.Block(ceramic, V(w / 2 - rim, h - 0.03f, -d / 2 + rim), V(w / 2, h, d / 2 - rim));
        // the tub's inside: lighter walls going down to a floor near the bottom
        m.Block(inner, V(-w / 2 + rim + 0.1f, h - 0.4f, -d / 2 + rim), V(w / 2 - rim, h - 0.035f, d / 2 - rim));
        m.Cyl(chrome, V(-w / 2 + 0.1f, h + 0.1f, 0), 0.015f, 0.2f, slices: 10);
        // Turned 90 degrees about z, the spout lies along x from -0.76 to -0.64. It starts at the
        // riser and passes the rim's inner edge at -0.67.
        m.Cyl(chrome, V(-w / 2 + 0.15f, h + 0.19f, 0), 0.012f, 0.12f, V(0, 0, 90), slices: 10);
        foreach (float z in new[] { -0.1f, 0.1f })
            m.Cyl(chrome, V(-w / 2 + 0.09f, h + 0.015f, z), 0.025f, 0.03f, slices: 12);
    }

    public static void Washbasin(ModelBuilder m)
    {
        var ceramic = Palette.Ceramic(0xF6F6F3);
        var chrome = Palette.Metal(0xC5C9CD);
        // The pedestal ends at y = 0.7, just below the bowl's inner floor at 0.66 + 0.045 = 0.705,
        // so it doesn't show through the drain.
        m.Lathe(ceramic, Vector3.Zero, [V2(0, 0), V2(0.12f, 0), V2(0.09f, 0.05f), V2(0.07f, 0.2f), V2(0.07f, 0.62f), V2(0.12f, 0.7f), V2(0, 0.7f)], 20);
        // an open bowl: outside up to the rim, then the inside down to the drain
        var bowl = Matrix4x4.CreateScale(1, 1, 0.8f) * Matrix4x4.CreateTranslation(0, 0.66f, 0.04f);
        m.Part(ceramic, Shapes.Lathe([V2(0, 0), V2(0.14f, 0.01f), V2(0.26f, 0.12f), V2(0.28f, 0.2f), V2(0.25f, 0.2f), V2(0.23f, 0.13f), V2(0.12f, 0.05f), V2(0, 0.045f)], 28), bowl);
        m.Cyl(Palette.Metal(0x6B6F73), V(0, 0.707f, 0.04f), 0.025f, 0.004f, slices: 12);
        // The tap stands on the back of the rim, which spans z -0.184 to -0.16 after the 0.8
        // scale. Its foot at y = 0.85 sinks 0.01 into the rim.
        m.Cyl(chrome, V(0, 0.9f, -0.17f), 0.016f, 0.1f, slices: 10);
        m.Cyl(chrome, V(0, 0.945f, -0.12f), 0.012f, 0.1f, V(90, 0, 0), slices: 10);
        m.Box(chrome, V(0, 0.96f, -0.19f), V(0.02f, 0.015f, 0.06f));
    }

    public static void BathMirror(ModelBuilder m)
    {
        var frame = Palette.Metal(0xBFC4C8);
        var glass = Palette.Glass(0xB9CCD8);
        var shelf = Palette.Glass(0xD7E4EA);
        const float w = 0.6f, h = 0.8f;
        Frame(m, frame, w, h, 0.03f, 0.03f);
        // The backing and the glass are inset by the same 0.03 that is passed to Frame; change
        // them together. The glass starts where the backing ends, at z = 0.01.
        m.Block(frame, V(-w / 2 + 0.03f, -h / 2 + 0.03f, 0), V(w / 2 - 0.03f, h / 2 - 0.03f, 0.01f));
        m.Block(glass, V(-w / 2 + 0.03f, -h / 2 + 0.03f, 0.01f), V(w / 2 - 0.03f, h / 2 - 0.03f, 0.016f));
        m.Block(shelf, V(-w / 2 + 0.05f, -h / 2 - 0.1f, 0), V(w / 2 - 0.05f, -h / 2 - 0.085f, 0.12f));
        // The brackets reach up to the shelf's top face, so they overlap its thickness, and they
        // stop 0.02 short of its front edge.
        m.Block(frame, V(-w / 2 + 0.07f, -h / 2 - 0.12f, 0), V(-w / 2 + 0.09f, -h / 2 - 0.085f, 0.1f));
        m.Block(frame, V(w / 2 - 0.09f, -h / 2 - 0.12f, 0), V(w / 2 - 0.07f, -h / 2 - 0.085f, 0.1f));
        // a tooth mug on the shelf
        m.Cyl(Palette.Ceramic(0x6FA8C9), V(0.15f, -h / 2 - 0.04f, 0.06f), 0.03f, 0.09f, slices: 14);
        // The rod starts inside the mug and leans out, ending 0.035 above its rim at y = -0.395.
        m.Rod(Palette.Plastic(0xE05050), V(0.15f, -h / 2 - 0.02f, 0.06f), V(0.14f, -h / 2 + 0.04f, 0.07f), 0.005f, 6);
    }

    public static void TowelStack(ModelBuilder m)
    {
        Material[] towels = [Palette.Fabric(0xF2EFE8), Palette.Fabric(0x6FA3B8), Palette.Fabric(0xE2C27D)];
        const float w = 0.36f, d = 0.26f, t = 0.065f;
        for (int i = 0; i < 3; i++)
        {
            // The shift of -0.01, 0 and 0.01 sets each towel slightly further along x than the one
            // below, so the pile looks hand-stacked.
            float y = i * t, shift = (i - 1) * 0.01f;
            // The block stops half a thickness short, at x = 0.1475 for the middle towel. The
            // cylinder of radius 0.0325 centred there brings the edge back to w / 2.
            m.Block(towels[i], V(-w / 2 + shift, y, -d / 2), V(w / 2 - t / 2 + shift, y + t, d / 2));
            // the folded edge is rounded
            m.Cyl(towels[i], V(w / 2 - t / 2 + shift, y + t / 2, 0), t / 2, d, V(90, 0, 0), slices: 12);
        }
        // The 3 must match the number of towels: the pile ends at 0.195, and half the block's
        // height of 0.03 puts its centre at 0.21.
        m.Box(Palette.Ceramic(0xE6A6B8), V(0.02f, 3 * t + 0.015f, 0), V(0.09f, 0.03f, 0.06f));
    }
}
