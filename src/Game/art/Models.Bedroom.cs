/*
 * Builds beds and pillows by adding primitive shapes to the ModelBuilder that the caller passes
 * in. Each public method picks materials from Palette, then places shapes by coordinates; nothing
 * is returned or kept between calls, so the builder holds the whole result. DoubleBed and
 * SingleBed get their base and headboard from BedFrame and lay the bedding on top, while BunkBed
 * and CanopyBed work out their own posts and rails from local width, length and height constants.
 * Only DoubleBed and SingleBed also register volumes through Solid here, and those numbers repeat
 * the visible sizes by hand, so both must change together.
 */
namespace Homestead.Game.Art;

/// <summary>
/// The furniture models. Sizes are in metres; fronts face +Z; floor pieces stand on y = 0 centred on the pivot,
/// wall pieces hang with their back on z = 0 and ceiling pieces hang below y = 0.
/// </summary>
internal static partial class FurnitureModels
{
    /// <summary>
    /// Block reads these vectors as two opposite corners, Box as a centre and a full size, and Ball
    /// as a centre and radii, so the same numbers mean different things from call to call.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---- beds ----

    public static void DoubleBed(ModelBuilder m)
    {
        var wood = Palette.Wood(0x8A5A35);
        var sheet = Palette.Fabric(0xF1EEE6);
        var duvet = Palette.Fabric(0x6F8FAF);
        var fold = Palette.Fabric(0xDCE4EC);
        // The 0.35 passed as the frame's top is also where the mattress block starts; change both
        // or a gap opens.
        BedFrame(m, wood, 1.6f, 2.1f, 0.35f, 1.1f);
        m.Block(sheet, V(-0.77f, 0.35f, -0.97f), V(0.77f, 0.55f, 1.03f));
        // Wider than the mattress by 0.02 on each side and 0.05 higher, so the two never share a
        // face that would flicker.
        m.Block(duvet, V(-0.79f, 0.42f, -0.3f), V(0.79f, 0.6f, 1.06f));
        m.Block(fold, V(-0.8f, 0.44f, -0.4f), V(0.8f, 0.62f, -0.26f));
        // Each pillow spans y 0.54 to 0.68, so it sinks 0.01 into the mattress top at 0.55 instead
        // of hovering.
        m.Ball(sheet, V(-0.38f, 0.61f, -0.78f), V(0.3f, 0.07f, 0.16f));
        m.Ball(sheet, V(0.38f, 0.61f, -0.78f), V(0.3f, 0.07f, 0.16f));
        // Two volumes, because the headboard is far taller than the bedding: this one stops at
        // 0.62, the top of the folded sheet, and the next reaches 1.1.
        m.Solid(V(-0.8f, 0, -0.98f), V(0.8f, 0.62f, 1.06f));
        m.Solid(V(-0.82f, 0, -1.05f), V(0.82f, 1.1f, -0.97f));
    }

    public static void SingleBed(ModelBuilder m)
    {
        var frame = Palette.Paint(0xECE8E0);
        var sheet = Palette.Fabric(0xF4F1EA);
        var duvet = Palette.Fabric(0xC9755B);
        BedFrame(m, frame, 0.95f, 2.05f, 0.33f, 0.95f, slats: true);
        m.Block(sheet, V(-0.45f, 0.33f, -0.95f), V(0.45f, 0.52f, 1.0f));
        m.Block(duvet, V(-0.47f, 0.4f, -0.25f), V(0.47f, 0.57f, 1.03f));
        m.Ball(sheet, V(0, 0.58f, -0.75f), V(0.3f, 0.07f, 0.16f));
        m.Solid(V(-0.475f, 0, -0.96f), V(0.475f, 0.58f, 1.03f));
        m.Solid(V(-0.475f, 0, -1.025f), V(0.475f, 0.95f, -0.96f));
    }

