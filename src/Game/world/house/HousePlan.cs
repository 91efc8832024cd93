namespace Homestead.Game.World;

public enum SurfaceKind { Wall, Floor, Ceiling }

/// <summary>One box of a surface, in house coordinates.</summary>
public readonly record struct PlanBox(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size / 2;
    public Vector3 Max => Center + Size / 2;

    public static PlanBox FromCorners(Vector3 min, Vector3 max) => new((min + max) / 2, max - min);
}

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
    /// <summary>Thin boxes on the outside face of the wall where it faces the garden or a porch, for the house's outside finish.</summary>
    public List<PlanBox> Cladding { get; } = [];
}

/// <summary>A flight of stairs as boxes: solid steps from the lower floor, and the rails beside it and round its well.</summary>
public sealed class PlanStair
{
    public required StairDef Def { get; init; }
    /// <summary>Height of one step, metres.</summary>
    public required float Riser { get; init; }
    public List<PlanBox> Steps { get; } = [];
    public List<PlanBox> Rails { get; } = [];
    /// <summary>One upright per step along each side of the flight that no wall closes, up to the handrail.</summary>
    public List<PlanBox> Balusters { get; } = [];
    /// <summary>The handrails over the balusters, from the foot of the flight to its top, at rail height.</summary>
    public List<(Vector3 Foot, Vector3 Top)> Handrails { get; } = [];
}

/// <summary>Turns a house layout into boxes: walls split around doorways and windows, a floor and a ceiling per room, stairs.</summary>
public static class HousePlan
{
    public const float WallThickness = 0.12f;
    public const float FloorThickness = 0.1f;
    public const float DoorHeight = 2.1f;
    public const float WindowSill = 0.9f;
    public const float WindowTop = 2.1f;
    public const float RailHeight = 1.0f;
    /// <summary>Highest step of a flight: well under the 0.3 m the character body climbs without a jump.</summary>
    public const float MaxRiser = 0.18f;
    private const float OnLine = 0.05f;

    public static List<PlanSurface> Build(HouseLayout house)
    {
        var list = new List<PlanSurface>();
        foreach (var r in house.Rooms)
        {
            float t = WallThickness, y0 = house.FloorHeight(r.Storey), h = house.StoreyWallHeight(r.Storey);
            if (!r.Open)
            {
                // walls sit inside the room's rectangle, so rooms that share a side get one wall each, back to back
                AddWall(list, house, r, "north", along: 'x', line: r.Z, from: r.X, to: r.X + r.Width, inward: +1, y0, h);
                AddWall(list, house, r, "south", along: 'x', line: r.Z + r.Depth, from: r.X, to: r.X + r.Width, inward: -1, y0, h);
                AddWall(list, house, r, "west", along: 'z', line: r.X, from: r.Z + t, to: r.Z + r.Depth - t, inward: +1, y0, h);
                AddWall(list, house, r, "east", along: 'z', line: r.X + r.Width, from: r.Z + t, to: r.Z + r.Depth - t, inward: -1, y0, h);
            }

            // stairwells: the floor above a flight and the ceiling under its top are open
            var wellsIn = house.Stairs.Where(s => s.From + 1 == r.Storey).Select(Footprint).ToList();
            var wellsOut = house.Stairs.Where(s => s.From == r.Storey).Select(Footprint).ToList();
            var floor = new PlanSurface { Name = $"{r.Name} floor", Kind = SurfaceKind.Floor, Room = r, Normal = Vector3.UnitY };
            Slab(floor.Boxes, r, y0 - FloorThickness, y0, wellsIn);
            list.Add(floor);
            var ceiling = new PlanSurface { Name = $"{r.Name} ceiling", Kind = SurfaceKind.Ceiling, Room = r, Normal = -Vector3.UnitY };
            Slab(ceiling.Boxes, r, y0 + h, y0 + h + FloorThickness, wellsOut);
            list.Add(ceiling);
        }
        return list;
    }

