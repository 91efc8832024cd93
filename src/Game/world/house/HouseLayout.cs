using System.Text.Json;
using System.Text.Json.Serialization;

namespace Homestead.Game.World;

/// <summary>
/// A house as data: rectangular rooms on the ground, doorways and windows on room sides, the player's start
/// and the furniture shown on the first visit. One file per level; a new house is a new file.
/// Coordinates are metres, x to the right and z towards the viewer, y up; a yaw of 0 looks along -z.
/// </summary>
public sealed class HouseLayout
{
    public string Name { get; set; } = "";
    public float WallHeight { get; set; } = 2.8f;
    public List<RoomDef> Rooms { get; set; } = [];
    public List<OpeningDef> Doors { get; set; } = [];
    public List<OpeningDef> Windows { get; set; } = [];
    public PlacementDef Player { get; set; } = new();
    public List<ItemPlacementDef> DefaultItems { get; set; } = [];
    public List<PropDef> Outside { get; set; } = [];

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads and checks a house file; a bad file gives a <see cref="HouseLayoutException"/> that names the file and the fault.</summary>
    public static HouseLayout Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HouseLayoutException($"house file {path} cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static HouseLayout Parse(string json, string source = "house")
    {
        HouseLayout? layout;
        try { layout = JsonSerializer.Deserialize<HouseLayout>(json, Options); }
        catch (JsonException e)
        {
            throw new HouseLayoutException($"{source}: not a valid house file (line {e.LineNumber + 1}): {e.Message}");
        }
        if (layout is null) throw new HouseLayoutException($"{source}: empty house file");
        layout.Check(source);
        return layout;
    }

    private void Check(string source)
    {
        void Fail(string why) => throw new HouseLayoutException($"{source}: {why}");
        if (Rooms.Count == 0) Fail("a house needs at least one room");
        if (WallHeight is < 2f or > 6f) Fail($"wallHeight {WallHeight} is outside 2..6 m");
        var names = new HashSet<string>();
        foreach (var r in Rooms)
        {
            if (string.IsNullOrWhiteSpace(r.Name) || r.Name.Any(char.IsWhiteSpace)) Fail($"room name '{r.Name}' must be one word");
            if (!names.Add(r.Name)) Fail($"room '{r.Name}' appears twice");
            if (r.Width < 1 || r.Depth < 1) Fail($"room '{r.Name}' is smaller than 1 x 1 m");
        }
        foreach (var d in Doors.Concat(Windows))
            if (d.Width <= 0.3f) Fail($"opening at ({d.X}, {d.Z}) is narrower than 0.3 m");
        if (!Rooms.Any(r => r.Contains(Player.X, Player.Z))) Fail($"the player starts at ({Player.X}, {Player.Z}), outside every room");
        foreach (var i in DefaultItems)
            if (string.IsNullOrWhiteSpace(i.Item)) Fail("a default item has no catalogue name");
    }
}

public sealed class HouseLayoutException(string message) : Exception(message);

public sealed class RoomDef
{
    public string Name { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; }
    public float Depth { get; set; }
    /// <summary>Texture names from the surface catalogue.</summary>
    public string Floor { get; set; } = "planks";
    public string Wall { get; set; } = "plaster";
    public string Ceiling { get; set; } = "ceiling";
    /// <summary>Ceiling light colour, RGB 0..1; none gives a dim room.</summary>
    public float[]? Light { get; set; }
    public float LightIntensity { get; set; } = 1f;

    public bool Contains(float x, float z) => x > X && x < X + Width && z > Z && z < Z + Depth;
}

/// <summary>A doorway or window centred on a point of a room side; every room side through that point gets the opening.</summary>
public sealed class OpeningDef
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; } = 1f;
}

public sealed class PlacementDef
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
}

public sealed class ItemPlacementDef
{
    public string Item { get; set; } = "";
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
}

/// <summary>Something in the garden: "tree", "bush", "fence", "lamp".</summary>
public sealed class PropDef
{
    public string Kind { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    public float Size { get; set; } = 1f;
}
