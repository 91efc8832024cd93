using System.Diagnostics;
using Homestead.Engine;
using Homestead.Game.Flow;
using Homestead.Game.Platform;

namespace Homestead.Bench;

/// <summary>How long the gameplay scene takes to load headless, and what a frame costs with the player walking.</summary>
public static class GameplayBench
{
    public static void Run(TextWriter output)
    {
        for (int level = 0; level < 3; level++)
        {
            using var host = new HeadlessHost(new Runtime(log: new Engine.Logging.Log { ToConsole = false }));
            GameServices.Runtime = host.Runtime;
            GameScenes.Register(host.Runtime.Scenes);
            host.Runtime.Prefs.SetInt("Level", level);

            var sw = Stopwatch.StartNew();
            host.Runtime.Scenes.Load(GameScenes.Gameplay);
            host.StepFrame();
            double loadMs = sw.Elapsed.TotalMilliseconds;

            host.Input.Press("Vertical");
            host.Input.SetAxis("Vertical", 1);
            host.Input.SetAxis("Horizontal", 0.3f);
            host.StepFrames(60);
            const int frames = 600;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < frames; i++)
            {
                host.Input.AddAxisDelta("Mouse X", i % 120 < 60 ? 4 : -4);
                host.StepFrame();
            }
            double frameUs = sw.Elapsed.TotalMilliseconds * 1000 / frames;
            double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
            int objects = host.Runtime.ActiveScene!.AllObjects(includeInactive: true).Count();
            output.WriteLine($"gameplay: level {level} loads in {loadMs:0} ms headless ({objects} objects); walking frame {frameUs:0} us, {bytesPerFrame:0} bytes allocated per frame");
            GameServices.Runtime = null;
        }
    }
}
