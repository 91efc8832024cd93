/*
 * Checks the zombies, patrol routes and food spots of a house and defines their entries.
 * HouseLayout.Check calls CheckZombies once storeys and rooms have passed, with a delegate that
 * throws on the first fault. Routes are read before zombies, because a zombie refers to its route
 * by name and the names are collected on the way.
 */
namespace Homestead.Game.World;

/// <summary>The zombies of a house: where each stands at the start, the routes they patrol and the food that draws them.</summary>
public sealed partial class HouseLayout
{
    public const int MaxZombies = 32, MaxZombieRoutes = 16, MaxRoutePoints = 64, MaxFood = 32;
    /// <summary>The states a zombie may start in.</summary>
    public static readonly ImmutableArray<string> ZombieStartStates = ["Idle", "Patrol", "Alerted"];

    public List<ZombieDef> Zombies { get; set; } = [];
    public List<ZombieRouteDef> ZombieRoutes { get; set; } = [];
    public List<ZombiePointDef> Food { get; set; } = [];

    partial void CheckZombies(Action<string> fail)
    {
        // Tests reach and storey only. Unlike the player's start, a point need not lie inside a
        // room, so one out on the lawn passes.
        void Point(float x, float z, int storey, string what)
        {
            // The distance test below can't catch NaN, which compares false with MaxExtent.
            if (!float.IsFinite(x) || !float.IsFinite(z)) fail($"{what} has a position that is not a finite number");
            if (MathF.Abs(x) > MaxExtent || MathF.Abs(z) > MaxExtent) fail($"{what} at ({x}, {z}) is further than {MaxExtent} m out");
            if (storey < 0 || storey >= StoreyCount) fail($"{what} is on storey {storey}; the house has {StoreyCount}");
        }
        // All three lists are tested before the first Count is read; the return is for the
        // compiler, which can't tell that fail throws.
        if (Zombies is null || ZombieRoutes is null || Food is null) { fail("'zombies', 'zombieRoutes' or 'food' is null"); return; }
        if (Zombies.Count > MaxZombies) fail($"{Zombies.Count} zombies, more than {MaxZombies}");
        if (ZombieRoutes.Count > MaxZombieRoutes) fail($"{ZombieRoutes.Count} zombie routes, more than {MaxZombieRoutes}");
        if (Food.Count > MaxFood) fail($"{Food.Count} food spots, more than {MaxFood}");

        // Names are compared exactly, so "hall" and "Hall" are two routes.
        var routes = new HashSet<string>();
        foreach (var r in ZombieRoutes)
        {
            // The null test comes first so that r.Name can be read. A blank name or one over 40
            // characters fails here too.
            if (r is null || string.IsNullOrWhiteSpace(r.Name) || r.Name.Length > 40) { fail("a zombie route has no name"); return; }
            // Add returns false for a name already in the set. A repeated name would leave it open
            // which route a zombie means.
            if (!routes.Add(r.Name)) fail($"zombie route '{r.Name}' appears twice");
            if (r.Points is null || r.Points.Count == 0) fail($"zombie route '{r.Name}' has no points");
            else if (r.Points.Count > MaxRoutePoints) fail($"zombie route '{r.Name}' has {r.Points.Count} points, more than {MaxRoutePoints}");
            else
            {
                foreach (var p in r.Points)
                {
                    if (p is null) { fail($"zombie route '{r.Name}' holds a null point"); return; }
                    Point(p.X, p.Z, p.Storey, $"a point of zombie route '{r.Name}'");
                }
            }
        }
        // Zombies have no name, so messages give their index in the list, counted from 0.
        for (int i = 0; i < Zombies.Count; i++)
        {
            var zd = Zombies[i];
            if (zd is null) { fail("'zombies' holds a null entry"); return; }
            Point(zd.X, zd.Z, zd.Storey, $"zombie {i}");
            if (!float.IsFinite(zd.Yaw) || MathF.Abs(zd.Yaw) > 720) fail($"zombie {i} yaw must be a number in -720..720");
            if (zd.Look is < 0 or > 15) fail($"zombie {i} look {zd.Look} is outside 0..15");
            // The default state passes, so a file may leave it out; a null written in the file
            // does not.
            if (zd.State is null || ZombieStartStates.IndexOf(zd.State) < 0) fail($"zombie {i} starts in '{zd.State}'; it may start in {string.Join(", ", ZombieStartStates)}");
            // An empty route means none and skips the lookup; any other name must be in the set
            // filled above.
            if (zd.Route is null) fail($"zombie {i} has a null route");
            else if (zd.Route.Length > 0 && !routes.Contains(zd.Route)) fail($"zombie {i} walks route '{zd.Route}', which the house does not have");
        }
        foreach (var f in Food)
        {
            if (f is null) { fail("'food' holds a null entry"); return; }
            Point(f.X, f.Z, f.Storey, "a food spot");
        }
    }
}

/// <summary>A zombie at the start of the level: where it stands, which way it looks, its look, first state and route.</summary>
public sealed class ZombieDef
{
    public float X { get; set; }
    public float Z { get; set; }
    public int Storey { get; set; }
    public float Yaw { get; set; }
    public int Look { get; set; }
    /// <summary>
    /// Must stay one of ZombieStartStates, or every zombie without a state in the file would be
    /// rejected.
    /// </summary>
    public string State { get; set; } = "Idle";
    /// <summary>Name of the route it patrols; empty for none.</summary>
    public string Route { get; set; } = "";
    /// <summary>Visits the route's points in random order.</summary>
    public bool Random { get; set; }
}

/// <summary>A patrol route: points in the order they are walked.</summary>
public sealed class ZombieRouteDef
{
    public string Name { get; set; } = "";
    public List<ZombiePointDef> Points { get; set; } = [];
}

/// <summary>
/// Serves both as a stop on a route and as a food spot, so a field added here appears in both parts
/// of the file.
/// </summary>
public sealed class ZombiePointDef
{
    public float X { get; set; }
    public float Z { get; set; }
    public int Storey { get; set; }
}
