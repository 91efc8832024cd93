namespace Homestead.Game.World;

/// <summary>
/// What a house's navigation mesh is baked from: each room's floor at its storey's height, strips through the
/// doorways, the lawn round the house and each flight of stairs as a ramp. Whatever the house is built of that
/// stands up (walls, window frames, rails, posts, garden props) blocks it, box by box as the physics has it.
/// The first-visit furniture is left out: each piece blocks the mesh itself while it stands placed, so a piece
/// the player moves leaves no block behind.
/// </summary>
public static class HouseNavigation
{
    /// <summary>How far the lawn reaches past the house and its garden props.</summary>
    public const float LawnMargin = 2f;
    /// <summary>How far a doorway strip reaches either side of the wall line: through both walls of two rooms back to back.</summary>
    private const float DoorwayReach = HousePlan.WallThickness + 0.15f;
    private const float OnLine = 0.05f;

    /// <summary>Bakes the house; the house is built at the scene's origin, so house and world coordinates agree.</summary>
    public static NavigationMesh Bake(HouseLayout house, BuiltHouse built, Log? log = null) =>
        NavigationMesh.Bake(Level(house, built, log), log: log);

    public static NavigationLevel Level(HouseLayout house, BuiltHouse built, Log? log = null)
    {
        var level = new NavigationLevel(log);
        AddFloors(level, house);
        AddDoorways(level, house, log);
        AddLawn(level, house);
        AddStairs(level, house);
        AddSolids(level, built);
        return level;
    }

    /// <summary>The lawn's corners (x, z): round the rooms and the garden props, within the ground the house stands on.</summary>
    public static (Vector2 Min, Vector2 Max) LawnBounds(HouseLayout house)
    {
        var rooms = house.Rooms;
        var min = new Vector2(rooms.Min(r => r.X), rooms.Min(r => r.Z));
        var max = new Vector2(rooms.Max(r => r.X + r.Width), rooms.Max(r => r.Z + r.Depth));
        var ground = (min + max) / 2;
        foreach (var p in house.Outside)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        var half = new Vector2(HouseBuilder.GroundSide / 2);
        return (Vector2.Max(min - new Vector2(LawnMargin), ground - half), Vector2.Min(max + new Vector2(LawnMargin), ground + half));
    }

    /// <summary>Room floors, cut round the stairs: the flight's own ramp stands in for the floor below it and the well above it.</summary>
    private static void AddFloors(NavigationLevel level, HouseLayout house)
    {
        foreach (var r in house.Rooms)
        {
            var stairs = house.Stairs.Where(s => s.From == r.Storey || s.From + 1 == r.Storey).Select(HousePlan.Footprint);
            float y = house.FloorHeight(r.Storey);
            foreach (var p in HousePlan.FloorPieces(r, stairs)) level.AddRectangle(new Vector2(p.X0, p.Z0), new Vector2(p.X1, p.Z1), y);
        }
    }

    private static void AddDoorways(NavigationLevel level, HouseLayout house, Log? log)
    {
        foreach (var d in house.Doors)
        {
            var rooms = house.Rooms.Where(r => r.Storey == d.Storey).ToList();
            bool acrossZ = rooms.Any(r => (MathF.Abs(r.Z - d.Z) < OnLine || MathF.Abs(r.Z + r.Depth - d.Z) < OnLine) && d.X > r.X && d.X < r.X + r.Width);
            bool acrossX = rooms.Any(r => (MathF.Abs(r.X - d.X) < OnLine || MathF.Abs(r.X + r.Width - d.X) < OnLine) && d.Z > r.Z && d.Z < r.Z + r.Depth);
            if (!acrossZ && !acrossX)
            {
                log?.Warning($"house '{house.Name}': door at ({d.X}, {d.Z}) is on no room side; no way through it");
                continue;
            }
            float y = house.FloorHeight(d.Storey), half = d.Width / 2;
            if (acrossZ) level.AddRectangle(new Vector2(d.X - half, d.Z - DoorwayReach), new Vector2(d.X + half, d.Z + DoorwayReach), y);
            else level.AddRectangle(new Vector2(d.X - DoorwayReach, d.Z - half), new Vector2(d.X + DoorwayReach, d.Z + half), y);
        }
    }

