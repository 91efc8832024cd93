/*
 * Measures the navigation mesh of each shipped house: how long it takes to bake, how far each room
 * is from the player's start, and what its path searches cost. Run builds the house once in a
 * headless host and bakes it repeatedly. The mesh from the last bake then serves the room walks
 * and is passed on to SearchCosts, which adds and removes an obstacle on it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Homestead.Engine;
using Homestead.Engine.Logging;
using Homestead.Game.Flow;
using Homestead.Game.World;

namespace Homestead.Bench;

/// <summary>Bakes each shipped house as the gameplay scene does, and walks from the player's start to every room's middle.</summary>
public static class HouseNavigationBench
{
    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost(new Runtime(log: new Log { ToConsole = false }));
        for (int level = 0; level < GameplayScene.LevelCount; level++)
        {
            var house = GameplayScene.LoadHouse(level, null, GameplayScene.ShippedHouseFolder);
            var built = HouseBuilder.Build(host.Runtime.Scenes.CreateEmpty($"NavHouse{level}"), house, "House", _ => null);
            // This bake is not timed, so first-call costs such as JIT stay out of the list below.
            var mesh = HouseNavigation.Bake(house, built);
            var times = new List<double>();
            for (int i = 0; i < 20; i++)
            {
                var sw = Stopwatch.StartNew();
                mesh = HouseNavigation.Bake(house, built);
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            // After sorting, index 0 is the minimum and index 20 / 2 = 10 the upper of the two
            // middle values, reported as the median.
            times.Sort();
            // what of the bake is the game's own walk over the house
            var gather = Stopwatch.StartNew();
            var source = HouseNavigation.Level(house, built);
            double gatherMs = gather.Elapsed.TotalMilliseconds;
            output.WriteLine(Invariant($"navhouse: level {level} '{house.Name}': {source.AreaCount} areas, {source.ObstacleCount} boxes gathered in {gatherMs:0.00} ms; bake {times[times.Count / 2]:0.00} ms median (min {times[0]:0.00}), ") +
                Invariant($"{mesh.NodeCount} cells, {mesh.WalkableCount} walkable, {mesh.MemoryBytes / 1024.0:0} KiB"));

            var start = new Vector3(house.Player.X, house.FloorHeight(house.Player.Storey), house.Player.Z);
            var path = new NavigationPath();
            var legs = new List<string>();
            foreach (var r in house.Rooms)
            {
                // X and Z are a corner of the room, so half the size is added: x 3 with width 4
                // gives 5.
                var middle = new Vector3(r.X + r.Width / 2, house.FloorHeight(r.Storey), r.Z + r.Depth / 2);
                // The search reaches half the shorter side, 1.5 for a 3 by 5 room, which is the
                // distance from the middle to the nearest wall.
                if (!mesh.FindNearestPoint(middle, MathF.Min(r.Width, r.Depth) / 2, out var target)) { legs.Add($"{r.Name} none"); continue; }
                var status = mesh.FindPath(start, target, path);
                legs.Add(Invariant($"{r.Name} {path.Length:0.0} m") + (status == NavigationPathStatus.Complete ? "" : $" ({status})"));
            }
            output.WriteLine($"navhouse: level {level} start -> rooms: {string.Join(", ", legs)}");
            SearchCosts(output, level, mesh, start);
        }
    }

    /// <summary>
    /// What a search step costs (searches between random walkable points), and a search for a point nobody can reach
    /// just after the mesh changed (the pass that numbers the regions, the nearest reachable node, the walk to it).
    /// </summary>
    private static void SearchCosts(TextWriter output, int level, NavigationMesh mesh, Vector3 start)
    {
        // The fixed seed gives the same points on each run as long as the mesh is the same.
        var random = new Random(3);
        var points = new List<Vector3>();
        // Only points that land on the mesh count, so the loop needs walkable ground within 20
        // units of the start on x and z.
        while (points.Count < 200)
        {
            var p = new Vector3(start.X + (float)(random.NextDouble() * 40 - 20), start.Y, start.Z + (float)(random.NextDouble() * 40 - 20));
            if (mesh.FindNearestPoint(p, 0.5f, out var on)) points.Add(on);
        }
        var path = new NavigationPath();
        // Warm-up: point 0 is paired with 199, 1 with 198 and so on, before the counter is read.
        for (int i = 0; i < 50; i++) mesh.FindPath(points[i], points[^(i + 1)], path);
        // SearchedNodes is a running total, so costs are taken as the difference between two
        // readings.
        long steps = mesh.SearchedNodes;
        var sw = Stopwatch.StartNew();
        // With 200 points, i * 7 + 3 makes each point the target once and never pairs a point with
        // itself: 0 goes to 3, 50 to 153.
        for (int i = 0; i < points.Count; i++) mesh.FindPath(points[i], points[(i * 7 + 3) % points.Count], path);
        double ms = sw.Elapsed.TotalMilliseconds;
        steps = mesh.SearchedNodes - steps;

        var times = new List<double>();
        long unreachableSteps = 0;
        for (int i = 0; i < 20; i++)
        {
            // Changes the mesh before the clock starts, far from the house, and leaves the set of
            // obstacles as it was.
            mesh.RemoveObstacle(mesh.AddObstacle(new NavigationBox(new Vector3(-1000, 0, -1000), Vector3.One)));
            long before = mesh.SearchedNodes;
            var t = Stopwatch.StartNew();
            mesh.FindPath(start, start + new Vector3(0, 50, 0), path);
            times.Add(t.Elapsed.TotalMilliseconds);
            // Holds the last round's count, while the time reported is the median of the 20
            // rounds.
            unreachableSteps = mesh.SearchedNodes - before;
        }
        times.Sort();
        output.WriteLine(Invariant($"navhouse: level {level} searches: {steps / ms:0} steps per ms ({steps / points.Count} steps, {ms * 1000 / points.Count:0} us a search); ") +
            Invariant($"unreachable point after a change {times[times.Count / 2] * 1000:0} us median, counted {unreachableSteps} steps ({unreachableSteps / (times[times.Count / 2] * 1000):0.0} per us against {steps / ms / 1000:0.0})"));
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until here, so decimals print with a point
    /// whatever the machine's culture.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
