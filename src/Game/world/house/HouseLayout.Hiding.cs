/*
 * Checks the hiding places of a house and defines their entries. HouseLayout.Check calls
 * CheckHiding after its own checks, so Rooms is known to be a list without null entries here. The
 * delegate it passes throws a HouseLayoutException, so the first fault ends the load.
 */
namespace Homestead.Game.World;

public sealed partial class HouseLayout
{
    public const int MaxHidingPlaces = 16;

    /// <summary>Where the player can hide from the zombies: walk-in wardrobes, closets and the dark under a loft bed.</summary>
    public List<HidingPlaceDef> HidingPlaces { get; set; } = [];

    partial void CheckHiding(Action<string> fail)
    {
        // The compiler can't see that fail throws; the return keeps a null list from the lines
        // below.
        if (HidingPlaces is null) { fail("'hidingPlaces' is null"); return; }
        if (HidingPlaces.Count > MaxHidingPlaces) fail($"{HidingPlaces.Count} hidingPlaces, more than {MaxHidingPlaces}");
        foreach (var h in HidingPlaces)
        {
            if (h is null) { fail("'hidingPlaces' holds a null entry"); return; }
            if (!HidingPlaceDef.Kinds.Contains(h.Kind)) fail($"hiding place kind '{h.Kind}' is not one of {string.Join(", ", HidingPlaceDef.Kinds)}");
            // NaN compares false with everything, so the range test alone would let it through.
            if (!float.IsFinite(h.X) || !float.IsFinite(h.Z) || MathF.Abs(h.X) > MaxExtent || MathF.Abs(h.Z) > MaxExtent)
                fail($"hiding place '{h.Kind}' at ({h.X}, {h.Z}) is not within {MaxExtent} m of the origin");
            if (!float.IsFinite(h.Yaw) || MathF.Abs(h.Yaw) > 720) fail($"hiding place '{h.Kind}' yaw {h.Yaw} is outside -720..720");
            if (h.Storey < 0 || h.Storey >= StoreyCount) fail($"hiding place '{h.Kind}' is on storey {h.Storey}; the house has {StoreyCount}");
            // Contains excludes the sides: in a room from x 0 to 4, a middle at x 4 is rejected.
            // The rest of the footprint is not tested.
            if (!Rooms.Any(r => r.Storey == h.Storey && r.Contains(h.X, h.Z))) fail($"hiding place '{h.Kind}' at ({h.X}, {h.Z}) is outside every room of storey {h.Storey}");
        }
    }
}

/// <summary>A hiding place: its kind, the middle of its footprint, and the yaw its open side faces (0 faces -z).</summary>
public sealed class HidingPlaceDef
{
    public const string Wardrobe = "wardrobe", Closet = "closet", LoftBed = "loftBed";
    public static readonly ImmutableArray<string> Kinds = [Wardrobe, Closet, LoftBed];

    public string Kind { get; set; } = Wardrobe;
    public float X { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
    public int Storey { get; set; }
}