    public static void BunkBed(ModelBuilder m)
    {
        var wood = Palette.Wood(0xB98A57);
        var sheet = Palette.Fabric(0xF1EEE6);
        var top = Palette.Fabric(0x4F7FB0);
        var bottom = Palette.Fabric(0x6FA66B);
        const float w = 1.0f, l = 2.0f, h = 1.75f;
        // The 0.03 inset is half the post thickness, which keeps the outer post faces flush with
        // the w by l footprint.
        foreach (float x in new[] { -w / 2 + 0.03f, w / 2 - 0.03f })
            foreach (float z in new[] { -l / 2 + 0.03f, l / 2 - 0.03f })
                m.Box(wood, V(x, h / 2, z), V(0.06f, h, 0.06f));
        // Here y is the top of a bunk's base board. Bedding is offset from it, so the mattresses
        // end at 0.40 and 1.40, the upper one just below the guard rail at 1.5.
        foreach (float y in new[] { 0.25f, 1.25f })
        {
            m.Block(wood, V(-w / 2, y - 0.08f, -l / 2), V(w / 2, y, l / 2));
            m.Block(sheet, V(-w / 2 + 0.04f, y, -l / 2 + 0.04f), V(w / 2 - 0.04f, y + 0.15f, l / 2 - 0.04f));
            m.Block(y < 1 ? bottom : top, V(-w / 2 + 0.03f, y + 0.05f, -0.3f), V(w / 2 - 0.03f, y + 0.19f, l / 2 - 0.03f));
            m.Ball(sheet, V(0, y + 0.21f, -l / 2 + 0.25f), V(0.28f, 0.06f, 0.14f));
        }
        // guard rail round the top bunk, open at the ladder
        m.Block(wood, V(-w / 2, 1.5f, -l / 2 + 0.03f), V(-w / 2 + 0.05f, 1.58f, l / 2 - 0.03f));
        // Stops at z = 0.2 to leave the way in clear; the ladder stands between 0.35 and 0.85.
        m.Block(wood, V(w / 2 - 0.05f, 1.5f, -l / 2 + 0.03f), V(w / 2, 1.58f, 0.2f));
        m.Block(wood, V(-w / 2 + 0.03f, 1.5f, -l / 2), V(w / 2 - 0.03f, 1.58f, -l / 2 + 0.05f));
        m.Block(wood, V(-w / 2 + 0.03f, 1.5f, l / 2 - 0.05f), V(w / 2 - 0.03f, 1.58f, l / 2));
        // ladder on the front of the right side
        float lx = w / 2 + 0.04f;
        m.Box(wood, V(lx, 0.8f, 0.35f), V(0.04f, 1.6f, 0.04f));
        m.Box(wood, V(lx, 0.8f, 0.85f), V(0.04f, 1.6f, 0.04f));
        // Rungs sit at 0.3, 0.58, 0.86, 1.14 and 1.42. Their length of 0.5 reaches from one
        // upright's centre to the other's.
        for (int i = 0; i < 5; i++) m.Box(wood, V(lx, 0.3f + i * 0.28f, 0.6f), V(0.03f, 0.03f, 0.5f));
    }

    public static void CanopyBed(ModelBuilder m)
    {
        var wood = Palette.Wood(0x5E3A22);
        var sheet = Palette.Fabric(0xF3EFE6);
        var duvet = Palette.Fabric(0x8C2F3C);
        var drape = Palette.Fabric(0xEDE3CF);
        const float w = 1.7f, l = 2.15f, h = 2.1f;
        m.Block(wood, V(-w / 2 + 0.04f, 0.15f, -l / 2 + 0.04f), V(w / 2 - 0.04f, 0.38f, l / 2 - 0.04f));
        foreach (float x in new[] { -w / 2 + 0.04f, w / 2 - 0.04f })
            foreach (float z in new[] { -l / 2 + 0.04f, l / 2 - 0.04f })
            {
                m.Cyl(wood, V(x, h / 2, z), 0.04f, h, slices: 12);
                // The radius exceeds the 0.04 lift by 0.01, so the finial bites into the post top.
                m.Ball(wood, V(x, h + 0.04f, z), 0.05f);
            }
        m.Block(wood, V(-w / 2, h - 0.08f, -l / 2), V(w / 2, h, -l / 2 + 0.08f));
        m.Block(wood, V(-w / 2, h - 0.08f, l / 2 - 0.08f), V(w / 2, h, l / 2));
        m.Block(wood, V(-w / 2, h - 0.08f, -l / 2), V(-w / 2 + 0.08f, h, l / 2));
        m.Block(wood, V(w / 2 - 0.08f, h - 0.08f, -l / 2), V(w / 2, h, l / 2));
        m.Block(wood, V(-w / 2 + 0.04f, 0.38f, -l / 2 + 0.01f), V(w / 2 - 0.04f, 1.25f, -l / 2 + 0.07f));
        m.Block(drape, V(-w / 2 + 0.06f, h - 0.04f, -l / 2 + 0.06f), V(w / 2 - 0.06f, h - 0.02f, l / 2 - 0.06f));
        m.Block(drape, V(-w / 2 + 0.02f, h - 0.35f, l / 2 - 0.03f), V(w / 2 - 0.02f, h - 0.08f, l / 2 - 0.01f));
        // Curtains hang at the two front corners only, 0.14 wide, and end at the underside of the
        // top rail.
        foreach (float x in new[] { -w / 2 + 0.13f, w / 2 - 0.13f })
            m.Block(drape, V(x - 0.07f, 0.5f, l / 2 - 0.06f), V(x + 0.07f, h - 0.08f, l / 2 - 0.02f));
        m.Block(sheet, V(-0.8f, 0.38f, -1.0f), V(0.8f, 0.6f, 1.02f));
        m.Block(duvet, V(-0.82f, 0.46f, -0.3f), V(0.82f, 0.66f, 1.05f));
        m.Ball(sheet, V(-0.4f, 0.66f, -0.82f), V(0.3f, 0.07f, 0.16f));
        m.Ball(sheet, V(0.4f, 0.66f, -0.82f), V(0.3f, 0.07f, 0.16f));
    }