    /// <summary>The stairs of the house, each with its steps and rails.</summary>
    public static List<PlanStair> BuildStairs(HouseLayout house)
    {
        var list = new List<PlanStair>();
        foreach (var s in house.Stairs)
        {
            float bottom = house.FloorHeight(s.From), rise = house.FloorHeight(s.From + 1) - bottom;
            int steps = Math.Max(2, (int)MathF.Ceiling(rise / MaxRiser));
            var stair = new PlanStair { Def = s, Riser = rise / steps };
            // the direction of climb as a unit step along x or z, and where the flight starts
            var (dx, dz) = s.Up switch { "south" => (0, 1), "east" => (1, 0), "west" => (-1, 0), _ => (0, -1) };
            float run = dx != 0 ? s.Width : s.Depth;
            float going = run / steps;
            for (int i = 0; i < steps; i++)
            {
                // step i covers [i, i + 1] goings from the foot of the flight and reaches (i + 1) risers high
                float a = i * going, b = (i + 1) * going;
                float x0 = s.X, x1 = s.X + s.Width, z0 = s.Z, z1 = s.Z + s.Depth;
                if (dz < 0) { z1 = s.Z + s.Depth - a; z0 = s.Z + s.Depth - b; }
                else if (dz > 0) { z0 = s.Z + a; z1 = s.Z + b; }
                else if (dx > 0) { x0 = s.X + a; x1 = s.X + b; }
                else { x1 = s.X + s.Width - a; x0 = s.X + s.Width - b; }
                stair.Steps.Add(PlanBox.FromCorners(new Vector3(x0, bottom, z0), new Vector3(x1, bottom + (i + 1) * stair.Riser, z1)));
            }
            AddWellRails(stair, house, s, dx, dz, bottom + rise);
            AddBanisters(stair, house, s, dx, dz, bottom, going);
            list.Add(stair);
        }
        return list;
    }

    /// <summary>Rails round the well on the upper floor, on each side that is neither the top of the flight nor a wall.</summary>
    private static void AddWellRails(PlanStair stair, HouseLayout house, StairDef s, int dx, int dz, float top)
    {
        const float thick = 0.06f;
        var upper = house.Rooms.FirstOrDefault(r => r.Storey == s.From + 1 && r.Contains(s.X + s.Width / 2, s.Z + s.Depth / 2));
        void Rail(bool alongX, float line, float from, float to)
        {
            if (to - from < 0.05f) return;
            var min = alongX ? new Vector3(from, top, line - thick / 2) : new Vector3(line - thick / 2, top, from);
            var max = alongX ? new Vector3(to, top + RailHeight, line + thick / 2) : new Vector3(line + thick / 2, top + RailHeight, to);
            stair.Rails.Add(PlanBox.FromCorners(min, max));
        }
        float ux0 = upper?.X ?? float.NaN, ux1 = upper is null ? float.NaN : upper.X + upper.Width;
        float uz0 = upper?.Z ?? float.NaN, uz1 = upper is null ? float.NaN : upper.Z + upper.Depth;
        // north side (z = s.Z), south (z = s.Z + Depth), west (x = s.X), east (x = s.X + Width)
        if (dz >= 0 && !AtWall(s.Z, uz0, uz1)) Rail(true, s.Z, s.X, s.X + s.Width);
        if (dz <= 0 && !AtWall(s.Z + s.Depth, uz0, uz1)) Rail(true, s.Z + s.Depth, s.X, s.X + s.Width);
        if (dx >= 0 && !AtWall(s.X, ux0, ux1)) Rail(false, s.X, s.Z, s.Z + s.Depth);
        if (dx <= 0 && !AtWall(s.X + s.Width, ux0, ux1)) Rail(false, s.X + s.Width, s.Z, s.Z + s.Depth);
    }

