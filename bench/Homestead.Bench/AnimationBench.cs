using System.Diagnostics;
using System.Numerics;
using Homestead.Engine;

namespace Homestead.Bench;

/// <summary>
/// The animation pass for 20 humanoid figures, each with a controller blending idle, walk and run by speed,
/// extracting root motion and looking at a moving point: time and allocated bytes per frame.
/// </summary>
public static class AnimationBench
{
    private const int Figures = 20;

    private sealed class Wander : Component, IEveryFrame, IInverseKinematicsHandler
    {
        public float Phase;
        void IEveryFrame.EveryFrame()
        {
            var c = GetComponent<AnimationController>()!;
            c.SetFloat(HumanoidClips.SpeedParameter, 2f + 2f * MathF.Sin(Time.GameTimeF * 0.7f + Phase));
        }

        public void InverseKinematics(AnimationController controller)
        {
            float t = Time.GameTimeF + Phase;
            controller.SetLookAtWeight(0.8f, 0.2f);
            controller.SetLookAtPosition(new Vector3(MathF.Sin(t) * 4, 1.6f, MathF.Cos(t) * 4));
        }
    }

    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost(new Runtime(log: new Engine.Logging.Log { ToConsole = false }));
        var scene = host.Runtime.Scenes.CreateEmpty();
        var graph = HumanoidClips.DefaultGraph();
        var controllers = new List<AnimationController>();
        for (int i = 0; i < Figures; i++)
        {
            var figure = Humanoid.Build(scene, $"Figure {i}", position: new Vector3(i % 5 * 2f, 0, i / 5 * 2f));
            controllers.Add(figure.Add<AnimationController>(c => { c.Graph = graph; c.ApplyRootMotion = true; }));
            figure.Add<Wander>(w => w.Phase = i * 0.37f);
        }
        host.StepFrames(120); // warm-up: binds the clips, grows the buffers, jits

        // the animation pass alone, as the loop runs it; a longer warm-up first so the measured code is fully optimised
        for (int f = 0; f < 3000; f++)
            foreach (var c in controllers) c.Advance(1f / 60f);
        const int frames = 3000;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            float speed = 2f + 2f * MathF.Sin(f * 0.01f);
            foreach (var c in controllers)
            {
                c.SetFloat(HumanoidClips.SpeedParameter, speed);
                c.Advance(1f / 60f);
            }
        }
        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        output.WriteLine($"animation: {Figures} figures sampled and posed (1D blend, root motion, look-at): {ms:0.000} ms per frame " +
            $"({ms * 1000 / Figures:0.0} us per figure), {allocated / (double)frames:0} bytes allocated per frame");

        // the same inside whole frames, with the every-frame and look-at callbacks
        host.StepFrames(60);
        long frameAllocated = GC.GetAllocatedBytesForCurrentThread();
        var whole = Stopwatch.StartNew();
        host.StepFrames(1000);
        whole.Stop();
        frameAllocated = GC.GetAllocatedBytesForCurrentThread() - frameAllocated;
        output.WriteLine($"animation: whole frames with the {Figures} figures: {whole.Elapsed.TotalMilliseconds / 1000:0.000} ms per frame, " +
            $"{frameAllocated / 1000.0:0} bytes allocated per frame");
    }
}
