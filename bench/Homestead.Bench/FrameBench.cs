/*
 * Fills one scene with objects whose only work is adding the frame time to an angle, so the
 * measured time is mostly the engine's own dispatch. Run steps warm-up frames first, then reads
 * the clock and this thread's allocation counter around a fixed number of frames.
 */
using System.Diagnostics;
using Homestead.Engine;

namespace Homestead.Bench;

/// <summary>Frame cost of the loop itself: 2,000 objects, each with a trivial every-frame component.</summary>
public static class FrameBench
{
    private sealed class Spinner : Component, IEveryFrame
    {
        public float Angle;
        public void EveryFrame() => Angle += Time.DeltaTime;
    }

    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost(new Runtime(log: new Engine.Logging.Log { ToConsole = false }));
        var scene = host.Runtime.Scenes.CreateEmpty();
        for (int i = 0; i < 2000; i++) scene.Create($"Spinner {i}").Add<Spinner>();
        host.StepFrames(120); // warm-up
        const int frames = 2000;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.StepFrames(frames);
        sw.Stop();
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
        double us = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        // The per-component figure is the whole frame divided by 2,000, loop overhead included:
        // 100 us a frame prints as 50 ns.
        output.WriteLine($"frame: 2000 objects with an every-frame component, {us:0.0} us per frame ({us / 2000 * 1000:0} ns per component), {bytes:0.#} bytes allocated per frame");
    }
}