    /// <summary>Whether a stair side lies along either wall line of the room (within the wall's thickness), so needs no rail.</summary>
    private static bool AtWall(float value, float a, float b) => MathF.Abs(value - a) < WallThickness + 0.05f || MathF.Abs(value - b) < WallThickness + 0.05f;

    /// <summary>Banisters on the open long sides of the flight, so nobody steps off it sideways.</summary>
    private static void AddBanisters(PlanStair stair, HouseLayout house, StairDef s, int dx, int dz, float bottom, float going)
    {
        const float thick = 0.05f;
        var lower = house.Rooms.FirstOrDefault(r => r.Storey == s.From && r.Contains(s.X + s.Width / 2, s.Z + s.Depth / 2));
        // the sides along the climb: x = const lines for a flight along z, z = const lines for one along x
        var sides = new List<float>();
        if (dx == 0)
        {
            if (lower is null || !AtWall(s.X, lower.X, lower.X + lower.Width)) sides.Add(s.X + thick / 2);
            if (lower is null || !AtWall(s.X + s.Width, lower.X, lower.X + lower.Width)) sides.Add(s.X + s.Width - thick / 2);
        }
        else
        {
            if (lower is null || !AtWall(s.Z, lower.Z, lower.Z + lower.Depth)) sides.Add(s.Z + thick / 2);
            if (lower is null || !AtWall(s.Z + s.Depth, lower.Z, lower.Z + lower.Depth)) sides.Add(s.Z + s.Depth - thick / 2);
        }
        foreach (float line in sides)
        {
            for (int i = 0; i < stair.Steps.Count; i++)
            {
                var step = stair.Steps[i];
                float top = step.Max.Y;
                // the upright stands in the middle of its tread
                var c = step.Center;
                var at = dx == 0 ? new Vector3(line, 0, c.Z) : new Vector3(c.X, 0, line);
                var size = dx == 0 ? new Vector3(thick, RailHeight, MathF.Min(thick, going)) : new Vector3(MathF.Min(thick, going), RailHeight, thick);
                stair.Balusters.Add(new PlanBox(at + Vector3.UnitY * (top + RailHeight / 2), size));
            }
            var first = stair.Balusters[^stair.Steps.Count].Center;
            var last = stair.Balusters[^1].Center;
            var up = Vector3.UnitY * (RailHeight / 2);
            stair.Handrails.Add((first + up, last + up));
        }
    }

    internal static (float X0, float Z0, float X1, float Z1) Footprint(StairDef s) => (s.X, s.Z, s.X + s.Width, s.Z + s.Depth);

    /// <summary>A room's slab between two heights, cut round the holes that fall inside it.</summary>
    private static void Slab(List<PlanBox> into, RoomDef r, float y0, float y1, List<(float X0, float Z0, float X1, float Z1)> holes)
    {
        foreach (var p in FloorPieces(r, holes))
            into.Add(PlanBox.FromCorners(new Vector3(p.X0, y0, p.Z0), new Vector3(p.X1, y1, p.Z1)));
    }

    /// <summary>A room's rectangle less the holes that fall inside it, as rectangles; slivers are dropped.</summary>
    internal static List<(float X0, float Z0, float X1, float Z1)> FloorPieces(RoomDef r, IEnumerable<(float X0, float Z0, float X1, float Z1)> holes)
    {
        var pieces = new List<(float X0, float Z0, float X1, float Z1)> { (r.X, r.Z, r.X + r.Width, r.Z + r.Depth) };
        foreach (var h in holes)
        {
            var next = new List<(float X0, float Z0, float X1, float Z1)>();
            foreach (var p in pieces)
            {
                float ix0 = MathF.Max(p.X0, h.X0), ix1 = MathF.Min(p.X1, h.X1), iz0 = MathF.Max(p.Z0, h.Z0), iz1 = MathF.Min(p.Z1, h.Z1);
                if (ix1 <= ix0 || iz1 <= iz0) { next.Add(p); continue; }
                // the strips north and south of the hole run the full width; west and east fill between them
                next.Add((p.X0, p.Z0, p.X1, iz0));
                next.Add((p.X0, iz1, p.X1, p.Z1));
                next.Add((p.X0, iz0, ix0, iz1));
                next.Add((ix1, iz0, p.X1, iz1));
            }
            pieces = next;
        }
        pieces.RemoveAll(p => p.X1 - p.X0 <= 0.01f || p.Z1 - p.Z0 <= 0.01f);
        return pieces;
    }

