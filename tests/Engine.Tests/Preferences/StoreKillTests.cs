/*
 * Checks that a process killed while writing preferences loses no commit it has reported. Each
 * round, RunAndKill starts the child, kills it and returns the last frame number it printed; Check
 * then examines the file with plain SQLite and afterwards through PreferenceStore. The folder is
 * kept between rounds, so each child starts on the file that the previous kill left. Faults are
 * collected as text and asserted after the last round, so one bad round does not hide the others.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Homestead.Engine.Tests.Preferences;

/// <summary>
/// A child commits frames and is killed with SIGKILL at random moments, round after round on one file; after each
/// kill the file must pass the full integrity check and hold every frame the child reported as committed, whole.
/// HOMESTEAD_STORE_KILLS sets the number of kills (scripts/store-kill-test.sh runs a long series).
/// </summary>
public sealed class StoreKillTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Check reads k0 to k39, so each frame the child commits has to cover all of these keys.
    /// </summary>
    private const int Keys = 40;
    private readonly PreferenceTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task RandomKills_WhileCommitting_LoseNothingCommitted_AndKeepTheFileIntact()
    {
        // Unset, unreadable, zero or negative values all give 20 rounds.
        int kills = int.TryParse(Environment.GetEnvironmentVariable("HOMESTEAD_STORE_KILLS"), out int n) && n > 0 ? n : 20;
        // The fixed seed repeats the same delays of 2 to 59 ms, though where a kill lands still
        // depends on real timing.
        var random = new Random(20261223);
        int commits = 0;
        var failures = new List<string>();

        for (int round = 0; round < kills; round++)
        {
            int reported = await RunAndKill(random.Next(2, 60));
            var fault = Check(reported, out int stored);
            if (fault is not null) failures.Add($"round {round}: {fault}");
            // Replaced, not added up: the frame number in the file serves as the running total
            // across rounds.
            commits = stored;
        }

        output.WriteLine($"store kill test: {kills} kills, {commits} commits, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(commits > kills, $"only {commits} commits in {kills} rounds: the child hardly ran");
    }

    /// <summary>Starts the child, kills it after the delay, and returns the last frame it reported as committed.</summary>
    private async Task<int> RunAndKill(int delayMs)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(PreferenceRecoveryTests.CrashChildDll());
        start.ArgumentList.Add(_folder.DataDirectory);
        start.ArgumentList.Add("commit-loop");
        using var child = Process.Start(start)!;
        try
        {
            // Read from the start, because a child that fills an undrained error pipe would block.
            var stderr = child.StandardError.ReadToEndAsync();
            string? first = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(120));
            if (first != "READY") Assert.Fail($"crash child printed '{first}': {await stderr}");
#pragma warning disable RS0030 // the kill lands at a random real moment of another process
            await Task.Delay(delayMs);
#pragma warning restore RS0030
            child.Kill();
            await child.WaitForExitAsync();
            // lines still in the pipe were printed after their commit
            int last = 0;
            // Ends with null once the dead child's pipe is drained. The prefix is 10 characters
            // long, so "committed 37" parses as 37.
            while (await child.StandardOutput.ReadLineAsync() is { } line)
                if (line.StartsWith("committed ", StringComparison.Ordinal)) last = int.Parse(line[10..], CultureInfo.InvariantCulture);
            return last;
        }
        finally
        {
            // Reached with a live child when the start times out or an assertion fails before the
            // kill.
            if (!child.HasExited) child.Kill();
        }
    }

    private string? Check(int reported, out int stored)
    {
        stored = 0;
        // Without pooling, dispose really closes the file, so no handle lingers while the store
        // and the next child use it.
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _folder.DbPath, Pooling = false }.ToString()))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            if (command.ExecuteScalar() as string is not "ok" and var result) return $"integrity check says {result}";
        }

        var log = new Log { ToConsole = false };
        using var store = PreferenceStore.Open(_folder.DataDirectory, log);
        if (log.Recent.Count > 0) return $"the store logged {string.Join(" | ", log.Recent)}";
        stored = store.GetInt("frame");
        // The file may be ahead of the report, as the kill can fall between a commit and its
        // printed line; only being behind is a loss.
        if (reported > 0 && stored < reported) return $"frame {reported} was reported committed, the file holds {stored}";
        for (int i = 0; i < Keys; i++)
        {
            // Even keys hold the frame number as an int, odd ones as text with i * 7 x's after it:
            // in frame 12, k2 is 12 and k3 is "12" plus 21 x's. A key left from another frame
            // therefore shows.
            string value = (i & 1) == 0 ? store.GetInt($"k{i}", -1).ToString(CultureInfo.InvariantCulture) : store.GetString($"k{i}");
            string expected = stored.ToString(CultureInfo.InvariantCulture) + ((i & 1) == 0 ? "" : new string('x', i * 7));
            if (stored > 0 && value != expected) return $"key k{i} holds '{value}' in frame {stored}: a frame was half written";
        }
        return null;
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
