/*
 * Puts the preference store and the instance lock through killed processes, damaged files, failing
 * writes and paths that are not files, then checks which values can be read, what lies on disk and
 * what was logged. The usual path is to save through a store, dispose it, alter the SQLite file
 * with Execute or MakeDamagedFile, and open it again. Open is expected to carry on by setting bad
 * files aside or falling back to memory, while OpenReadOnly returns null with a reason and leaves
 * the disk as it was.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Homestead.Engine.Tests.Preferences;

/// <summary>What survives a killed process, a damaged file and an unusable folder.</summary>
public sealed class PreferenceRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so folder and log start fresh.
    /// Within one test the opens share the log, and counts of its lines cover them together.
    /// </summary>
    private readonly PreferenceTestFolder _folder = new();
    private readonly Log _log = new() { ToConsole = false };

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task ProcessKilledMidFrame_KeepsCommittedFrames_AndNothingOfTheOpenOne()
    {
        // A real process is needed, because one that is killed gets no chance to dispose its store
        // or to finish its frame.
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
                // Reading starts before the wait for output, so a child that writes many errors
                // cannot block on a full pipe, and the text is at hand for the failure message.
                var stderr = child.StandardError.ReadToEndAsync();
                string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(120));
                // The line is null when the child ends without printing. ExitCode can be read only
                // after the exit, hence the wait before failing.
                if (line != "READY")
                {
                    await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
                    Assert.Fail($"crash child printed '{line}' and exited {child.ExitCode}: {await stderr}");
                }
                child.Kill(entireProcessTree: true);
                // Kill returns before the process has ended. Waiting makes sure its hold on the
                // database files is gone before the store is opened here.
                await child.WaitForExitAsync();
            }
            finally
            {
                // Reached with a live child when a wait timed out or threw, so that a failed test
                // leaves no process behind.
                if (!child.HasExited) child.Kill(entireProcessTree: true);
            }
        }

        using var store = PreferenceStore.Open(_folder.DataDirectory, _log);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(2, store.GetInt("b"));
        Assert.Equal(3, store.GetInt("c"));
        Assert.False(store.HasKey("d"));
        // Opening after a kill is an ordinary recovery: the file must not be reported as an error.
        Assert.DoesNotContain(_log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    /// <summary>
    /// These names are also the cases of MakeDamagedFile and are repeated in ReadOnlyKinds. A name
    /// added here without a case there throws ArgumentOutOfRangeException.
    /// </summary>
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
        // The damaged file is moved and not rewritten: byte for byte it is what MakeDamagedFile
        // returned.
        Assert.Equal(original, File.ReadAllBytes(kept));
        string error = Assert.Single(_log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Contains(_folder.DbPath, error);
        Assert.Contains(kept, error);

        // The second open must accept the file the first one created. If it were taken for damaged
        // too, "fresh" would be lost and a second file would be set aside.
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

        // The pattern ends in Z because the log is moved along under the same name plus "-wal",
        // and a looser pattern would match both files.
        string kept = Assert.Single(Directory.GetFiles(_folder.DataDirectory, "prefs.db.damaged-*Z"));
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(kept));
        // SQLite finds a write-ahead log by the database's name plus "-wal", so the two stay a
        // pair only if both get the same new name.
        Assert.Equal([5, 6, 7], File.ReadAllBytes(kept + "-wal"));
        Assert.NotNull(store.FilePath);
    }

    [Fact]
    public void UnreadableRows_AreSkippedWithAWarning_AndTheRestLoads()
    {
        using (var store = PreferenceStore.Open(_folder.DataDirectory, _log))
            store.SetInt("good", 7);
        // The second column is the type and decides which value column is read: 0 takes the third,
        // 1 the fourth. The rows fail in three ways: type 9 is unknown, the int is NULL, and
        // 9999999999 is above the int limit of 2147483647.
        Execute(_folder.DbPath,
            "INSERT INTO prefs VALUES ('unknown type', 9, 1, NULL, NULL)",
            "INSERT INTO prefs VALUES ('int without value', 0, NULL, NULL, NULL)",
            "INSERT INTO prefs VALUES ('too big', 0, 9999999999, NULL, NULL)");

        using var reopened = PreferenceStore.Open(_folder.DataDirectory, _log);

        Assert.Equal([("good", PreferenceType.Int, "7")], reopened.Entries());
        Assert.True(_log.Contains("WARN preferences: skipped 3 unreadable row(s)"));
        // Bad rows alone do not make the file a damaged one, so it stays in place with its good
        // row.
        Assert.Empty(Directory.GetFiles(_folder.DataDirectory, "*damaged*"));
    }

    [Fact]
    public void FloatRowPastTheSingleRange_IsSkipped_WhileStoredInfinitiesLoad()
    {
        using (var store = PreferenceStore.Open(_folder.DataDirectory, _log))
        {
            store.SetFloat("largest", float.MaxValue);
            store.SetFloat("infinite", float.PositiveInfinity);
        }
        // 1e300 is a finite double that turns into infinity when cast to float. Looking at the
        // cast value alone would mix it up with the infinity saved on purpose above.
        Execute(_folder.DbPath, "INSERT INTO prefs VALUES ('huge', 1, NULL, 1e300, NULL)");

        using var reopened = PreferenceStore.Open(_folder.DataDirectory, _log);

        Assert.False(reopened.HasKey("huge"));
        Assert.Equal(float.MaxValue, reopened.GetFloat("largest"));
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat("infinite"));
        Assert.True(_log.Contains("WARN preferences: skipped 1 unreadable row(s)"));
    }

    public static TheoryData<string> ReadOnlyKinds => ["missing folder", "good", "garbage", "foreign schema", "torn pages"];

    [Theory]
    [MemberData(nameof(ReadOnlyKinds))]
    public void ReadOnlyOpen_ChangesNothingOnDisk_AndFailsOnlyOnADamagedFile(string kind)
    {
        if (kind == "good")
        {
            using var store = PreferenceStore.Open(_folder.DataDirectory, _log);
            store.SetInt("coins", 5);
        }
        else if (kind != "missing folder")
        {
            Directory.CreateDirectory(_folder.DataDirectory);
            MakeDamagedFile(kind);
        }
        // Taken after the file is prepared and over the folder's root, so a data folder or a
        // companion file made by the open below would show as a difference.
        var before = Snapshot();

        using var read = PreferenceStore.OpenReadOnly(_folder.DataDirectory, _log, out string error);

        Assert.Equal(before, Snapshot());
        bool damaged = kind is "garbage" or "foreign schema" or "torn pages";
        // A missing folder is not a failure: it gives a store without entries, and null is kept
        // for the damaged kinds.
        Assert.Equal(damaged, read is null);
        if (damaged) Assert.Contains(_folder.DbPath, error);
        else Assert.Equal(kind == "good" ? [("coins", PreferenceType.Int, "5")] : [], read!.Entries());
    }

    [Fact]
    public void ReadOnlyOpen_OfAFolderWithUriCharactersInItsName_ReadsItsOwnFile()
    {
        // In a URI, # starts the fragment, ? starts the query and %41 stands for the letter A. A
        // path passed on as a URI without escaping would lead to another file.
        string odd = Path.Combine(_folder.Root, "a #b ?c %41 d");
        using (var store = PreferenceStore.Open(odd, _log))
            store.SetInt("odd", 3);

        using var read = PreferenceStore.OpenReadOnly(odd, _log, out string error);

        Assert.True(read is not null, error);
        Assert.Equal([("odd", PreferenceType.Int, "3")], read.Entries());
        // The sole file in the folder is the database, so neither open left a companion or a stray
        // file behind.
        Assert.Equal(["prefs.db"], Directory.GetFiles(odd).Select(Path.GetFileName));
    }

    [Fact]
    public void ReadOnlyOpen_SeesWhatARunningGameCommitted()
    {
        using var game = PreferenceStore.Open(_folder.DataDirectory, _log);
        game.BeginFrame();
        game.SetInt("a", 1);
        game.EndFrame();
        game.BeginFrame();
        // This frame is not ended before the read, so "b" is uncommitted and must stay invisible
        // to the second store.
        game.SetInt("b", 2);

        using var read = PreferenceStore.OpenReadOnly(_folder.DataDirectory, _log, out _);

        Assert.Equal([("a", PreferenceType.Int, "1")], read!.Entries());
    }

    [Fact]
    public void TextInANumberColumn_SkipsThatRow_WithAWarningNamingTheKey()
    {
        using (var store = PreferenceStore.Open(_folder.DataDirectory, _log))
            store.SetInt("good", 7);
        // SQLite keeps text it cannot convert even in a number column, so these rows are stored as
        // written and the fault shows when they are loaded.
        Execute(_folder.DbPath,
            "INSERT INTO prefs VALUES ('Coins', 0, 'lots', NULL, NULL)",
            "INSERT INTO prefs VALUES ('Volume', 1, NULL, 'loud', NULL)");

        using var reopened = PreferenceStore.Open(_folder.DataDirectory, _log);

        // A skipped row behaves like a missing key: the caller's default comes back.
        Assert.Equal(100, reopened.GetInt("Coins", 100));
        Assert.Equal(0.5f, reopened.GetFloat("Volume", 0.5f));
        Assert.Equal(7, reopened.GetInt("good"));
        Assert.True(_log.Contains("WARN preferences: key 'Coins' holds text where its type needs a number"));
        Assert.True(_log.Contains("WARN preferences: key 'Volume' holds text where its type needs a number"));
        // one line per key, not a second one in the count of unreadable rows
        Assert.False(_log.Contains("unreadable row"));
    }

    [Fact]
    public void CommitThatCannotWrite_KeepsTheFrameInMemory_AndTheNextCommitWritesIt()
    {
        using var store = PreferenceStore.Open(_folder.DataDirectory, _log);
        store.SetInt("a", 1);
        // while the table "fail" has a row, every write fails as a full disk does
        Execute(_folder.DbPath,
            "CREATE TABLE fail (x)",
            "CREATE TRIGGER fail_update BEFORE UPDATE ON prefs WHEN EXISTS (SELECT 1 FROM fail) BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END",
            "CREATE TRIGGER fail_insert BEFORE INSERT ON prefs WHEN EXISTS (SELECT 1 FROM fail) BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END",
            "INSERT INTO fail VALUES (1)");
        for (int frame = 0; frame < 3; frame++)
        {
            store.BeginFrame();
            store.SetInt("a", 2 + frame);
            store.SetString("b", "kept");
            store.EndFrame();
        }
        Assert.Equal(4, store.GetInt("a"));
        // Pending writes are counted by key and not by call: the three frames set two keys twice
        // over and more, and the last value of each is what waits.
        Assert.Equal(2, store.PendingWrites);
        Execute(_folder.DbPath, "DELETE FROM fail");
        // A frame without changes is enough to write what earlier frames could not.
        store.BeginFrame();
        store.EndFrame();

        // Three commits failed but one error line is expected, followed by one kind of line that
        // says saving works again.
        Assert.Single(_log.Recent, l => l.StartsWith("ERROR preferences: could not save", StringComparison.Ordinal));
        Assert.Contains(_log.Recent, l => l.Contains("works again", StringComparison.Ordinal));
        // Closed before the file is opened again. The using declaration disposes the store once
        // more at the end, so a second Dispose must do no harm.
        store.Dispose();
        using var reopened = PreferenceStore.Open(_folder.DataDirectory, _log);
        Assert.Equal((4, "kept"), (reopened.GetInt("a"), reopened.GetString("b")));
    }

    [Theory]
    [InlineData("empty")] // a 0-byte file once started a fresh profile without a word
    [InlineData("pipe")] // hung the game before its first frame
    [InlineData("folder")]
    [InlineData("link to /dev/null")]
    public void SaveThatIsNotAFile_OrEmpty_IsKeptAsideWithOneLine_AndAFreshStoreSaves(string kind)
    {
        Directory.CreateDirectory(_folder.DataDirectory);
        Files.DataFileTests.Make(kind, _folder.DbPath);

        // The read-only open goes first and must leave the entry where it is, or the writing open
        // below would have nothing to set aside.
        Assert.Null(PreferenceStore.OpenReadOnly(_folder.DataDirectory, _log, out string error));
        Assert.Contains(kind == "empty" ? "empty" : "not a preference file", error);

        using (var store = PreferenceStore.Open(_folder.DataDirectory, _log))
        {
            Assert.NotNull(store.FilePath);
            store.SetInt("Coins", 7);
        }
        Assert.Single(_log.Recent, l => l.StartsWith("ERROR preferences: ", StringComparison.Ordinal) && l.Contains("kept it as", StringComparison.Ordinal));
        // GetFiles would miss the "folder" case, since a folder set aside is still a folder;
        // GetFileSystemEntries lists both.
        Assert.Single(Directory.GetFileSystemEntries(_folder.DataDirectory, "prefs.db.damaged-*"));
        using var reopened = PreferenceStore.Open(_folder.DataDirectory, _log);
        Assert.Equal(7, reopened.GetInt("Coins"));
    }

    [Theory]
    [InlineData("-shm", "folder")]
    [InlineData("-wal", "pipe")]
    public void CompanionThatIsNotAFile_IsKeptAside_AndTheSaveIsKept(string suffix, string kind)
    {
        using (var store = PreferenceStore.Open(_folder.DataDirectory, _log)) store.SetInt("Coins", 9);
        // The store above is disposed by now, so the companion's name is free for something that
        // is not a file.
        Files.DataFileTests.Make(kind, _folder.DbPath + suffix);

        using var reopened = PreferenceStore.Open(_folder.DataDirectory, _log);

        Assert.Equal(9, reopened.GetInt("Coins"));
        Assert.Single(_log.Recent, l => l.StartsWith("ERROR preferences: ", StringComparison.Ordinal) && l.Contains($"prefs.db{suffix} was a", StringComparison.Ordinal));
        // The companion is what gets moved. The database stays under its own name, which is why
        // the coins saved earlier are still read.
        Assert.Single(Directory.GetFileSystemEntries(_folder.DataDirectory, $"prefs.db{suffix}.damaged-*"));
        reopened.SetInt("Coins", 10);
        // Reading back is not enough: the store must also be able to write once the companion is
        // out of the way.
        Assert.True(reopened.Flush());
    }

    [Fact]
    public void ReadOnlyOpen_OfADataFolderThatIsAFile_FailsWithItsReason()
    {
        File.WriteAllText(_folder.DataDirectory, "");
        Assert.Null(PreferenceStore.OpenReadOnly(_folder.DataDirectory, _log, out string error));
        Assert.Contains("is a file", error);
    }

    [Theory]
    [InlineData("folder", "homestead.lock is a folder")]
    [InlineData("pipe", "homestead.lock is a named pipe")]
    [InlineData("data folder is a file", "data is a file, not a folder")]
    public void InstanceLock_ThatCannotBeTaken_SaysWhy_AndIsNotReadAsInUse(string kind, string reason)
    {
        if (kind == "data folder is a file") File.WriteAllText(_folder.DataDirectory, "");
        else
        {
            Directory.CreateDirectory(_folder.DataDirectory);
            Files.DataFileTests.Make(kind, Path.Combine(_folder.DataDirectory, InstanceLock.FileName));
        }
        Assert.Null(InstanceLock.TryAcquire(_folder.DataDirectory, out bool inUse, out string error));
        // False here keeps a path that cannot be locked from being reported as another copy of the
        // game running.
        Assert.False(inUse);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData(11, true, "in use by another copy")] // EWOULDBLOCK: another process holds the lock
    [InlineData(30, false, "is read-only")] // EROFS
    [InlineData(28, false, "could not be made")] // ENOSPC
    public void InstanceLock_TellsInUseApartFromOtherFailures(int errno, bool inUse, string reason)
    {
        // The second argument becomes the exception's HResult, where .NET on Unix puts the raw
        // error number. The numbers in the cases are those of Linux.
        var (said, error) = InstanceLock.Explain(new IOException("failed", errno), "/data", "/data/homestead.lock");
        Assert.Equal(inUse, said);
        Assert.Contains(reason, error);
        Assert.Contains("may not be written", InstanceLock.Explain(new UnauthorizedAccessException("no"), "/data", "/data/homestead.lock").Error);
    }

    [Fact]
    public void InstanceLock_IsExclusive_AndFreeAgainOnceReleased()
    {
        // No store or helper has made the data folder at this point, so TryAcquire has to create
        // it before it can lock.
        using (var first = InstanceLock.TryAcquire(_folder.DataDirectory, out bool inUse, out _))
        {
            Assert.NotNull(first);
            Assert.False(inUse);
            // The lock also holds against the process that owns it. The same inUse variable is
            // written again, so the value checked next is from this second attempt.
            Assert.Null(InstanceLock.TryAcquire(_folder.DataDirectory, out inUse, out string error));
            Assert.True(inUse);
            Assert.Contains("in use by another copy", error);
        }
        // The using block has ended and released the first lock; nothing else happens before this
        // attempt.
        using var again = InstanceLock.TryAcquire(_folder.DataDirectory, out _, out _);
        Assert.NotNull(again);
    }

    /// <summary>
    /// Maps each path under the root to a hash of its content, so two snapshots are equal when
    /// names and bytes are. A missing root gives an empty map. Folders are entered with a trailing
    /// slash and no hash, which makes a new empty folder show up as well.
    /// </summary>
    private SortedDictionary<string, string> Snapshot()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(_folder.Root)) return files;
        foreach (var f in Directory.GetFiles(_folder.Root, "*", SearchOption.AllDirectories))
            files[f] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)));
        foreach (var d in Directory.GetDirectories(_folder.Root, "*", SearchOption.AllDirectories)) files[d + "/"] = "";
        return files;
    }

    [Fact]
    public void UnusableDataFolder_FallsBackToMemory_WithAnError()
    {
        // a file where the folder should be cannot be turned into a folder, even by root
        File.WriteAllText(Path.Combine(_folder.Root, "blocked"), "not a folder");
        string dataDirectory = Path.Combine(_folder.Root, "blocked", "data");

        using var store = PreferenceStore.Open(dataDirectory, _log);
        store.SetInt("a", 1);

        // A null FilePath marks a store that lives in memory. It still takes and returns values,
        // but there is no file to keep them.
        Assert.Null(store.FilePath);
        Assert.Equal(1, store.GetInt("a"));
        Assert.True(_log.Contains($"ERROR preferences: data folder '{dataDirectory}' cannot be used"));
    }

    /// <summary>
    /// Leaves a broken database at DbPath and returns its bytes for comparison. The data folder
    /// must exist already, because the garbage is written without creating it.
    /// </summary>
    private byte[] MakeDamagedFile(string kind)
    {
        switch (kind)
        {
            case "garbage":
                var garbage = new byte[10_000];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(garbage);
                File.WriteAllBytes(_folder.DbPath, garbage);
                break;
            case "foreign schema":
                // This is a sound SQLite file with other columns in its prefs table, so it can be
                // told from a good one by its schema and not by reading errors.
                Execute(_folder.DbPath, "CREATE TABLE prefs (name TEXT, data BLOB)", "INSERT INTO prefs VALUES ('x', x'00')");
                break;
            case "torn pages":
                using (var store = PreferenceStore.Open(_folder.DataDirectory, _log))
                {
                    store.BeginFrame();
                    // 2000 rows with 48 characters of key and value take at least 96,000 bytes,
                    // well past the 12,288 that the damage below reaches.
                    for (int i = 0; i < 2000; i++) store.SetString($"key{i:D5}", new string('v', 40));
                    store.EndFrame();
                }
                // Read after the store is disposed. The fill then covers bytes 4096 to 12287, and
                // the Min keeps it inside a shorter file.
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

    /// <summary>
    /// Runs SQL on the file over a connection of its own, past the store and its checks. Pooling is
    /// off because a pooled connection would keep the file open after Dispose, while the tests go
    /// on to read, move or reopen it. Each statement commits by itself.
    /// </summary>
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

    /// <summary>
    /// The dotnet command line sets this variable to its own path. When it is unset or empty,
    /// "dotnet" is looked up through PATH.
    /// </summary>
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The child's build output sits beside ours: same layout under its own project folder.</summary>
    internal static string CrashChildDll()
    {
        const string name = "PrefsCrashChild";
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // A copy next to the running tests wins over the search through the project folders.
        string beside = Path.Combine(here.FullName, name + ".dll");
        if (File.Exists(beside)) return beside;

        // walk up: tests/Engine.Tests/bin/Debug/net10.0 -> tests/PrefsCrashChild/bin/Debug/net10.0
        string rest = "";
        // Each round tries the child's name in place of the current folder's, then moves up one.
        // With dir at Engine.Tests, rest has grown to bin/Debug/net10.0, and the candidate lies in
        // tests/PrefsCrashChild/bin/Debug/net10.0. The name must be added to rest before dir
        // changes, and the loop ends at the root, which has no parent.
        for (var dir = here; dir?.Parent is not null; rest = Path.Combine(dir.Name, rest), dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.Parent.FullName, name, rest, name + ".dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{name}.dll was not found beside {here.FullName}; build tests/{name} first");
    }
}
