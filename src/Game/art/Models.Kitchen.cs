/*
 * Builds kitchen units and the small items that go on them. KitchenCounter and KitchenSink both
 * call CounterBase for the cabinet and then add their own worktop, and Stove uses the same
 * CounterTop height so that the tops line up when units stand side by side. The small items stand
 * on y = 0 with their own origin, so whoever places them must lift them to the surface. Round
 * shapes come from Lathe, which takes a list of V2 points tracing the outline from the axis out
 * and back.
 */
namespace Homestead.Game.Art;

internal static partial class FurnitureModels
{
    /// <summary>
    /// Height of the finished work surface. Worktops, the hob and the tap follow it, but the door
    /// and drawer edges, the basin floor and the oven front are literal heights that must be
    /// adjusted by hand.
    /// </summary>
    private const float CounterTop = 0.9f;

    // ---- counters ----

    public static void KitchenCounter(ModelBuilder m)
    {
        var body = Palette.Paint(0x8FA68E);
        var top = Palette.Ceramic(0xD9D4CA);
        var handle = Palette.Metal(0xBFC3C7);
        CounterBase(m, body, handle, 1.2f, doors: 2);
        // Starts at 0.86, where the cabinet ends, and hangs 0.02 over the door fronts at z = 0.3.
        m.Block(top, V(-0.6f, CounterTop - 0.04f, -0.3f), V(0.6f, CounterTop, 0.32f));
    }

    public static void KitchenSink(ModelBuilder m)
    {
        var body = Palette.Paint(0xECE9E2);
        var top = Palette.Wood(0xA77B4F);
        var steel = Palette.Metal(0xC4C8CC);
        CounterBase(m, body, steel, 1.2f, doors: 2);
        // worktop round the basin
        const float y0 = CounterTop - 0.04f;
        // Four pieces instead of one slab, leaving an opening of 0.6 by 0.4 in the middle; the
        // side pieces fit between the back and front ones.
        m.Block(top, V(-0.6f, y0, -0.3f), V(0.6f, CounterTop, -0.2f));
        m.Block(top, V(-0.6f, y0, 0.2f), V(0.6f, CounterTop, 0.32f));
        m.Block(top, V(-0.6f, y0, -0.2f), V(-0.3f, CounterTop, 0.2f));
        m.Block(top, V(0.3f, y0, -0.2f), V(0.6f, CounterTop, 0.2f));
        // the basin: a steel floor below the worktop and steel walls round it
        m.Block(steel, V(-0.3f, 0.72f, -0.2f), V(0.3f, 0.74f, 0.2f));
        // The walls stop 0.005 below the work surface, so steel and wood do not share a top face.
        m.Block(steel, V(-0.3f, 0.74f, -0.2f), V(0.3f, CounterTop - 0.005f, -0.19f));
        m.Block(steel, V(-0.3f, 0.74f, 0.19f), V(0.3f, CounterTop - 0.005f, 0.2f));
        m.Block(steel, V(-0.3f, 0.74f, -0.19f), V(-0.29f, CounterTop - 0.005f, 0.19f));
        m.Block(steel, V(0.29f, 0.74f, -0.19f), V(0.3f, CounterTop - 0.005f, 0.19f));
        m.Cyl(Palette.Metal(0x505358), V(0, 0.742f, 0), 0.03f, 0.004f, slices: 12);
        // mixer tap
        m.Cyl(steel, V(0, CounterTop + 0.14f, -0.25f), 0.018f, 0.28f, slices: 12);
        // Turned 90 degrees about x to lie along z. It runs from -0.25, the axis of the upright,
        // forward to -0.05 over the basin.
        m.Cyl(steel, V(0, CounterTop + 0.27f, -0.15f), 0.014f, 0.2f, V(90, 0, 0), slices: 12);
        m.Box(steel, V(0.05f, CounterTop + 0.12f, -0.25f), V(0.07f, 0.015f, 0.02f));
    }

