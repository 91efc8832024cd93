/*
 * Holds the trash, objects to examine, door leaves, drawers, vehicle, cameras, billboards and
 * camera-breaking areas of a house, and checks their values. HouseLayout.Check calls CheckWorld
 * last, when rooms, doors and storeys have passed. CheckWorld first tests the lists as a whole,
 * then walks them entry by entry through small local helpers. Its fail delegate throws, so one
 * fault rejects the house. The JSON reader maps camelCase names to these properties and refuses
 * unknown ones, so renaming a property changes the file format.
 */
namespace Homestead.Game.World;

public sealed partial class HouseLayout
{
    /// <summary>
    /// The limit holds for each list by itself: 64 pieces of trash and 64 billboards pass together.
    /// </summary>
    public const int MaxWorldObjects = 64;

    /// <summary>Trash to clean up: pieces with the same index are cleaned together, once and for all.</summary>
    public List<TrashDef> Trash { get; set; } = [];
    /// <summary>Objects to pick up and look at closely.</summary>
    public List<ExamineDef> Examine { get; set; } = [];
    /// <summary>Door leaves hung in doorways of <see cref="Doors"/>.</summary>
    public List<DoorLeafDef> DoorLeaves { get; set; } = [];
    public List<DrawerDef> Drawers { get; set; } = [];
    /// <summary>
    /// Null means the house has no vehicle, and CheckWorld then skips its checks.
    /// </summary>
    public VehicleDef? Vehicle { get; set; }
    public List<WallCameraDef> SecurityCameras { get; set; } = [];
    public List<BillboardDef> Billboards { get; set; } = [];
    /// <summary>Places where the player's camera breaks.</summary>
    public List<AreaDef> CameraBreakers { get; set; } = [];

    /// <summary>
    /// Kinds are compared exactly, so "pizzabox" does not match "pizzaBox".
    /// </summary>
    public static readonly ImmutableArray<string> TrashKinds = ["bottle", "can", "pizzaBox", "paper", "bag"];
    public static readonly ImmutableArray<string> ExamineKinds = ["photoFrame", "radio", "book", "toy", "vase"];

    partial void CheckWorld(Action<string> fail)
    {
        // Relies on fail throwing: nothing returns early here, and the loops of CheckWorld use the
        // lists and their entries without testing for null again.
        void Count<T>(List<T>? list, string field)
        {
            if (list is null) fail($"'{field}' is null");
            else if (list.Count > MaxWorldObjects) fail($"{list.Count} {field}, more than {MaxWorldObjects}");
            else if (list.Any(x => x is null)) fail($"'{field}' holds a null entry");
        }
        // Both ends of the range are allowed. The finite test is needed because NaN is neither
        // below min nor above max.
        void Number(float v, string what, float min, float max)
        {
            if (!float.IsFinite(v) || v < min || v > max) fail($"{what} {v} is outside {min}..{max}");
        }
        void Point(float x, float z, string what)
        {
            Number(x, $"{what} x", -MaxExtent, MaxExtent);
            Number(z, $"{what} z", -MaxExtent, MaxExtent);
        }
        // Storeys count from 0, so a house with two accepts 0 and 1. StoreyCount is at least 1,
        // which keeps storey 0 valid when the file lists no storeys.
        void Storey(int s, string what) { if (s < 0 || s >= StoreyCount) fail($"{what} is on storey {s}; the house has {StoreyCount}"); }

        // These calls must stay ahead of the loops, which would otherwise meet null lists or null
        // entries.
        Count(Trash, "trash");
        Count(Examine, "examine");
        Count(DoorLeaves, "doorLeaves");
        Count(Drawers, "drawers");
        Count(SecurityCameras, "securityCameras");
        Count(Billboards, "billboards");
        Count(CameraBreakers, "cameraBreakers");
        foreach (var t in Trash)
        {
            if (!TrashKinds.Contains(t.Kind)) fail($"trash of kind '{t.Kind}'; use {string.Join(", ", TrashKinds)}");
            Point(t.X, t.Z, $"trash '{t.Kind}'");
            // Trash names no storey, so only this overall height range is checked, not whether a
            // floor lies at that height.
            Number(t.Y, $"trash '{t.Kind}' y", -1, 30);
            Number(t.Yaw, $"trash '{t.Kind}' yaw", -720, 720);
            // Two pieces may carry the same index, since that is how they form a group; no
            // duplicate test belongs here.
            if (t.Index is < 0 or > 9999) fail($"trash '{t.Kind}' index {t.Index} is outside 0..9999");
        }
        foreach (var e in Examine)
        {
            if (!ExamineKinds.Contains(e.Kind)) fail($"examine object of kind '{e.Kind}'; use {string.Join(", ", ExamineKinds)}");
            if (e.Name is null || e.Name.Length is 0 or > 40) fail($"examine object '{e.Kind}' needs a name of 1..40 characters");
            // An info may be empty but not null, while a name needs at least one character.
            if (e.Info is null || e.Info.Length > 200) fail($"examine object '{e.Name}' has an info longer than 200 characters");
            Point(e.X, e.Z, $"examine object '{e.Name}'");
            Number(e.Y, $"examine object '{e.Name}' y", -1, 30);
            Number(e.Yaw, $"examine object '{e.Name}' yaw", -720, 720);
        }
        foreach (var d in DoorLeaves)
        {
            Point(d.X, d.Z, "door leaf");
            Storey(d.Storey, $"door leaf at ({d.X}, {d.Z})");
            if (d.State is not ("open" or "locked" or "jammed")) fail($"door leaf at ({d.X}, {d.Z}) is '{d.State}'; use open, locked or jammed");
            if (d.Kind is not ("hinged" or "draggable")) fail($"door leaf at ({d.X}, {d.Z}) is of kind '{d.Kind}'; use hinged or draggable");
            // A leaf is tied to its doorway by position alone, within 5 cm on each axis and on the
            // same storey. For a doorway at x 3, a leaf at x 3.04 passes and one at 3.06 fails.
            // Moving a door in the file therefore means moving its leaf too. Windows are not
            // searched.
            if (!Doors.Any(o => o.Storey == d.Storey && MathF.Abs(o.X - d.X) < 0.05f && MathF.Abs(o.Z - d.Z) < 0.05f))
                fail($"door leaf at ({d.X}, {d.Z}) hangs in no doorway of storey {d.Storey}");
        }
        foreach (var d in Drawers)
        {
            Point(d.X, d.Z, "drawers");
            Storey(d.Storey, $"drawers at ({d.X}, {d.Z})");
            Number(d.Yaw, "drawers yaw", -720, 720);
            // The number of states is the number of drawers, so an empty list would be a chest
            // with none. A null state fails as well, because it matches none of the three words.
            if (d.States is null || d.States.Count is 0 or > 6 || d.States.Any(s => s is not ("open" or "locked" or "jammed")))
                fail($"drawers at ({d.X}, {d.Z}) need 1..6 states, each open, locked or jammed");
        }
        if (Vehicle is { } v)
        {
            Point(v.X, v.Z, "vehicle");
            Number(v.Yaw, "vehicle yaw", -720, 720);
        }
        foreach (var c in SecurityCameras)
        {
            Point(c.X, c.Z, "security camera");
            Number(c.Y, "security camera y", 0, 30);
            Number(c.Yaw, "security camera yaw", -720, 720);
        }
        foreach (var b in Billboards) Point(b.X, b.Z, "billboard");
        foreach (var a in CameraBreakers)
        {
            Point(a.X, a.Z, "camera breaker");
            Storey(a.Storey, $"camera breaker at ({a.X}, {a.Z})");
            // The least side is 0.2 m and the largest is that of a room, 40 m. The area need not
            // lie inside a room.
            Number(a.Width, "camera breaker width", 0.2f, MaxRoomSide);
            Number(a.Depth, "camera breaker depth", 0.2f, MaxRoomSide);
        }
    }
}

