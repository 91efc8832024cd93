using System.Diagnostics;
using System.Numerics;
using Homestead.Engine;
using Homestead.Game.Flow;
using Homestead.Game.Platform;

namespace Homestead.Bench;

/// <summary>
/// How long the gameplay scene takes to load headless, and what a frame costs with the player walking: time and the
/// bytes the frame allocates, which should be none once the walk has been round the route once; then the same
/// bytes standing still.
/// </summary>
public static class GameplayBench
{
    // Level 1's walk from the living room down the hallway into the study and back (turns are mouse pixels,
    // 60 = a quarter turn). Other levels bump into walls on it, which is still walking.
    private static readonly (float Turn, int Frames)[] Route =
    [
        (120, 75), (-60, 163), (60, 77),
        (120, 77), (-60, 163), (60, 75),
    ];

    private static int RouteFrames => Route.Sum(leg => leg.Frames);

    public static void Run(TextWriter output)
    {
        for (int level = 0; level < 3; level++)
        {
            var runtime = new Runtime(log: new Engine.Logging.Log { ToConsole = false }, seed: 1);
            using var game = GameServices.Bind(runtime);
            using var host = new HeadlessHost(runtime);
            GameScenes.Register(host.Runtime.Scenes);
            host.Runtime.Prefs.SetInt("Level", level);

            var sw = Stopwatch.StartNew();
            host.Runtime.Scenes.Load(GameScenes.Gameplay);
            host.StepFrame();
            double loadMs = sw.Elapsed.TotalMilliseconds;

            host.StepFrames(60);
            var player = host.Runtime.FindFirst<Homestead.Game.Player.Velm_FirstPersonController>();
            Walk(host, player); // once round to warm up what grows on first use

            const int rounds = 2;
            float walked = 0;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < rounds; i++) walked += Walk(host, player);
            double elapsedMs = sw.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            int frames = rounds * RouteFrames;

            const int standingFrames = 300;
            long standingFrom = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(standingFrames);
            double standing = (GC.GetAllocatedBytesForCurrentThread() - standingFrom) / (double)standingFrames;

            int objects = host.Runtime.ActiveScene!.AllObjects(includeInactive: true).Count();
            output.WriteLine($"gameplay: level {level} loads in {loadMs:0} ms headless ({objects} objects); " +
                $"walking frame {elapsedMs * 1000 / frames:0} us, {bytes / (double)frames:0.#} bytes allocated per frame " +
                $"({frames} frames, {walked:0.0} m walked); standing {standing:0.#} bytes per frame");
        }
    }

    /// <summary>Walks the route once; returns the distance the player covered.</summary>
    private static float Walk(HeadlessHost host, Component? player)
    {
        float walked = 0;
        var last = player?.Transform.Position ?? default;
        foreach (var (turn, frames) in Route)
        {
            host.Input.AddAxisDelta("Mouse X", turn);
            host.Input.SetAxis("Vertical", 1);
            for (int i = 0; i < frames; i++)
            {
                host.StepFrame();
                if (player is null) continue;
                var now = player.Transform.Position;
                walked += Vector3.Distance(now, last);
                last = now;
            }
            host.Input.SetAxis("Vertical", 0);
        }
        return walked;
    }
}