    private static void AddWall(List<PlanSurface> into, HouseLayout house, RoomDef room, string side, char along, float line, float from, float to, int inward, float y0, float h)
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
                if (o.Storey != room.Storey) continue;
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
            float mid = (a + b) / 2, y = y0 + (bottom + top) / 2;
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
        AddCladding(wall, house, room, along, line, inward, y0, h);
        into.Add(wall);
    }

    private const float CladdingThickness = 0.02f;

    /// <summary>
    /// The outside finish of a wall: each piece again, thin and just outside the room, wherever no room of the
    /// storey lies behind it. It reaches over the slab edges and round the corners, so the outside reads as one face.
    /// </summary>
    private static void AddCladding(PlanSurface wall, HouseLayout house, RoomDef room, char along, float line, int inward, float y0, float h)
    {
        const float c = CladdingThickness;
        float outside = line - inward * 0.05f;
        bool Indoors(float at) => house.Rooms.Any(r => r != room && !r.Open && r.Storey == room.Storey &&
            (along == 'x' ? r.Contains(at, outside) : r.Contains(outside, at)));
        bool above = house.Rooms.Any(r => r.Storey == room.Storey + 1 && r.Contains(room.X + room.Width / 2, room.Z + room.Depth / 2));
        float start = along == 'x' ? room.X : room.Z, end = start + (along == 'x' ? room.Width : room.Depth);
        // where rooms next door begin and end along this side
        var breaks = house.Rooms.Where(r => r.Storey == room.Storey).SelectMany(r => along == 'x' ? new[] { r.X, r.X + r.Width } : [r.Z, r.Z + r.Depth]).ToList();
        foreach (var b in wall.Boxes)
        {
            float a0 = along == 'x' ? b.Min.X : b.Min.Z, a1 = along == 'x' ? b.Max.X : b.Max.Z;
            float bottom = b.Min.Y - y0, top = b.Max.Y - y0;
            // round the corners (where the outside goes on round them), and over the floor slab and the ceiling
            // (and the floor above, if any)
            bool atStart = a0 - start < WallThickness + 0.01f, atEnd = end - a1 < WallThickness + 0.01f;
            float y1 = bottom < 0.01f ? y0 - FloorThickness : b.Min.Y;
            float y2 = top > h - 0.01f ? y0 + h + (above ? 2 : 1) * FloorThickness : b.Max.Y;
            var cuts = breaks.Where(x => x > a0 + 0.01f && x < a1 - 0.01f).Order().Prepend(a0).Append(a1).ToList();
            for (int i = 0; i + 1 < cuts.Count; i++)
            {
                float p0 = cuts[i], p1 = cuts[i + 1];
                if (p1 - p0 < 0.01f || Indoors((p0 + p1) / 2)) continue;
                if (i == 0 && atStart) p0 = start - c;
                if (i + 2 == cuts.Count && atEnd) p1 = end + c;
                float o0 = line - inward * c, o1 = line;
                var min = along == 'x' ? new Vector3(p0, y1, MathF.Min(o0, o1)) : new Vector3(MathF.Min(o0, o1), y1, p0);
                var max = along == 'x' ? new Vector3(p1, y2, MathF.Max(o0, o1)) : new Vector3(MathF.Max(o0, o1), y2, p1);
                wall.Cladding.Add(PlanBox.FromCorners(min, max));
            }
        }
    }
}