    /// <summary>Base, four feet and a headboard at the back (-Z).</summary>
    private static void BedFrame(ModelBuilder m, Material wood, float w, float l, float top, float head, bool slats = false)
    {
        // The base starts 0.05 in front of the back edge, leaving that depth to the headboard,
        // which is slightly thicker and so overlaps it.
        m.Block(wood, V(-w / 2, 0.12f, -l / 2 + 0.05f), V(w / 2, top, l / 2));
        // The rear feet are inset further than the front ones because the base itself starts 0.05
        // in from the back.
        foreach (float x in new[] { -w / 2 + 0.04f, w / 2 - 0.04f })
            foreach (float z in new[] { -l / 2 + 0.09f, l / 2 - 0.04f })
                m.Box(wood, V(x, 0.06f, z), V(0.07f, 0.12f, 0.07f));
        float back = -l / 2;
        // A solid panel needs nothing more, so this case returns early; everything below builds
        // the slatted headboard.
        if (!slats)
        {
            m.Block(wood, V(-w / 2 - 0.02f, 0, back), V(w / 2 + 0.02f, head, back + 0.07f));
            return;
        }
        m.Box(wood, V(-w / 2 + 0.025f, head / 2, back + 0.03f), V(0.05f, head, 0.06f));
        m.Box(wood, V(w / 2 - 0.025f, head / 2, back + 0.03f), V(0.05f, head, 0.06f));
        m.Block(wood, V(-w / 2, head - 0.07f, back), V(w / 2, head, back + 0.06f));
        m.Block(wood, V(-w / 2, top, back + 0.01f), V(w / 2, top + 0.06f, back + 0.05f));
        // Runs from 1 to 6 because positions 0 and 7 would fall on the posts. With w = 0.95 the
        // slats are about 0.136 apart.
        for (int i = 1; i < 7; i++)
        {
            float x = -w / 2 + i * w / 7;
            // For top 0.33 and head 0.95 a slat runs from 0.36 to 0.92, so both ends are buried in
            // the rails.
            m.Box(wood, V(x, (top + head) / 2, back + 0.03f), V(0.03f, head - top - 0.06f, 0.03f));
        }
    }

    // ---- pillows ----

    public static void Cushion(ModelBuilder m)
    {
        var fabric = Palette.Fabric(0xE0A23B);
        var button = Palette.Fabric(0x9E6C1E);
        // The vertical radius equals the centre height, which makes the cushion touch y = 0.
        m.Ball(fabric, V(0, 0.07f, 0), V(0.23f, 0.07f, 0.23f));
        m.Ball(button, V(0, 0.135f, 0), V(0.02f, 0.01f, 0.02f));
    }

    public static void BedPillow(ModelBuilder m)
    {
        var fabric = Palette.Fabric(0xF3F0E8);
        var band = Palette.Fabric(0x9FB4C8);
        m.Ball(fabric, V(0, 0.075f, 0), V(0.34f, 0.075f, 0.21f));
        // piping round the seam
        m.Part(band, MeshFactory.Cylinder(1, 0.012f, 28), Matrix4x4.CreateScale(0.343f, 1, 0.213f) * Matrix4x4.CreateTranslation(0, 0.075f, 0));
    }

    public static void Bolster(ModelBuilder m)
    {
        var fabric = Palette.Fabric(0x7A4E8A);
        var end = Palette.Fabric(0xD9B44A);
        m.Capsule(fabric, V(0, 0.1f, 0), 0.1f, 0.62f, V(0, 0, 90));
        // The bands are 0.002 larger in radius than the bolster, just enough to show above its
        // surface.
        m.Cyl(fabric, V(-0.2f, 0.1f, 0), 0.102f, 0.02f, V(0, 0, 90));
        m.Cyl(fabric, V(0.2f, 0.1f, 0), 0.102f, 0.02f, V(0, 0, 90));
        // Placed at half the 0.62 capsule length, so a longer bolster needs these moved too.
        m.Ball(end, V(-0.31f, 0.1f, 0), 0.025f);
        m.Ball(end, V(0.31f, 0.1f, 0), 0.025f);
    }

    public static void Pouf(ModelBuilder m)
    {
        var fabric = Palette.Fabric(0x3E7C78);
        var piping = Palette.Fabric(0xD8CDB6);
        m.Cyl(fabric, V(0, 0.16f, 0), 0.26f, 0.32f, slices: 28);
        // Only the upper half of this flattened ball shows, as a domed seat 0.05 high; the rest is
        // inside the cylinder.
        m.Ball(fabric, V(0, 0.32f, 0), V(0.26f, 0.05f, 0.26f));
        m.Cyl(piping, V(0, 0.32f, 0), 0.265f, 0.015f, slices: 28);
        m.Cyl(piping, V(0, 0.01f, 0), 0.265f, 0.02f, slices: 28);
    }
}
