namespace Homestead.Game.World;

public enum SurfaceKind { Wall, Floor, Ceiling }

/// <summary>One box of a surface, in house coordinates.</summary>
public readonly record struct PlanBox(Vector3 Center, Vector3 Size);

/// <summary>A wall side, floor or ceiling of one room: one scene object made of boxes.</summary>
public sealed class PlanSurface
{
    public required string Name { get; init; }
    public required SurfaceKind Kind { get; init; }
    public required RoomDef Room { get; init; }
    /// <summary>Where the surface faces: into the room for walls, up for floors, down for ceilings.</summary>
    public required Vector3 Normal { get; init; }
    public List<PlanBox> Boxes { get; } = [];
    /// <summary>Window panes in this wall (boxes of glass).</summary>
    public List<PlanBox> Panes { get; } = [];
}

/// <summary>Turns a house layout into boxes: walls split around doorways and windows, a floor and a ceiling per room.</summary>
public static class HousePlan
{
    public const float WallThickness = 0.12f;
    public const float FloorThickness = 0.1f;
    public const float DoorHeight = 2.1f;
    public const float WindowSill = 0.9f;
    public const float WindowTop = 2.1f;
    private const float OnLine = 0.05f;

    public static List<PlanSurface> Build(HouseLayout house)
    {
        var list = new List<PlanSurface>();
        float h = house.WallHeight;
        foreach (var r in house.Rooms)
        {
            float t = WallThickness;
            // walls sit inside the room's rectangle, so rooms that share a side get one wall each, back to back
            AddWall(list, house, r, "north", along: 'x', line: r.Z, from: r.X, to: r.X + r.Width, inward: +1, h);
            AddWall(list, house, r, "south", along: 'x', line: r.Z + r.Depth, from: r.X, to: r.X + r.Width, inward: -1, h);
            AddWall(list, house, r, "west", along: 'z', line: r.X, from: r.Z + t, to: r.Z + r.Depth - t, inward: +1, h);
            AddWall(list, house, r, "east", along: 'z', line: r.X + r.Width, from: r.Z + t, to: r.Z + r.Depth - t, inward: -1, h);

            var floor = new PlanSurface { Name = $"{r.Name} floor", Kind = SurfaceKind.Floor, Room = r, Normal = Vector3.UnitY };
            floor.Boxes.Add(new PlanBox(new Vector3(r.X + r.Width / 2, -FloorThickness / 2, r.Z + r.Depth / 2), new Vector3(r.Width, FloorThickness, r.Depth)));
            list.Add(floor);
            var ceiling = new PlanSurface { Name = $"{r.Name} ceiling", Kind = SurfaceKind.Ceiling, Room = r, Normal = -Vector3.UnitY };
            ceiling.Boxes.Add(new PlanBox(new Vector3(r.X + r.Width / 2, h + FloorThickness / 2, r.Z + r.Depth / 2), new Vector3(r.Width, FloorThickness, r.Depth)));
            list.Add(ceiling);
        }
        return list;
    }

    private static void AddWall(List<PlanSurface> into, HouseLayout house, RoomDef room, string side, char along, float line, float from, float to, int inward, float h)
    {
        float t = WallThickness;
        var normal = along == 'x' ? new Vector3(0, 0, inward) : new Vector3(inward, 0, 0);
        var wall = new PlanSurface { Name = $"{room.Name} wall {side}", Kind = SurfaceKind.Wall, Room = room, Normal = normal };
        float offset = line + inward * t / 2;

        // openings on this side, as (start, end, bottom, top) along the wall
        var cuts = new List<(float A, float B, float Bottom, float Top)>();
        void Collect(IEnumerable<OpeningDef> openings, float bottom, float top)
        {
            foreach (var o in openings)
            {
                float across = along == 'x' ? o.Z : o.X, at = along == 'x' ? o.X : o.Z;
                if (MathF.Abs(across - line) > OnLine || at <= from || at >= to) continue;
                cuts.Add((Math.Max(from, at - o.Width / 2), Math.Min(to, at + o.Width / 2), bottom, top));
            }
        }
        Collect(house.Doors, 0, DoorHeight);
        Collect(house.Windows, WindowSill, WindowTop);
        cuts.Sort((a, b) => a.A.CompareTo(b.A));

        void Piece(float a, float b, float bottom, float top, List<PlanBox> target)
        {
            if (b - a < 0.01f || top - bottom < 0.01f) return;
            float mid = (a + b) / 2, y = (bottom + top) / 2;
            var center = along == 'x' ? new Vector3(mid, y, offset) : new Vector3(offset, y, mid);
            var size = along == 'x' ? new Vector3(b - a, top - bottom, t) : new Vector3(t, top - bottom, b - a);
            target.Add(new PlanBox(center, size));
        }

        float cursor = from;
        foreach (var c in cuts)
        {
            if (c.A < cursor) continue; // overlapping openings: the first one wins
            Piece(cursor, c.A, 0, h, wall.Boxes);
            Piece(c.A, c.B, 0, c.Bottom, wall.Boxes);   // below a window
            Piece(c.A, c.B, c.Top, h, wall.Boxes);      // lintel
            if (c.Bottom > 0) Piece(c.A, c.B, c.Bottom, c.Top, wall.Panes);
            cursor = c.B;
        }
        Piece(cursor, to, 0, h, wall.Boxes);
        into.Add(wall);
    }
}
