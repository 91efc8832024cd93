/*
 * Builds seating, tables, rugs and plants. Variants that differ only in size and colour share a
 * private builder: Couch for the sofa and loveseat, LeggedTable for the dining table and Pot for
 * the potted plants; the rest place their own shapes around a few local size constants. Seats face
 * +Z with the back at -d / 2, and those constants keep cushions, arms and legs aligned. The sofas,
 * dining table, coffee table and desk also register Solid volumes, which are simpler than the
 * visible shapes and are written separately, so a change in shape has to be carried over to them.
 */
namespace Homestead.Game.Art;

internal static partial class FurnitureModels
{
    // ---- sofas ----

    public static void Sofa(ModelBuilder m) => Couch(m, 3, 2.1f, Palette.Fabric(0x5B6E8C), Palette.Fabric(0x6E82A1));

    /// <summary>
    /// Works out at nearly the same cushion width as the three-seater: (1.5 - 0.32) / 2 = 0.59
    /// against (2.1 - 0.32) / 3 = 0.593.
    /// </summary>
    public static void Loveseat(ModelBuilder m) => Couch(m, 2, 1.5f, Palette.Fabric(0xB06A4A), Palette.Fabric(0xC27D5C));

    /// <summary>A box sofa: feet, base, seat and back cushions, square arms. Volumes follow the seat, back and arms.</summary>
    private static void Couch(ModelBuilder m, int seats, float w, Material body, Material cushion)
    {
        var feet = Palette.Wood(0x4A3323);
        // Here seat is a reference height, not a surface: the base ends 0.1 below it, at 0.32, and
        // the cushions end 0.04 above it, at 0.46.
        const float d = 0.9f, seat = 0.42f, arm = 0.64f, back = 0.86f, armW = 0.16f;
        foreach (float x in new[] { -w / 2 + 0.07f, w / 2 - 0.07f })
            foreach (float z in new[] { -d / 2 + 0.07f, d / 2 - 0.07f })
                m.Cyl(feet, V(x, 0.04f, z), 0.025f, 0.08f, slices: 10);
        m.Block(body, V(-w / 2, 0.08f, -d / 2), V(w / 2, seat - 0.1f, d / 2));
        m.Block(body, V(-w / 2, seat - 0.1f, -d / 2), V(w / 2, back - 0.06f, -d / 2 + 0.18f));
        m.Block(body, V(-w / 2, 0.08f, -d / 2), V(-w / 2 + armW, arm, d / 2));
        m.Block(body, V(w / 2 - armW, 0.08f, -d / 2), V(w / 2, arm, d / 2));
        // The space between the arms, split evenly among the seats. With seats at 0 the loop does
        // not run and there are simply no cushions.
        float inner = w - 2 * armW, cw = inner / seats;
        for (int i = 0; i < seats; i++)
        {
            // Takes 0.005 off each side of a cushion, which leaves a 0.01 seam between neighbours.
            float x0 = -w / 2 + armW + i * cw + 0.005f, x1 = x0 + cw - 0.01f;
            m.Block(cushion, V(x0, seat - 0.1f, -d / 2 + 0.18f), V(x1, seat + 0.04f, d / 2 - 0.01f));
            // Tipped ten degrees about x to lean against the back. It starts 0.01 above the seat
            // cushion and stays in line with it, as both use x0 and x1.
            m.Box(cushion, V((x0 + x1) / 2, (seat + back) / 2 + 0.03f, -d / 2 + 0.26f), V(cw - 0.01f, back - seat - 0.04f, 0.16f), V(-10, 0, 0));
        }
        // The seat volume covers the whole footprint up to the cushion tops; the following ones
        // add height only where the back and arms rise.
        m.Solid(V(-w / 2, 0, -d / 2), V(w / 2, seat + 0.04f, d / 2));
        // Twice as deep as the back slab itself, to take in the leaning cushions as well.
        m.Solid(V(-w / 2, 0, -d / 2), V(w / 2, back + 0.02f, -d / 2 + 0.36f));
        m.Solid(V(-w / 2, 0, -d / 2), V(-w / 2 + armW, arm, d / 2));
        m.Solid(V(w / 2 - armW, 0, -d / 2), V(w / 2, arm, d / 2));
    }

