using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Homestead.Engine;
using Homestead.Engine.Desktop;
using Homestead.Engine.Logging;
using Homestead.Game.Combat.AI;
using Homestead.Game.Flow;
using Homestead.Game.Platform;
using Homestead.Samples;

namespace Homestead.Bench;

/// <summary>
/// What animated figures cost to draw: the Yard's rooms alone, then with 20 figures walking their blend, then 20 of
/// the game's ragged zombie bodies, then the largest house with and without 8 zombies in view, at 1280x720
/// unthrottled. Needs a display, like the render bench. <c>--shots DIR</c> also saves the house cases' frames.
/// </summary>
public static class FiguresRenderBench
{
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 180;
    private const int Rounds = 3;

    public static void Run(TextWriter output, string[] args)
    {
        string? shots = args.Length >= 2 && args[0] == "--shots" ? args[1] : null;
        if (!DesktopHost.CanOpenDisplay())
        {
            output.WriteLine("figures: skipped, no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        using var log = new Log { ToConsole = false };
        var runtime = new Runtime(log: log) { TargetFrameRate = 0 };
        using var game = GameServices.Bind(runtime);
        using var stepped = runtime;
        using var host = new DesktopHost(runtime);
        output.WriteLine($"figures: {host.Renderer.GpuName}, window 1280x720, unthrottled; best and median of {Rounds} rounds of {MeasuredFrames} frames");
        Measure(output, host, "yard rooms, no figures", 0, animated: false);
        Measure(output, host, "yard, 20 figures still", 20, animated: false);
        Measure(output, host, "yard, 20 figures animated", 20, animated: true);
        Measure(output, host, "yard, 20 zombies animated", 20, animated: true, zombies: true);
        GameScenes.Register(host.Runtime.Scenes);
        MeasureHouse(output, host, 0, shots);
        MeasureHouse(output, host, 8, shots);
    }

    /// <summary>The largest house from the player's start, alone and with zombies in the kitchen ahead, their clips running.</summary>
    private static void MeasureHouse(TextWriter output, DesktopHost host, int zombies, string? shots)
    {
        var rt = host.Runtime;
        rt.Prefs.DeleteAll();
        rt.Prefs.SetInt("Level", 2);
        rt.Scenes.Load(GameScenes.Gameplay);
        host.Run(2);
        var player = rt.FindByName("Player")!.Transform;
        var ahead = player.Forward with { Y = 0 };
        var side = Vector3.Cross(ahead, Vector3.UnitY);
        for (int i = 0; i < zombies; i++)
        {
            var at = player.Position + ahead * (2f + i / 4 * 1.2f) + side * (-1.2f + i % 4 * 0.8f);
            var rig = ZombieKits.Build(rt.ActiveScene!, $"Zombie {i}", i, at, player.EulerAngles.Y + 180);
            rig.Root.Add<Sweep>(s => s.Phase = i * 0.9f);
        }
        if (shots is not null)
        {
            // the same frame with the point lights per pixel everywhere and with the small near boxes lit per vertex
            Directory.CreateDirectory(shots);
            host.Run(1);
            foreach (bool perVertex in new[] { false, true })
            {
                host.Renderer.VertexLighting = perVertex;
                rt.Time.TimeScale = 0;
                host.Run(1);
                host.RequestScreenshot(Path.Combine(shots, $"level2-{zombies}-{(perVertex ? "vertex" : "pixel")}.png"));
                host.Run(1);
            }
            rt.Time.TimeScale = 1;
        }
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var (ms, _) = RenderBench.Frames(host, WarmupFrames, MeasuredFrames, Rounds);
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / (WarmupFrames + Rounds * MeasuredFrames);
        var s = host.Renderer.Stats;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {$"level 2, {zombies} zombies",-28} {1000 / ms[0],6:0.0} FPS best, {1000 / ms[Rounds / 2],6:0.0} median ({ms[0]:0.00} ms), {cpu,5:0.00} ms processor a frame; draws {s.DrawCalls}, instanced {s.InstancedCalls}/{s.Instances}, {s.Triangles} triangles"));
    }

    private static void Measure(TextWriter output, DesktopHost host, string name, int figures, bool animated, bool zombies = false)
    {
        var scene = host.Runtime.Scenes.CreateEmpty(name);
        YardScene.BuildStage(scene);
        var graph = HumanoidClips.DefaultGraph();
        int parts = zombies ? Enumerable.Range(0, figures).Sum(i => ZombieKits.Bones(i).Sum(b => b.Parts.Length))
            : figures * Humanoid.Bones(HumanoidLook.Zombie).Sum(b => b.Parts.Length);
        for (int i = 0; i < figures; i++)
        {
            // five rows of four across both rooms, clear of the middle wall
            float x = -5f + i % 4 * 2.6f + (i % 4 >= 2 ? 0.6f : 0);
            float z = -8f + i / 4 * 1.5f;
            if (zombies)
            {
                // the game's zombie bodies, dressed in their rags, each look in turn
                ZombieKits.Build(scene, $"Zombie {i}", i, new Vector3(x, 0, z), i * 47 % 360).Root.Add<Sweep>(s => s.Phase = i * 0.7f);
                continue;
            }
            var figure = Humanoid.Build(scene, $"Figure {i}", i % 3 == 0 ? HumanoidLook.Person : HumanoidLook.Zombie, null, new Vector3(x, 0, z));
            figure.Transform.LocalEulerAngles = new Vector3(0, i * 47 % 360, 0);
            if (!animated) continue;
            figure.Add<AnimationController>(c => c.Graph = graph);
            figure.Add<Sweep>(s => s.Phase = i * 0.7f);
        }
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var (ms, bytes) = RenderBench.Frames(host, WarmupFrames, MeasuredFrames, Rounds);
        // processor time of the whole process, the software rasteriser's threads included: it barely moves when
        // other work shares the machine, where the frame rate does
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / (WarmupFrames + Rounds * MeasuredFrames);
        var s = host.Renderer.Stats;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-28} {1000 / ms[0],6:0.0} FPS best, {1000 / ms[Rounds / 2],6:0.0} median ({ms[0]:0.00} ms), {cpu,5:0.00} ms processor a frame; {parts} figure parts; draws {s.DrawCalls}, instanced {s.InstancedCalls}/{s.Instances}, static chunks {s.StaticChunksDrawn}, culled {s.Culled}, {s.Triangles} triangles; {bytes:0} bytes allocated per frame"));
    }

    /// <summary>Sweeps the locomotion blend through idle, walk and run, each figure at its own phase.</summary>
    private sealed class Sweep : Component, IEveryFrame
    {
        public float Phase;
        private AnimationController? _controller;

        void IEveryFrame.EveryFrame()
        {
            _controller ??= GetComponent<AnimationController>();
            _controller?.SetFloat(HumanoidClips.SpeedParameter, 2f + 2f * MathF.Sin(Time.GameTimeF * 0.5f + Phase));
        }
    }
}