    /// <summary>
    /// The ground round the ground-floor rooms, as rectangles on the grid of the rooms' sides: under a room its floor
    /// is the ground, and the ground is not laid under the stairs, whose solid steps stand there.
    /// </summary>
    private static void AddLawn(NavigationLevel level, HouseLayout house)
    {
        var (min, max) = LawnBounds(house);
        var ground = house.Rooms.Where(r => r.Storey == 0).ToList();
        static List<float> Lines(float lo, float hi, IEnumerable<float> sides) =>
            sides.Where(v => v > lo && v < hi).Append(lo).Append(hi).Distinct().Order().ToList();
        var xs = Lines(min.X, max.X, ground.SelectMany(r => new[] { r.X, r.X + r.Width }));
        var zs = Lines(min.Y, max.Y, ground.SelectMany(r => new[] { r.Z, r.Z + r.Depth }));
        for (int j = 0; j + 1 < zs.Count; j++)
        {
            // a row's open cells side by side are one rectangle
            int start = -1;
            for (int i = 0; i <= xs.Count - 1; i++)
            {
                bool open = i + 1 < xs.Count && !ground.Any(r => r.Contains((xs[i] + xs[i + 1]) / 2, (zs[j] + zs[j + 1]) / 2));
                if (open && start < 0) start = i;
                if (!open && start >= 0)
                {
                    // rooms whose sides nearly line up leave slivers that hold no cell
                    if (xs[i] - xs[start] > 0.01f && zs[j + 1] - zs[j] > 0.01f)
                        level.AddRectangle(new Vector2(xs[start], zs[j]), new Vector2(xs[i], zs[j + 1]), 0);
                    start = -1;
                }
            }
        }
    }

    private static void AddStairs(NavigationLevel level, HouseLayout house)
    {
        foreach (var s in house.Stairs)
        {
            float bottom = house.FloorHeight(s.From), top = house.FloorHeight(s.From + 1);
            float cx = s.X + s.Width / 2, cz = s.Z + s.Depth / 2;
            var (foot, head, width) = s.Up switch
            {
                "south" => (new Vector2(cx, s.Z), new Vector2(cx, s.Z + s.Depth), s.Width),
                "east" => (new Vector2(s.X, cz), new Vector2(s.X + s.Width, cz), s.Depth),
                "west" => (new Vector2(s.X + s.Width, cz), new Vector2(s.X, cz), s.Depth),
                _ => (new Vector2(cx, s.Z + s.Depth), new Vector2(cx, s.Z), s.Width),
            };
            level.AddRamp(new Vector3(foot.X, bottom, foot.Y), new Vector3(head.X, top, head.Y), width);
        }
    }

    /// <summary>Every solid box of the house but the steps (the ramp is their walkable side), the ground and the first-visit furniture.</summary>
    private static void AddSolids(NavigationLevel level, BuiltHouse built)
    {
        var furniture = built.DefaultItems.Transform;
        foreach (var v in built.Root.FindAllInChildren<BoxVolume>(includeInactive: true))
        {
            var t = v.Transform;
            if (v.IsTrigger || v.SceneObject.Name == HouseBuilder.StairsName || v.SceneObject.Tag is HouseBuilder.GroundTag or HouseBuilder.FloorTag or HouseBuilder.CeilingTag) continue;
            if (t == furniture || t.IsChildOf(furniture)) continue;
            level.AddObstacle(new NavigationBox(t.TransformPoint(v.Center), v.Size * Vector3.Abs(t.LossyScale), t.Rotation));
        }
    }
}
