namespace Homestead.Game.World;

/// <summary>A built house: its root, the player's start marker, the group of first-visit furniture and every surface.</summary>
public sealed class BuiltHouse
{
    public required SceneObject Root { get; init; }
    public required Transform PlayerStart { get; init; }
    public required SceneObject DefaultItems { get; init; }
    /// <summary>Walls, floors and ceilings in a fixed order; the position is the surface's number in its level.</summary>
    public List<(SceneObject Surface, PlanSurface Plan, string Texture)> Surfaces { get; } = [];
}

/// <summary>Turns a house layout into scene objects: surfaces with renderers and volumes, lights, windows and the garden.</summary>
public static class HouseBuilder
{
    /// <summary>Tags the furnishing code reads: walls are "wall" + the room's name.</summary>
    public const string FloorTag = "Concrete";
    public const string CeilingTag = "Roof";
    public const string WallTagPrefix = "wall";
    public const string GroundTag = "Ground";

    /// <summary>
    /// Builds the house inactive. The texture resolver maps a surface texture name to a texture (null leaves it
    /// plain); the item maker copies a catalogue item for the first-visit furniture (none skips them).
    /// </summary>
    public static BuiltHouse Build(Scene scene, HouseLayout house, string rootName,
        Func<string, Texture?> texture, Func<string, Transform, SceneObject?>? item = null)
    {
        var root = scene.Create(rootName);
        var surfaces = scene.Create("Surfaces", root.Transform);
        // glass hangs beside the walls, not below them: a new wall texture goes to a wall's children too
        var windows = scene.Create("Windows", root.Transform);
        var built = new BuiltHouse
        {
            Root = root,
            PlayerStart = scene.Create("PlayerStart", root.Transform).Transform,
            DefaultItems = scene.Create("DefaultItems", root.Transform),
        };
        built.PlayerStart.Position = new Vector3(house.Player.X, 0, house.Player.Z);
        built.PlayerStart.EulerAngles = new Vector3(0, house.Player.Yaw, 0);

        foreach (var plan in HousePlan.Build(house))
        {
            var o = scene.Create(plan.Name, surfaces.Transform);
            o.Tag = plan.Kind switch { SurfaceKind.Floor => FloorTag, SurfaceKind.Ceiling => CeilingTag, _ => WallTagPrefix + plan.Room.Name };
            string texName = plan.Kind switch { SurfaceKind.Floor => plan.Room.Floor, SurfaceKind.Ceiling => plan.Room.Ceiling, _ => plan.Room.Wall };
            var parts = plan.Boxes.Select(b => (MeshFactory.Box(b.Size, 1f), Matrix4x4.CreateTranslation(b.Center))).ToArray();
            var mat = new Material(plan.Name, Color.White, texture(texName));
            o.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Combine(parts); r.Materials = [mat]; r.IsStatic = true; });
            foreach (var b in plan.Boxes) o.Add<BoxVolume>(v => { v.Center = b.Center; v.Size = b.Size; });
            foreach (var pane in plan.Panes) AddPane(scene, windows.Transform, pane);
            built.Surfaces.Add((o, plan, texName));
        }

        AddLights(scene, root.Transform, house);
        AddGarden(scene, root.Transform, house);

        if (item is not null)
            foreach (var d in house.DefaultItems)
            {
                var copy = item(d.Item, built.DefaultItems.Transform);
                if (copy is null) continue;
                copy.Transform.Position = new Vector3(d.X, d.Y, d.Z);
                copy.Transform.EulerAngles = new Vector3(0, d.Yaw, 0);
            }
        built.DefaultItems.SetActive(false);
        root.SetActive(false);
        return built;
    }

    private static void AddPane(Scene scene, Transform wall, PlanBox pane)
    {
        var glass = scene.Create("Window", wall);
        var size = pane.Size * new Vector3(pane.Size.X > pane.Size.Z ? 1 : 0.3f, 1, pane.Size.Z > pane.Size.X ? 1 : 0.3f);
        glass.Transform.LocalPosition = pane.Center;
        glass.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(size);
            r.Materials = [new Material("glass", new Color(0.55f, 0.66f, 0.8f, 0.22f)) { Transparent = true }];
        });
        glass.Add<BoxVolume>(v => v.Size = size);
        // frame
        var frame = new Material("window frame", Color.FromHex(0xE8E2D6));
        bool alongX = pane.Size.X > pane.Size.Z;
        float len = alongX ? pane.Size.X : pane.Size.Z;
        var bar = alongX ? new Vector3(len, 0.05f, 0.16f) : new Vector3(0.16f, 0.05f, len);
        var post = alongX ? new Vector3(0.05f, pane.Size.Y, 0.16f) : new Vector3(0.16f, pane.Size.Y, 0.05f);
        var frameMesh = MeshFactory.Combine(
            (MeshFactory.Box(bar), Matrix4x4.CreateTranslation(0, -pane.Size.Y / 2, 0)),
            (MeshFactory.Box(bar), Matrix4x4.CreateTranslation(0, pane.Size.Y / 2, 0)),
            (MeshFactory.Box(bar), Matrix4x4.Identity),
            (MeshFactory.Box(post), Matrix4x4.Identity));
        var f = scene.Create("Frame", glass.Transform);
        f.Add<MeshRenderer>(r => { r.Mesh = frameMesh; r.Materials = [frame]; r.IsStatic = true; });
    }

    private static void AddLights(Scene scene, Transform root, HouseLayout house)
    {
        var fixture = new Material("ceiling fixture", Color.FromHex(0xFFF4DC)) { Emission = Color.FromHex(0xFFE9B8) };
        foreach (var r in house.Rooms)
        {
            var c = r.Light is { Length: 3 } l ? new Color(l[0], l[1], l[2]) : new Color(0.55f, 0.55f, 0.6f);
            var lamp = scene.Create($"{r.Name} light", root, new Vector3(r.X + r.Width / 2, house.WallHeight - 0.35f, r.Z + r.Depth / 2));
            lamp.Add<Light>(x =>
            {
                x.Kind = LightKind.Point;
                x.Color = c;
                x.Intensity = 1.35f * r.LightIntensity;
                x.Range = MathF.Max(r.Width, r.Depth) * 1.25f + 2.5f;
            });
            var shade = scene.Create("Fixture", lamp.Transform, new Vector3(0, 0.3f, 0));
            shade.Add<MeshRenderer>(x => { x.Mesh = MeshFactory.Cylinder(0.22f, 0.06f); x.Materials = [fixture.Clone()]; x.IsStatic = true; });
        }
    }

    // one lawn texture for every house of every scene load
    private static readonly Lazy<Texture> Grass = new(() => TextureFactory.Noise(128, Color.FromHex(0x1B2A17), Color.FromHex(0x33482A), seed: 11));

    private static void AddGarden(Scene scene, Transform root, HouseLayout house)
    {
        float minX = house.Rooms.Min(r => r.X), maxX = house.Rooms.Max(r => r.X + r.Width);
        float minZ = house.Rooms.Min(r => r.Z), maxZ = house.Rooms.Max(r => r.Z + r.Depth);
        var center = new Vector3((minX + maxX) / 2, 0, (minZ + maxZ) / 2);
        var ground = scene.Create("Ground", root, center + new Vector3(0, -0.06f, 0));
        ground.Tag = GroundTag;
        ground.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(new Vector3(80, 0.1f, 80), 2f); r.Materials = [new Material("grass", Color.White, Grass.Value)]; r.IsStatic = true; });
        ground.Add<BoxVolume>(v => v.Size = new Vector3(80, 0.1f, 80));

        // the roof: a flat slab over the whole footprint, so the house reads as one building from the windows
        var roof = scene.Create("Roof slab", root, new Vector3(center.X, house.WallHeight + 0.25f, center.Z));
        roof.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(new Vector3(maxX - minX + 0.6f, 0.2f, maxZ - minZ + 0.6f));
            r.Materials = [new Material("roof", Color.FromHex(0x3A3030))];
            r.IsStatic = true;
        });

        var bark = new Material("bark", Color.FromHex(0x4A3526));
        var leaves = new Material("leaves", Color.FromHex(0x2F5A2C));
        var bush = new Material("bush", Color.FromHex(0x2C4F28));
        var metal = new Material("lamp post", Color.FromHex(0x2B2D31));
        var bulb = new Material("street bulb", Color.FromHex(0xFFE2A8)) { Emission = Color.FromHex(0xFFD27A) };
        var wood = new Material("fence", Color.FromHex(0x6E5A44));
        foreach (var p in house.Outside)
        {
            var at = new Vector3(p.X, 0, p.Z);
            switch (p.Kind)
            {
                case "tree":
                    Solid(scene, root, "Tree", at, MeshFactory.Combine(
                        (MeshFactory.Cylinder(0.18f * p.Size, 2.2f * p.Size), Matrix4x4.CreateTranslation(0, 1.1f * p.Size, 0))),
                        bark, new Vector3(0.4f, 2.2f, 0.4f) * p.Size, new Vector3(0, 1.1f * p.Size, 0));
                    Solid(scene, root, "Crown", at, MeshFactory.Combine(
                        (MeshFactory.Sphere(1.2f * p.Size), Matrix4x4.CreateTranslation(0, 2.8f * p.Size, 0)),
                        (MeshFactory.Sphere(0.9f * p.Size), Matrix4x4.CreateTranslation(0.6f * p.Size, 2.3f * p.Size, 0.3f * p.Size))), leaves, null, default);
                    break;
                case "bush":
                    Solid(scene, root, "Bush", at, MeshFactory.Combine((MeshFactory.Sphere(0.6f * p.Size), Matrix4x4.CreateScale(1.3f, 0.8f, 1f) * Matrix4x4.CreateTranslation(0, 0.4f * p.Size, 0))),
                        bush, new Vector3(1.4f, 0.9f, 1.1f) * p.Size, new Vector3(0, 0.45f * p.Size, 0));
                    break;
                case "lamp":
                    Solid(scene, root, "Street lamp", at, MeshFactory.Combine((MeshFactory.Cylinder(0.06f, 3.2f), Matrix4x4.CreateTranslation(0, 1.6f, 0))),
                        metal, new Vector3(0.15f, 3.2f, 0.15f), new Vector3(0, 1.6f, 0));
                    var head = scene.Create("Lamp head", root, at + new Vector3(0, 3.3f, 0));
                    head.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(0.22f); r.Materials = [bulb]; r.IsStatic = true; });
                    head.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = Color.FromHex(0xFFC978); l.Intensity = 1.2f; l.Range = 9; });
                    break;
                case "fence":
                    int posts = Math.Max(2, (int)p.Size);
                    var parts = new List<(Mesh, Matrix4x4)> { (MeshFactory.Box(new Vector3(p.Size, 0.08f, 0.05f)), Matrix4x4.CreateTranslation(0, 0.75f, 0)),
                        (MeshFactory.Box(new Vector3(p.Size, 0.08f, 0.05f)), Matrix4x4.CreateTranslation(0, 0.35f, 0)) };
                    for (int i = 0; i <= posts; i++)
                        parts.Add((MeshFactory.Box(new Vector3(0.08f, 1f, 0.08f)), Matrix4x4.CreateTranslation(-p.Size / 2 + p.Size * i / posts, 0.5f, 0)));
                    Solid(scene, root, "Fence", at, MeshFactory.Combine([.. parts]), wood, new Vector3(p.Size, 1f, 0.1f), new Vector3(0, 0.5f, 0));
                    break;
            }
        }

        var moon = scene.Create("Moonlight", root);
        moon.Transform.EulerAngles = new Vector3(-40, 30, 0);
        moon.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = Color.FromHex(0x8FA3D8); l.Intensity = 0.22f; });
    }

    private static void Solid(Scene scene, Transform root, string name, Vector3 at, Mesh mesh, Material material, Vector3? box, Vector3 boxCenter)
    {
        var o = scene.Create(name, root, at);
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Materials = [material.Clone()]; r.IsStatic = true; });
        if (box is { } size) o.Add<BoxVolume>(v => { v.Size = size; v.Center = boxCenter; });
    }
}
