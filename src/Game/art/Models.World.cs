namespace Homestead.Game.Art;

/// <summary>
/// Models of the things the player handles in the house and the street: trash, objects to examine, doors and
/// drawers, the car, the security camera and the street sign. Each is a template with its parts merged by material.
/// </summary>
public static class WorldModels
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A piece of trash by kind ("bottle", "can", "pizzaBox", "paper", "bag"), standing on y = 0.</summary>
    public static SceneObject Trash(string kind)
    {
        var m = new ModelBuilder(Mount.Floor);
        switch (kind)
        {
            case "bottle":
                // lying on its side, as an emptied bottle does
                var glass = Palette.Glass(0x3E7A45);
                m.Cyl(glass, V(0, 0.04f, 0), 0.04f, 0.2f, euler: V(0, 0, 90), slices: 14);
                m.Cyl(glass, V(0.14f, 0.04f, 0), 0.015f, 0.08f, euler: V(0, 0, 90), slices: 10);
                break;
            case "can":
                var tin = Palette.Metal(0xB8342B);
                m.Cyl(tin, V(0, 0.06f, 0), 0.033f, 0.12f, slices: 14);
                m.Cyl(Palette.Metal(0xC9C9C9), V(0, 0.121f, 0), 0.03f, 0.004f, slices: 14);
                break;
            case "pizzaBox":
                m.Box(Palette.Paint(0xC7A57A), V(0, 0.025f, 0), V(0.36f, 0.05f, 0.36f));
                m.Box(Palette.Paint(0xB2302A), V(0, 0.051f, 0), V(0.2f, 0.002f, 0.12f));
                break;
            case "paper":
                var sheet = Palette.Paint(0xEDEAE0);
                m.Ball(sheet, V(0, 0.045f, 0), V(0.06f, 0.045f, 0.05f));
                m.Ball(sheet, V(0.09f, 0.035f, 0.04f), V(0.045f, 0.035f, 0.04f));
                break;
            default: // a tied bin bag
                var plastic = Palette.Plastic(0x1E1F22);
                m.Ball(plastic, V(0, 0.2f, 0), V(0.22f, 0.2f, 0.2f));
                m.Cyl(plastic, V(0, 0.42f, 0), 0.04f, 0.08f, slices: 10);
                break;
        }
        return m.Build($"trash {kind}", SceneObject.Untagged);
    }

    /// <summary>An object to examine by kind ("photoFrame", "radio", "book", "toy", "vase"), its middle near its pivot.</summary>
    public static SceneObject Examinable(string kind)
    {
        var m = new ModelBuilder(Mount.Floor);
        switch (kind)
        {
            case "photoFrame":
                m.Box(Palette.Wood(0x6B4A2E), V(0, 0.1f, 0), V(0.18f, 0.22f, 0.02f), V(-10, 0, 0));
                m.Part(Palette.Art("photo", Artwork.MountainLake), MeshFactory.Plane(0.14f, 0.17f),
                    Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationX(-10 * MathF.PI / 180) * Matrix4x4.CreateTranslation(0, 0.1f, 0.0115f));
                break;
            case "radio":
                m.Box(Palette.Wood(0x8A5A34), V(0, 0.09f, 0), V(0.3f, 0.18f, 0.12f));
                m.Box(Palette.Fabric(0xCDBA8E), V(-0.05f, 0.09f, 0.061f), V(0.16f, 0.12f, 0.004f));
                m.Cyl(Palette.Metal(0x2B2B2B), V(0.09f, 0.11f, 0.065f), 0.02f, 0.01f, euler: V(90, 0, 0), slices: 12);
                m.Cyl(Palette.Metal(0x2B2B2B), V(0.09f, 0.06f, 0.065f), 0.015f, 0.01f, euler: V(90, 0, 0), slices: 12);
                m.Rod(Palette.Metal(0xBDBDBD), V(0.12f, 0.18f, -0.03f), V(0.2f, 0.36f, -0.03f), 0.004f, 6);
                break;
            case "book":
                m.Box(Palette.Paint(0x7A2230), V(0, 0.02f, 0), V(0.16f, 0.04f, 0.23f));
                m.Box(Palette.Paint(0xEFE8D6), V(0.004f, 0.02f, 0), V(0.15f, 0.032f, 0.22f));
                break;
            case "toy":
                // a small teddy bear sitting up
                var fur = Palette.Fabric(0x9C6B3F);
                m.Ball(fur, V(0, 0.07f, 0), V(0.06f, 0.07f, 0.05f));
                m.Ball(fur, V(0, 0.17f, 0), 0.045f);
                m.Ball(fur, V(-0.035f, 0.21f, 0), 0.016f);
                m.Ball(fur, V(0.035f, 0.21f, 0), 0.016f);
                m.Ball(fur, V(-0.06f, 0.08f, 0.02f), V(0.02f, 0.04f, 0.02f));
                m.Ball(fur, V(0.06f, 0.08f, 0.02f), V(0.02f, 0.04f, 0.02f));
                m.Ball(Palette.Fabric(0xD7B88E), V(0, 0.16f, 0.04f), V(0.02f, 0.015f, 0.012f));
                m.Ball(Palette.Plastic(0x111111), V(-0.015f, 0.18f, 0.04f), 0.006f);
                m.Ball(Palette.Plastic(0x111111), V(0.015f, 0.18f, 0.04f), 0.006f);
                break;
            default: // a blue vase
                m.Lathe(Palette.Ceramic(0x3B6EA5), Vector3.Zero, [new(0.001f, 0), new(0.05f, 0), new(0.08f, 0.08f), new(0.06f, 0.2f), new(0.035f, 0.25f), new(0.045f, 0.28f)], 22);
                break;
        }
        return m.Build($"examine {kind}", SceneObject.Untagged);
    }

    /// <summary>A door leaf of the given width and height, its hinge edge at x = 0 and reaching along +x.</summary>
    public static SceneObject DoorLeaf(float width, float height)
    {
        var m = new ModelBuilder(Mount.Floor);
        var wood = Palette.Wood(0x7B5234);
        var brass = Palette.Metal(0xC9A24D);
        m.Block(wood, V(0, 0, -0.02f), V(width, height, 0.02f));
        // raised panels on both faces
        foreach (float z in new[] { 0.024f, -0.024f })
        {
            m.Block(wood, V(0.12f, 0.15f, z - 0.004f), V(width - 0.12f, height * 0.45f, z + 0.004f));
            m.Block(wood, V(0.12f, height * 0.52f, z - 0.004f), V(width - 0.12f, height - 0.15f, z + 0.004f));
        }
        m.Ball(brass, V(width - 0.08f, 1.0f, 0.05f), 0.025f);
        m.Ball(brass, V(width - 0.08f, 1.0f, -0.05f), 0.025f);
        m.Rod(brass, V(width - 0.08f, 1.0f, -0.05f), V(width - 0.08f, 1.0f, 0.05f), 0.008f);
        m.Solid(V(0, 0, -0.025f), V(width, height, 0.025f));
        return m.Build("door leaf", SceneObject.Untagged);
    }

    /// <summary>A kitchen drawer front with a handle, the front face towards +z at z = 0.</summary>
    public static SceneObject Drawer(float width, float height, float depth)
    {
        var m = new ModelBuilder(Mount.Floor);
        var front = Palette.Paint(0xE8E1D2);
        var box = Palette.Wood(0xB89A74);
        m.Block(front, V(-width / 2, 0, -0.02f), V(width / 2, height, 0));
        m.Block(box, V(-width / 2 + 0.02f, 0.02f, -depth), V(width / 2 - 0.02f, height - 0.03f, -0.02f));
        m.Rod(Palette.Metal(0x9A9A9A), V(-0.08f, height / 2, 0.03f), V(0.08f, height / 2, 0.03f), 0.008f);
        m.Solid(V(-width / 2, 0, -0.04f), V(width / 2, height, 0.04f));
        return m.Build("drawer", SceneObject.Untagged);
    }

    /// <summary>The carcase a column of drawers slides in: open at the front (+z).</summary>
    public static SceneObject DrawerChest(float width, float height, float depth)
    {
        var m = new ModelBuilder(Mount.Floor);
        var body = Palette.Paint(0xD9D1C1);
        var top = Palette.Wood(0x6E5038);
        m.Block(body, V(-width / 2, 0, -depth), V(-width / 2 + 0.02f, height, 0));
        m.Block(body, V(width / 2 - 0.02f, 0, -depth), V(width / 2, height, 0));
        m.Block(body, V(-width / 2, 0, -depth), V(width / 2, height, -depth + 0.02f));
        m.Block(body, V(-width / 2, 0, -depth), V(width / 2, 0.06f, 0));
        m.Block(top, V(-width / 2 - 0.02f, height, -depth - 0.01f), V(width / 2 + 0.02f, height + 0.04f, 0.03f));
        return m.Build("chest of drawers", SceneObject.Untagged);
    }

    /// <summary>A small hatchback facing -z, about 3.9 x 1.7 m, its wheels on y = 0.</summary>
    public static SceneObject Car()
    {
        var m = new ModelBuilder(Mount.Floor);
        var paint = Palette.Paint(0x2F5D8C);
        var glass = Palette.Glass(0x22313D);
        var tyre = Palette.Plastic(0x151515);
        var rim = Palette.Metal(0xB0B0B0);
        m.Block(paint, V(-0.85f, 0.3f, -1.95f), V(0.85f, 0.95f, 1.95f));
        m.Block(paint, V(-0.78f, 0.95f, -0.7f), V(0.78f, 1.45f, 1.55f));
        m.Box(glass, V(0, 1.2f, -0.78f), V(1.45f, 0.45f, 0.05f), V(-30, 0, 0));
        m.Box(glass, V(0, 1.2f, 1.6f), V(1.4f, 0.4f, 0.05f), V(15, 0, 0));
        foreach (float x in new[] { -0.79f, 0.79f })
            m.Box(glass, V(x, 1.2f, 0.45f), V(0.04f, 0.38f, 1.9f));
        foreach (float x in new[] { -0.8f, 0.8f })
            foreach (float z in new[] { -1.25f, 1.25f })
            {
                m.Cyl(tyre, V(x, 0.32f, z), 0.32f, 0.22f, euler: V(0, 0, 90), slices: 18);
                m.Cyl(rim, V(x * 1.14f, 0.32f, z), 0.18f, 0.02f, euler: V(0, 0, 90), slices: 14);
            }
        m.Box(Palette.Glow(0xFFF2C8), V(-0.6f, 0.75f, -1.96f), V(0.3f, 0.14f, 0.02f));
        m.Box(Palette.Glow(0xFFF2C8), V(0.6f, 0.75f, -1.96f), V(0.3f, 0.14f, 0.02f));
        m.Box(Palette.Glow(0xD0302A), V(-0.65f, 0.8f, 1.96f), V(0.25f, 0.12f, 0.02f));
        m.Box(Palette.Glow(0xD0302A), V(0.65f, 0.8f, 1.96f), V(0.25f, 0.12f, 0.02f));
        m.Solid(V(-0.9f, 0.05f, -1.97f), V(0.9f, 1.45f, 1.97f));
        return m.Build("car", SceneObject.Untagged);
    }

    /// <summary>A security camera on a wall bracket, the bracket at the origin on the wall and the camera looking along -z.</summary>
    public static SceneObject SecurityCamera()
    {
        var m = new ModelBuilder(Mount.Wall);
        var white = Palette.Plastic(0xE6E6E2);
        m.Box(white, V(0, 0, 0.02f), V(0.12f, 0.12f, 0.04f));
        m.Rod(white, V(0, 0, 0.04f), V(0, -0.04f, 0.18f), 0.015f);
        m.Box(white, V(0, -0.06f, 0.2f), V(0.12f, 0.1f, 0.28f), V(-15, 0, 0));
        m.Cyl(Palette.Glass(0x101418), V(0, -0.1f, 0.35f), 0.035f, 0.03f, euler: V(75, 0, 0), slices: 14);
        m.Ball(Palette.Glow(0xFF2A1A), V(0.04f, -0.02f, 0.33f), 0.008f);
        return m.Build("security camera", SceneObject.Untagged);
    }

    /// <summary>A street sign on two posts: its picture faces -z (the way it turns to look).</summary>
    public static SceneObject Billboard()
    {
        var m = new ModelBuilder(Mount.Floor);
        var post = Palette.Metal(0x3A3D42);
        m.Cyl(post, V(-1.1f, 1.4f, 0.05f), 0.06f, 2.8f, slices: 10);
        m.Cyl(post, V(1.1f, 1.4f, 0.05f), 0.06f, 2.8f, slices: 10);
        m.Box(Palette.Paint(0xF1EADB), V(0, 2.6f, 0.02f), V(3.0f, 1.5f, 0.06f));
        m.Part(Palette.Art("advert", Artwork.Seascape), MeshFactory.Plane(2.8f, 1.3f),
            Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 2.6f, -0.012f));
        m.Box(Palette.Glow(0xE39B3A), V(0, 3.42f, -0.02f), V(3.0f, 0.14f, 0.06f));
        m.Solid(V(-1.5f, 1.8f, -0.02f), V(1.5f, 3.5f, 0.1f));
        m.Solid(V(-1.2f, 0, -0.05f), V(-1.0f, 1.8f, 0.15f));
        m.Solid(V(1.0f, 0, -0.05f), V(1.2f, 1.8f, 0.15f));
        return m.Build("billboard", SceneObject.Untagged);
    }
}
