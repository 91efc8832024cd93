/*
 * Builds wardrobe, bookshelf, dresser, nightstand and TV stand models by adding simple solids to
 * the ModelBuilder the caller passes in. The methods don't call one another and keep no state
 * between calls, so they can run in any order. Each model is centred on x = 0, stands on y = 0 and
 * has its front towards +z. Block takes two opposite corners, while Box, Cyl and Ball take a
 * centre and a size. Sizes are hard-coded offsets from w, h and d, so changing one of those means
 * checking the fixed numbers too.
 */
namespace Homestead.Game.Art;

internal static partial class FurnitureModels
{
    public static void Wardrobe(ModelBuilder m)
    {
        var body = Palette.Wood(0xA47448);
        var door = Palette.Wood(0xB8875A);
        var handle = Palette.Metal(0x2F2F33);
        const float w = 1.2f, h = 2.0f, d = 0.6f;
        // The carcase stops 0.02 short of d / 2 so that the door slabs can fill that depth and end
        // flush at d / 2.
        m.Block(body, V(-w / 2, 0.08f, -d / 2), V(w / 2, h - 0.05f, d / 2 - 0.02f));
        m.Block(body, V(-w / 2 + 0.03f, 0, -d / 2 + 0.02f), V(w / 2 - 0.03f, 0.08f, d / 2 - 0.06f));
        m.Block(body, V(-w / 2 - 0.02f, h - 0.05f, -d / 2), V(w / 2 + 0.02f, h, d / 2 + 0.01f));
        foreach (float side in new[] { -1f, 1f })
        {
            // The doors mirror each other about a 0.01 gap: the left spans x -0.58 to -0.005, the
            // right 0.005 to 0.58.
            float x0 = side < 0 ? -w / 2 + 0.02f : 0.005f, x1 = side < 0 ? -0.005f : w / 2 - 0.02f;
            m.Block(door, V(x0, 0.1f, d / 2 - 0.02f), V(x1, h - 0.07f, d / 2));
            // a raised panel on each door
            m.Block(door, V(x0 + 0.07f, 0.25f, d / 2), V(x1 - 0.07f, h - 0.25f, d / 2 + 0.008f));
            // The grip floats in front of the door, its back at z = 0.3175. The two studs below
            // run from 0.2995 to 0.3245, so they join it to the door face at 0.3.
            m.Box(handle, V(side * 0.05f, 1.05f, d / 2 + 0.025f), V(0.015f, 0.22f, 0.015f));
            m.Box(handle, V(side * 0.05f, 1.14f, d / 2 + 0.012f), V(0.012f, 0.012f, 0.025f));
            m.Box(handle, V(side * 0.05f, 0.96f, d / 2 + 0.012f), V(0.012f, 0.012f, 0.025f));
        }
    }

    public static void Bookshelf(ModelBuilder m)
    {
        var wood = Palette.Wood(0x7B5233);
        var back = Palette.Wood(0x5E3D25);
        Material[] books = [Palette.Paint(0x8E2F2F), Palette.Paint(0x2F5B8E), Palette.Paint(0xD9B650), Palette.Paint(0x3F7A4D), Palette.Paint(0xE7E0D2)];
        const float w = 0.9f, h = 1.8f, d = 0.32f;
        m.Block(wood, V(-w / 2, 0, -d / 2), V(-w / 2 + 0.025f, h, d / 2));
        m.Block(wood, V(w / 2 - 0.025f, 0, -d / 2), V(w / 2, h, d / 2));
        m.Block(back, V(-w / 2 + 0.025f, 0, -d / 2), V(w / 2 - 0.025f, h, -d / 2 + 0.012f));
        const int shelves = 5;
        // Six boards bound five rows of books, hence the inclusive limit.
        for (int s = 0; s <= shelves; s++)
        {
            // y is the top face of a board. Board 0 is set by hand because the formula would give
            // 0 and sink it below the floor; board 1 lands at 0.354 and board 5 at 1.77.
            float y = s == 0 ? 0.06f : s * (h - 0.03f) / shelves;
            m.Block(wood, V(-w / 2 + 0.025f, y - 0.025f, -d / 2 + 0.012f), V(w / 2 - 0.025f, y, d / 2));
            // The top board carries no books.
            if (s == shelves) break;
            // a row of books of varied width and height, leaving a gap on some shelves
            float x = -w / 2 + 0.04f;
            // k drives both the rolls and the colour. Starting at 0, 7, 14, 21 and 28 gives colour
            // indexes 0, 2, 4, 1 and 3, so the rows begin differently.
            int k = s * 7;
            while (x < w / 2 - 0.08f)
            {
                // A roll of 0.5 gives a book 0.04 wide, and 0.25 high on the next line.
                float bw = 0.025f + 0.03f * TextureFactory.Rand(k, 1, 5);
                float bh = 0.2f + 0.1f * TextureFactory.Rand(k, 2, 5);
                // A gap moves both x and k on, so the next pass makes its rolls with a new k.
                if (TextureFactory.Rand(k, 3, 5) > 0.86f) { x += 0.08f; k++; continue; }
                // The loop condition tests just the left edge of a book. This tests its right
                // edge, keeping it 0.005 clear of the side panel's inner face at x = 0.425.
                if (x + bw > w / 2 - 0.03f) break;
                m.Block(books[k % books.Length], V(x, y, -d / 2 + 0.04f), V(x + bw, y + bh, d / 2 - 0.03f));
                x += bw + 0.003f;
                k++;
            }
        }
        m.Block(wood, V(-w / 2 + 0.025f, 0, d / 2 - 0.03f), V(w / 2 - 0.025f, 0.06f, d / 2));
    }