public sealed class TrashDef
{
    public string Kind { get; set; } = "";
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
    public int Index { get; set; }
}

public sealed class ExamineDef
{
    public string Kind { get; set; } = "";
    public string Name { get; set; } = "";
    public string Info { get; set; } = "";
    /// <summary>Named from the start; otherwise the name shows after a while of looking.</summary>
    public bool Known { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
}

/// <summary>A door in the doorway centred on (x, z): "hinged" swings when used, "draggable" is pushed and pulled by hand.</summary>
public sealed class DoorLeafDef
{
    public float X { get; set; }
    public float Z { get; set; }
    public int Storey { get; set; }
    public string Kind { get; set; } = "hinged";
    /// <summary>
    /// Both defaults pass CheckWorld, so a file can leave out kind and state for a hinged, open
    /// leaf.
    /// </summary>
    public string State { get; set; } = "open";
    /// <summary>Stands open from the start.</summary>
    public bool Open { get; set; }
    /// <summary>Which way it swings: 1 or -1.</summary>
    public int Swing { get; set; } = 1;
}

/// <summary>A chest of drawers against a wall, its front towards the yaw; one state a drawer, from the top.</summary>
public sealed class DrawerDef
{
    public float X { get; set; }
    public float Z { get; set; }
    public int Storey { get; set; }
    public float Yaw { get; set; }
    /// <summary>
    /// States given in the file replace this list instead of adding to it, so ["locked"] makes one
    /// drawer, not two.
    /// </summary>
    public List<string> States { get; set; } = ["open"];
}

public sealed class VehicleDef
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
}

public sealed class WallCameraDef
{
    public float X { get; set; }
    /// <summary>
    /// Used when the file gives no y; it lies within the 0..30 that CheckWorld allows.
    /// </summary>
    public float Y { get; set; } = 2.5f;
    public float Z { get; set; }
    public float Yaw { get; set; }
}

public sealed class BillboardDef
{
    public float X { get; set; }
    public float Z { get; set; }
}

public sealed class AreaDef
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; } = 1;
    public float Depth { get; set; } = 1;
    public int Storey { get; set; }
}
