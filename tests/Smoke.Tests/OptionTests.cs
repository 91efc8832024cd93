using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;

namespace Homestead.Smoke.Tests;

/// <summary>The game's command line, run headless (no window needed).</summary>
public class OptionTests
{
    public static TheoryData<string[], int, string> Cases => new()
    {
        { ["--no-such-option"], 2, "usage:" },
        { ["--frames", "many"], 2, "usage:" },
        { ["--frames", "0"], 2, "at least 1" },
        { ["--headless", "--screenshot", "shot.bmp"], 2, ".png" },
        { ["--headless", "--scene", "NoSuchScene", "--frames", "1"], 2, "Demo" },
        { ["--headless", "--frames", "3"], 0, "" },
        { ["--headless", "--scene", "Demo", "--frames", "2", "--screenshot", "x.png"], 0, "needs a window" },
        { ["--help"], 0, "10 minutes" },
        { ["--headless", "--seed", "seven"], 2, "whole number" },
        { ["--headless", "--frames", "2", "--seed", "-42"], 0, "random seed -42" },
        { ["--headless", "--ad-fill", "2"], 2, "--ad-fill needs a number from 0 to 1, not '2'" },
        { ["--headless", "--ad-video", "NaN"], 2, "--ad-video needs a number" },
        { ["--headless", "--feed-url", "file:///etc/passwd"], 2, "--feed-url needs an http or https address" },
        { ["--dump-events"], 0, "" },
        // response files are off: an "@name" is an argument like any other, never a file whose lines become options
        { ["@/nonexistent"], 2, "Unrecognized command or argument '@/nonexistent'" },
        { ["--headless", "@/etc/hostname"], 2, "Unrecognized command or argument '@/etc/hostname'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CommandLine_ExitCodeAndMessage(string[] args, int exitCode, string expectedText)
    {
        using var tmp = new TempFolder();
        // The data folder is added to every row, which keeps the runs off the user's own save. It
        // doesn't exist yet, so the game also starts from nothing.
        var run = AppProcess.Run([.. args, "--data-dir", tmp.File("data")]);

        Assert.True(run.ExitCode == exitCode, run.ToString());
        // The two streams are joined because notices and errors may arrive on either one.
        Assert.Contains(expectedText, run.Stdout + run.Stderr);
    }

    // SCRIPT stands for a file holding the row's script text
    public static TheoryData<string[], string, string> BadInput => new()
    {
        { ["--data-dir", ""], "", "--data-dir needs a folder" },
        { ["--input-script", " "], "", "--input-script needs a file" },
        { ["--input-script", "/dev/zero"], "", "larger than 33554432 bytes" },
        { ["--input-script", "/nonexistent/x"], "", "'/nonexistent/x' does not exist" },
        { ["--input-script", "SCRIPT"], "10 delta Mouse X 3e38", "line 1: 3e38 is out of range for a delta" },
        { ["--input-script", "SCRIPT"], "# the menu has no such button\n+5 wait shown NoSuchButton 20\n+1 quit", "line 2: waited 20 frames for 'NoSuchButton' to be shown" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadOptionOrScript_StopsWithUsageExit2AndSaysWhy(string[] args, string script, string expectedText)
    {
        // On a system without this device the row returns early and counts as passed. The device
        // has no end, so only a size limit (1048576 bytes, 1 MiB) can stop the reading.
        if (args.Contains("/dev/zero") && !File.Exists("/dev/zero")) return;
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("script.txt"), script);
        // Only an argument that is exactly SCRIPT is replaced, because the temp path isn't known
        // when the table is built.
        var all = args.Select(a => a == "SCRIPT" ? tmp.File("script.txt") : a).ToList();
        // The row that tests --data-dir keeps its own value; the others get a temp folder.
        if (!all.Contains("--data-dir")) all.AddRange(["--data-dir", tmp.File("data")]);

        // The limit of 100 frames must stay above what the scripts use: the row that waits for a
        // button needs about 5 + 20 frames before its error appears.
        var run = AppProcess.Run(["--headless", "--frames", "100", .. all]);

        Assert.True(run.ExitCode == 2, run.ToString());
        // Unlike the table above, the reason must be on stderr here.
        Assert.Contains(expectedText, run.Stderr);
    }

    [Fact]
    public void Frames_Headless_QuitsAndWritesTheLogInTheDataFolder()
    {
        using var tmp = new TempFolder();
        var run = AppProcess.Run(["--headless", "--frames", "5", "--data-dir", tmp.Path]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(tmp.File("homestead.log")), run.ToString());
        Assert.Contains("scene loaded", File.ReadAllText(tmp.File("homestead.log")));
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("_House_Gameplay")]
    public void StartStraightInAScene_SkipsTheFirstScenesHandOver_WithoutAnError(string scene)
    {
        using var tmp = new TempFolder();
        var run = AppProcess.Run(["--headless", "--frames", "60", "--scene", scene, "--data-dir", tmp.Path]);

        Assert.True(run.ExitCode == 0, run.ToString());
        string log = File.ReadAllText(tmp.File("homestead.log"));
        Assert.Contains($"scene loaded: {scene}", log);
        Assert.DoesNotContain("ERROR", log);
        Assert.DoesNotContain("LoadNextScene", log);
    }

    [Fact]
    public void NoDisplay_WithoutHeadless_SuggestsHeadlessAndExits1()
    {
        using var tmp = new TempFolder();
        // Both variables are removed, since either one could lead the game to a display, through
        // X11 or Wayland.
        var run = AppProcess.Run(["--frames", "1", "--data-dir", tmp.Path], env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("--headless", run.Stderr);
    }

    [Fact]
    public void DumpEvents_PrintsTheAnalyticsEventsOfARun_AsJsonLines()
    {
        using var tmp = new TempFolder();
        // a fresh start waits at the age panel, yet the mobile network starts and the splash event is sent
        var run = AppProcess.Run(["--headless", "--frames", "240", "--ad-latency", "0.5", "--data-dir", tmp.Path]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(Path.Combine(tmp.Path, "ads.json")));

        // The dump is a second process on the same folder, so it can only show events that the
        // first run left on disk.
        var dump = AppProcess.Run(["--dump-events", "--data-dir", tmp.Path]);
        Assert.True(dump.ExitCode == 0, dump.ToString());
        // Exactly one line is allowed: a second event sent while the age panel waits would fail
        // here.
        var line = Assert.Single(dump.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal("Splash_Scene", json.RootElement.GetProperty("event").GetString());
        // The Z suffix marks the time as UTC.
        Assert.EndsWith("Z", json.RootElement.GetProperty("time").GetString());
    }

    [Fact]
    public void DumpPrefs_PrintsEveryKeySortedAndTabSeparated()
    {
        using var tmp = new TempFolder();
        // Both usings end before the game starts, so the child opens a store that has already been
        // closed.
        using (var log = new Log { ToConsole = false })
        using (var store = PreferenceStore.Open(tmp.Path, log))
        {
            // The keys go in unsorted, so the sorted output can't be mere insertion order.
            store.SetString("zeta", "last\tone");
            store.SetInt("alpha", 42);
            store.SetFloat("Beta", 0.5f);
            store.SetString("gamma", "");
        }

        var run = AppProcess.Run(["--dump-prefs", "--data-dir", tmp.Path]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Only the carriage return is trimmed; a plain TrimEnd would also eat the tab that ends
        // the line of the empty value.
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        // The order is ordinal: capital B sorts before small a, so Beta precedes alpha.
        Assert.Equal(["Beta", "alpha", "gamma", "zeta"], lines.Select(l => l.Split('\t')[0]));
        Assert.Equal("alpha\tInt\t42", lines[1]);
        Assert.Equal("Beta\tFloat\t0.5", lines[0]);
        Assert.Equal("gamma\tString\t", lines[2]);
        // A tab inside a value is printed as a backslash and a t, so the line still splits into
        // three fields.
        Assert.Equal("zeta\tString\tlast\\tone", lines[3]);
        Assert.All(lines, l => Assert.True(l.Split('\t').Length >= 3, $"not key, type, value: '{l}'"));
    }

    [Fact]
    public void InputScript_MalformedLine_StopsWithItsLineNumber()
    {
        using var tmp = new TempFolder();
        var script = tmp.File("input.txt");
        File.WriteAllText(script, "# waits, then nonsense\nthis is not a command\n");

        var run = AppProcess.Run(["--headless", "--frames", "5", "--input-script", script, "--data-dir", tmp.File("data")]);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("line 2", run.Stderr);
    }
}
