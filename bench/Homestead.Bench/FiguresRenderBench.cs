using System.Globalization;
using System.Numerics;
using Homestead.Engine;
using Homestead.Engine.Desktop;
using Homestead.Engine.Logging;
using Homestead.Samples;

namespace Homestead.Bench;

/// <summary>
/// What animated figures cost to draw: the Yard's rooms alone, then with 20 figures walking their blend (every
/// bone part is a mesh of its own), at 1280x720 unthrottled. Needs a display, like the render bench.
/// </summary>
public static class FiguresRenderBench
{
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 180;
    private const int Rounds = 3;

    public static void Run(TextWriter output)
    {
        if (!DesktopHost.CanOpenDisplay())
        {
            output.WriteLine("figures: skipped, no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        using var log = new Log { ToConsole = false };
        using var runtime = new Runtime(log: log) { TargetFrameRate = 0 };
        using var host = new DesktopHost(runtime);
        output.WriteLine($"figures: {host.Renderer.GpuName}, window 1280x720, unthrottled; best and median of {Rounds} rounds of {MeasuredFrames} frames");
        Measure(output, host, "yard rooms, no figures", 0, animated: false);
        Measure(output, host, "yard, 20 figures still", 20, animated: false);
        Measure(output, host, "yard, 20 figures animated", 20, animated: true);
    }

    private static void Measure(TextWriter output, DesktopHost host, string name, int figures, bool animated)
    {
        var scene = host.Runtime.Scenes.CreateEmpty(name);
        YardScene.BuildStage(scene);
        var graph = HumanoidClips.DefaultGraph();
        int parts = figures * Humanoid.Bones(HumanoidLook.Zombie).Sum(b => b.Parts.Length);
        for (int i = 0; i < figures; i++)
        {
            // five rows of four across both rooms, clear of the middle wall
            float x = -5f + i % 4 * 2.6f + (i % 4 >= 2 ? 0.6f : 0);
            float z = -8f + i / 4 * 1.5f;
            var figure = Humanoid.Build(scene, $"Figure {i}", i % 3 == 0 ? HumanoidLook.Person : HumanoidLook.Zombie, null, new Vector3(x, 0, z));
            figure.Transform.LocalEulerAngles = new Vector3(0, i * 47 % 360, 0);
            if (!animated) continue;
            figure.Add<AnimationController>(c => c.Graph = graph);
            figure.Add<Sweep>(s => s.Phase = i * 0.7f);
        }
        var (ms, bytes) = RenderBench.Frames(host, WarmupFrames, MeasuredFrames, Rounds);
        var s = host.Renderer.Stats;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-28} {1000 / ms[0],6:0.0} FPS best, {1000 / ms[Rounds / 2],6:0.0} median ({ms[0]:0.00} ms); {parts} figure parts; draws {s.DrawCalls}, instanced {s.InstancedCalls}/{s.Instances}, static chunks {s.StaticChunksDrawn}, culled {s.Culled}; {bytes:0} bytes allocated per frame"));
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
