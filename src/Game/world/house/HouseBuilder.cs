/*
 * Turns a house layout into scene objects and returns them in a BuiltHouse. Build goes through the
 * planned surfaces with their window panes, then adds the outside walls, stairs, porch posts,
 * lights and garden, and lastly the optional furniture, before it switches the root off. Walls,
 * steps and rails come from HousePlan as boxes in house coordinates, so their objects need no
 * offset of their own and BoxesMesh can texture them by position. Looks and collision are
 * separate, a renderer for the one and BoxVolumes for the other, so a change of shape usually
 * needs both.
 */
namespace Homestead.Game.World;

/// <summary>A built house: its root, the player's start marker, the group of first-visit furniture and every surface.</summary>
public sealed class BuiltHouse
{
    public required SceneObject Root { get; init; }
    public required Transform PlayerStart { get; init; }
    /// <summary>
    /// Has its own switch, which Build leaves off, so turning the root on does not yet show the
    /// furniture. The group is there but empty when Build gets no item maker.
    /// </summary>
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
    /// <summary>
    /// No separator follows: a room named Kitchen gives "wallKitchen", so getting the room's name
    /// back means cutting off exactly this prefix.
    /// </summary>
    public const string WallTagPrefix = "wall";
    public const string GroundTag = "Ground";
    /// <summary>Tag of the outside finish of the walls: neither a wall to hang things on nor one to re-texture.</summary>
    public const string OutsideTag = "Outside";
    /// <summary>Name of the objects that hold a flight's steps.</summary>
    public const string StairsName = "Stairs";
    /// <summary>Side of the square of ground the house stands in the middle of.</summary>
    public const float GroundSide = 80f;
    /// <summary>Gap between a ceiling and the roof slab over it: the ceiling's own slab.</summary>
    private const float FloorThicknessAboveCeiling = HousePlan.FloorThickness + 0.02f;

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
        built.PlayerStart.Position = new Vector3(house.Player.X, house.FloorHeight(house.Player.Storey), house.Player.Z);
        built.PlayerStart.EulerAngles = new Vector3(0, house.Player.Yaw, 0);

        // The order of this loop sets the surface numbers, since Surfaces is filled as it runs.
        // Skipping or moving a plan here would shift the numbers of those after it.
        foreach (var plan in HousePlan.Build(house))
        {
            var o = scene.Create(plan.Name, surfaces.Transform);
            o.Tag = plan.Kind switch { SurfaceKind.Floor => FloorTag, SurfaceKind.Ceiling => CeilingTag, _ => WallTagPrefix + plan.Room.Name };
            string texName = plan.Kind switch { SurfaceKind.Floor => plan.Room.Floor, SurfaceKind.Ceiling => plan.Room.Ceiling, _ => plan.Room.Wall };
            // White leaves the texture's own colours as they are, and a null texture gives a plain
            // white surface. With a material of its own, one surface can be changed without the
            // rest.
            var mat = new Material(plan.Name, Color.White, texture(texName));
            o.Add<MeshRenderer>(r => { r.Mesh = BoxesMesh(plan.Boxes); r.Materials = [mat]; r.IsStatic = true; });
            // The object itself is not moved, so mesh and volumes both use house coordinates. One
            // volume a piece keeps the openings between the pieces free.
            foreach (var b in plan.Boxes) o.Add<BoxVolume>(v => { v.Center = b.Center; v.Size = b.Size; });
            foreach (var pane in plan.Panes) AddPane(scene, windows.Transform, pane, plan.Normal);
            built.Surfaces.Add((o, plan, texName));
        }
        // Gathered after the loop, so the outside finish of the whole house becomes one object
        // with one texture.
        var cladding = built.Surfaces.SelectMany(x => x.Plan.Cladding).ToList();
        if (cladding.Count > 0)
        {
            // solid and tagged apart, so the aim from the garden meets the outside finish, which is not the room's wall
            var outside = scene.Create("Outside walls", root.Transform);
            outside.Tag = OutsideTag;
            outside.Add<MeshRenderer>(r => { r.Mesh = BoxesMesh(cladding); r.Materials = [new Material("outside walls", Color.White, texture(house.Exterior))]; r.IsStatic = true; });
            foreach (var b in cladding) outside.Add<BoxVolume>(v => { v.Center = b.Center; v.Size = b.Size; });
        }
        AddStairs(scene, root.Transform, house, texture);
        AddPorchPosts(scene, root.Transform, house);

