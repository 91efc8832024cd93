/*
 * Tests the log file and the last-resort handler for errors that end the game. The Log tests write
 * through a real file and read it back: it must stay within its size, keep the start of the run,
 * fold repeated lines, escape control characters and fall back to stderr when the disk is full.
 * The FatalError tests run a throwing action under Guard and compare the log, the stderr line and
 * the exit code. A written line starts with 25 characters before its level, which many checks cut
 * off.
 */
namespace Homestead.Engine.Tests.Logging;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("homestead-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void FullDisk_FallsBackToStderrOnce_AndLoggingGoesOn()
    {
        // writes to /dev/full fail with "no space left on device", as on a full data disk
        if (!File.Exists("/dev/full")) return;
        var stderr = new StringWriter();
        // The console is off and the fallback is a StringWriter, so the test can read what would
        // have gone to stderr.
        using var log = new Log { ToConsole = false, Fallback = stderr };
        log.OpenFile("/dev/full");

        log.Info("first");
        log.Error("second");

        Assert.True(log.FileFailed);
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two lines failed to reach the file, but the notice may come once; the lines themselves
        // both go to the fallback, so nothing is lost.
        Assert.Single(lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("INFO first", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("ERROR second", StringComparison.Ordinal));
        Assert.Equal(["INFO first", "ERROR second"], log.Recent);
    }

    [Fact]
    public void File_RollsOverToOnePreviousFile_AndStaysBounded()
    {
        string path = Path.Combine(_dir, "homestead.log");
        // The file starts at 901 bytes of its 1000, as if left by an earlier run. A line takes
        // about 39 bytes, so 200 of them force it to roll many times over.
        File.WriteAllText(path, new string('x', 900) + "\n");
        using (var log = new Log { ToConsole = false, MaxFileBytes = 1000 })
        {
            log.OpenFile(path);
            for (int i = 0; i < 200; i++) log.Info($"line {i:D3}");
        }

        // However often it rolls, there is one previous file, and both must stay within the limit.
        Assert.Equal([path, path + ".1"], Directory.GetFiles(_dir).Order());
        Assert.All(Directory.GetFiles(_dir), f => Assert.InRange(new FileInfo(f).Length, 1, 1000));
        string current = File.ReadAllText(path), previous = File.ReadAllText(path + ".1");
        Assert.EndsWith("INFO line 199\n", current);
        // nothing lost at the seam: the previous file ends where the current one starts, after the run's first lines
        var lines = current.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("the first lines of this run:", lines[0]);
        int end = Array.FindIndex(lines, l => l.EndsWith("(the first lines of this run end here)", StringComparison.Ordinal));
        Assert.Equal(["INFO line 000", "INFO line 001"], lines[1..3].Select(l => l[25..]));
        // The line after the end marker is the first that is not a repeat. Its last three digits
        // are its number, thanks to the D3 format, and the previous file has to end on the number
        // before it.
        int first = int.Parse(lines[end + 1][^3..]);
        Assert.EndsWith($"INFO line {first - 1:D3}\n", previous);
    }

    [Fact]
    public void TheRunsFirstLines_StayInTheCurrentFile_HoweverOftenItRolls()
    {
        string path = Path.Combine(_dir, "homestead.log");
        using (var log = new Log { ToConsole = false, MaxFileBytes = 4000 })
        {
            log.OpenFile(path);
            log.Info("Homestead 1.0 started");
            log.Info("random seed 7");
            log.Error("a start-up error");
            for (int i = 0; i < Log.HeadLines + 500; i++) log.Info($"play {i}");
        }
        var lines = File.ReadAllLines(path).Select(l => l[25..]).ToArray();
        Assert.Equal(["Homestead 1.0 started", "random seed 7", "ERROR a start-up error"], lines[1..4].Select(l => l.StartsWith("INFO ", StringComparison.Ordinal) ? l[5..] : l));
        // The loop's last number is HeadLines + 499, so this figure has to change whenever
        // HeadLines does.
        Assert.Equal("INFO play 563", lines[^1]);
        Assert.InRange(new FileInfo(path).Length, 1, 4000);
    }

    [Fact]
    public void ALineThatRepeatsAtOnce_IsWrittenOnce_WithACount()
    {
        string path = Path.Combine(_dir, "homestead.log");
        using (var log = new Log { ToConsole = false })
        {
            log.OpenFile(path);
            for (int i = 0; i < 1000; i++) log.Info("Entering Chase");
            log.Info("Entering Attack");
            log.Info("Entering Attack");
            log.Info("Entering Chase");
            // 1000 + 2 + 1 lines were logged, and Recent holds them unfolded up to its capacity,
            // so a test can count what was really said.
            Assert.Equal(Math.Min(1003, Log.RecentCapacity), log.Recent.Count); // the lines a test reads are not folded
        }
        // The first of a run of equal lines is written as usual, and the other 999 become one line
        // of their own when a different message arrives. A single repeat is counted in the
        // singular.
        Assert.Equal(["INFO Entering Chase", "(the line above came 999 more times)", "INFO Entering Attack", "(the line above came 1 more time)", "INFO Entering Chase"],
            File.ReadAllLines(path).Select(l => l[25..]));
    }

    [Theory]
    [InlineData("picture could not be decoded (\0\0\0)", "picture could not be decoded (\\u0000\\u0000\\u0000)")]
    [InlineData("name \u202Egnp.exe", "name \\u202Egnp.exe")]
    [InlineData("bell\a and return\r", "bell\\u0007 and return\\u000D")]
    [InlineData("trace\n  at line 3\tok", "trace\n  at line 3\tok")]
    public void EveryLine_IsPrintableText(string message, string written)
    {
        string path = Path.Combine(_dir, "homestead.log");
        using (var log = new Log { ToConsole = false })
        {
            log.OpenFile(path);
            log.Warning(message);
        }
        // With one message in the file, cutting 25 characters once is enough; the further lines of
        // a message get no prefix of their own.
        Assert.Equal($"WARN {written}\n", File.ReadAllText(path)[25..]);
    }
}

/// <summary>
/// Guard runs an action and turns an exception that escapes it into an exit code, a full entry in
/// the log and one line on stderr, with an optional callback that may name a report folder.
/// </summary>
public sealed class FatalErrorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("homestead-fatal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void EscapingException_GoesToTheLogWithItsTrace_AndStderrGetsOneLine()
    {
        string path = Path.Combine(_dir, "homestead.log");
        var stderr = new StringWriter();
        int code;
        using (var log = new Log { ToConsole = false })
        {
            log.OpenFile(path);
            code = FatalError.Guard(log, stderr, () => throw new InvalidOperationException("the house\nfell down"));
        }

        Assert.Equal(FatalError.ExitCode, code);
        // The line break inside the message becomes a space here, because stderr is promised one
        // line. The log keeps the message as it was, so the check on it stops at "the house", just
        // before the break.
        Assert.Equal($"Homestead: stopped by an unexpected error (InvalidOperationException: the house fell down); the details are in {path}",
            stderr.ToString().TrimEnd());
        string logged = File.ReadAllText(path);
        Assert.Contains("ERROR unexpected error, the game stops: System.InvalidOperationException: the house", logged);
        // The exception is thrown in a lambda inside this method, so the method's name turns up in
        // the log if the stack trace was written.
        Assert.Contains(nameof(EscapingException_GoesToTheLogWithItsTrace_AndStderrGetsOneLine), logged);
    }

    [Theory]
    [InlineData("/data/fault-20270103-190000", "; a report to send with it is in /data/fault-20270103-190000")]
    [InlineData(null, "")]
    [InlineData("throw", "")]
    public void TheOneLine_NamesTheReportFolder_WhenOneWasWritten(string? folder, string ending)
    {
        var stderr = new StringWriter();
        // The "throw" row makes the report callback fail as well. That second error must not
        // escape Guard or change the exit code; the line then simply ends without a folder, as it
        // does for null.
        using var log = new Log { ToConsole = false };
        int code = FatalError.Guard(log, stderr, () => throw new InvalidOperationException("boom"),
            _ => folder == "throw" ? throw new IOException("disk full") : folder);
        Assert.Equal(FatalError.ExitCode, code);
        // No log file was opened in this test, so the line says nothing about where the details
        // are.
        Assert.Equal("Homestead: stopped by an unexpected error (InvalidOperationException: boom)" + ending, stderr.ToString().TrimEnd());
    }
}
