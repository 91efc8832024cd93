using System.Diagnostics;
using Homestead.Engine;
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;
using Homestead.Game.Flow;
using Homestead.Game.Platform;
using Homestead.Game.Platform.Template;
using Homestead.Game.Platform.Tweens;

namespace Homestead.Bench;

/// <summary>
/// The word-puzzle board's frame with tweens running (found words popping, the coin counter), and what a read and a
/// write of the sealed preferences cost, as the level list makes dozens of them when it opens.
/// </summary>
public static class PuzzleBench
{
    private const int Frames = 600;
    private const int ExtraTweens = 200;
    private const int PrefOps = 5000;
    /// <summary>The screen is a menu: its whole frame should be a small part of the 16.7 ms budget.</summary>
    private const double GoalFrameP95Ms = 1.0;
    /// <summary>The level list reads about 40 entries when it opens; that must not show as a hitch.</summary>
    private const double GoalSealedReadUs = 50;

    public static void Run(TextWriter output)
    {
        var log = new Log { ToConsole = false };
        var runtime = new Runtime(PreferenceStore.InMemory(log), log, seed: 3);
        using var game = GameServices.Bind(runtime);
        using var host = new HeadlessHost(runtime);
        TemplateLayer.PrefsCipher = TemplateLayer.CipherKind.Rijndael;
        TemplateLayer.PrefsKey = new byte[32];
        GameScenes.Register(host.Runtime.Scenes);
        GameProgress.SetCurrent(2, 1, 0); // the widest board: seven letters, six answers
        host.Runtime.Scenes.Load(WordPuzzleScenes.GamePlay);
        host.StepFrames(5);
        var board = host.Runtime.FindFirst<PuzzleBoard>()!;
        // tweens that never end, on the board's own object, as a busy screen has
        for (int i = 0; i < ExtraTweens; i++)
            Tweener.Value(board.SceneObject, 1f + i * 0.01f, EaseType.easeInOutElastic, _ => { }).SetLoop(LoopMode.PingPong);

        var times = new double[Frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++)
        {
            if (f % 30 == 0) board.Type(board.Letters[f / 30 % board.Letters.Length]);
            if (f % 90 == 0) board.ClearSelection();
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / Frames;
        Array.Sort(times);
        double p95 = times[(int)(Frames * 0.95)];
        output.WriteLine($"puzzle: board frame with {ExtraTweens + 1} tweens: median {times[Frames / 2]:0.000} ms, p95 {p95:0.000} ms, " +
            $"{perFrame} bytes allocated a frame (goal p95 < {GoalFrameP95Ms} ms{(p95 < GoalFrameP95Ms ? "" : ": MISSED")})");

        for (int i = 0; i < 100; i++) SecurePrefs.SetInt("warm" + (i % 10), i);
        long w0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < PrefOps; i++) SecurePrefs.SetInt("stars_0_0_" + (i % 40), i);
        double writeUs = Stopwatch.GetElapsedTime(w0).TotalMicroseconds / PrefOps;
        long r0 = Stopwatch.GetTimestamp();
        int sum = 0;
        for (int i = 0; i < PrefOps; i++) sum += SecurePrefs.GetInt("stars_0_0_" + (i % 40));
        double readUs = Stopwatch.GetElapsedTime(r0).TotalMicroseconds / PrefOps;
        output.WriteLine($"puzzle: sealed preferences (AES-GCM): write {writeUs:0.0} µs, read {readUs:0.0} µs " +
            $"(goal read < {GoalSealedReadUs} µs{(readUs < GoalSealedReadUs ? "" : ": MISSED")}; checksum {sum % 7})");
    }
}