    public static void Stove(ModelBuilder m)
    {
        var body = Palette.Metal(0xE4E4E2);
        var hob = Palette.Glass(0x151518);
        var ring = Palette.Metal(0x4A4A50);
        var window = Palette.Glass(0x222630);
        var knob = Palette.Plastic(0x2A2A2E);
        const float w = 0.6f, d = 0.6f;
        // The body ends 0.02 below CounterTop, and the glass hob fills that space to finish level
        // with a worktop.
        m.Block(body, V(-w / 2, 0, -d / 2), V(w / 2, CounterTop - 0.02f, d / 2));
        m.Block(hob, V(-w / 2, CounterTop - 0.02f, -d / 2), V(w / 2, CounterTop, d / 2));
        // Each entry is x, z and radius; large and small rings sit on opposite diagonals.
        foreach (var (x, z, r) in new[] { (-0.14f, -0.13f, 0.09f), (0.14f, -0.13f, 0.07f), (-0.14f, 0.13f, 0.07f), (0.14f, 0.13f, 0.09f) })
        {
            m.Cyl(ring, V(x, CounterTop + 0.002f, z), r, 0.004f, slices: 20);
            // A smaller disc of hob glass, 0.001 higher than the metal one, covers its middle so
            // that only a ring shows. For r = 0.09 the ring is 0.027 wide.
            m.Cyl(hob, V(x, CounterTop + 0.003f, z), r * 0.7f, 0.004f, slices: 20);
        }
        // control strip and oven door
        m.Block(body, V(-w / 2 + 0.01f, 0.74f, d / 2), V(w / 2 - 0.01f, 0.86f, d / 2 + 0.01f));
        // Knobs at -0.21, -0.07, 0.07 and 0.21, turned to face forward with their backs on the
        // control strip.
        for (int i = 0; i < 4; i++)
            m.Cyl(knob, V(-0.21f + i * 0.14f, 0.8f, d / 2 + 0.025f), 0.02f, 0.03f, V(90, 0, 0), slices: 12);
        m.Block(body, V(-w / 2 + 0.02f, 0.1f, d / 2), V(w / 2 - 0.02f, 0.7f, d / 2 + 0.02f));
        m.Block(window, V(-0.2f, 0.25f, d / 2 + 0.02f), V(0.2f, 0.56f, d / 2 + 0.025f));
        m.Cyl(ring, V(0, 0.64f, d / 2 + 0.05f), 0.012f, 0.46f, V(0, 0, 90), slices: 10);
        // The two brackets bridge from the door face to the centre of the handle bar, which would
        // otherwise float.
        m.Box(ring, V(-0.2f, 0.64f, d / 2 + 0.035f), V(0.02f, 0.02f, 0.03f));
        m.Box(ring, V(0.2f, 0.64f, d / 2 + 0.035f), V(0.02f, 0.02f, 0.03f));
        m.Block(ring, V(-w / 2 + 0.02f, 0, d / 2 - 0.04f), V(w / 2 - 0.02f, 0.08f, d / 2 + 0.01f));
    }

    public static void Fridge(ModelBuilder m)
    {
        var body = Palette.Metal(0xD7DADC);
        var seam = Palette.Metal(0x6E7275);
        var handle = Palette.Metal(0xA9AEB2);
        const float w = 0.7f, h = 1.85f, d = 0.66f;
        // Stops 0.04 short of the front because the two doors take up that depth.
        m.Block(body, V(-w / 2, 0.03f, -d / 2), V(w / 2, h, d / 2 - 0.04f));
        m.Block(seam, V(-w / 2 + 0.03f, 0, -d / 2 + 0.03f), V(w / 2 - 0.03f, 0.03f, d / 2 - 0.06f));
        m.Block(body, V(-w / 2, 0.03f, d / 2 - 0.04f), V(w / 2, 1.18f, d / 2));
        m.Block(body, V(-w / 2, 1.2f, d / 2 - 0.04f), V(w / 2, h, d / 2));
        // Fills the 0.02 gap between the doors and is set back 0.005, so it reads as a dark
        // groove.
        m.Block(seam, V(-w / 2 + 0.005f, 1.18f, d / 2 - 0.04f), V(w / 2 - 0.005f, 1.2f, d / 2 - 0.005f));
        m.Box(handle, V(-w / 2 + 0.06f, 0.85f, d / 2 + 0.03f), V(0.025f, 0.5f, 0.025f));
        m.Box(handle, V(-w / 2 + 0.06f, 1.38f, d / 2 + 0.03f), V(0.025f, 0.25f, 0.025f));
        // The first two heights hold the lower handle, which spans 0.6 to 1.1; the last two hold
        // the upper one, from 1.255 to 1.505.
        foreach (float y in new[] { 0.62f, 1.08f, 1.28f, 1.48f })
            m.Box(handle, V(-w / 2 + 0.06f, y, d / 2 + 0.012f), V(0.02f, 0.02f, 0.025f));
    }

