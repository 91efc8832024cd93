using System.Diagnostics;
using System.Numerics;
using Homestead.Engine;

namespace Homestead.Bench;

/// <summary>Particle simulation cost: 10 emitters held at 200 live particles each, with gravity, drag and size keys.</summary>
public static class EffectsBench
{
    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost(new Runtime(log: new Engine.Logging.Log { ToConsole = false }));
        var scene = host.Runtime.Scenes.CreateEmpty();
        var emitters = new List<ParticleEmitter>();
        for (int i = 0; i < 10; i++)
        {
            emitters.Add(scene.Create($"Emitter {i}", null, new Vector3(i, 0, 0)).Add<ParticleEmitter>(e =>
            {
                e.MaxParticles = 200;
                e.Rate = 2000;   // far above what dies each frame, so the pool stays full
                e.Space = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
                e.LifetimeMin = 0.5f; e.LifetimeMax = 1.5f;
                e.ConeAngle = 30;
                e.Gravity = new Vector3(0, -9.81f, 0);
                e.Drag = 0.2f;
                e.SizeKeys = [new(0, 0.1f), new(0.5f, 0.3f), new(1, 0f)];
            }));
        }
        host.StepFrames(3000); // warm-up, long enough for the simulation loop to be recompiled optimised
        int live = 0;
        foreach (var e in emitters) live += e.ParticleCount;

        const int frames = 3000;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.StepFrames(frames);
        sw.Stop();
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
        double us = sw.Elapsed.TotalMilliseconds * 1000 / frames;

        // the loop alone, to take its share out of the figure
        using var empty = new HeadlessHost(new Runtime(log: new Engine.Logging.Log { ToConsole = false }));
        empty.Runtime.Scenes.CreateEmpty();
        empty.StepFrames(3000);
        var bare = Stopwatch.StartNew();
        empty.StepFrames(frames);
        bare.Stop();
        double loopUs = bare.Elapsed.TotalMilliseconds * 1000 / frames;

        output.WriteLine($"effects: 10 emitters, {live} live particles, {us:0.0} us per frame ({us - loopUs:0.0} us simulating, " +
                         $"{(us - loopUs) * 1000 / Math.Max(1, live):0.0} ns per particle), {bytes:0.#} bytes allocated per frame");
    }
}
