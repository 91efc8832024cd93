using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Homestead.Engine.Tests.Preferences;

/// <summary>What survives a killed process, a damaged file and an unusable folder.</summary>
public sealed class PreferenceRecoveryTests : IDisposable
{
    private readonly PreferenceTestFolder _folder = new();
    private readonly Log _log = new() { ToConsole = false };

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task ProcessKilledMidFrame_KeepsCommittedFrames_AndNothingOfTheOpenOne()
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(CrashChildDll());
        start.ArgumentList.Add(_folder.DataDirectory);

        using (var child = Process.Start(start)!)
        {
            try
            {
                var stderr = child.StandardError.ReadToEndAsync();
                string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(120));
                if (line != "READY")
                {
                    await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
                    Assert.Fail($"crash child printed '{line}' and exited {child.ExitCode}: {await stderr}");
                }
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
            }
            finally
            {
                if (!child.HasExited) child.Kill(entireProcessTree: true);
            }
        }

        using var store = PreferenceStore.Open(_folder.DataDirectory, _log);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(2, store.GetInt("b"));
        Assert.Equal(3, store.GetInt("c"));
        Assert.False(store.HasKey("d"));
        Assert.DoesNotContain(_log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    public static TheoryData<string> DamageKinds => ["garbage", "foreign schema", "torn pages"];

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void DamagedFile_IsKeptUnderANewName_AndTheStoreStartsFresh(string kind)
    {
        Directory.CreateDirectory(_folder.DataDirectory);
        byte[] original = MakeDamagedFile(kind);

        using (var store = PreferenceStore.Open(_folder.DataDirectory, _log))
        {
            Assert.Equal(_folder.DbPath, store.FilePath);
            Assert.Empty(store.Entries());
            store.SetInt("fresh", 1);
        }

        string kept = Assert.Single(Directory.GetFiles(_folder.DataDirectory, "prefs.db.damaged-*"));
        Assert.Matches(@"prefs\.db\.damaged-\d{8}T\d{6}Z$", kept);
        Assert.Equal(original, File.ReadAllBytes(kept));
        string error = Assert.Single(_log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Contains(_folder.DbPath, error);
        Assert.Contains(kept, error);

        using var reopened = PreferenceStore.Open(_folder.DataDirectory, _log);
        Assert.Equal(1, reopened.GetInt("fresh"));
        Assert.Single(Directory.GetFiles(_folder.DataDirectory, "prefs.db.damaged-*"));
    }

    [Fact]
    public void ShortDamagedFile_WithWriteAheadLog_IsMovedWithItsLog()
    {
        // shorter than one page, which SQLite alone would take for an empty database and overwrite
        Directory.CreateDirectory(_folder.DataDirectory);
        File.WriteAllBytes(_folder.DbPath, [1, 2, 3, 4]);
        File.WriteAllBytes(_folder.DbPath + "-wal", [5, 6, 7]);

        using var store = PreferenceStore.Open(_folder.DataDirectory, _log);

        string kept = Assert.Single(Directory.GetFiles(_folder.DataDirectory, "prefs.db.damaged-*Z"));
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(kept));
        Assert.Equal([5, 6, 7], File.ReadAllBytes(kept + "-wal"));
        Assert.NotNull(store.FilePath);
    }

    [Fact]
    public void UnreadableRows_AreSkippedWithAWarning_AndTheRestLoads()
    {
        using (var store = PreferenceStore.Open(_folder.DataDirectory, _log))
            store.SetInt("good", 7);
        Execute(_folder.DbPath,
            "INSERT INTO prefs VALUES ('unknown type', 9, 1, NULL, NULL)",
            "INSERT INTO prefs VALUES ('int without value', 0, NULL, NULL, NULL)",
            "INSERT INTO prefs VALUES ('too big', 0, 9999999999, NULL, NULL)");

        using var reopened = PreferenceStore.Open(_folder.DataDirectory, _log);

        Assert.Equal([("good", PreferenceType.Int, "7")], reopened.Entries());
        Assert.True(_log.Contains("WARN preferences: skipped 3 unreadable row(s)"));
        Assert.Empty(Directory.GetFiles(_folder.DataDirectory, "*damaged*"));
    }

    [Fact]
    public void UnusableDataFolder_FallsBackToMemory_WithAnError()
    {
        // a file where the folder should be cannot be turned into a folder, even by root
        File.WriteAllText(Path.Combine(_folder.Root, "blocked"), "not a folder");
        string dataDirectory = Path.Combine(_folder.Root, "blocked", "data");

        using var store = PreferenceStore.Open(dataDirectory, _log);
        store.SetInt("a", 1);

        Assert.Null(store.FilePath);
        Assert.Equal(1, store.GetInt("a"));
        Assert.True(_log.Contains($"ERROR preferences: data folder '{dataDirectory}' cannot be used"));
    }

    private byte[] MakeDamagedFile(string kind)
    {
        switch (kind)
        {
            case "garbage":
                var garbage = new byte[10_000];
                new Random(7).NextBytes(garbage);
                File.WriteAllBytes(_folder.DbPath, garbage);
                break;
            case "foreign schema":
                Execute(_folder.DbPath, "CREATE TABLE prefs (name TEXT, data BLOB)", "INSERT INTO prefs VALUES ('x', x'00')");
                break;
            case "torn pages":
                using (var store = PreferenceStore.Open(_folder.DataDirectory, _log))
                {
                    store.BeginFrame();
                    for (int i = 0; i < 2000; i++) store.SetString($"key{i:D5}", new string('v', 40));
                    store.EndFrame();
                }
                byte[] bytes = File.ReadAllBytes(_folder.DbPath);
                // keep the header and first page, wreck the b-tree pages after it
                Array.Fill(bytes, (byte)0xA5, 4096, Math.Min(8192, bytes.Length - 4096));
                File.WriteAllBytes(_folder.DbPath, bytes);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
        return File.ReadAllBytes(_folder.DbPath);
    }

    private static void Execute(string dbPath, params string[] statements)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString());
        connection.Open();
        foreach (string sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The child's build output sits beside ours: same layout under its own project folder.</summary>
    private static string CrashChildDll()
    {
        const string name = "PrefsCrashChild";
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string beside = Path.Combine(here.FullName, name + ".dll");
        if (File.Exists(beside)) return beside;

        // walk up: tests/Engine.Tests/bin/Debug/net10.0 -> tests/PrefsCrashChild/bin/Debug/net10.0
        string rest = "";
        for (var dir = here; dir?.Parent is not null; rest = Path.Combine(dir.Name, rest), dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.Parent.FullName, name, rest, name + ".dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{name}.dll was not found beside {here.FullName}; build tests/{name} first");
    }
}