    /// <summary>A base cabinet to just below the worktop: plinth, carcass, a drawer row and doors with bar handles.</summary>
    private static void CounterBase(ModelBuilder m, Material body, Material handle, float w, int doors)
    {
        const float d = 0.6f, top = CounterTop - 0.04f;
        var plinth = Palette.Paint(0x303133);
        m.Block(plinth, V(-w / 2 + 0.01f, 0, -d / 2 + 0.02f), V(w / 2 - 0.01f, 0.1f, d / 2 - 0.06f));
        // Leaves the front 0.02 of the depth to the doors and drawers added in the loop.
        m.Block(body, V(-w / 2, 0.1f, -d / 2), V(w / 2, top, d / 2 - 0.02f));
        float dw = w / doors;
        for (int i = 0; i < doors; i++)
        {
            // Leaves 0.004 free on each side of a bay. With w = 1.2 and two doors, the fronts run
            // from -0.596 to -0.004 and from 0.004 to 0.596.
            float x0 = -w / 2 + i * dw + 0.004f, x1 = x0 + dw - 0.008f;
            m.Block(body, V(x0, 0.11f, d / 2 - 0.02f), V(x1, 0.66f, d / 2));
            m.Block(body, V(x0, 0.67f, d / 2 - 0.02f), V(x1, top - 0.01f, d / 2));
            m.Box(handle, V((x0 + x1) / 2, 0.77f, d / 2 + 0.02f), V(dw * 0.4f, 0.014f, 0.014f));
            // Even doors carry the handle on the right and odd ones on the left, so a pair has its
            // handles together in the middle, at -0.054 and 0.054.
            float hx = i % 2 == 0 ? x1 - 0.05f : x0 + 0.05f;
            m.Box(handle, V(hx, 0.52f, d / 2 + 0.02f), V(0.014f, 0.16f, 0.014f));
        }
    }

    // ---- kitchen items ----

    public static void Mug(ModelBuilder m)
    {
        var ceramic = Palette.Ceramic(0x3D6FA3);
        var coffee = Palette.Ceramic(0x4A2C1A);
        // Goes up the outside, over the lip and down the inside to a floor at 0.01, which gives
        // the mug a real hollow.
        m.Lathe(ceramic, Vector3.Zero, [V2(0, 0), V2(0.038f, 0), V2(0.042f, 0.005f), V2(0.043f, 0.095f), V2(0.038f, 0.095f), V2(0.036f, 0.01f), V2(0, 0.01f)]);
        // The radius must stay under the inner wall's, about 0.0376 at this height, or coffee
        // would poke through the side.
        m.Cyl(coffee, V(0, 0.078f, 0), 0.037f, 0.004f, slices: 20);
        m.Box(ceramic, V(0.058f, 0.075f, 0), V(0.03f, 0.012f, 0.014f));
        m.Box(ceramic, V(0.058f, 0.025f, 0), V(0.03f, 0.012f, 0.014f));
        m.Box(ceramic, V(0.068f, 0.05f, 0), V(0.012f, 0.06f, 0.014f));
    }

    public static void Kettle(ModelBuilder m)
    {
        var steel = Palette.Metal(0xC9CDD1);
        var plastic = Palette.Plastic(0x26262A);
        m.Cyl(plastic, V(0, 0.01f, 0), 0.1f, 0.02f, slices: 24);
        // The profile is relative to y = 0.02, the top of the base plate, so the body ends at
        // 0.225, just under the lid knob.
        m.Lathe(steel, V(0, 0.02f, 0), [V2(0, 0), V2(0.09f, 0), V2(0.095f, 0.04f), V2(0.085f, 0.17f), V2(0.06f, 0.2f), V2(0, 0.205f)]);
        m.Ball(plastic, V(0, 0.23f, 0), V(0.025f, 0.015f, 0.025f));
        // spout to the front, handle arching over the back
        m.Cyl(steel, V(0, 0.14f, 0.11f), 0.018f, 0.1f, V(55, 0, 0), slices: 10);
        m.Box(plastic, V(0, 0.27f, -0.05f), V(0.03f, 0.03f, 0.12f));
        m.Box(plastic, V(0, 0.17f, -0.115f), V(0.03f, 0.2f, 0.03f));
        m.Box(plastic, V(0, 0.25f, 0.005f), V(0.03f, 0.05f, 0.03f));
    }

