using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Homestead.Engine;
using Homestead.Game.Combat.AI;
using Homestead.Game.Flow;
using Homestead.Game.Platform;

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
    private const int WarmFrames = FramesPerSecond * 6;
    private const int MeasuredFrames = FramesPerSecond * 20;

    public static void Run(TextWriter output)
    {
        var timed = Measure(timer: true);
        var plain = Measure(timer: false);
        var houseOnly = Measure(timer: false, zombies: false);
        output.WriteLine(Invariant($"zombies (game): {ZombieCount} zombies in the furnished level 2: {plain.Mean:0.000} ms mean, p95 {plain.P95:0.000} per frame; ") +
            Invariant($"house without zombies {houseOnly.Mean:0.000} ms, so the zombies cost {plain.Mean - houseOnly.Mean:0.000} ms; {plain.Bytes:0.0} B allocated per frame ({houseOnly.Bytes:0.0} without zombies)"));
        var s = timed.Split;
        output.WriteLine(Invariant($"zombies (game): split per frame: senses {s[0] / MeasuredFrames:0.000} ms, states {s[1] / MeasuredFrames:0.000}, ") +
            Invariant($"navigation {s[2] / MeasuredFrames:0.000}, animation {s[3] / MeasuredFrames:0.000}, physics {s[4] / MeasuredFrames:0.000} (the world step: 240 limbs, the ragdolls, trigger polling), other {s[5] / MeasuredFrames:0.000}; ") +
            Invariant($"states seen at the end: {timed.States}"));
    }

    private sealed record Result(double Mean, double P95, double Bytes, double[] Split, string States);

    private static Result Measure(bool timer, bool zombies = true)
    {
        var runtime = new Runtime(log: new Engine.Logging.Log { ToConsole = false }, seed: 3);
        using var game = GameServices.Bind(runtime);
        using var host = new HeadlessHost(runtime, frameSeconds: 1f / FramesPerSecond);
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Prefs.SetInt("Level", 2);
        host.Runtime.Scenes.Load(GameScenes.Gameplay);
        host.StepFrame();
        var scene = host.Runtime.ActiveScene!;

        var machines = scene.FindAll<Velm_AIZombieStateMachine>();
        if (!zombies)
        {
            foreach (var m in machines) host.Runtime.Destroy(m.SceneObject);
            machines.Clear();
        }
        else
        {
            var routes = scene.FindAll<Velm_AIWaypointNetwork>();
            var nav = NavigationWorld.Of(scene)!;
            var random = new Random(11);
            for (int i = machines.Count; i < ZombieCount; i++)
            {
                var route = routes[i % routes.Count];
                var near = route.Waypoints[random.Next(route.Waypoints.Count)]!.Position + new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f);
                if (!nav.FindNearestPoint(near, 2, out var at)) at = near;
                machines.Add(ZombieSetup.Zombie(scene, $"Extra zombie {i}", i, at, random.Next(360), i % 2 == 0 ? AIStateType.Patrol : AIStateType.Idle, route, i % 3 == 0));
            }
        }
        var player = scene.FindByName("Player")!;
        scene.Create("Bench driver").Add<Driver>(d => { d.Machines = machines; d.Player = player.Transform; });
        var probe = scene.Create("Physics probe").Add<PhysicsProbe>();
        host.StepFrames(WarmFrames);

        var split = new SplitTimer();
        if (timer) host.Runtime.CallbackTimer = split;
        probe.Milliseconds = 0;
        var times = new double[MeasuredFrames];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < MeasuredFrames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            host.StepFrame();
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        host.Runtime.CallbackTimer = null;

        double mean = times.Average();
        split.Totals[4] = probe.Milliseconds - split.Triggers;
        double known = 0;
        for (int i = 0; i < 5; i++) known += split.Totals[i];
        split.Totals[5] = times.Sum() - known;
        Array.Sort(times);
        string states = string.Join(", ", machines.GroupBy(m => m._currentStateType).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}"));
        return new Result(mean, times[MeasuredFrames * 95 / 100], (double)allocated / MeasuredFrames, split.Totals, states);
    }

    /// <summary>Sums callback times into senses, states, navigation and animation; trigger time is taken out of the physics step.</summary>
    private sealed class SplitTimer : ICallbackTimer
    {
        public readonly double[] Totals = new double[6];
        public double Triggers;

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
            if (kind >= 0) Totals[kind] += milliseconds;
        }
    }

    /// <summary>Adds up the physics world's step times, each read just after its step.</summary>
    private sealed class PhysicsProbe : Component, IPhysicsStep, IEveryFrame
    {
        public double Milliseconds;
        private bool _stepped;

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
            if (Machines.Count == 0 || _frame % (FramesPerSecond * 4) != 0) return;
            var z = Machines[_next++ % Math.Min(3, Machines.Count)];
            foreach (var part in z.bodyParts)
                if (part.Tag == Velm_AIZombieStateMachine.LowerBodyTag)
                {
                    z.TakeDamage(part.Transform.Position, new Vector3(0, 0, 25), 1, part, 0);
                    break;
                }
        }
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