    public static void CornerSofa(ModelBuilder m)
    {
        var body = Palette.Fabric(0x7C7F84);
        var cushion = Palette.Fabric(0x8F9398);
        var feet = Palette.Plastic(0x1E1E20);
        // Here longD is the chaise's full length measured from the sofa's back edge, so its front
        // lies at 1.75 - 0.46 = 1.29, while the main seat ends at 0.46.
        const float w = 2.5f, d = 0.92f, longD = 1.75f, seat = 0.42f, back = 0.84f;
        // the chaise runs forward on the right
        float cx = w / 2 - d;
        // Five feet for the L shape: two on the left, one at the back right and two under the
        // front of the chaise. The inner corner has none.
        foreach (var (x, z) in new[] { (-w / 2 + 0.06f, -d / 2 + 0.06f), (-w / 2 + 0.06f, d / 2 - 0.06f), (w / 2 - 0.06f, -d / 2 + 0.06f), (w / 2 - 0.06f, longD - d / 2 - 0.06f), (cx + 0.06f, longD - d / 2 - 0.06f) })
            m.Block(feet, V(x - 0.03f, 0, z - 0.03f), V(x + 0.03f, 0.07f, z + 0.03f));
        m.Block(body, V(-w / 2, 0.07f, -d / 2), V(w / 2, seat - 0.1f, d / 2));
        // Starts where the main base ends, at d / 2, so the two blocks join into an L without
        // overlapping.
        m.Block(body, V(cx, 0.07f, d / 2), V(w / 2, seat - 0.1f, longD - d / 2));
        m.Block(body, V(-w / 2, seat - 0.1f, -d / 2), V(w / 2, back - 0.06f, -d / 2 + 0.18f));
        m.Block(body, V(-w / 2, 0.07f, -d / 2), V(-w / 2 + 0.15f, 0.62f, d / 2));
        for (int i = 0; i < 3; i++)
        {
            float x0 = -w / 2 + 0.15f + i * 0.6f + 0.005f, x1 = x0 + 0.59f;
            m.Block(cushion, V(x0, seat - 0.1f, -d / 2 + 0.18f), V(x1, seat + 0.04f, d / 2 - 0.01f));
            m.Box(cushion, V((x0 + x1) / 2, (seat + back) / 2 + 0.03f, -d / 2 + 0.26f), V(0.59f, back - seat - 0.04f, 0.16f), V(-10, 0, 0));
        }
        // One long cushion from the backrest to the front of the chaise, with no seam at the join
        // of the two bases.
        m.Block(cushion, V(cx + 0.005f, seat - 0.1f, -d / 2 + 0.18f), V(w / 2 - 0.005f, seat + 0.05f, longD - d / 2 - 0.01f));
        m.Box(cushion, V(cx + d / 2, (seat + back) / 2 + 0.03f, -d / 2 + 0.26f), V(d - 0.02f, back - seat - 0.04f, 0.16f), V(-10, 0, 0));
        // Two volumes cover the L: the main run up to 0.86, the height of the back cushions, and
        // the chaise only up to its cushion at 0.47.
        m.Solid(V(-w / 2, 0, -d / 2), V(w / 2, back + 0.02f, d / 2));
        m.Solid(V(cx, 0, d / 2), V(w / 2, seat + 0.05f, longD - d / 2));
    }

