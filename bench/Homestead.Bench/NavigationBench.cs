/*
 * Times three things on one generated house: baking its navigation mesh, searching paths on it,
 * and stepping a scene in which agents follow paths. Run builds the house, bakes it, draws
 * walkable points from the mesh, and passes mesh and points to MeasureFrames twice, without agents
 * and then with them, so that the two frame costs can be compared. During those frames a Repather
 * component hands out destinations and counts them. The random seeds are constants, so the house
 * and the candidate points repeat from run to run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Homestead.Engine;
using Homestead.Engine.Logging;

namespace Homestead.Bench;

/// <summary>
/// Bakes a furnished two-storey house, then runs 20 agents that each search a new path once a second
/// (staggered over the frames) and steer every frame.
/// </summary>
public static class NavigationBench
{
    private const float Width = 16, Depth = 12, StoreyHeight = 3;
    private const int AgentCount = 20;
    private const int FramesPerSecond = 60;

    public static void Run(TextWriter output)
    {
        var level = BuildHouse(new Random(42));
        var settings = new NavigationBakeSettings();
        // This bake stays out of the samples, so first-call JIT work does not count against the
        // twenty timed ones.
        NavigationMesh mesh = NavigationMesh.Bake(level, settings);
        var times = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            var sw = Stopwatch.StartNew();
            mesh = NavigationMesh.Bake(level, settings);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Sorted, index 0 is the fastest bake and index 20 / 2 = 10, the upper of the two middle
        // samples, serves as the median.
        times.Sort();
        output.WriteLine(Invariant(
            $"navigation: bake {Width:0}x{Depth:0} m two-storey house, {level.AreaCount} areas, {level.ObstacleCount} boxes, {settings.CellSize} m cells: ") +
            Invariant($"{times[times.Count / 2]:0.00} ms median (min {times[0]:0.00}), {mesh.NodeCount} nodes, {mesh.WalkableCount} walkable, {mesh.MemoryBytes / 1024.0:0} KiB"));

        var random = new Random(7);
        var points = RandomPoints(mesh, random, 512);
        var path = new NavigationPath();
        var searches = Stopwatch.StartNew();
        int complete = 0;
        const int SearchCount = 2000;
        // Start and goal never share an index: that would need 6i + 3 to be a multiple of 512, and
        // 6i + 3 is odd. For i = 100 the pair is 100 and 703 % 512 = 191. The pairs repeat after
        // 512 searches.
        for (int i = 0; i < SearchCount; i++)
            if (mesh.FindPath(points[i % points.Length], points[(i * 7 + 3) % points.Length], path) == NavigationPathStatus.Complete) complete++;
        output.WriteLine(Invariant($"navigation: path search between random points, {searches.Elapsed.TotalMilliseconds * 1000 / SearchCount:0.0} us mean ({complete * 100 / SearchCount}% complete)"));

        RunAgents(output, mesh, points);
    }

    private static void RunAgents(TextWriter output, NavigationMesh mesh, Vector3[] points)
    {
        // the same scene without agents, so the engine's own frame can be told apart
        var (emptyMean, _, _, emptyBytes, _, _) = MeasureFrames(mesh, points, 0);
        var (mean, median, p99, bytes, searches, moving) = MeasureFrames(mesh, points, AgentCount);
        output.WriteLine(
            Invariant($"navigation: frame with {AgentCount} agents steering, {searches} path searches in {MeasuredFrames} frames: ") +
            Invariant($"{mean:0.000} ms mean, {median:0.000} median, {p99:0.000} p99 ({emptyMean:0.000} ms mean without agents); ") +
            Invariant($"{bytes:0.0} bytes allocated per frame ({emptyBytes:0.0} without agents); {moving} moving at the end"));
    }

    /// <summary>
    /// 60 * 20 = 1200 frames, or 20 simulated seconds; at one request per agent per second, 20
    /// agents ask for 400 paths in that time.
    /// </summary>
    private const int MeasuredFrames = FramesPerSecond * 20;

    /// <summary>
    /// Builds its own host and scene on each call, so nothing in the scene carries over between the
    /// run without agents and the run with them; the mesh and points are shared.
    /// </summary>
    private static (double mean, double median, double p99, double bytes, int searches, int moving) MeasureFrames(NavigationMesh mesh, Vector3[] points, int agents)
    {
        using var host = new HeadlessHost(new Runtime(log: new Log { ToConsole = false }), frameSeconds: 1f / FramesPerSecond);
        var scene = host.Runtime.Scenes.CreateEmpty("NavigationBench");
        var driver = scene.Create("Navigation").Add<NavigationWorld>(w => w.Mesh = mesh).SceneObject.Add<Repather>();
        driver.Points = points;
        for (int i = 0; i < agents; i++)
        {
            var o = scene.Create($"Agent{i}");
            o.Transform.Position = points[i * 13 % points.Length];
            driver.Agents.Add(o.Add<NavigationAgent>());
        }

        // Three simulated seconds pass unmeasured, enough for each agent to get its first
        // destinations and be under way. The requests made here are subtracted through
        // searchesBefore.
        host.StepFrames(FramesPerSecond * 3);
        var frameTimes = new double[MeasuredFrames];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int searchesBefore = driver.Requests;
        for (int f = 0; f < MeasuredFrames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            host.StepFrame();
            frameTimes[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // Read before Average, Sort and Count run, so their own allocations stay out of the
        // figure. The counter covers this thread only.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        double mean = frameTimes.Average();
        // The percentiles are read by position, so the times must be sorted first: index 600 is
        // the median, and index 1200 * 99 / 100 = 1188 leaves 11 slower frames above it.
        Array.Sort(frameTimes);
        int moving = driver.Agents.Count(a => a.Velocity.Length() > 0.1f);
        return (mean, frameTimes[MeasuredFrames / 2], frameTimes[MeasuredFrames * 99 / 100], (double)allocated / MeasuredFrames, driver.Requests - searchesBefore, moving);
    }

    /// <summary>Gives each agent a new destination once a second, one agent every few frames.</summary>
    private sealed class Repather : Component, IEveryFrame
    {
        public readonly List<NavigationAgent> Agents = [];
        public Vector3[] Points = [];
        public int Requests;
        private int _frame;
        private int _next;

        public void EveryFrame()
        {
            _frame++;
            for (int i = 0; i < Agents.Count; i++)
            {
                // Shifts each agent's turn by an equal part of a second. With 20 agents the shift
                // is 3 * i frames: agent 0 is due when _frame is 60, agent 1 at 57, agent 2 at 54.
                // With no agents the loop body never runs, so the division by Agents.Count is not
                // reached.
                if ((_frame + i * FramesPerSecond / Agents.Count) % FramesPerSecond != 0) continue;
                // One counter serves all agents, so successive requests take successive points and
                // wrap at the end of the array.
                Agents[i].SetDestination(Points[_next++ % Points.Length]);
                Requests++;
            }
        }
    }

    /// <summary>
    /// Draws positions on either storey and keeps those with mesh within the search distance,
    /// storing the point found on the mesh and not the one drawn. It loops until count points are
    /// found, so the mesh must have walkable ground in the house.
    /// </summary>
    private static Vector3[] RandomPoints(NavigationMesh mesh, Random random, int count)
    {
        var points = new List<Vector3>();
        while (points.Count < count)
        {
            var p = new Vector3((float)random.NextDouble() * Width, random.Next(2) * StoreyHeight, (float)random.NextDouble() * Depth);
            if (mesh.FindNearestPoint(p, 0.5f, out var onMesh)) points.Add(onMesh);
        }
        return [.. points];
    }

    /// <summary>Six rooms a storey with a doorway in every inner wall, a ramp up to the landing, and furniture.</summary>
    public static NavigationLevel BuildHouse(Random random)
    {
        var level = new NavigationLevel();
        level.AddRectangle(new Vector2(0, 0), new Vector2(Width, Depth), 0);
        // the upper floor leaves the stairwell over the ramp open
        level.AddRamp(new Vector3(0.8f, 0, 1), new Vector3(4, StoreyHeight, 1), 1.2f);
        // These two rectangles form an L around the hole x 0 to 4, z 0 to 2. The ramp rises inside
        // that hole and ends at x = 4, where the second rectangle begins.
        level.AddRectangle(new Vector2(0, 2), new Vector2(Width, Depth), StoreyHeight);
        level.AddRectangle(new Vector2(4, 0), new Vector2(Width, 2), StoreyHeight);

        float[] columns = [0, Width / 3, 2 * Width / 3, Width];
        float[] rows = [0, Depth / 2, Depth];
        for (int storey = 0; storey < 2; storey++)
        {
            float floor = storey * StoreyHeight;
            // Obstacles are placed by their centre, so half the 2.8 m wall height puts the wall's
            // foot on the floor and its top 0.2 m below the next storey.
            float wallY = floor + 1.4f;
            // outer walls
            level.AddObstacle(new Vector3(Width / 2, wallY, -0.1f), new Vector3(Width, 2.8f, 0.2f));
            level.AddObstacle(new Vector3(Width / 2, wallY, Depth + 0.1f), new Vector3(Width, 2.8f, 0.2f));
            level.AddObstacle(new Vector3(-0.1f, wallY, Depth / 2), new Vector3(0.2f, 2.8f, Depth));
            level.AddObstacle(new Vector3(Width + 0.1f, wallY, Depth / 2), new Vector3(0.2f, 2.8f, Depth));
            // inner walls between columns, a door in the middle of each room's side
            for (int c = 1; c < 3; c++)
                for (int r = 0; r < 2; r++)
                    WallWithDoor(level, new Vector3(columns[c], wallY, rows[r]), new Vector3(columns[c], wallY, rows[r + 1]));
            for (int c = 0; c < 3; c++)
                WallWithDoor(level, new Vector3(columns[c], wallY, rows[1]), new Vector3(columns[c + 1], wallY, rows[1]));
            // furniture: five pieces a room, kept off the doorways
            for (int c = 0; c < 3; c++)
                for (int r = 0; r < 2; r++)
                    for (int i = 0; i < 5; i++)
                    {
                        var size = new Vector3(0.4f + (float)random.NextDouble() * 1.4f, 0.4f + (float)random.NextDouble() * 1.6f, 0.4f + (float)random.NextDouble() * 0.8f);
                        // far enough from the walls, turned any way, to leave the doorways open
                        float margin = 0.9f + 0.5f * MathF.Sqrt(size.X * size.X + size.Z * size.Z);
                        // The margin is at most 0.9 + 1.08 = 1.98 m, for a 1.8 by 1.2 m piece. A
                        // room is 5.33 m wide, so at least 1.37 m of play remains and the range
                        // cannot turn negative; larger furniture or narrower rooms would need this
                        // checked again.
                        float x = columns[c] + margin + (float)random.NextDouble() * (columns[c + 1] - columns[c] - 2 * margin);
                        float z = rows[r] + margin + (float)random.NextDouble() * (rows[r + 1] - rows[r] - 2 * margin);
                        // Moves furniture off the foot of the ramp, which covers z 0.4 to 1.6 in
                        // this room. The result stays below 4.0, so even the largest piece keeps
                        // its margin to the wall at z = 6.
                        if (storey == 0 && c == 0 && r == 0 && z < 2.5f) z += 1.5f;
                        level.AddObstacle(new Vector3(x, floor + size.Y / 2, z), size, (float)random.NextDouble() * 90);
                    }
        }
        return level;
    }

    /// <summary>
    /// Leaves a gap in the middle of the wall from a to b by placing one box on each side of it.
    /// The wall must run along X or Z and be longer than the door; the height of a and b becomes
    /// the centre height of the boxes.
    /// </summary>
    private static void WallWithDoor(NavigationLevel level, Vector3 a, Vector3 b)
    {
        const float Door = 1f, Thickness = 0.15f;
        var mid = (a + b) / 2;
        var along = Vector3.Normalize(b - a);
        float half = Vector3.Distance(a, b) / 2;
        // For a 6 m wall, half is 3 and each piece 2.5 m long, centred 1.75 m from the middle, so
        // it spans 0.5 to 3 m and leaves a 1 m opening.
        float piece = half - Door / 2;
        foreach (float sign in new[] { -1f, 1f })
        {
            var centre = mid + along * sign * (Door / 2 + piece / 2);
            var size = along.X != 0 ? new Vector3(piece, 2.8f, Thickness) : new Vector3(Thickness, 2.8f, piece);
            level.AddObstacle(centre, size);
        }
    }

    /// <summary>
    /// Keeps a decimal point in the output whatever the machine's culture. Strings joined with +
    /// are no longer a FormattableString, so callers wrap each part separately.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