    public static void Dresser(ModelBuilder m)
    {
        var body = Palette.Wood(0x6B4A31);
        var drawer = Palette.Wood(0x8A6242);
        var knob = Palette.Metal(0xC9A55A);
        const float w = 1.0f, h = 0.9f, d = 0.5f;
        foreach (float x in new[] { -w / 2 + 0.04f, w / 2 - 0.04f })
            foreach (float z in new[] { -d / 2 + 0.04f, d / 2 - 0.05f })
                m.Box(body, V(x, 0.05f, z), V(0.05f, 0.1f, 0.05f));
        // The underside at 0.1 meets the tops of the feet, which are centred at 0.05 and 0.1 high.
        m.Block(body, V(-w / 2, 0.1f, -d / 2), V(w / 2, h - 0.03f, d / 2 - 0.02f));
        m.Block(body, V(-w / 2 - 0.015f, h - 0.03f, -d / 2), V(w / 2 + 0.015f, h, d / 2 + 0.01f));
        for (int i = 0; i < 4; i++)
        {
            // The pitch of 0.185 less the height of 0.165 leaves 0.02 between drawers. The last
            // one spans 0.685 to 0.85, just under the body's top at 0.87.
            float y0 = 0.13f + i * 0.185f, y1 = y0 + 0.165f;
            m.Block(drawer, V(-w / 2 + 0.03f, y0, d / 2 - 0.02f), V(w / 2 - 0.03f, y1, d / 2));
            foreach (float x in new[] { -0.25f, 0.25f })
                m.Ball(knob, V(x, (y0 + y1) / 2, d / 2 + 0.012f), 0.016f);
        }
    }

    public static void Nightstand(ModelBuilder m)
    {
        var body = Palette.Paint(0xE9E4DA);
        var top = Palette.Wood(0xA57A50);
        var knob = Palette.Metal(0xB99550);
        const float w = 0.45f, h = 0.55f, d = 0.4f;
        foreach (float x in new[] { -w / 2 + 0.03f, w / 2 - 0.03f })
            foreach (float z in new[] { -d / 2 + 0.03f, d / 2 - 0.03f })
                m.Cyl(top, V(x, 0.06f, z), 0.018f, 0.12f, slices: 10);
        // The body is made of separate panels, not one block, so that the space between y = 0.14
        // and 0.32 stays open at the front.
        m.Block(body, V(-w / 2, 0.12f, -d / 2), V(-w / 2 + 0.02f, h - 0.025f, d / 2));
        m.Block(body, V(w / 2 - 0.02f, 0.12f, -d / 2), V(w / 2, h - 0.025f, d / 2));
        m.Block(body, V(-w / 2 + 0.02f, 0.12f, -d / 2), V(w / 2 - 0.02f, h - 0.025f, -d / 2 + 0.015f));
        m.Block(body, V(-w / 2 + 0.02f, 0.12f, -d / 2), V(w / 2 - 0.02f, 0.14f, d / 2));
        m.Block(body, V(-w / 2 + 0.02f, 0.32f, -d / 2), V(w / 2 - 0.02f, 0.34f, d / 2));
        // The drawer front leaves 0.005 slits above the shelf and below the top, which make it
        // read as a separate part.
        m.Block(body, V(-w / 2 + 0.02f, 0.345f, d / 2 - 0.02f), V(w / 2 - 0.02f, h - 0.03f, d / 2));
        m.Block(top, V(-w / 2 - 0.01f, h - 0.025f, -d / 2 - 0.01f), V(w / 2 + 0.01f, h, d / 2 + 0.01f));
        m.Ball(knob, V(0, 0.44f, d / 2 + 0.012f), 0.015f);
        // a book left on the open shelf
        m.Block(Palette.Paint(0x3D5E8C), V(-0.15f, 0.14f, -0.12f), V(0.1f, 0.17f, 0.12f));
    }

    public static void TvStand(ModelBuilder m)
    {
        var body = Palette.Wood(0x3B3431);
        var front = Palette.Wood(0x5C4C42);
        var tv = Palette.Plastic(0x18181B);
        var screen = Palette.Glass(0x1D2B45);
        const float w = 1.6f, h = 0.45f, d = 0.42f;
        m.Block(body, V(-w / 2, 0.06f, -d / 2), V(w / 2, h, d / 2));
        m.Block(body, V(-w / 2 + 0.05f, 0, -d / 2 + 0.05f), V(w / 2 - 0.05f, 0.06f, d / 2 - 0.05f));
        for (int i = 0; i < 3; i++)
        {
            // Each front takes a third of 1.56, less a 0.01 gap: x runs from -0.78 to -0.27, then
            // -0.26 to 0.25, then 0.26 to 0.77.
            float x0 = -w / 2 + 0.02f + i * (w - 0.04f) / 3, x1 = x0 + (w - 0.04f) / 3 - 0.01f;
            m.Block(front, V(x0, 0.08f, d / 2), V(x1, h - 0.02f, d / 2 + 0.012f));
        }
        // the set on its foot
        m.Block(tv, V(-0.2f, h, -0.08f), V(0.2f, h + 0.02f, 0.08f));
        m.Block(tv, V(-0.03f, h + 0.02f, -0.03f), V(0.03f, h + 0.1f, 0.01f));
        // The set starts 0.02 below the top of its neck, so the two overlap without a seam. Its
        // front at z = 0.01 is where the screen begins.
        m.Block(tv, V(-0.62f, h + 0.08f, -0.04f), V(0.62f, h + 0.8f, 0.01f));
        m.Block(screen, V(-0.6f, h + 0.1f, 0.01f), V(0.6f, h + 0.78f, 0.015f));
    }
}
