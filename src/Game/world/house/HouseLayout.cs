using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Homestead.Game.World;

/// <summary>
/// A house as data: rectangular rooms on one or more storeys, doorways and windows on room sides, straight
/// flights of stairs between storeys, the player's start and the furniture shown on the first visit. One file
/// per level; a new house is a new file. Coordinates are metres, x to the right and z towards the viewer, y up;
/// a yaw of 0 looks along -z.
/// </summary>
public sealed partial class HouseLayout
{
    /// <summary>Limits a house file must keep: past them the physics, the memory or the load time give out.</summary>
    public const long MaxFileBytes = 256 * 1024;
    public const int MaxRooms = 64, MaxOpenings = 256, MaxItems = 256, MaxProps = 256, MaxStoreys = 4, MaxStairs = 8;
    /// <summary>How far from the origin anything may stand, and the largest room side.</summary>
    public const float MaxExtent = 200f, MaxRoomSide = 40f;

    public string Name { get; set; } = "";
    /// <summary>Wall height of a one-storey house (no <see cref="Storeys"/>).</summary>
    public float WallHeight { get; set; } = 2.8f;
    /// <summary>Texture of the outside of the walls.</summary>
    public string Exterior { get; set; } = "plaster";
    /// <summary>Storeys from the ground up; none means one storey of <see cref="WallHeight"/>.</summary>
    public List<StoreyDef> Storeys { get; set; } = [];
    public List<RoomDef> Rooms { get; set; } = [];
    public List<OpeningDef> Doors { get; set; } = [];
    public List<OpeningDef> Windows { get; set; } = [];
    public List<StairDef> Stairs { get; set; } = [];
    public PlacementDef Player { get; set; } = new();
    public List<ItemPlacementDef> DefaultItems { get; set; } = [];
    public List<PropDef> Outside { get; set; } = [];

    [JsonIgnore] public int StoreyCount => Math.Max(1, Storeys?.Count ?? 0);

    /// <summary>Height of a storey's floor: each storey sits on the one below, its ceiling and its floor slab between them.</summary>
    public float FloorHeight(int storey)
    {
        float y = 0;
        for (int s = 0; s < storey && s < StoreyCount; s++) y += StoreyWallHeight(s) + 2 * HousePlan.FloorThickness;
        return y;
    }

