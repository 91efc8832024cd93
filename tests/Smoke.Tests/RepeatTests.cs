// a person's pace in a real window is real time, and the throwaway work hands out identity hashes on purpose
#pragma warning disable RS0030
using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Homestead.Smoke.Tests;

/// <summary>
/// Runs that repeat: the zombie script with one seed prints the same state hashes in two processes and once more
/// inside this one after throwaway work; and a window session driven by xdotool (furnishing and a fight), recorded
/// with --record, replays headless to the same hash at every print.
/// </summary>
public sealed partial class RepeatTests(ITestOutputHelper output)
{
    [GeneratedRegex(@"state hash (?:at exit, )?after frame (\d+): ([0-9a-f]{16})")]
    private static partial Regex HashLine();

    private static List<string> Hashes(string text) => HashLine().Matches(text).Select(m => $"{m.Groups[1].Value}:{m.Groups[2].Value}").ToList();

    private static string[] ZombieRun(string dataDir) =>
    [
        "--headless", "--data-dir", dataDir, "--scene", "_House_Gameplay", "--seed", "1",
        "--input-script", Path.Combine(RepoRoot(), "scripts", "zombie-level0.txt"), "--frames", "600", "--hash-every", "60",
    ];

    [Fact]
    public async Task ZombieScript_SameSeed_SameHashesInTwoProcessesAndAfterThrowawayWork()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var first = AppProcess.Run(ZombieRun(a.Path));
        var second = AppProcess.Run(ZombieRun(b.Path));
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(second.ExitCode == 0, second.ToString());
        var expected = Hashes(first.Stdout);
        // frames 60 to 540 and the exit after 600: by then the shot has been heard and a zombie is on its way
        Assert.Equal(10, expected.Count);
        Assert.Contains("Entering Pursuit State", first.Stdout);
        Assert.Equal(expected, Hashes(second.Stdout));

        // the same run inside this process, after work that hands out identity hashes, fills the content caches on
        // another thread and plays other scenes first
        using var throwaway = new TempFolder();
        var junk = Enumerable.Range(0, 5000).Select(_ => new object()).Sum(o => (long)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o));
        await Task.Run(() => Homestead.App.AppMain.Run(["--headless", "--data-dir", throwaway.File("menu"), "--frames", "120"], TextWriter.Null, TextWriter.Null));
        Assert.Equal(0, Homestead.App.AppMain.Run(["--headless", "--data-dir", throwaway.File("yard"), "--scene", "Yard", "--frames", "200"], TextWriter.Null, TextWriter.Null));
        using var c = new TempFolder();
        Assert.Equal(0, Homestead.App.AppMain.Run(ZombieRun(c.Path), TextWriter.Null, TextWriter.Null));
        output.WriteLine($"{expected.Count} hashes, last {expected[^1]} ({junk & 1})");
        Assert.Equal(expected, Hashes(File.ReadAllText(c.File("homestead.log"))));
    }

    [Fact]
    public async Task RecordedWindowSession_ReplaysHeadless_ToTheSameHashes()
    {
        string? xvfb = AppProcess.OnPath("Xvfb"), xdotool = AppProcess.OnPath("xdotool");
        if (xvfb is null || xdotool is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "CI=true but Xvfb or xdotool is missing (apt-get install -y xvfb xdotool)");
            output.WriteLine("skipped: Xvfb or xdotool is not installed");
            return;
        }
        using var dir = new TempFolder();
        using var server = new Stopping(StartX(xvfb, out string display));
        string recording = dir.File("session.txt"), data = dir.File("window");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        var game = Task.Run(() => AppProcess.Run(
            ["--data-dir", data, "--scene", "_House_Gameplay", "--seed", "5", "--ad-fill", "0", "--record", recording, "--frames", "1000", "--hash-every", "60"],
            env: env));
        Assert.True(await WaitFor(() => File.Exists(Path.Combine(data, "homestead.log")) && ReadShared(Path.Combine(data, "homestead.log")).Contains("first frame of _House_Gameplay"), 60),
            "the window did not show the house");
        await Hands(xdotool, display);
        var windowed = await game;
        Assert.True(windowed.ExitCode == 0, windowed.ToString());

        var text = File.ReadAllText(recording);
        Assert.Contains("device keydown C", text);
        Assert.Contains("device mousedown Left", text);
        Assert.Contains("device move", text);
        var recorded = Hashes(windowed.Stdout);
        Assert.True(recorded.Count >= 15, windowed.ToString());

        using var replayData = new TempFolder();
        var replay = AppProcess.Run(["--headless", "--data-dir", replayData.Path, "--scene", "_House_Gameplay", "--ad-fill", "0", "--input-script", recording, "--hash-every", "60"]);
        Assert.True(replay.ExitCode == 0, replay.ToString());
        output.WriteLine($"recorded {recorded.Count} hashes, exit {recorded[^1]}; replay exit {Hashes(replay.Stdout)[^1]}");
        Assert.Equal(recorded, Hashes(replay.Stdout));
        Assert.Contains($"replay: all {recorded.Count} recorded state hashes matched", replay.Stdout);
        // the session bought and placed a plant, and the shots woke the house
        Assert.Contains("Entering Alerted State", replay.Stdout);
    }

    // a player's hands: open the catalogue, buy a potted plant, put it on the floor, draw the pistol and fire at a zombie's doorway
    private static async Task Hands(string xdotool, string display)
    {
        (string Args, double Pause)[] steps =
        [
            ("key c", 1.2), ("mousemove 327 214 click 1", 0.6), ("mousemove 127 340 click 1", 0.6), ("mousemove 330 656 click 1", 0.8),
            ("mousemove_relative -- 0 120", 0.4), ("mousemove_relative -- 0 120", 0.8), ("click 1", 0.8),
            ("mousemove_relative -- 0 -200", 0.4), ("key 2", 1.4), ("click 1", 0.4), ("mousemove_relative -- 150 0", 0.3),
            ("mousedown 1", 0.3), ("mouseup 1", 0.8), ("keydown w", 1.0), ("keyup w", 0.5), ("click 1", 0.3), ("key r", 0.5),
        ];
        foreach (var (args, pause) in steps)
        {
            var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false };
            foreach (var a in args.Split(' ')) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            p.WaitForExit(5000);
            // the player's pace: real seconds between actions are the point of a recording
            await Task.Delay(TimeSpan.FromSeconds(pause));
        }
    }

    private static Process StartX(string xvfb, out string display)
    {
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var number = p.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || number.Result is not { Length: > 0 } n) throw new InvalidOperationException("Xvfb did not start");
        display = ":" + n.Trim();
        return p;
    }

    // the X server this test started ends with it
    private sealed class Stopping(Process p) : IDisposable
    {
        public void Dispose()
        {
            try { p.Kill(); p.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }

    private static async Task<bool> WaitFor(Func<bool> condition, double seconds)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            await Task.Delay(200);
        }
        return condition();
    }

    private static string ReadShared(string path)
    {
        using var r = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return r.ReadToEnd();
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Homestead.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException($"no Homestead.sln above {AppContext.BaseDirectory}");
    }
}
