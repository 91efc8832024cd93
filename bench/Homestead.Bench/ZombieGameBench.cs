/*
 * Measures what a crowd of zombies costs per frame in a furnished house, with and without extra
 * furniture. Run calls Measure once per case, and each call builds a fresh headless game from
 * fixed seeds, warms it up, then times a fixed number of frames. During those frames Driver and
 * Walker supply noise, hits and movement, while SplitTimer and PhysicsProbe collect the time by
 * kind of work. Timed and untimed runs are kept apart, so the main figures don't carry the cost of
 * timing the callbacks.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Homestead.Engine;
using Homestead.Game.Combat.AI;
using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Platform;
using Homestead.Game.World;

namespace Homestead.Bench;

/// <summary>
/// Twenty of the game's zombies in the furnished farmhouse (level 2): the house's own six (at Normal) and fourteen more on its
/// routes, with their senses every physics step, their states, agents, animation and limb volumes, a shot heard
/// every two seconds and three of them knocked down in turn as ragdolls. Prints the frame's time and its split by
/// kind of work, and the bytes a frame allocates.
/// </summary>
public static class ZombieGameBench
{
    private const int ZombieCount = 20;
    private const int FramesPerSecond = 60;
    /// <summary>
    /// In simulated time, 6 seconds (360 frames) of warm-up and 20 seconds (1,200 frames) of
    /// measurement.
    /// </summary>
    private const int WarmFrames = FramesPerSecond * 6;
    private const int MeasuredFrames = FramesPerSecond * 20;

    public static void Run(TextWriter output)
    {
        // Three runs of the same house: the timed one gives only the split and the states, the
        // plain one the main figures, and the one without zombies the baseline taken from the
        // plain mean. If the plain mean were 3 ms and the empty house 1 ms, the zombies would cost
        // 2 ms.
        var timed = Measure(timer: true);
        var plain = Measure(timer: false);
        var houseOnly = Measure(timer: false, zombies: false);
        output.WriteLine(Invariant($"zombies (game): {ZombieCount} zombies in the furnished level 2: {plain.Mean:0.000} ms mean, p95 {plain.P95:0.000} per frame; ") +
            Invariant($"house without zombies {houseOnly.Mean:0.000} ms, so the zombies cost {plain.Mean - houseOnly.Mean:0.000} ms; {plain.Bytes:0.0} B allocated per frame ({houseOnly.Bytes:0.0} without zombies); path searches {plain.Searches / (double)MeasuredFrames:0.00} a frame, {plain.Nodes / MeasuredFrames} search steps a frame, at most {plain.MostNodes} in one frame"));
        var s = timed.Split;
        output.WriteLine(Invariant($"zombies (game): split per frame: senses {s[0] / MeasuredFrames:0.000} ms, states {s[1] / MeasuredFrames:0.000}, ") +
            Invariant($"navigation {s[2] / MeasuredFrames:0.000}, animation {s[3] / MeasuredFrames:0.000}, physics {s[4] / MeasuredFrames:0.000} (the world step: 240 limbs, the ragdolls, trigger polling), other {s[5] / MeasuredFrames:0.000}; ") +
            Invariant($"states seen at the end: {timed.States}"));

        // Each layout is measured twice, untimed for the frame figures and timed for the slowest
        // frames' split.
        foreach (bool passable in new[] { true, false })
        {
            string layout = passable ? "kept passable" : "as the window bench puts them, closing rooms off";
            var items = Measure(timer: false, items: WindowBench.ExtraItems, passable: passable);
            var itemsTimed = Measure(timer: true, items: WindowBench.ExtraItems, passable: passable);
            output.WriteLine(Invariant($"zombies (game): {ZombieCount} zombies + {WindowBench.ExtraItems} placed items ({layout}) in level 2, the player walking and shooting: {items.Mean:0.000} ms mean, p95 {items.P95:0.000}, max {items.Max:0.000} per frame; ") +
                Invariant($"{items.Bytes:0.0} B allocated per frame, {items.Collections} collections; path searches {items.Searches / (double)MeasuredFrames:0.00} a frame, {items.Nodes / MeasuredFrames:0} search steps a frame, at most {items.MostNodes} in one frame; a search waited {items.LongestWait} frames at most; {items.Mesh}"));
            var w = itemsTimed.SlowSplit;
            output.WriteLine(Invariant($"zombies (game):   slowest 5 % of frames (timed run, {itemsTimed.SlowMean:0.000} ms mean): senses {w[0]:0.000} ms, states {w[1]:0.000}, ") +
                Invariant($"navigation {w[2]:0.000}, animation {w[3]:0.000}, physics {w[4]:0.000}; {itemsTimed.Worst}; states at the end: {itemsTimed.States}"));
        }
    }

    /// <summary>
    /// The split arrays share one order: 0 senses, 1 states, 2 navigation, 3 animation, 4 physics,
    /// 5 other. Split holds sums over the whole run, which the caller divides by MeasuredFrames;
    /// SlowSplit is already a mean per slow frame. SlowSplit and Worst carry figures only in timed
    /// runs.
    /// </summary>
    private sealed record Result(double Mean, double P95, double Max, double Bytes, double[] Split, double[] SlowSplit, double SlowMean, string States, string Mesh, int Placed, int LongestWait, int Collections, string Worst, long Searches, long Nodes, long MostNodes);

    /// <summary>
    /// Runs one case from start to finish. With items above zero, passable chooses how they get in:
    /// as saved records written before the house loads, or through Furnish once the zombies stand
    /// in the loaded scene.
    /// </summary>
    private static Result Measure(bool timer, bool zombies = true, int items = 0, bool passable = true)
    {
        var runtime = new Runtime(log: new Engine.Logging.Log { ToConsole = false }, seed: 3);
        using var game = GameServices.Bind(runtime);
        using var host = new HeadlessHost(runtime, frameSeconds: 1f / FramesPerSecond);
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Prefs.SetInt("Level", 2);
        // Saved records have to be there before the scene loads, since the house is built from the
        // save.
        if (items > 0 && !passable) WindowBench.AddItems(host.Runtime, 2, items);
        host.Runtime.Scenes.Load(GameScenes.Gameplay);
        host.StepFrame();
        var scene = host.Runtime.ActiveScene!;

        var machines = scene.FindAll<Velm_AIZombieStateMachine>();
        if (!zombies)
        {
            foreach (var m in machines) host.Runtime.Destroy(m.SceneObject);
            // The list is emptied too, because Driver and the waiting count below go through it
            // and must not touch destroyed zombies.
            machines.Clear();
        }
        else
        {
            var routes = scene.FindAll<Velm_AIWaypointNetwork>();
            var nav = NavigationWorld.Of(scene)!;
            var random = new Random(11);
            // Starts at the number the house already has: with six there, i runs from 6 to 19 and
            // adds fourteen. Even numbers patrol and odd ones idle, and the routes are taken in
            // turn.
            for (int i = machines.Count; i < ZombieCount; i++)
            {
                var route = routes[i % routes.Count];
                // A random waypoint, moved by up to half a unit each way on X and Z so that
                // zombies sharing one don't stand on the same point. If the mesh has no point
                // within 2, the unadjusted position is used.
                var near = route.Waypoints[random.Next(route.Waypoints.Count)]!.Position + new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f);
                if (!nav.FindNearestPoint(near, 2, out var at)) at = near;
                machines.Add(ZombieSetup.Zombie(scene, $"Extra zombie {i}", i, at, random.Next(360), i % 2 == 0 ? AIStateType.Patrol : AIStateType.Idle, route, i % 3 == 0));
            }
        }
        var player = scene.FindByName("Player")!;
        // Comes after the zombies are added, because Furnish checks that each of them can still be
        // reached.
        int placed = items > 0 && passable ? Furnish(host, scene, player.Transform.Position, machines, items) : 0;
        scene.Create("Bench driver").Add<Driver>(d => { d.Machines = machines; d.Player = player.Transform; });
        if (items > 0)
        {
            // the player walks from room to room, so the zombies chase round the furniture
            var house = GameplayScene.LoadHouse(2, host.Runtime.Log);
            var rooms = house.Rooms.Where(r => !r.Open).Select(r => new Vector3(r.X + r.Width / 2, house.FloorHeight(r.Storey), r.Z + r.Depth / 2)).ToList();
            scene.Create("Bench walker").Add<Walker>(w => { w.Player = player.Transform; w.Rooms = rooms; });
        }
        var probe = scene.Create("Physics probe").Add<PhysicsProbe>();
        host.StepFrames(WarmFrames);

        var split = new SplitTimer();
        // Attached only after the warm-up, and the probe is set back to zero, so both cover just
        // the measured frames.
        if (timer) host.Runtime.CallbackTimer = split;
        probe.Milliseconds = 0;
        var times = new double[MeasuredFrames];
        var perFrame = new double[MeasuredFrames][];
        var world = NavigationWorld.Of(scene);
        var mesh = world?.Mesh;
        // The world's counters are running totals. Their values are noted here and subtracted
        // after the loop, which leaves out the searches made by Furnish and the warm-up.
        long searches = world?.SearchesServed ?? 0, nodes = world?.StepsServed ?? 0, mostNodes = 0;
        var waiting = new int[machines.Count];
        int longestWait = 0, collections = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < MeasuredFrames; f++)
        {
            long before = world?.StepsServed ?? 0;
            double physicsBefore = probe.Milliseconds;
            long start = Stopwatch.GetTimestamp();
            host.StepFrame();
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            mostNodes = Math.Max(mostNodes, (world?.StepsServed ?? 0) - before);
            for (int m = 0; m < machines.Count; m++)
            {
                // Counts the frames in a row that this zombie's path has been pending: three
                // pending frames and then an answer give 1, 2, 3, 0, and the longest wait is 3.
                waiting[m] = machines[m].navAgent is { Enabled: true, PathPending: true } ? waiting[m] + 1 : 0;
                longestWait = Math.Max(longestWait, waiting[m]);
            }
            if (timer)
            {
                // The timer reuses its Frame array, so a copy is kept before it is cleared. Slot 4
                // comes from the probe, as the timer never fills it. These copies count as
                // allocations, which is why Run prints bytes from untimed runs only.
                perFrame[f] = (double[])split.Frame.Clone();
                perFrame[f][4] = probe.Milliseconds - physicsBefore;
                Array.Clear(split.Frame);
            }
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        collections = GC.CollectionCount(0) - collections;
        host.Runtime.CallbackTimer = null;
        searches = (world?.SearchesServed ?? 0) - searches;
        nodes = (world?.StepsServed ?? 0) - nodes;

        // what the slowest frames spend their time on
        var slowSplit = new double[6];
        double slowMean = 0;
        // Picks the indices of the slowest twentieth, 60 of 1,200 frames. This must happen before
        // times is sorted below, since an index links a time to its entry in perFrame.
        var order = Enumerable.Range(0, MeasuredFrames).OrderByDescending(i => times[i]).Take(MeasuredFrames / 20).ToArray();
        foreach (int i in order)
        {
            slowMean += times[i] / order.Length;
            if (perFrame[i] is { } parts) for (int k = 0; k < 6; k++) slowSplit[k] += parts[k] / order.Length;
        }

        double mean = times.Average();
        // Trigger callbacks run within the physics step, so their time is taken off here;
        // otherwise a sensor's trigger would count under both senses and physics.
        split.Totals[4] = probe.Milliseconds - split.Triggers;
        double known = 0;
        for (int i = 0; i < 5; i++) known += split.Totals[i];
        // Whatever the five known kinds don't explain. If the frames took 2,400 ms and the kinds
        // add up to 1,800, other is 600, or 0.5 ms a frame.
        split.Totals[5] = times.Sum() - known;
        int worstFrame = Array.IndexOf(times, times.Max());
        string worst = perFrame[worstFrame] is { } w
            ? Invariant($"slowest frame {times[worstFrame]:0.000} ms: senses {w[0]:0.000}, states {w[1]:0.000}, navigation {w[2]:0.000}, animation {w[3]:0.000}, physics {w[4]:0.000}")
            : "";
        // Sorted in place only now that the slowest frames have been looked up. The 95th
        // percentile is then at index 1,140 and the maximum at the end.
        Array.Sort(times);
        string states = string.Join(", ", machines.GroupBy(m => m._currentStateType).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}"));
        return new Result(mean, times[MeasuredFrames * 95 / 100], times[^1], (double)allocated / MeasuredFrames, split.Totals, slowSplit, slowMean, states, mesh is null ? "no mesh" : $"{mesh.PlacedObstacleCount} obstacles placed, {mesh.WalkableCount} walkable cells", placed, longestWait, collections, worst, searches, nodes, mostNodes);
    }

    /// <summary>Sums callback times into senses, states, navigation and animation; trigger time is taken out of the physics step.</summary>
    private sealed class SplitTimer : ICallbackTimer
    {
        /// <summary>
        /// Totals grows over the whole run, while Measure clears Frame after each frame.
        /// </summary>
        public readonly double[] Totals = new double[6];
        public readonly double[] Frame = new double[6];
        public double Triggers;

        /// <summary>
        /// Files a callback under a slot by component type and, for some types, by its name. A
        /// zombie's physics step counts as senses and its every-frame call as states. Anything
        /// unmatched gets -1 and is not added, so it ends up in the remainder, slot 5.
        /// </summary>
        public void Took(Component component, string what, double milliseconds)
        {
            if (what.StartsWith("trigger", StringComparison.Ordinal)) Triggers += milliseconds;
            int kind = component switch
            {
                Velm_AISensor => 0,
                Velm_AIZombieStateMachine when what == "every frame" => 1,
                Velm_AIZombieStateMachine when what == "physics step" => 0,
                NavigationAgent => 2,
                AnimationController or HumanoidRagdoll or Velm_AIZombieStateMachine when what is "animation" or "after animation" => 3,
                _ => -1,
            };
            if (kind >= 0) { Totals[kind] += milliseconds; Frame[kind] += milliseconds; }
        }
    }

    /// <summary>Adds up the physics world's step times, each read just after its step.</summary>
    private sealed class PhysicsProbe : Component, IPhysicsStep, IEveryFrame
    {
        public double Milliseconds;
        private bool _stepped;

        /// <summary>
        /// Each call adds the step before it, so the first call in a frame only sets the flag and
        /// EveryFrame adds the last step. With two steps in a frame, the second call adds the first
        /// step and EveryFrame the second; with none, nothing is added.
        /// </summary>
        public void PhysicsStep()
        {
            if (_stepped) Milliseconds += Physics.LastStepMilliseconds;
            _stepped = true;
        }

        public void EveryFrame()
        {
            if (_stepped) Milliseconds += Physics.LastStepMilliseconds;
            _stepped = false;
        }
    }

    /// <summary>A shot near the player every two seconds, and a leg shot knocking one of three zombies down every four.</summary>
    private sealed class Driver : Component, IEveryFrame
    {
        public List<Velm_AIZombieStateMachine> Machines = [];
        public Transform? Player;
        private int _frame, _next;

        public void EveryFrame()
        {
            _frame++;
            if (Player is not null && _frame % (FramesPerSecond * 2) == 0) GameSceneManager.Noise(Player.Position + new Vector3(0, 1.4f, 0), 14f, 0.6f);
            // Leaving on an empty list also keeps the remainder below from dividing by zero.
            if (Machines.Count == 0 || _frame % (FramesPerSecond * 4) != 0) return;
            var z = Machines[_next++ % Math.Min(3, Machines.Count)];
            // Only the first lower-body part found is hit, so a zombie takes one hit per turn.
            foreach (var part in z.bodyParts)
                if (part.Tag == Velm_AIZombieStateMachine.LowerBodyTag)
                {
                    z.TakeDamage(part.Transform.Position, new Vector3(0, 0, 25), 1, part, 0);
                    break;
                }
        }
    }

    /// <summary>
    /// Puts floor items from the catalogue on a grid over the house's rooms in a seeded order, keeping only those
    /// that leave every room and every zombie reachable from the player's start: furnished, but passable.
    /// </summary>
    private static int Furnish(HeadlessHost host, Scene scene, Vector3 start, List<Velm_AIZombieStateMachine> machines, int count)
    {
        var holder = GameManager.instance?.itemHolder ?? throw new InvalidOperationException("no item holder");
        var world = NavigationWorld.Of(scene)!;
        var house = GameplayScene.LoadHouse(2, host.Runtime.Log);
        var floorItems = new List<int>();
        var entries = FurnitureCatalogue.Entries;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].PlaceAbleTags.Contains(HouseBuilder.FloorTag)) floorItems.Add(i);
        var spots = new List<Vector3>();
        var rooms = new List<Vector3>();
        foreach (var room in house.Rooms)
        {
            float y = house.FloorHeight(room.Storey);
            // A room counts as a goal only if the mesh has a point within 3 of its centre.
            if (world.FindNearestPoint(new Vector3(room.X + room.Width / 2, y, room.Z + room.Depth / 2), 3, out var centre)) rooms.Add(centre);
            // Spots are 0.6 apart and keep off the walls: a room 3 wide starting at 0 gives x =
            // 0.5, 1.1, 1.7 and 2.3.
            for (float x = room.X + 0.5f; x < room.X + room.Width - 0.4f; x += 0.6f)
                for (float z = room.Z + 0.5f; z < room.Z + room.Depth - 0.4f; z += 0.6f)
                    if (Vector2.Distance(new Vector2(x, z), new Vector2(start.X, start.Z)) > 1.2f) spots.Add(new Vector3(x, y, z));
        }
        var random = new Random(5);
        var goals = rooms.Concat(machines.Select(m => m.Transform.Position)).ToList();
        var path = new NavigationPath();
        int placed = 0;
        // OrderBy draws a key for every spot before it yields the first, so the shuffle uses up
        // its random numbers before any rotation is drawn. The seed therefore fixes both.
        foreach (var at in spots.OrderBy(_ => random.Next()))
        {
            if (placed == count) break;
            // The item is chosen by the number placed so far, so one that is rejected is tried
            // again at the next spot.
            var copy = holder.SpawnItem(new ItemPrefData(2, floorItems[placed % floorItems.Count], placed, at, new Vector3(0, random.Next(4) * 90, 0)));
            bool passable = true;
            foreach (var goal in goals)
                if (world.FindPath(start, goal, path) != NavigationPathStatus.Complete) { passable = false; break; }
            // Switched off before it is destroyed, so a rejected item no longer stands in the way
            // when the next spot is tried.
            if (passable) placed++;
            else { copy.SetActive(false); host.Runtime.Destroy(copy); }
        }
        host.StepFrame();
        // Can be less than count when the spots run out first.
        return placed;
    }

    /// <summary>Walks the player along the mesh to each room in turn at a walking pace.</summary>
    private sealed class Walker : Component, IEveryFrame
    {
        public Transform? Player;
        public List<Vector3> Rooms = [];
        private readonly NavigationPath _path = new();
        private int _room, _corner, _frame;

        public void EveryFrame()
        {
            // shooting as they go: every zombie in earshot follows the sound from room to room
            if (Player is not null && ++_frame % FramesPerSecond == 0) GameSceneManager.Noise(Player.Position + new Vector3(0, 1.4f, 0), 30f, 0.6f);
            if (Player is null || Rooms.Count == 0 || NavigationWorld.Of(SceneObject.Scene) is not { } world) return;
            // Also true on the first frame, when the path is still empty. The room number moves on
            // before it is used, so the walk begins with the second room. A room that yields no
            // corners is passed over on the next frame.
            if (_corner >= _path.CornerCount)
            {
                _room = (_room + 1) % Rooms.Count;
                world.FindPath(Player.Position, Rooms[_room], _path);
                _corner = 0;
                if (_path.CornerCount == 0) return;
            }
            var target = _path[_corner];
            var to = target - Player.Position;
            float step = 1.6f * Time.DeltaTime;
            // Landing exactly on a corner within reach prevents overshooting, and keeps a
            // zero-length vector away from Normalize, which would give NaN. At 60 frames a second
            // a step is about 0.027.
            if (to.Length() <= step) { Player.Position = target; _corner++; }
            else Player.Position += Vector3.Normalize(to) * step;
        }
    }

    /// <summary>
    /// Formats with a decimal point whatever the machine's culture. Run wraps each piece separately
    /// because interpolated strings joined with + become a plain string, already formatted in the
    /// current culture.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