    public static void FruitBowl(ModelBuilder m)
    {
        var bowl = Palette.Ceramic(0xEFE7D8);
        var apple = Palette.Plastic(0xC0302A);
        var orange = Palette.Plastic(0xF0902A);
        var banana = Palette.Plastic(0xF2D24A);
        var pear = Palette.Plastic(0x9DBA45);
        m.Lathe(bowl, Vector3.Zero, [V2(0, 0), V2(0.06f, 0), V2(0.13f, 0.06f), V2(0.15f, 0.085f), V2(0.14f, 0.085f), V2(0.12f, 0.065f), V2(0.055f, 0.012f), V2(0, 0.012f)], 28);
        m.Ball(apple, V(-0.05f, 0.055f, 0.03f), 0.042f);
        m.Ball(orange, V(0.05f, 0.055f, 0.035f), 0.043f);
        m.Ball(apple, V(0.01f, 0.06f, -0.06f), 0.04f);
        // A ball stretched upwards, resting higher than the other fruit so it shows above the rim.
        m.Ball(pear, V(0.0f, 0.1f, 0.0f), V(0.035f, 0.05f, 0.035f));
        m.Capsule(banana, V(0.02f, 0.11f, 0.05f), 0.02f, 0.18f, V(0, 20, 80));
    }

    public static void Toaster(ModelBuilder m)
    {
        var body = Palette.Paint(0xB8322E);
        var chrome = Palette.Metal(0xC7CBCF);
        var slot = Palette.Plastic(0x1B1B1E);
        var toast = Palette.Plastic(0xD9A35E);
        m.Block(chrome, V(-0.14f, 0, -0.085f), V(0.14f, 0.015f, 0.085f));
        m.Box(body, V(0, 0.1f, 0), V(0.27f, 0.17f, 0.16f));
        m.Cyl(body, V(0, 0.1f, 0), 0.08f, 0.27f, V(0, 0, 90), slices: 16);
        foreach (float z in new[] { -0.035f, 0.035f })
        {
            // Rises only 0.002 above the casing top at 0.185, so it reads as an opening without
            // being cut out.
            m.Box(slot, V(0, 0.185f, z), V(0.2f, 0.004f, 0.03f));
            // The toast spans 0.18 to 0.22: its foot is hidden in the casing and the rest sticks
            // out.
            m.Box(toast, V(0, 0.2f, z), V(0.11f, 0.04f, 0.012f));
        }
        m.Box(chrome, V(0.15f, 0.14f, 0.03f), V(0.02f, 0.015f, 0.03f));
        m.Cyl(chrome, V(0.1f, 0.06f, 0.085f), 0.012f, 0.012f, V(90, 0, 0), slices: 10);
    }

    public static void CookingPot(ModelBuilder m)
    {
        var steel = Palette.Metal(0xB9BEC3);
        var dark = Palette.Plastic(0x222226);
        m.Lathe(steel, Vector3.Zero, [V2(0, 0), V2(0.12f, 0), V2(0.125f, 0.01f), V2(0.125f, 0.15f), V2(0.12f, 0.15f), V2(0.118f, 0.012f), V2(0, 0.012f)], 28);
        // The lid's outline is relative to the pot's rim at 0.15 and is 0.003 wider than the pot,
        // so it overlaps the edge.
        m.Lathe(steel, V(0, 0.15f, 0), [V2(0.128f, 0), V2(0.12f, 0.02f), V2(0.06f, 0.04f), V2(0, 0.045f)], 28);
        m.Ball(dark, V(0, 0.2f, 0), V(0.025f, 0.015f, 0.025f));
        m.Box(dark, V(-0.15f, 0.12f, 0), V(0.05f, 0.015f, 0.05f));
        m.Box(dark, V(0.15f, 0.12f, 0), V(0.05f, 0.015f, 0.05f));
    }

    /// <summary>
    /// A Lathe profile point: distance from the vertical axis, then height. A radius of 0 closes
    /// the shape on the axis.
    /// </summary>
    private static Vector2 V2(float r, float y) => new(r, y);
}