    public float StoreyWallHeight(int storey) => Storeys is { Count: > 0 } list && storey >= 0 && storey < list.Count ? list[storey].WallHeight : WallHeight;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        MaxDepth = 16,
    };

    /// <summary>Reads and checks a house file; a bad file gives a <see cref="HouseLayoutException"/> that names the file and the fault.</summary>
    public static HouseLayout Load(string path)
    {
        string text;
        try
        {
            // the size first: a huge file would take minutes and gigabytes before any other check could run
            long size = new FileInfo(path).Length;
            if (size > MaxFileBytes) throw new HouseLayoutException($"house file {path} is {size} bytes, more than {MaxFileBytes}");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HouseLayoutException($"house file {path} cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static HouseLayout Parse(string json, string source = "house")
    {
        if (json.Length > MaxFileBytes) throw new HouseLayoutException($"{source}: {json.Length} characters, more than {MaxFileBytes}");
        HouseLayout? layout;
        try { layout = JsonSerializer.Deserialize<HouseLayout>(json, Options); }
        catch (JsonException e)
        {
            throw new HouseLayoutException($"{source}: not a valid house file (line {e.LineNumber + 1}): {e.Message}");
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException)
        {
            throw new HouseLayoutException($"{source}: not a valid house file: {e.Message}");
        }
        if (layout is null) throw new HouseLayoutException($"{source}: empty house file");
        layout.Check(source);
        return layout;
    }

    private void Check(string source)
    {
        [DoesNotReturn] void Fail(string why) => throw new HouseLayoutException($"{source}: {why}");
        void Count<T>(List<T>? list, string field, int max)
        {
            if (list is null) Fail($"'{field}' is null");
            else if (list.Count > max) Fail($"{list.Count} {field}, more than {max}");
            else if (list.Any(x => x is null)) Fail($"'{field}' holds a null entry");
        }
        void Number(float v, string what, float min, float max)
        {
            if (!float.IsFinite(v)) Fail($"{what} is not a finite number");
            if (v < min || v > max) Fail($"{what} {v} is outside {min}..{max}");
        }
        void Coordinate(float v, string what) => Number(v, what, -MaxExtent, MaxExtent);

        Count(Storeys, "storeys", MaxStoreys);
        Count(Rooms, "rooms", MaxRooms);
        Count(Doors, "doors", MaxOpenings);
        Count(Windows, "windows", MaxOpenings);
        Count(Stairs, "stairs", MaxStairs);
        Count(DefaultItems, "defaultItems", MaxItems);
        Count(Outside, "outside", MaxProps);
        if (Player is null) Fail("'player' is missing");
        if (Name is { Length: > 80 }) Fail("the name is longer than 80 characters");
        if (Exterior is null) Fail("'exterior' is null");
        if (Rooms.Count == 0) Fail("a house needs at least one room");
        Number(WallHeight, "wallHeight", 2f, 6f);
        for (int s = 0; s < Storeys.Count; s++) Number(Storeys[s].WallHeight, $"storey {s} wallHeight", 2f, 6f);

        var names = new HashSet<string>();
        foreach (var r in Rooms)
        {
            if (string.IsNullOrWhiteSpace(r.Name) || r.Name.Length > 40 || r.Name.Any(char.IsWhiteSpace)) Fail($"room name '{r.Name}' must be one word");
            if (!names.Add(r.Name)) Fail($"room '{r.Name}' appears twice");
            Coordinate(r.X, $"room '{r.Name}' x");
            Coordinate(r.Z, $"room '{r.Name}' z");
            if (!float.IsFinite(r.Width) || !float.IsFinite(r.Depth)) Fail($"room '{r.Name}' has a size that is not a finite number");
            if (r.Width < 1 || r.Depth < 1) Fail($"room '{r.Name}' is smaller than 1 x 1 m");
            if (r.Width > MaxRoomSide || r.Depth > MaxRoomSide) Fail($"room '{r.Name}' is larger than {MaxRoomSide} x {MaxRoomSide} m");
            if (r.Storey < 0 || r.Storey >= StoreyCount) Fail($"room '{r.Name}' is on storey {r.Storey}; the house has {StoreyCount}");
            Number(r.LightIntensity, $"room '{r.Name}' lightIntensity", 0, 10);
            if (r.Light is not null && (r.Light.Length != 3 || r.Light.Any(c => !float.IsFinite(c) || c < 0 || c > 10))) Fail($"room '{r.Name}' light must be three numbers 0..10");
            if (r.Floor is null || r.Wall is null || r.Ceiling is null) Fail($"room '{r.Name}' has a null texture name");
        }
        foreach (var d in Doors.Concat(Windows))
        {
            Coordinate(d.X, "opening x");
            Coordinate(d.Z, "opening z");
            Number(d.Width, $"opening at ({d.X}, {d.Z}) width", 0.3f, 10f);
            if (d.Width <= 0.3f) Fail($"opening at ({d.X}, {d.Z}) is narrower than 0.3 m");
            if (d.Storey < 0 || d.Storey >= StoreyCount) Fail($"opening at ({d.X}, {d.Z}) is on storey {d.Storey}; the house has {StoreyCount}");
        }
        foreach (var s in Stairs) CheckStair(s, Fail, Coordinate);

        Coordinate(Player.X, "player x");
        Coordinate(Player.Z, "player z");
        Number(Player.Yaw, "player yaw", -720, 720);
        if (Player.Storey < 0 || Player.Storey >= StoreyCount) Fail($"the player starts on storey {Player.Storey}; the house has {StoreyCount}");
        if (!Rooms.Any(r => r.Storey == Player.Storey && r.Contains(Player.X, Player.Z))) Fail($"the player starts at ({Player.X}, {Player.Z}), outside every room");
        foreach (var i in DefaultItems)
        {
            if (string.IsNullOrWhiteSpace(i.Item) || i.Item.Length > 64) Fail("a default item has no catalogue name");
            Coordinate(i.X, $"default item '{i.Item}' x");
            Number(i.Y, $"default item '{i.Item}' y", -1, 30);
            Coordinate(i.Z, $"default item '{i.Item}' z");
            Number(i.Yaw, $"default item '{i.Item}' yaw", -720, 720);
        }
        foreach (var p in Outside)
        {
            if (p.Kind is null) Fail("a garden prop has no kind");
            Coordinate(p.X, $"prop '{p.Kind}' x");
            Coordinate(p.Z, $"prop '{p.Kind}' z");
            Number(p.Size, $"prop '{p.Kind}' size", 0.1f, 60f);
            Number(p.Yaw, $"prop '{p.Kind}' yaw", -720, 720);
        }
        // what the weapons, the zombies, the hiding places and the world objects add, each in its own file
        CheckWeapons(Fail);
        CheckZombies(Fail);
        CheckHiding(Fail);
        CheckWorld(Fail);
    }

    partial void CheckWeapons(Action<string> fail);
    partial void CheckZombies(Action<string> fail);
    partial void CheckHiding(Action<string> fail);
    partial void CheckWorld(Action<string> fail);

    private void CheckStair(StairDef s, Action<string> fail, Action<float, string> coordinate)
    {
        coordinate(s.X, "stair x");
        coordinate(s.Z, "stair z");
        if (!float.IsFinite(s.Width) || !float.IsFinite(s.Depth) || s.Width < 0.8f || s.Depth < 0.8f || s.Width > 10 || s.Depth > 10)
            fail($"stair at ({s.X}, {s.Z}) must be 0.8..10 m on each side");
        if (s.Up is not ("north" or "south" or "east" or "west")) fail($"stair at ({s.X}, {s.Z}) goes up '{s.Up}'; use north, south, east or west");
        if (s.Texture is null) fail($"stair at ({s.X}, {s.Z}) has a null texture name");
        if (s.From < 0 || s.From + 1 >= StoreyCount) fail($"stair at ({s.X}, {s.Z}) leaves storey {s.From}, which has no storey above");
        // a tread at least as deep as a foot, so the flight is a stair and not a ladder
        float rise = FloorHeight(s.From + 1) - FloorHeight(s.From), run = s.Up is "east" or "west" ? s.Width : s.Depth;
        int steps = (int)MathF.Ceiling(rise / HousePlan.MaxRiser);
        if (run < steps * 0.22f) fail($"stair at ({s.X}, {s.Z}) is too steep: {steps} steps need a run of {steps * 0.22f:0.0} m, it has {run} m");
        float cx = s.X + s.Width / 2, cz = s.Z + s.Depth / 2;
        if (!Rooms.Any(r => r.Storey == s.From && r.Contains(cx, cz))) fail($"stair at ({s.X}, {s.Z}) stands in no room of storey {s.From}");
        if (!Rooms.Any(r => r.Storey == s.From + 1 && r.Contains(cx, cz))) fail($"stair at ({s.X}, {s.Z}) leads into no room of storey {s.From + 1}");
    }
}

public sealed class HouseLayoutException(string message) : Exception(message);

public sealed class StoreyDef
{
    public float WallHeight { get; set; } = 2.8f;
}

public sealed class RoomDef
{
    public string Name { get; set; } = "";
    public int Storey { get; set; }
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; }
    public float Depth { get; set; }
    /// <summary>A roofed space without walls (a porch): a floor, a ceiling on posts at the corners.</summary>
    public bool Open { get; set; }
    /// <summary>Texture names from the surface catalogue.</summary>
    public string Floor { get; set; } = "planks";
    public string Wall { get; set; } = "plaster";
    public string Ceiling { get; set; } = "ceiling";
    /// <summary>Ceiling light colour, RGB 0..1; none gives a dim room.</summary>
    public float[]? Light { get; set; }
    public float LightIntensity { get; set; } = 1f;

    public bool Contains(float x, float z) => x > X && x < X + Width && z > Z && z < Z + Depth;
}

/// <summary>A doorway or window centred on a point of a room side; every room side of its storey through that point gets the opening.</summary>
public sealed class OpeningDef
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; } = 1f;
    public int Storey { get; set; }
}

/// <summary>
/// A straight flight from storey <see cref="From"/> to the one above, filling the rectangle (x, z, width, depth)
/// and climbing towards <see cref="Up"/>; the upper floor and the ceiling below are open over it.
/// </summary>
public sealed class StairDef
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; } = 1.1f;
    public float Depth { get; set; } = 4f;
    public string Up { get; set; } = "north";
    public int From { get; set; }
    public string Texture { get; set; } = "planksDark";
}

public sealed class PlacementDef
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
    public int Storey { get; set; }
}

public sealed class ItemPlacementDef
{
    public string Item { get; set; } = "";
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
}

/// <summary>Something in the garden: "tree", "bush", "fence", "lamp", "barn", "hay", "bed" (a vegetable bed).</summary>
public sealed class PropDef
{
    public string Kind { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    public float Size { get; set; } = 1f;
    public float Yaw { get; set; }
}