    public static void LeatherSofa(ModelBuilder m)
    {
        var leather = Palette.Leather(0x5A2E1C);
        var stud = Palette.Metal(0x3A1E12);
        var feet = Palette.Wood(0x2E1D14);
        const float w = 2.0f, d = 0.88f, seat = 0.45f, top = 0.74f;
        foreach (float x in new[] { -w / 2 + 0.08f, w / 2 - 0.08f })
            foreach (float z in new[] { -d / 2 + 0.08f, d / 2 - 0.08f })
                m.Ball(feet, V(x, 0.04f, z), V(0.035f, 0.04f, 0.035f));
        m.Block(leather, V(-w / 2 + 0.1f, 0.08f, -d / 2), V(w / 2 - 0.1f, seat - 0.08f, d / 2));
        m.Block(leather, V(-w / 2 + 0.1f, 0.08f, -d / 2), V(w / 2 - 0.1f, top - 0.06f, -d / 2 + 0.16f));
        // Rounds off the back with a roll lying along x. Its top is at 0.76, the height the back
        // volume uses.
        m.Cyl(leather, V(0, top - 0.06f, -d / 2 + 0.08f), 0.08f, w - 0.2f, V(0, 0, 90), slices: 16);
        // rolled arms at the same height as the back, as this style has
        foreach (float s in new[] { -1f, 1f })
        {
            // The sides are chosen by sign instead of multiplying by s, since mirroring would swap
            // the left and right corners of the block.
            m.Block(leather, V(s < 0 ? -w / 2 : w / 2 - 0.18f, 0.08f, -d / 2), V(s < 0 ? -w / 2 + 0.18f : w / 2, top - 0.1f, d / 2));
            // Radius 0.1 around a centre at 0.64 brings the arm roll up to 0.74, and it reaches
            // 0.01 beyond the arm on both sides.
            m.Cyl(leather, V(s * (w / 2 - 0.09f), top - 0.1f, 0), 0.1f, d, V(90, 0, 0), slices: 16);
        }
        m.Block(leather, V(-w / 2 + 0.18f, seat - 0.08f, -d / 2 + 0.16f), V(w / 2 - 0.18f, seat + 0.04f, d / 2 - 0.01f));
        // buttoned back
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 8; i++)
                m.Ball(stud, V(-0.7f + i * 0.2f + row * 0.1f, 0.52f + row * 0.1f, -d / 2 + 0.161f), 0.012f);
        m.Solid(V(-w / 2, 0, -d / 2), V(w / 2, seat + 0.04f, d / 2));
        m.Solid(V(-w / 2, 0, -d / 2), V(w / 2, top + 0.02f, -d / 2 + 0.16f));
        // The arm volumes are 0.19 wide, not 0.18, to include the inward bulge of the roll.
        m.Solid(V(-w / 2, 0, -d / 2), V(-w / 2 + 0.19f, top, d / 2));
        m.Solid(V(w / 2 - 0.19f, 0, -d / 2), V(w / 2, top, d / 2));
    }

    // ---- chairs ----

    public static void DiningChair(ModelBuilder m)
    {
        var wood = Palette.Wood(0x9A6B42);
        var pad = Palette.Fabric(0xB5453A);
        const float w = 0.45f, d = 0.46f, seat = 0.46f, back = 0.95f;
        // Front legs stop at the seat, but the back legs go on to 0.95 and serve as the posts of
        // the backrest.
        foreach (float x in new[] { -w / 2 + 0.02f, w / 2 - 0.02f })
        {
            m.Box(wood, V(x, seat / 2, d / 2 - 0.02f), V(0.04f, seat, 0.04f));
            m.Box(wood, V(x, back / 2, -d / 2 + 0.02f), V(0.04f, back, 0.04f));
        }
        m.Block(wood, V(-w / 2, seat - 0.04f, -d / 2), V(w / 2, seat, d / 2));
        m.Block(pad, V(-w / 2 + 0.02f, seat, -d / 2 + 0.04f), V(w / 2 - 0.02f, seat + 0.03f, d / 2 - 0.02f));
        // Inset by the 0.04 post thickness, so the rail fits exactly between the posts.
        m.Block(wood, V(-w / 2 + 0.04f, back - 0.1f, -d / 2 + 0.005f), V(w / 2 - 0.04f, back - 0.02f, -d / 2 + 0.035f));
        // Three slats at -0.1, 0 and 0.1, each 0.03 wide, ending at 0.85 where the top rail
        // begins.
        for (int i = 0; i < 3; i++)
            m.Block(wood, V(-0.1f + i * 0.1f - 0.015f, seat + 0.05f, -d / 2 + 0.01f), V(-0.1f + i * 0.1f + 0.015f, back - 0.1f, -d / 2 + 0.03f));
        m.Block(wood, V(-w / 2 + 0.02f, 0.15f, -d / 2 + 0.01f), V(w / 2 - 0.02f, 0.18f, -d / 2 + 0.03f));
        m.Block(wood, V(-w / 2 + 0.02f, 0.15f, d / 2 - 0.03f), V(w / 2 - 0.02f, 0.18f, d / 2 - 0.01f));
    }

    public static void Armchair(ModelBuilder m)
    {
        var body = Palette.Fabric(0x3F6B5A);
        var cushion = Palette.Fabric(0x4E7E6B);
        var feet = Palette.Wood(0x6A4A30);
        const float w = 0.85f, d = 0.85f, seat = 0.44f;
        foreach (float x in new[] { -w / 2 + 0.06f, w / 2 - 0.06f })
            foreach (float z in new[] { -d / 2 + 0.06f, d / 2 - 0.06f })
                m.Cyl(feet, V(x, 0.06f, z), 0.022f, 0.12f, slices: 10);
        m.Block(body, V(-w / 2, 0.12f, -d / 2), V(w / 2, seat - 0.1f, d / 2));
        m.Block(body, V(-w / 2, 0.12f, -d / 2), V(w / 2, 0.92f, -d / 2 + 0.16f));
        m.Block(body, V(-w / 2, 0.12f, -d / 2), V(-w / 2 + 0.14f, 0.64f, d / 2));
        m.Block(body, V(w / 2 - 0.14f, 0.12f, -d / 2), V(w / 2, 0.64f, d / 2));
        // The 0.145 inset clears the 0.14 wide arms by 0.005, so cushion and arm faces do not
        // coincide.
        m.Block(cushion, V(-w / 2 + 0.145f, seat - 0.1f, -d / 2 + 0.16f), V(w / 2 - 0.145f, seat + 0.04f, d / 2 - 0.01f));
        // Narrower than the 0.57 between the arms, which lets the cushion tilt without cutting
        // into them.
        m.Box(cushion, V(0, 0.68f, -d / 2 + 0.24f), V(w - 0.3f, 0.4f, 0.14f), V(-10, 0, 0));
    }

    public static void OfficeChair(ModelBuilder m)
    {
        var plastic = Palette.Plastic(0x232326);
        var chrome = Palette.Metal(0xB4B9BE);
        var mesh = Palette.Fabric(0x2D3440);
        for (int i = 0; i < 5; i++)
        {
            // The angle is needed twice: in degrees to turn the box and in radians for the
            // direction. Sine goes to x and cosine to z because a turn about y carries +Z that
            // way, so the spoke's long side follows dir.
            float a = i * 72f;
            float rad = a * MathF.PI / 180;
            var dir = V(MathF.Sin(rad), 0, MathF.Cos(rad));
            // A spoke 0.3 long centred at 0.15 starts at the hub's axis and ends just past the
            // caster's centre at 0.29.
            m.Box(plastic, dir * 0.15f + V(0, 0.07f, 0), V(0.04f, 0.03f, 0.3f), V(0, a, 0));
            m.Ball(plastic, dir * 0.29f + V(0, 0.03f, 0), 0.03f);
        }
        m.Cyl(plastic, V(0, 0.08f, 0), 0.05f, 0.06f, slices: 14);
        // Runs from 0.1 to 0.4, with its lower end inside the hub and its upper end inside the
        // plate under the seat.
        m.Cyl(chrome, V(0, 0.25f, 0), 0.025f, 0.3f, slices: 12);
        m.Block(plastic, V(-0.12f, 0.39f, -0.12f), V(0.12f, 0.43f, 0.12f));
        m.Block(mesh, V(-0.25f, 0.43f, -0.22f), V(0.25f, 0.5f, 0.24f));
        m.Block(plastic, V(-0.03f, 0.43f, -0.28f), V(0.03f, 0.6f, -0.24f));
        m.Box(mesh, V(0, 0.82f, -0.27f), V(0.44f, 0.5f, 0.05f), V(-8, 0, 0));
        foreach (float x in new[] { -0.27f, 0.27f })
        {
            m.Box(plastic, V(x, 0.56f, -0.04f), V(0.025f, 0.14f, 0.03f));
            m.Box(plastic, V(x, 0.64f, 0.0f), V(0.06f, 0.025f, 0.26f));
        }
    }

    public static void BarStool(ModelBuilder m)
    {
        var wood = Palette.Wood(0xC2935E);
        var steel = Palette.Metal(0x2C2D30);
        const float h = 0.75f;
        m.Cyl(wood, V(0, h - 0.02f, 0), 0.19f, 0.04f, slices: 24);
        for (int i = 0; i < 4; i++)
        {
            // Starts at 45 degrees so that the legs stand on the diagonals, leaving the straight
            // sides for the foot bars.
            float a = 45 + i * 90, rad = a * MathF.PI / 180;
            // legs splay outwards: top under the seat, feet further out
            m.Rod(steel, V(MathF.Sin(rad) * 0.2f, 0, MathF.Cos(rad) * 0.2f), V(MathF.Sin(rad) * 0.12f, h - 0.04f, MathF.Cos(rad) * 0.12f), 0.014f);
        }
        // the foot ring, as four bars between the legs
        for (int i = 0; i < 4; i++)
        {
            // Unlike the legs, the bars start at 0 degrees, so each lies across the gap between
            // two legs.
            float a = i * 90, rad = a * MathF.PI / 180;
            // Each bar is 0.26 long and 0.13 from the centre, so neighbours meet at the corners
            // (0.13, 0.13), close to where the legs pass at this height.
            m.Box(steel, V(MathF.Sin(rad) * 0.13f, 0.28f, MathF.Cos(rad) * 0.13f), V(0.26f, 0.015f, 0.015f), V(0, a, 0));
        }
    }

    // ---- tables ----

    public static void DiningTable(ModelBuilder m) => LeggedTable(m, Palette.Wood(0x9B6B43), Palette.Wood(0x8A5D3A), 1.6f, 0.9f, 0.75f, 0.065f, 0.06f);

    public static void CoffeeTable(ModelBuilder m)
    {
        var top = Palette.Wood(0xB7895A);
        var legs = Palette.Metal(0x232427);
        const float w = 1.1f, d = 0.6f, h = 0.42f;
        m.Block(top, V(-w / 2, h - 0.035f, -d / 2), V(w / 2, h, d / 2));
        m.Block(top, V(-w / 2 + 0.06f, 0.1f, -d / 2 + 0.06f), V(w / 2 - 0.06f, 0.12f, d / 2 - 0.06f));
        foreach (float x in new[] { -w / 2 + 0.04f, w / 2 - 0.04f })
            foreach (float z in new[] { -d / 2 + 0.04f, d / 2 - 0.04f })
            {
                m.Box(legs, V(x, (h - 0.035f) / 2, z), V(0.03f, h - 0.035f, 0.03f));
                // A volume for each leg, the same size as the leg, keeps the space between the
                // shelf and the top open.
                m.Solid(V(x - 0.015f, 0, z - 0.015f), V(x + 0.015f, h - 0.035f, z + 0.015f));
            }
        // a magazine on the shelf
        m.Block(Palette.Paint(0xD4503E), V(-0.3f, 0.12f, -0.1f), V(-0.08f, 0.125f, 0.15f));
        m.Solid(V(-w / 2, h - 0.035f, -d / 2), V(w / 2, h, d / 2));
        // Ends at 0.125 instead of 0.12 so that the magazine on the shelf is included.
        m.Solid(V(-w / 2 + 0.06f, 0.1f, -d / 2 + 0.06f), V(w / 2 - 0.06f, 0.125f, d / 2 - 0.06f));
    }

    public static void Desk(ModelBuilder m)
    {
        var top = Palette.Wood(0xCFAF82);
        var body = Palette.Paint(0xF0EEE9);
        var knob = Palette.Metal(0x8C9096);
        const float w = 1.4f, d = 0.7f, h = 0.75f;
        m.Block(top, V(-w / 2, h - 0.03f, -d / 2), V(w / 2, h, d / 2));
        // drawer pedestal on the left, two legs on the right
        m.Block(body, V(-w / 2 + 0.02f, 0, -d / 2 + 0.03f), V(-w / 2 + 0.44f, h - 0.03f, d / 2 - 0.03f));
        for (int i = 0; i < 3; i++)
        {
            // Drawers start at 0.04, 0.265 and 0.49 and are 0.21 tall, which leaves gaps of 0.015
            // and ends at 0.70, below the desk top's underside at 0.72.
            float y0 = 0.04f + i * 0.225f, y1 = y0 + 0.21f;
            m.Block(body, V(-w / 2 + 0.03f, y0, d / 2 - 0.03f), V(-w / 2 + 0.43f, y1, d / 2 - 0.015f));
            m.Box(knob, V(-w / 2 + 0.23f, y1 - 0.04f, d / 2 - 0.005f), V(0.1f, 0.012f, 0.015f));
        }
        m.Block(body, V(w / 2 - 0.06f, 0, -d / 2 + 0.03f), V(w / 2 - 0.02f, h - 0.03f, -d / 2 + 0.07f));
        m.Block(body, V(w / 2 - 0.06f, 0, d / 2 - 0.07f), V(w / 2 - 0.02f, h - 0.03f, d / 2 - 0.03f));
        // A back panel joining the pedestal to the rear leg. It starts at 0.35, leaving the space
        // near the floor open.
        m.Block(body, V(-w / 2 + 0.44f, 0.35f, -d / 2 + 0.03f), V(w / 2 - 0.06f, h - 0.03f, -d / 2 + 0.05f));
        m.Solid(V(-w / 2, h - 0.03f, -d / 2), V(w / 2, h, d / 2));
        // Reaches 0.015 further forward than the pedestal block, to take in the drawer fronts.
        m.Solid(V(-w / 2 + 0.02f, 0, -d / 2 + 0.03f), V(-w / 2 + 0.44f, h - 0.03f, d / 2 - 0.015f));
        // A single volume spans both right legs and the gap between them, so nothing passes
        // through the desk from that side.
        m.Solid(V(w / 2 - 0.06f, 0, -d / 2 + 0.03f), V(w / 2 - 0.02f, h - 0.03f, d / 2 - 0.03f));
        m.Solid(V(-w / 2 + 0.44f, 0.35f, -d / 2 + 0.03f), V(w / 2 - 0.06f, h - 0.03f, -d / 2 + 0.05f));
    }

    public static void SideTable(ModelBuilder m)
    {
        var wood = Palette.Wood(0x70472C);
        const float h = 0.6f;
        m.Cyl(wood, V(0, h - 0.015f, 0), 0.27f, 0.03f, slices: 28);
        // Foot, stem and flare are one outline: radius 0.17 at the floor, 0.028 along the stem,
        // then 0.05 where it meets the underside of the top.
        m.Lathe(wood, Vector3.Zero, [V2(0, 0), V2(0.17f, 0), V2(0.17f, 0.025f), V2(0.05f, 0.05f), V2(0.028f, 0.1f), V2(0.028f, h - 0.1f), V2(0.05f, h - 0.03f), V2(0, h - 0.03f)], 20);
    }

    /// <summary>A top on four square legs with an apron; volumes on the top and each leg, so chairs tuck under it.</summary>
    private static void LeggedTable(ModelBuilder m, Material top, Material frame, float w, float d, float h, float leg, float inset)
    {
        const float thick = 0.04f;
        m.Block(top, V(-w / 2, h - thick, -d / 2), V(w / 2, h, d / 2));
        // The outer faces of the apron and legs. For the dining table they are 0.74 and 0.39,
        // which is 0.06 inside the edge of the top.
        float ax = w / 2 - inset, az = d / 2 - inset;
        m.Block(frame, V(-ax, h - thick - 0.09f, -az), V(ax, h - thick, -az + 0.025f));
        m.Block(frame, V(-ax, h - thick - 0.09f, az - 0.025f), V(ax, h - thick, az));
        m.Block(frame, V(-ax, h - thick - 0.09f, -az), V(-ax + 0.025f, h - thick, az));
        m.Block(frame, V(ax - 0.025f, h - thick - 0.09f, -az), V(ax, h - thick, az));
        // Leg centres move in by half a leg so that their outer faces stay flush with the apron.
        foreach (float x in new[] { -ax + leg / 2, ax - leg / 2 })
            foreach (float z in new[] { -az + leg / 2, az - leg / 2 })
            {
                m.Box(frame, V(x, (h - thick) / 2, z), V(leg, h - thick, leg));
                m.Solid(V(x - leg / 2, 0, z - leg / 2), V(x + leg / 2, h - thick, z + leg / 2));
            }
        // Begins at the underside of the apron, not of the top. For the dining table that is 0.75
        // - 0.04 - 0.09 = 0.62, the free height beneath it.
        m.Solid(V(-w / 2, h - thick - 0.09f, -d / 2), V(w / 2, h, d / 2));
    }

    // ---- carpets ----

    public static void RectRug(ModelBuilder m) => m.ArtBox(Palette.Art("Rug", Artwork.MedallionRug), V(0, 0.006f, 0), V(2.0f, 0.012f, 1.4f));

    /// <summary>
    /// The lift of 0.006 is half the thickness, because the cylinder is centred on its origin; the
    /// underside then lies on the floor.
    /// </summary>
    public static void RoundRug(ModelBuilder m) => m.Part(Palette.Art("Rug", Artwork.RoundRug), MeshFactory.Cylinder(0.8f, 0.012f, 40), Matrix4x4.CreateTranslation(0, 0.006f, 0));

    public static void RunnerRug(ModelBuilder m) => m.ArtBox(Palette.Art("Rug", Artwork.Runner), V(0, 0.005f, 0), V(0.8f, 0.01f, 2.6f));

    public static void Doormat(ModelBuilder m) => m.ArtBox(Palette.Art("Mat", Artwork.DoormatPattern), V(0, 0.01f, 0), V(0.8f, 0.02f, 0.5f));

    // ---- plants ----

    public static void PottedPlant(ModelBuilder m)
    {
        var pot = Palette.Ceramic(0xB8613C);
        var soil = Palette.Soil(0x3B2A1E);
        var leaves = Palette.Leaves(0x3F8A3A);
        Pot(m, pot, soil, 0.1f, 0.13f, 0.2f);
        // Each entry is a centre and a radius. The balls overlap to form one crown, and the lowest
        // reach the soil at about 0.2, so no stem is needed.
        foreach (var (x, y, z, r) in new[] { (0f, 0.34f, 0f, 0.13f), (-0.09f, 0.28f, 0.05f, 0.09f), (0.09f, 0.29f, -0.03f, 0.1f), (0.02f, 0.28f, 0.1f, 0.08f), (-0.03f, 0.3f, -0.1f, 0.09f), (0.04f, 0.44f, 0.02f, 0.07f) })
            m.Ball(leaves, V(x, y, z), r);
    }

    public static void Cactus(ModelBuilder m)
    {
        var pot = Palette.Ceramic(0xE9E1D3);
        var soil = Palette.Soil(0xB39B72);
        var green = Palette.Leaves(0x4E8C4A);
        var flower = Palette.Plastic(0xE0608A);
        Pot(m, pot, soil, 0.07f, 0.08f, 0.12f);
        m.Capsule(green, V(0, 0.27f, 0), 0.045f, 0.32f);
        // Each arm is two capsules, one lying out from the body and one standing at its end,
        // overlapping to form the elbow.
        m.Capsule(green, V(-0.065f, 0.23f, 0), 0.022f, 0.1f, V(0, 0, 90));
        m.Capsule(green, V(-0.085f, 0.28f, 0), 0.022f, 0.1f);
        m.Capsule(green, V(0.06f, 0.29f, 0), 0.02f, 0.08f, V(0, 0, 90));
        m.Capsule(green, V(0.075f, 0.33f, 0), 0.02f, 0.08f);
        m.Ball(flower, V(0, 0.43f, 0), V(0.025f, 0.015f, 0.025f));
    }

    public static void TallPlant(ModelBuilder m)
    {
        var pot = Palette.Ceramic(0x2F3A44);
        var soil = Palette.Soil(0x3B2A1E);
        var bark = Palette.Wood(0x6E553C);
        var leaves = Palette.Leaves(0x2F7A35);
        Pot(m, pot, soil, 0.16f, 0.2f, 0.4f);
        m.Rod(bark, V(0, 0.38f, 0), V(0.04f, 1.3f, 0), 0.02f);
        // Both branches start within the trunk's thickness, which has already leaned a little
        // towards +x at that height, so the joints stay closed.
        m.Rod(bark, V(0.01f, 0.8f, 0), V(-0.15f, 1.15f, 0.04f), 0.014f);
        m.Rod(bark, V(0.02f, 0.9f, 0), V(0.15f, 1.12f, -0.04f), 0.012f);
        // The first five clusters surround the upper trunk and branch ends, and the last one tops
        // the crown at 1.64.
        foreach (var (x, y, z, r) in new[] { (0.04f, 1.35f, 0f, 0.2f), (-0.17f, 1.18f, 0.05f, 0.16f), (0.16f, 1.16f, -0.05f, 0.15f), (0f, 1.12f, 0.16f, 0.14f), (-0.03f, 1.2f, -0.16f, 0.15f), (0.06f, 1.52f, 0.03f, 0.12f) })
            m.Ball(leaves, V(x, y, z), r);
    }

    public static void FlowerVase(ModelBuilder m)
    {
        var glass = Palette.Glass(0x9EC6D0);
        var stem = Palette.Leaves(0x4C7F3A);
        Material[] heads = [Palette.Plastic(0xD8353F), Palette.Plastic(0xF2D14A), Palette.Plastic(0xF4F1EC), Palette.Plastic(0xC85FA8)];
        m.Lathe(glass, Vector3.Zero, [V2(0, 0), V2(0.055f, 0), V2(0.07f, 0.08f), V2(0.04f, 0.2f), V2(0.05f, 0.24f), V2(0, 0.24f)]);
        for (int i = 0; i < 7; i++)
        {
            // Turning 2.4 radians, about 137.5 degrees, per stem keeps the stems from lining up.
            // The lean cycles through 8, 18 and 28 degrees.
            float a = i * 2.4f, lean = 8 + 10 * (i % 3);
            // Tilts the straight-up vector by the lean, shared between x and z according to the
            // angle, to get the stem's direction.
            var dir = Vector3.Transform(Vector3.UnitY, Rotations.FromEulerDegrees(lean * MathF.Cos(a), 0, lean * MathF.Sin(a)));
            // Alternates between 0.2 and 0.24 so that the flower heads are not all at one
            // distance.
            float len = 0.2f + 0.04f * (i % 2);
            var start = V(0, 0.2f, 0);
            m.Rod(stem, start, start + dir * len, 0.004f, 6);
            // The remainder wraps the colours round, so the fifth stem uses the first colour
            // again.
            m.Ball(heads[i % heads.Length], start + dir * len, 0.03f);
        }
    }

    /// <summary>A flared pot with a rim and soil showing at the top.</summary>
    private static void Pot(ModelBuilder m, Material pot, Material soil, float bottom, float top, float h)
    {
        // Widens from bottom to top, steps out 0.012 for a rim 0.03 tall, then closes flat at h.
        // The pot is not hollow, and bottom and top are radii.
        m.Lathe(pot, Vector3.Zero, [V2(0, 0), V2(bottom, 0), V2(top, h - 0.03f), V2(top + 0.012f, h - 0.03f), V2(top + 0.012f, h), V2(top - 0.01f, h), V2(0, h)], 24);
        // A thin disc lying on that flat top. Its radius matches the inner edge of the rim, so
        // only the rim stays uncovered.
        m.Cyl(soil, V(0, h + 0.002f, 0), top - 0.01f, 0.004f, slices: 24);
    }
}
