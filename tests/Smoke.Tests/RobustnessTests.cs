/*
 * Runs the game as a separate process on a temporary data folder and judges it by its exit code,
 * its output and the files it leaves there. Runs that end by themselves go through AppProcess.Run;
 * a test that has to kill the game starts it with StartEndless, polls with WaitFor until the
 * folder shows the wanted state, then kills it. The folder is all that successive runs share, so a
 * killed game must have exited before the store is read or the next copy starts.
 */
using System.Diagnostics;
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;

namespace Homestead.Smoke.Tests;

/// <summary>Faults that need the real game as a process: a second copy, a kill while placing, a damaged store.</summary>
public class RobustnessTests
{
    /// <summary>
    /// Limit for one WaitFor call, not for a whole test: each call starts its own clock.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>The game, headless, running until killed.</summary>
    private static Process StartEndless(string dataDir, params string[] extra)
    {
        var psi = new ProcessStartInfo(AppProcess.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The huge frame count keeps the game from ending by itself before the test kills it. The
        // caller owns the returned process and has to kill it.
        foreach (var a in (string[])[AppProcess.AppDll, "--headless", "--frames", "1000000000", "--data-dir", dataDir, .. extra]) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // The output is read and dropped. With both streams redirected and nobody reading them, a
        // full pipe would block the game in the middle of a write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

#pragma warning disable RS0030 // waits on a real game process, which keeps its own time
    /// <summary>
    /// Polls every 50 ms. The condition is tested before the exit check, so a game that reached the
    /// state and then ended still passes, while one that died early fails at once with its exit
    /// code instead of using up the time limit.
    /// </summary>
    private static void WaitFor(Func<bool> condition, Process game, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (game.HasExited) Assert.Fail($"the game exited ({game.ExitCode}) before {what}");
            Assert.True(clock.Elapsed < Patience, $"no {what} within {Patience.TotalSeconds} s");
            Thread.Sleep(50);
        }
    }
#pragma warning restore RS0030

    /// <summary>
    /// Gives null when the store cannot be opened, which a polling caller can take as "not yet";
    /// the error text is discarded.
    /// </summary>
    private static PreferenceStore? ReadStore(string dataDir) => PreferenceStore.OpenReadOnly(dataDir, new Log { ToConsole = false }, out _);

    [Fact]
    public void SecondCopy_OnAFolderInUse_Refuses_AndAKilledCopyLeavesNoStaleLock()
    {
        using var tmp = new TempFolder();
        using var first = StartEndless(tmp.Path);
        try
        {
            // The second copy may start only once the first is well into its run; started
            // together, either of them could be the one refused.
            WaitFor(() => File.Exists(tmp.File("homestead.log")) && File.ReadAllText(tmp.File("homestead.log")).Contains("scene loaded"), first, "first scene");

            var second = AppProcess.Run(["--headless", "--frames", "1", "--data-dir", tmp.Path]);
            Assert.True(second.ExitCode == 1, second.ToString());
            Assert.Equal($"Homestead: the data folder {tmp.Path} is in use by another copy of the game; close it first, or start with another --data-dir",
                second.Stderr.Trim());

            // reading the preferences while the game runs is allowed
            var dump = AppProcess.Run(["--dump-prefs", "--data-dir", tmp.Path]);
            Assert.True(dump.ExitCode == 0, dump.ToString());
        }
        finally
        {
            first.Kill();
            // Kill only requests the end. Without this wait the third copy could meet the first
            // one still alive and be refused for a good reason.
            first.WaitForExit();
        }

        var third = AppProcess.Run(["--headless", "--frames", "1", "--data-dir", tmp.Path]);
        Assert.True(third.ExitCode == 0, third.ToString());
    }

    [Fact]
    public void KilledWhilePlacingABoughtItem_PaysItBackAtTheNextStart()
    {
        using var tmp = new TempFolder();
        // the shipped furnishing script up to buying the sofa, then the player just holds it
        string script = tmp.File("buy-and-hold.txt");
        // The script neither places the sofa nor quits, so the item is still in hand when the kill
        // comes.
        File.WriteAllLines(script, ["1 wait shown AgeConfirm", "2 click AgeConfirm", "3 wait shown ConsentNo", "4 click ConsentNo", "150 click Collect", "170 click LevelButton0", "300 tap Catalogue", "310 click Tab sofa", "320 click Entry sofa", "340 click BuyButton"]);

        int coinsWhileHolding, price;
        using (var game = StartEndless(tmp.Path, "--ad-fill", "0", "--input-script", script))
        {
            try
            {
                // The price key in the store shows that the purchase has reached the disk; killing
                // earlier would test nothing.
                WaitFor(() => ReadStore(tmp.Path)?.HasKey("itemInHand_price") == true, game, "purchase in the store");
                // SIGKILL: nothing of the game's own shutdown runs
                game.Kill();
                game.WaitForExit();
            }
            finally
            {
                if (!game.HasExited) game.Kill();
            }
        }
        // Has to be read between the kill and the next start, because that start changes both
        // values.
        using (var held = ReadStore(tmp.Path)!)
        {
            coinsWhileHolding = held.GetInt("Coins");
            price = held.GetInt("itemInHand_price");
        }
        // With a price of 0 the balance check below would pass without any refund.
        Assert.True(price > 0, $"the sofa cost {price}");

        var next = AppProcess.Run(["--headless", "--frames", "3", "--data-dir", tmp.Path]);
        Assert.True(next.ExitCode == 0, next.ToString());

        using var after = ReadStore(tmp.Path)!;
        // If the killed game left 40 coins and a price of 60, the next start must end with 100.
        Assert.Equal(coinsWhileHolding + price, after.GetInt("Coins"));
        Assert.False(after.HasKey("itemInHand_price"));
        Assert.Contains("paid back", File.ReadAllText(tmp.File("homestead.log")));
    }

    [Fact]
    public void DumpPrefs_OnADamagedStore_ExitsNonZeroWithOneLine_AndChangesNothing()
    {
        using var tmp = new TempFolder();
        var garbage = new byte[8192];
        // The fixed seed gives the same damaged bytes on each run.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(tmp.File("prefs.db"), garbage);

        var run = AppProcess.Run(["--dump-prefs", "--data-dir", tmp.Path]);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("nothing was changed", run.Stderr);
        Assert.Equal("", run.Stdout);
        // The dump must not leave a log, a lock or any other new file beside the store.
        Assert.Equal([tmp.File("prefs.db")], Directory.GetFiles(tmp.Path));
        Assert.Equal(garbage, File.ReadAllBytes(tmp.File("prefs.db")));
    }

    /// <summary>
    /// Puts something other than a regular file at the path. The pipe comes from the external
    /// mkfifo command, and waiting for it ensures the pipe exists before the game looks.
    /// </summary>
    private static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "pipe":
                using (var p = Process.Start("mkfifo", [path])!) p.WaitForExit();
                break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// The rows with an empty file name make the data folder itself a file, which the test does
    /// without Make. The pipe rows matter for blocking: opening a pipe to read normally waits for a
    /// writer, and none ever comes here.
    /// </summary>
    [Theory]
    [InlineData("--dump-prefs", "prefs.db", "folder", "prefs.db is a folder, not a preference file")]
    [InlineData("--dump-prefs", "prefs.db", "link to /dev/null", "prefs.db is a device, not a preference file")]
    [InlineData("--dump-prefs", "prefs.db", "pipe", "prefs.db is a named pipe, not a preference file")]
    [InlineData("--dump-prefs", "", "data folder is a file", "is a file")]
    [InlineData("--dump-events", "events.jsonl", "folder", "events.jsonl is a folder, not an events file")]
    [InlineData("--dump-events", "events.jsonl", "pipe", "events.jsonl is a named pipe, not an events file")]
    [InlineData("--dump-events", "", "data folder is a file", "is a file")]
    public void Dump_OfSomethingThatIsNotItsFile_ExitsOneWithOneLine_AndNeverBlocks(string option, string file, string kind, string reason)
    {
        using var tmp = new TempFolder();
        string dataDir = tmp.Path;
        if (kind == "data folder is a file")
        {
            dataDir = tmp.File("data");
            File.WriteAllText(dataDir, "");
        }
        else Make(kind, tmp.File(file));

        var run = AppProcess.Run([option, "--data-dir", dataDir]);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(reason, Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("", run.Stdout);
    }

    [Fact]
    public void DumpEvents_PrintsTheTextLines_AndCountsTheOthers()
    {
        using var tmp = new TempFolder();
        // Five lines in all: two readable events, with three unreadable ones between and after
        // them, so the dump has to carry on past a bad line.
        var bytes = new List<byte>();
        bytes.AddRange("{\"event\":\"a\",\"time\":\"t\"}\n"u8.ToArray());
        bytes.AddRange([0, 1, 2, 0xFF, 0xFE, (byte)'\n']); // binary
        bytes.AddRange("{\"event\":\"b\"}\n"u8.ToArray());
        bytes.AddRange(Enumerable.Repeat((byte)'x', 10_000)); // one line far too long to be an event
        bytes.Add((byte)'\n');
        bytes.AddRange([0xC3, 0x28, (byte)'\n']); // invalid UTF-8
        File.WriteAllBytes(tmp.File("events.jsonl"), bytes.ToArray());

        var run = AppProcess.Run(["--dump-events", "--data-dir", tmp.Path]);

        // Lines left out make the exit code 1 even though the good ones were printed.
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Equal(["{\"event\":\"a\",\"time\":\"t\"}", "{\"event\":\"b\"}"], run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("Homestead: 3 lines of events.jsonl are not text; left out", run.Stderr.Trim());

        // The same command on a file with only a good line exits 0, so the 1 above came from the
        // bad lines.
        File.WriteAllText(tmp.File("events.jsonl"), "{\"event\":\"a\"}\n");
        Assert.Equal(0, AppProcess.Run(["--dump-events", "--data-dir", tmp.Path]).ExitCode);
    }

    [Theory]
    [InlineData("folder", "homestead.lock is a folder")] // once skipped in silence: two copies ran on one save
    [InlineData("pipe", "homestead.lock is a named pipe")]
    public void LockThatCannotBeTaken_RefusesTheStart_WithItsReason(string kind, string reason)
    {
        using var tmp = new TempFolder();
        Make(kind, tmp.File("homestead.lock"));

        var run = AppProcess.Run(["--headless", "--frames", "1", "--data-dir", tmp.Path]);

        Assert.True(run.ExitCode == 1, run.ToString());
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
        // "in use" is the message for a second running copy; here it would send the player looking
        // for a game that is not there.
        Assert.DoesNotContain("in use", line);
        // The refusal has to come before the game creates its store.
        Assert.False(File.Exists(tmp.File("prefs.db")));
    }
}
