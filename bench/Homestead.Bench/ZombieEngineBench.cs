/*
 * Measures what animation, navigation and a ragdoll add to a frame, alone and together, over a
 * scene that just holds the navigation mesh. Run bakes the mesh and picks the destinations once,
 * then calls Measure for each combination of Parts, after one discarded round. Measure builds a
 * new host and scene each time and attaches the small components below, which feed the engine:
 * Repather hands out destinations, SpeedFromAgent or SpeedSweep drives the walking blend, LookAt
 * aims the head and FallAgain keeps the ragdoll dropping. At the end Run starts ZombieGameBench
 * with the same output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Homestead.Engine;
using Homestead.Engine.Logging;

namespace Homestead.Bench;

/// <summary>
/// Twenty figures in the furnished house of the navigation bench, each with an animation controller (the
/// idle/walk/run blend driven by its agent's speed, and a look-at), a navigation agent searching a new path once a
/// second (staggered) and steering every frame, and one humanoid ragdoll falling over and over. Each part is
/// measured alone, then all together, against a frame with only the house.
/// </summary>
public static class ZombieEngineBench
{
    private const int FigureCount = 20;
    private const int FramesPerSecond = 60;
    /// <summary>
    /// 240 frames run before the clock starts, and 1200 are then measured.
    /// </summary>
    private const int WarmFrames = FramesPerSecond * 4;
    private const int MeasuredFrames = FramesPerSecond * 20;

    /// <summary>
    /// The values are separate bits so they can be combined and tested with &amp;; All is 1 + 2 +
    /// 4.
    /// </summary>
    [Flags]
    private enum Parts { None = 0, Animation = 1, Navigation = 2, Ragdoll = 4, All = 7 }

    public static void Run(TextWriter output)
    {
        var level = NavigationBench.BuildHouse(new Random(42));
        var mesh = NavigationMesh.Bake(level);
        // Fixed seeds give every round the same house and the same 256 points, so the differences
        // between rounds come from the parts.
        var points = Points(mesh, new Random(7), 256);
        // a first round warms the code paths up, so no part is measured cold
        Measure(mesh, points, Parts.All, FramesPerSecond * 2);

        // The mean of this round is subtracted from the others to show what each part adds.
        var baseline = Measure(mesh, points, Parts.None, MeasuredFrames);
        output.WriteLine(Invariant($"zombies: house only ({mesh.WalkableCount} walkable cells): {baseline.Mean:0.000} ms mean, p95 {baseline.P95:0.000}, {baseline.Bytes:0.0} B allocated per frame"));
        foreach (var (parts, what) in new[]
        {
            (Parts.Animation, $"animation ({FigureCount} controllers, blend + look-at)"),
            (Parts.Navigation, $"navigation ({FigureCount} agents, a path a second each)"),
            (Parts.Ragdoll, "ragdoll (1 humanoid, 12 parts, falling)"),
            (Parts.All, "all three together"),
        })
        {
            var r = Measure(mesh, points, parts, MeasuredFrames);
            output.WriteLine(Invariant($"zombies: {what}: {r.Mean:0.000} ms mean, p95 {r.P95:0.000} per frame ({r.Mean - baseline.Mean:0.000} ms over the house); ") +
                Invariant($"{r.Bytes:0.0} B allocated per frame{(r.Moving >= 0 ? $", {r.Moving} of {FigureCount} walking at the end" : "")}"));
        }
        ZombieGameBench.Run(output);
    }

    private static (double Mean, double P95, double Bytes, int Moving) Measure(NavigationMesh mesh, Vector3[] points, Parts parts, int frames)
    {
        using var host = new HeadlessHost(new Runtime(log: new Log { ToConsole = false }), frameSeconds: 1f / FramesPerSecond);
        var scene = host.Runtime.Scenes.CreateEmpty("ZombieEngineBench");
        var world = scene.Create("Navigation");
        world.Add<NavigationWorld>(w => w.Mesh = mesh);
        // Added in every round. With no agents its loop has nothing to do, so the baseline carries
        // little more than the call.
        var driver = world.Add<Repather>(r => r.Points = points);
        var target = scene.Create("Player", null, points[0] + new Vector3(0, 1.6f, 0));

        var graph = HumanoidClips.DefaultGraph();
        var agents = new List<NavigationAgent>();
        // The test on parts is in the loop condition, so the baseline and the ragdoll round build
        // no walking figures.
        for (int i = 0; i < FigureCount && (parts & (Parts.Animation | Parts.Navigation)) != 0; i++)
        {
            // Steps of 11 spread the starting places over the list: figure 19 takes point 209,
            // below 256, so no index repeats.
            var figure = Humanoid.Build(scene, $"Zombie {i}", HumanoidLook.Zombie, null, points[i * 11 % points.Length]);
            if ((parts & Parts.Animation) != 0)
            {
                figure.Add<AnimationController>(c => c.Graph = graph);
                figure.Add<LookAt>(l => l.Target = target.Transform);
            }
            if ((parts & Parts.Navigation) != 0)
            {
                // Three speeds in turn, 1, 1.5 and 2 times walking speed, so the blend is fed
                // different values at once.
                var agent = figure.Add<NavigationAgent>(a => a.Speed = HumanoidClips.WalkSpeed * (1 + i % 3 * 0.5f));
                agents.Add(agent);
                // With both parts on, the agent sets the blend; with animation alone SpeedSweep
                // does. A figure gets one or the other, as both write the same parameter.
                if ((parts & Parts.Animation) != 0) figure.Add<SpeedFromAgent>();
            }
            else if ((parts & Parts.Animation) != 0) figure.Add<SpeedSweep>(s => s.Phase = i * 0.37f);
        }
        driver.Agents.AddRange(agents);

        if ((parts & Parts.Ragdoll) != 0)
        {
            // its own floor, beside the house: the figure drops, lies, is stood up and drops again
            var floor = scene.Create("Yard floor", null, new Vector3(-6, -0.5f, -6));
            floor.Add<BoxVolume>(b => b.Size = new Vector3(6, 1, 6));
            var figure = Humanoid.Build(scene, "Ragdoll", HumanoidLook.Zombie, null, new Vector3(-6, 0, -6));
            // The ragdoll carries a controller of its own, so the ragdoll round includes the cost
            // of one animated figure.
            figure.Add<AnimationController>(c => c.Graph = graph);
            figure.Add<HumanoidRagdoll>().Build();
            figure.Add<FallAgain>();
        }

        host.StepFrames(WarmFrames);
        var times = new double[frames];
        // Read after the times array is created, so that array is not charged to the frames.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            host.StepFrame();
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        double mean = times.Average();
        Array.Sort(times);
        // -1 marks a round without agents, and Run then leaves the walking count out. 0 would mean
        // that agents exist but stand still.
        int moving = agents.Count > 0 ? agents.Count(a => a.Velocity.Length() > 0.1f) : -1;
        // Reads the p95 from the sorted times: index 1140 of 1200.
        return (mean, times[frames * 95 / 100], (double)allocated / frames, moving);
    }

    /// <summary>Gives each agent a new destination once a second, spread over the frames.</summary>
    private sealed class Repather : Component, IEveryFrame
    {
        public readonly List<NavigationAgent> Agents = [];
        public Vector3[] Points = [];
        private int _frame, _next;

        public void EveryFrame()
        {
            _frame++;
            // The offset i * 60 / 20 moves each agent 3 frames from the next. Agent 0 gets a path
            // at frames 60 and 120, agent 1 at 57 and 117, so no two of the twenty search in the
            // same frame. An empty list never reaches the division.
            for (int i = 0; i < Agents.Count; i++)
                if ((_frame + i * FramesPerSecond / Agents.Count) % FramesPerSecond == 0)
                    Agents[i].SetDestination(Points[_next++ % Points.Length]);
        }
    }

    /// <summary>The agent's ground speed drives the locomotion blend.</summary>
    private sealed class SpeedFromAgent : Component, IEveryFrame
    {
        private AnimationController? _controller;
        private NavigationAgent? _agent;

        public void EveryFrame()
        {
            // Looked up on the first frame and then kept; while one is missing, the search is
            // repeated on the next frame.
            _controller ??= GetComponent<AnimationController>();
            _agent ??= GetComponent<NavigationAgent>();
            if (_controller is null || _agent is null) return;
            var v = _agent.Velocity;
            // Leaves out the vertical part, so going up or down does not count as walking faster.
            _controller.SetFloat(HumanoidClips.SpeedParameter, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
        }
    }

    /// <summary>Without agents, the blend still sweeps through idle, walk and run.</summary>
    private sealed class SpeedSweep : Component, IEveryFrame
    {
        public float Phase;
        private AnimationController? _controller;

        public void EveryFrame()
        {
            _controller ??= GetComponent<AnimationController>();
            // Swings between 0 and 4 with a period of about 12.6 s, so the 20 measured seconds
            // pass through the whole range. Phase keeps the figures out of step.
            _controller?.SetFloat(HumanoidClips.SpeedParameter, 2f + 2f * MathF.Sin(Time.GameTimeF * 0.5f + Phase));
        }
    }

    private sealed class LookAt : Component, IInverseKinematicsHandler
    {
        public Transform? Target;

        public void InverseKinematics(AnimationController controller)
        {
            // Without a target no weight is set, so this handler leaves the pose alone.
            if (Target is null) return;
            controller.SetLookAtWeight(1f, bodyWeight: 0.3f, headWeight: 1f, clamp: 0.5f);
            controller.SetLookAtPosition(Target.Position);
        }
    }

    /// <summary>Drops the ragdoll with a push, and after it has lain a while stands it back where it was.</summary>
    private sealed class FallAgain : Component, IEveryFrame
    {
        private const float Down = 2.5f, Up = 0.5f;
        /// <summary>
        /// Seconds since the last change. Both states use it and reset it, so a full round of
        /// standing and lying takes about 3 s.
        /// </summary>
        private float _clock;
        private HumanoidRagdoll? _ragdoll;
        private Vector3 _home;

        /// <summary>
        /// Taken on the first frame, before the first drop, as the place to return to.
        /// </summary>
        protected override void FirstFrame() => _home = Transform.Position;

        public void EveryFrame()
        {
            _ragdoll ??= GetComponent<HumanoidRagdoll>();
            // Waits until the ragdoll has been built and has parts; Parts[0] below relies on it.
            if (_ragdoll?.Ragdoll is not { Parts.Count: > 0 } doll) return;
            _clock += Time.DeltaTime;
            if (_ragdoll.IsDown && _clock >= Down)
            {
                _ragdoll.StandUp(0, getUp: false);
                // The fall may have carried the figure away. Without this it could wander off its
                // 6 m floor over repeated drops.
                Transform.Position = _home;
                _clock = 0;
            }
            else if (!_ragdoll.IsDown && _clock >= Up)
            {
                // The push is applied 0.4 above the first part's bone, so it tips the figure over
                // and does not just slide it.
                var chest = doll.Parts[0].Bone.Position + new Vector3(0, 0.4f, 0);
                _ragdoll.Drop(chest, new Vector3(0, 0, 50));
                _clock = 0;
            }
        }
    }

    /// <summary>
    /// Draws random places in a box of 16 by 12 at heights 0 and 3, and keeps the mesh point found
    /// within 0.5, not the drawn one. Misses are drawn again until count is reached, so the mesh
    /// must have walkable ground inside that box or the loop does not end.
    /// </summary>
    private static Vector3[] Points(NavigationMesh mesh, Random random, int count)
    {
        var points = new List<Vector3>();
        while (points.Count < count)
        {
            var p = new Vector3((float)random.NextDouble() * 16, random.Next(2) * 3, (float)random.NextDouble() * 12);
            if (mesh.FindNearestPoint(p, 0.5f, out var onMesh)) points.Add(onMesh);
        }
        return [.. points];
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