        AddLights(scene, root.Transform, house);
        AddGarden(scene, root.Transform, house);

        if (item is not null)
            foreach (var d in house.DefaultItems)
            {
                // The item maker may return null; that piece is then left out and the rest still
                // come.
                var copy = item(d.Item, built.DefaultItems.Transform);
                if (copy is null) continue;
                copy.Transform.Position = new Vector3(d.X, d.Y, d.Z);
                copy.Transform.EulerAngles = new Vector3(0, d.Yaw, 0);
            }
        built.DefaultItems.SetActive(false);
        root.SetActive(false);
        return built;
    }

    /// <summary>
    /// One mesh of boxes in house coordinates, textured by world position: the pieces of a wall split round
    /// its openings line up as one surface, and a metre of wall is a metre of texture.
    /// </summary>
    public static Mesh BoxesMesh(IReadOnlyList<PlanBox> boxes)
    {
        // Each box is moved to its centre while combining, so the vertices end up in house
        // coordinates, which WorldUv relies on.
        var mesh = MeshFactory.Combine([.. boxes.Select(b => (MeshFactory.Box(b.Size), Matrix4x4.CreateTranslation(b.Center)))]);
        var uv = new Vector2[mesh.VertexCount];
        // Overwrites the coordinates the boxes came with; the rest of the mesh data is passed back
        // unchanged below.
        for (int i = 0; i < uv.Length; i++) uv[i] = WorldUv(mesh.Positions[i], mesh.Normals[i]);
        mesh.SetData(mesh.Positions, mesh.Normals, uv, mesh.Indices, mesh.Colors);
        return mesh;
    }

    /// <summary>Texture coordinates of a point on an axis-aligned face: one unit a metre, v growing downwards on walls.</summary>
    public static Vector2 WorldUv(Vector3 p, Vector3 n)
    {
        // The largest part of the normal picks the two axes to use. On a wall facing +Z the point
        // (2, 1, 5) maps to (2, -1); on one facing -Z it maps to (-2, -1), because X runs the
        // other way when seen from there and the picture would otherwise be mirrored.
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        if (ay >= ax && ay >= az) return new Vector2(p.X, n.Y > 0 ? p.Z : -p.Z);
        if (ax >= az) return new Vector2(n.X > 0 ? -p.Z : p.Z, -p.Y);
        return new Vector2(n.Z > 0 ? p.X : -p.X, -p.Y);
    }

    /// <summary>Glass in its frame with a sill on the room side; the frame's whole depth is solid, so nothing walks into it.</summary>
    private static void AddPane(Scene scene, Transform wall, PlanBox pane, Vector3 inward)
    {
        const float frameDepth = 0.16f, sillDepth = 0.07f;
        // The longer horizontal side is taken as the width of the pane, so a window must be wider
        // than it is thick.
        bool alongX = pane.Size.X > pane.Size.Z;
        float len = alongX ? pane.Size.X : pane.Size.Z;
        var glass = scene.Create("Window", wall);
        var size = alongX ? new Vector3(len, pane.Size.Y, 0.036f) : new Vector3(0.036f, pane.Size.Y, len);
        // Frame and sill are children of this object, so their offsets are measured from the
        // middle of the pane.
        glass.Transform.LocalPosition = pane.Center;
        glass.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(size);
            r.Materials = [new Material("glass", new Color(0.55f, 0.66f, 0.8f, 0.22f)) { Transparent = true }];
        });
        glass.Add<BoxVolume>(v => v.Size = alongX ? new Vector3(len, pane.Size.Y, frameDepth) : new Vector3(frameDepth, pane.Size.Y, len));

        var bar = alongX ? new Vector3(len, 0.05f, frameDepth) : new Vector3(frameDepth, 0.05f, len);
        var post = alongX ? new Vector3(0.05f, pane.Size.Y, frameDepth) : new Vector3(frameDepth, pane.Size.Y, 0.05f);
        // the sill sticks out into the room below the glass
        var sill = alongX ? new Vector3(len + 0.1f, 0.04f, frameDepth + 2 * sillDepth) : new Vector3(frameDepth + 2 * sillDepth, 0.04f, len + 0.1f);
        // The sill is 0.16 + 2 x 0.07 = 0.30 deep. Moved 0.07 inward it runs from -0.08, level
        // with the frame's outer face, to 0.22, which is 0.14 past the inner face. This needs
        // inward to be of length 1. Its top meets the lower edge of the glass.
        var sillAt = new Vector3(0, -pane.Size.Y / 2 - 0.02f, 0) + inward * sillDepth;
        // Bars at the bottom, top and middle and a single upright in the centre part the glass
        // into four.
        var frameMesh = MeshFactory.Combine(
            (MeshFactory.Box(bar), Matrix4x4.CreateTranslation(0, -pane.Size.Y / 2, 0)),
            (MeshFactory.Box(bar), Matrix4x4.CreateTranslation(0, pane.Size.Y / 2, 0)),
            (MeshFactory.Box(bar), Matrix4x4.Identity),
            (MeshFactory.Box(post), Matrix4x4.Identity),
            (MeshFactory.Box(sill), Matrix4x4.CreateTranslation(sillAt)));
        var f = scene.Create("Frame", glass.Transform);
        f.Add<MeshRenderer>(r => { r.Mesh = frameMesh; r.Materials = [new Material("window frame", Color.FromHex(0xE8E2D6))]; r.IsStatic = true; });
        // Covers the sill alone, as the volume on the glass already fills the depth of the frame.
        f.Add<BoxVolume>(v => { v.Center = sillAt; v.Size = sill; });
    }

    /// <summary>
    /// Builds the steps of a flight as one object and its railings as a second. For the railings,
    /// parts collects what is seen and solids what stops the player, and the two differ.
    /// </summary>
    private static void AddStairs(Scene scene, Transform root, HouseLayout house, Func<string, Texture?> texture)
    {
        var rail = new Material("stair rail", Color.FromHex(0xE3DCCB));
        foreach (var stair in HousePlan.BuildStairs(house))
        {
            var o = scene.Create(StairsName, root);
            o.Add<MeshRenderer>(r => { r.Mesh = BoxesMesh(stair.Steps); r.Materials = [new Material("stairs", Color.White, texture(stair.Def.Texture))]; r.IsStatic = true; });
            foreach (var b in stair.Steps) o.Add<BoxVolume>(v => { v.Center = b.Center; v.Size = b.Size; });
            var solids = stair.Rails.Concat(stair.Balusters).ToList();
            // A flight with neither rails nor balusters ends here, so its handrails are not drawn
            // either.
            if (solids.Count == 0) continue;
            var parts = stair.Balusters.Select(b => (MeshFactory.Box(b.Size), Matrix4x4.CreateTranslation(b.Center))).ToList();
            // the rails round the well are solid to walk against but drawn as a handrail on uprights
            foreach (var b in stair.Rails)
            {
                bool alongX = b.Size.X > b.Size.Z;
                float length = alongX ? b.Size.X : b.Size.Z;
                var axis = alongX ? Vector3.UnitX : Vector3.UnitZ;
                // The bar is 0.05 thick with its middle 0.025 below the top of the solid box, so
                // both end at the same height.
                parts.Add((MeshFactory.Box(alongX ? new Vector3(length, 0.05f, 0.07f) : new Vector3(0.07f, 0.05f, length)),
                    Matrix4x4.CreateTranslation(b.Center + Vector3.UnitY * (b.Size.Y / 2 - 0.025f))));
                // About 14 cm apart and at least two, which also keeps the division by uprights -
                // 1 below away from zero. A 2 m rail gets 14 + 1 = 15.
                int uprights = Math.Max(2, (int)(length / 0.14f) + 1);
                for (int i = 0; i < uprights; i++)
                {
                    // Spreads them evenly from 0.025 inside one end to 0.025 inside the other: on
                    // a 2 m rail from -0.975 to 0.975, in steps of 1.95 / 14, about 0.139.
                    var at = b.Center + axis * (-length / 2 + 0.025f + (length - 0.05f) * i / (uprights - 1));
                    parts.Add((MeshFactory.Box(new Vector3(0.04f, b.Size.Y, 0.04f)), Matrix4x4.CreateTranslation(at)));
                }
            }
            // Handrails go into parts but not into solids, so they are seen and stop nobody.
            foreach (var (foot, top) in stair.Handrails)
            {
                // a square rail turned to the slope of the flight
                var along = top - foot;
                float length = along.Length();
                // Guards the division below, as a rail of no length has no direction.
                if (length < 0.01f) continue;
                var dir = along / length;
                // The heading of the flight without its climb. The rail must cover some ground in
                // X or Z, since a straight upright one has no heading to normalize.
                var flat = Vector3.Normalize(new Vector3(dir.X, 0, dir.Z));
                // Level and across the flight. Crossing dir with it gives an up that leans with
                // the slope: for dir (0, 0.6, 0.8), side is (1, 0, 0) and up is (0, 0.8, -0.6).
                var side = Vector3.Cross(Vector3.UnitY, flat);
                var up = Vector3.Cross(dir, side);
                // System.Numerics multiplies row vectors, so the rows say where local X, Y and Z
                // go, and a box built long in Z lies along dir. The turn must stand before the
                // translation in the product below, or the rail would be swung away from its
                // place.
                var frame = new Matrix4x4(side.X, side.Y, side.Z, 0, up.X, up.Y, up.Z, 0, dir.X, dir.Y, dir.Z, 0, 0, 0, 0, 1);
                // 10 cm longer than the span, so 5 cm stands out at each end.
                parts.Add((MeshFactory.Box(new Vector3(0.07f, 0.05f, length + 0.1f)), frame * Matrix4x4.CreateTranslation((foot + top) / 2 + Vector3.UnitY * 0.02f)));
            }
            var rails = scene.Create("Stair rails", root);
            rails.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Combine([.. parts]); r.Materials = [rail]; r.IsStatic = true; });
            // Whole boxes for the rails, so the gaps seen between their uprights are closed to the
            // player.
            foreach (var b in solids) rails.Add<BoxVolume>(v => { v.Center = b.Center; v.Size = b.Size; });
        }
    }

    /// <summary>A room without walls stands its ceiling on a post at each corner.</summary>
    private static void AddPorchPosts(Scene scene, Transform root, HouseLayout house)
    {
        var wood = new Material("porch post", Color.FromHex(0xD9D2C3));
        foreach (var r in house.Rooms.Where(r => r.Open))
        {
            float y0 = house.FloorHeight(r.Storey), h = house.StoreyWallHeight(r.Storey);
            const float side = 0.14f;
            var boxes = new List<PlanBox>();
            // Set in by half a post, so the outer faces line up with the room's edge: for X 0 and
            // width 3 the middles are at 0.07 and 2.93.
            foreach (float x in new[] { r.X + side / 2, r.X + r.Width - side / 2 })
                foreach (float z in new[] { r.Z + side / 2, r.Z + r.Depth - side / 2 })
                    boxes.Add(new PlanBox(new Vector3(x, y0 + h / 2, z), new Vector3(side, h, side)));
            var o = scene.Create($"{r.Name} posts", root);
            o.Add<MeshRenderer>(m => { m.Mesh = BoxesMesh(boxes); m.Materials = [wood]; m.IsStatic = true; });
            foreach (var b in boxes) o.Add<BoxVolume>(v => { v.Center = b.Center; v.Size = b.Size; });
        }
    }

    private static void AddLights(Scene scene, Transform root, HouseLayout house)
    {
        var fixture = new Material("ceiling fixture", Color.FromHex(0xFFF4DC)) { Emission = Color.FromHex(0xFFE9B8) };
        foreach (var r in house.Rooms)
        {
            // A colour counts only with exactly three numbers; null or another length falls back
            // to a pale grey.
            var c = r.Light is { Length: 3 } l ? new Color(l[0], l[1], l[2]) : new Color(0.55f, 0.55f, 0.6f);
            float top = house.FloorHeight(r.Storey) + house.StoreyWallHeight(r.Storey);
            var (lx, lz) = LampSpot(house, r);
            // The light hangs 0.35 below the ceiling and the fixture goes 0.3 back up, so the
            // light comes from beneath the fixture and not from inside it.
            var lamp = scene.Create($"{r.Name} light", root, new Vector3(lx, top - 0.35f, lz));
            lamp.Add<Light>(x =>
            {
                x.Kind = LightKind.Point;
                x.Color = c;
                x.Intensity = 1.35f * r.LightIntensity;
                // Grows with the longer side of the room: 4 x 3 m gives 4 x 1.25 + 2.5 = 7.5.
                x.Range = MathF.Max(r.Width, r.Depth) * 1.25f + 2.5f;
            });
            var shade = scene.Create("Fixture", lamp.Transform, new Vector3(0, 0.3f, 0));
            // A clone for each room, so changing one fixture's glow leaves the others alone.
            shade.Add<MeshRenderer>(x => { x.Mesh = MeshFactory.Cylinder(0.22f, 0.06f); x.Materials = [fixture.Clone()]; x.IsStatic = true; });
        }
    }

    /// <summary>Where a room's ceiling light hangs: the middle, or the free spot nearest to it when a flight of stairs climbs there.</summary>
    private static (float X, float Z) LampSpot(HouseLayout house, RoomDef r)
    {
        // Checks the flights that start on this storey, widened by 0.4 on each side so the lamp
        // keeps clear of their edges too. Flights arriving from below are not counted.
        bool Free(float x, float z) => !house.Stairs.Any(s => s.From == r.Storey &&
            x > s.X - 0.4f && x < s.X + s.Width + 0.4f && z > s.Z - 0.4f && z < s.Z + s.Depth + 0.4f);
        float cx = r.X + r.Width / 2, cz = r.Z + r.Depth / 2;
        if (Free(cx, cz)) return (cx, cz);
        // Remains the middle if no point of the grid is free.
        var best = (cx, cz);
        float bestDistance = float.MaxValue;
        const int steps = 8;
        // Tries the 7 x 7 inner points at eighths of the room and leaves out the walls: across 4 m
        // the offsets run from 0.5 to 3.5.
        for (int i = 1; i < steps; i++)
            for (int j = 1; j < steps; j++)
            {
                float x = r.X + r.Width * i / steps, z = r.Z + r.Depth * j / steps;
                float d = (x - cx) * (x - cx) + (z - cz) * (z - cz);
                // Strictly nearer, so among equally near points the first one tried wins, with the
                // lower X and then the lower Z. Squared distances are enough to compare.
                if (Free(x, z) && d < bestDistance) (best, bestDistance) = ((x, z), d);
            }
        return best;
    }

    // one lawn texture for every house of every scene load
    private static readonly Lazy<Texture> Grass = new(() => TextureFactory.Noise(128, Color.FromHex(0x1B2A17), Color.FromHex(0x33482A), seed: 11));

    /// <summary>
    /// Lays the ground, the roof, the props of the layout and the moonlight. The house needs at
    /// least one room, as Min and Max throw on an empty list.
    /// </summary>
    private static void AddGarden(Scene scene, Transform root, HouseLayout house)
    {
        var rooms = house.Rooms;
        float minX = rooms.Min(r => r.X), maxX = rooms.Max(r => r.X + r.Width);
        float minZ = rooms.Min(r => r.Z), maxZ = rooms.Max(r => r.Z + r.Depth);
        var center = new Vector3((minX + maxX) / 2, 0, (minZ + maxZ) / 2);
        // The slab is 0.1 thick, so its top lies at -0.01, just under height 0, and does not share
        // a plane with things laid at 0.
        var ground = scene.Create("Ground", root, center + new Vector3(0, -0.06f, 0));
        ground.Tag = GroundTag;
        ground.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(new Vector3(GroundSide, 0.1f, GroundSide), 2f); r.Materials = [new Material("grass", Color.White, Grass.Value)]; r.IsStatic = true; });
        ground.Add<BoxVolume>(v => v.Size = new Vector3(GroundSide, 0.1f, GroundSide));

        // the roof: a slab over every room with nothing built above it, so the house reads as one building from the windows
        var slabs = new List<PlanBox>();
        foreach (var r in rooms)
        {
            // Tests only the middle of the room against the higher storeys, so a partly covered
            // room is roofed whole or not at all.
            bool covered = rooms.Any(u => u.Storey > r.Storey && u.Contains(r.X + r.Width / 2, r.Z + r.Depth / 2));
            if (covered) continue;
            float top = house.FloorHeight(r.Storey) + house.StoreyWallHeight(r.Storey) + FloorThicknessAboveCeiling;
            // Reaches 0.3 past the room on each side. Between neighbouring rooms the slabs
            // overlap, so no gap shows.
            slabs.Add(PlanBox.FromCorners(new Vector3(r.X - 0.3f, top, r.Z - 0.3f), new Vector3(r.X + r.Width + 0.3f, top + 0.2f, r.Z + r.Depth + 0.3f)));
        }
        var roof = scene.Create("Roof slab", root);
        roof.Add<MeshRenderer>(r => { r.Mesh = BoxesMesh(slabs); r.Materials = [new Material("roof", Color.FromHex(0x3A3030))]; r.IsStatic = true; });

        var bark = new Material("bark", Color.FromHex(0x4A3526));
        var leaves = new Material("leaves", Color.FromHex(0x2F5A2C));
        var bush = new Material("bush", Color.FromHex(0x2C4F28));
        var metal = new Material("lamp post", Color.FromHex(0x2B2D31));
        var bulb = new Material("street bulb", Color.FromHex(0xFFE2A8)) { Emission = Color.FromHex(0xFFD27A) };
        var wood = new Material("fence", Color.FromHex(0x6E5A44));
        var hay = new Material("hay", Color.FromHex(0xC9A653));
        var soil = new Material("soil", Color.FromHex(0x4A3A2C));
        foreach (var p in house.Outside)
        {
            var at = new Vector3(p.X, 0, p.Z);
            // Used for fence, barn, hay and bed; tree, bush and lamp ignore the yaw. Those four
            // are built round their own middle, so turning them afterwards does not move them from
            // their place.
            var turn = Rotations.FromEulerDegrees(0, p.Yaw, 0);
            switch (p.Kind)
            {
                case "tree":
                    // Trunk and crown are separate objects because only the trunk is solid; the
                    // crown passes null for its box.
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
                    // A lamp has fixed measures and takes no notice of p.Size.
                    Solid(scene, root, "Street lamp", at, MeshFactory.Combine((MeshFactory.Cylinder(0.06f, 3.2f), Matrix4x4.CreateTranslation(0, 1.6f, 0))),
                        metal, new Vector3(0.15f, 3.2f, 0.15f), new Vector3(0, 1.6f, 0));
                    var head = scene.Create("Lamp head", root, at + new Vector3(0, 3.3f, 0));
                    head.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(0.22f); r.Materials = [bulb]; r.IsStatic = true; });
                    head.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = Color.FromHex(0xFFC978); l.Intensity = 1.2f; l.Range = 9; });
                    break;
                case "fence":
                    // This counts the gaps, as the loop below includes its upper end. Size 5 gives
                    // 6 uprights 1 m apart, from -2.5 to 2.5, and Size 1 still gives 3.
                    int posts = Math.Max(2, (int)p.Size);
                    var parts = new List<(Mesh, Matrix4x4)> { (MeshFactory.Box(new Vector3(p.Size, 0.08f, 0.05f)), Matrix4x4.CreateTranslation(0, 0.75f, 0)),
                        (MeshFactory.Box(new Vector3(p.Size, 0.08f, 0.05f)), Matrix4x4.CreateTranslation(0, 0.35f, 0)) };
                    for (int i = 0; i <= posts; i++)
                        parts.Add((MeshFactory.Box(new Vector3(0.08f, 1f, 0.08f)), Matrix4x4.CreateTranslation(-p.Size / 2 + p.Size * i / posts, 0.5f, 0)));
                    Solid(scene, root, "Fence", at, MeshFactory.Combine([.. parts]), wood, new Vector3(p.Size, 1f, 0.1f), new Vector3(0, 0.5f, 0)).Transform.Rotation = turn;
                    break;
                case "barn":
                    Barn(scene, root, at, p.Size).Transform.Rotation = turn;
                    break;
                case "hay":
                    Solid(scene, root, "Hay bale", at, MeshFactory.Combine((MeshFactory.Box(new Vector3(1.2f, 0.7f, 0.8f) * p.Size), Matrix4x4.CreateTranslation(0, 0.35f * p.Size, 0))),
                        hay, new Vector3(1.2f, 0.7f, 0.8f) * p.Size, new Vector3(0, 0.35f * p.Size, 0)).Transform.Rotation = turn;
                    break;
                case "bed":
                    // a raised vegetable bed, low enough to step over
                    var rows = new List<(Mesh, Matrix4x4)> { (MeshFactory.Box(new Vector3(2.4f * p.Size, 0.22f, 1.1f)), Matrix4x4.CreateTranslation(0, 0.11f, 0)) };
                    // Five plants with X from -0.9 to 0.9 times the size, while Z switches between
                    // -0.2 and 0.2.
                    for (int i = 0; i < 5; i++)
                        rows.Add((MeshFactory.Sphere(0.16f, 8, 10), Matrix4x4.CreateScale(1, 0.7f, 1) * Matrix4x4.CreateTranslation((-0.9f + i * 0.45f) * p.Size, 0.26f, (i % 2 - 0.5f) * 0.4f)));
                    var bed = Solid(scene, root, "Vegetable bed", at, MeshFactory.CombineSeparate([.. rows]), soil, new Vector3(2.4f * p.Size, 0.22f, 1.1f), new Vector3(0, 0.11f, 0));
                    bed.Transform.Rotation = turn;
                    var mats = bed.Get<MeshRenderer>()!;
                    // One material a part in the order of rows: soil for the box, leaves for the
                    // five spheres. The 5 must change together with the loop above.
                    mats.Materials = [soil, .. Enumerable.Repeat(leaves, 5)];
                    break;
                // An unknown kind is logged and left out, and the rest of the garden is still
                // built.
                default:
                    scene.Runtime?.Log.Warning($"house '{house.Name}': no garden prop of kind '{p.Kind}'");
                    break;
            }
        }

        var moon = scene.Create("Moonlight", root);
        moon.Transform.EulerAngles = new Vector3(-40, 30, 0);
        moon.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = Color.FromHex(0x8FA3D8); l.Intensity = 0.22f; });
    }

    /// <summary>
    /// Makes an unturned prop; callers that need a yaw set it on the returned object. The box is
    /// given apart from the mesh, so it can be simpler, and null leaves the prop without a volume.
    /// The material is cloned, so props do not share one.
    /// </summary>
    private static SceneObject Solid(Scene scene, Transform root, string name, Vector3 at, Mesh mesh, Material material, Vector3? box, Vector3 boxCenter)
    {
        var o = scene.Create(name, root, at);
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Materials = [material.Clone()]; r.IsStatic = true; });
        if (box is { } size) o.Add<BoxVolume>(v => { v.Size = size; v.Center = boxCenter; });
        return o;
    }

    /// <summary>A red barn of about 8 x 6 m (times the size) with a pitched roof and a pair of big doors, facing +Z.</summary>
    private static SceneObject Barn(Scene scene, Transform root, Vector3 at, float size)
    {
        float w = 8 * size, d = 6 * size, h = 3.6f * size, rise = 2.2f * size;
        // Angle of the roof, and the length of one side from eave to ridge plus 0.3 of overhang.
        // At size 1 a rise of 2.2 over 4 gives about 28.8 degrees and 4.57 + 0.3 = 4.87.
        float slope = MathF.Atan2(rise, w / 2), rafter = MathF.Sqrt(rise * rise + w * w / 4) + 0.3f;
        // A square of side w / sqrt(2) turned by 45 degrees is w across. Squashed by rise / (w /
        // 2) and centred at height h, its upper half forms the gable from h to h + rise, and its
        // lower half is hidden in the wall box. Being 0.02 less deep keeps its end faces off the
        // plane of the walls.
        var walls = MeshFactory.Combine(
            (MeshFactory.Box(new Vector3(w, h, d)), Matrix4x4.CreateTranslation(0, h / 2, 0)),
            // the gable ends as a squashed box turned on its edge
            (MeshFactory.Box(new Vector3(w / MathF.Sqrt(2), w / MathF.Sqrt(2), d - 0.02f)),
                Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateScale(1, rise / (w / 2), 1) * Matrix4x4.CreateTranslation(0, h, 0)));
        // Two panels tilted opposite ways, each centred halfway between eave and ridge: at size 1,
        // X is -2 and 2 and Y is 3.6 + 1.1 + 0.08 = 4.78. They reach 0.25 past each gable.
        var roof = MeshFactory.Combine(
            (MeshFactory.Box(new Vector3(rafter, 0.16f, d + 0.5f)), Matrix4x4.CreateRotationZ(slope) * Matrix4x4.CreateTranslation(-w / 4, h + rise / 2 + 0.08f, 0)),
            (MeshFactory.Box(new Vector3(rafter, 0.16f, d + 0.5f)), Matrix4x4.CreateRotationZ(-slope) * Matrix4x4.CreateTranslation(w / 4, h + rise / 2 + 0.08f, 0)));
        // Centred on the front face at d / 2, so the doors are shapes laid on the wall, with no
        // opening behind them.
        var doors = MeshFactory.Combine(
            (MeshFactory.Box(new Vector3(3.2f * size, 3f * size, 0.08f)), Matrix4x4.CreateTranslation(0, 1.5f * size, d / 2)),
            (MeshFactory.Box(new Vector3(3.4f * size, 0.14f, 0.1f)), Matrix4x4.CreateTranslation(0, 3f * size, d / 2 + 0.02f)),
            (MeshFactory.Box(new Vector3(0.12f, 3f * size, 0.1f)), Matrix4x4.CreateTranslation(0, 1.5f * size, d / 2 + 0.02f)));
        var o = scene.Create("Barn", root, at);
        o.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.CombineSeparate((walls, Matrix4x4.Identity), (roof, Matrix4x4.Identity), (doors, Matrix4x4.Identity));
            // Same order as the parts above: walls, roof, doors. The two lists must change
            // together.
            r.Materials = [new Material("barn", Color.FromHex(0x7A2A22)), new Material("barn roof", Color.FromHex(0x3B3634)), new Material("barn doors", Color.FromHex(0xD8CFC0))];
            r.IsStatic = true;
        });
        // One box from the ground to the ridge: the barn cannot be entered, and the empty corners
        // above the eaves are solid as well.
        o.Add<BoxVolume>(v => { v.Size = new Vector3(w, h + rise, d); v.Center = new Vector3(0, (h + rise) / 2, 0); });
        return o;
    }
}
