using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Homestead.Engine.Preferences;

/// <summary>The SQLite file behind a preference store: opening, recovery from a damaged file, and batched commits.</summary>
internal sealed class PreferenceFile : IDisposable
{
    public const string FileName = "prefs.db";

    // SQLite primary result codes that mean "this file is not a usable preference database".
    // Anything else (cannot open, read-only, busy, disk full, I/O) says nothing about the file's
    // contents, so such a file is left where it is.
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteMismatch = 20;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    // The frame commit binds and steps these directly: the managed command layer costs a few microseconds per
    // statement, which for a frame of hundreds of changed keys was more than SQLite's own work.
    private readonly sqlite3_stmt _update, _insert, _delete, _deleteAll;

    public string Path { get; }

    private PreferenceFile(string path, SqliteConnection connection)
    {
        Path = path;
        _connection = connection;
        _update = Prepare("UPDATE prefs SET type = ?2, int_value = ?3, real_value = ?4, text_value = ?5 WHERE key = ?1");
        _insert = Prepare("INSERT INTO prefs (key, type, int_value, real_value, text_value) VALUES (?1, ?2, ?3, ?4, ?5)");
        _delete = Prepare("DELETE FROM prefs WHERE key = ?1");
        _deleteAll = Prepare("DELETE FROM prefs");
    }

    private sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(_connection.Handle, sql, out sqlite3_stmt statement);
        SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
        return statement;
    }

    /// <summary>
    /// Opens or creates the file and loads every row. Returns null (after one Error line) when the
    /// folder or file cannot be used; the caller then keeps preferences in memory only.
    /// A damaged file is moved aside, never deleted, and a fresh one is started.
    /// </summary>
    public static PreferenceFile? Open(string dataDirectory, Log log, out Dictionary<string, PreferenceValue> values)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        string path;
        try
        {
            path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDirectory), FileName);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"preferences: data folder '{dataDirectory}' cannot be used ({e.Message}); settings will not be saved this session");
            return null;
        }

        // a companion that is not a file holds nothing committed (SQLite could not have written it): only it goes aside
        foreach (string suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            if (Files.DataFile.NotARegularFile(path + suffix) is not { } companion) continue;
            string? movedTo = MoveAside(path + suffix, out string? moveError, companions: false);
            if (movedTo is null)
            {
                log.Error($"preferences: {path + suffix} is {companion}, not a file, and could not be moved aside ({moveError}); settings will not be saved this session");
                return null;
            }
            log.Error($"preferences: {path + suffix} was {companion}, not a file; kept it as {movedTo}");
        }

        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return Load(path, log, out values);
            }
            catch (SqliteException e) when (attempt == 0 && IsDamage(e))
            {
                string? movedTo = MoveAside(path, out string? moveError);
                if (movedTo is null)
                {
                    log.Error($"preferences: {path} is damaged ({e.Message}) and could not be moved aside ({moveError}); " +
                              "nothing was deleted and settings will not be saved this session");
                    return null;
                }
                log.Error($"preferences: {path} was damaged ({e.Message}); kept it as {movedTo} and started with empty preferences");
            }
            catch (SqliteException e)
            {
                log.Error($"preferences: {path} cannot be opened ({e.Message}); settings will not be saved this session");
                return null;
            }
        }
    }

    /// <summary>
    /// Reads every row without changing anything on disk: no folder or file is made, a damaged file stays where it
    /// is. A missing file reads as empty. Null, with the reason, when the file cannot be read.
    /// </summary>
    public static Dictionary<string, PreferenceValue>? ReadOnly(string dataDirectory, Log log, out string error)
    {
        error = "";
        string path;
        try
        {
            path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDirectory), FileName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            error = $"data folder '{dataDirectory}' cannot be used ({e.Message})";
            return null;
        }
        if (File.Exists(System.IO.Path.GetDirectoryName(path)))
        {
            error = $"the data folder {System.IO.Path.GetDirectoryName(path)} is a file";
            return null;
        }
        if (NotAFile(path) is { } kind)
        {
            error = $"{kind}, not a preference file";
            return null;
        }
        if (!File.Exists(path)) return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (IsEmpty(path))
        {
            error = $"{path} is empty (0 bytes): it holds no save";
            return null;
        }
        if (HasForeignHeader(path))
        {
            error = $"{path} is not a preference file (file is not a database)";
            return null;
        }

        // Even read-only, SQLite makes the -wal and -shm companions of a WAL file and leaves them behind. With no
        // write-ahead log on disk there is no writer and nothing beyond the main file, which can then be read as
        // immutable: no companions, no locks. With one (a game running, or one that was killed), the companions
        // exist already and are read as they are.
        bool logOnDisk = File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0;
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = logOnDisk ? path : FileUri(path) + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            string? check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                error = $"{path} is damaged (integrity check failed: {check})";
                return null;
            }
            if (Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE name = 'prefs'") is not (long and > 0))
                return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            return ReadAll(connection, path, log);
        }
        catch (SqliteException e)
        {
            error = $"{path} cannot be read ({e.Message})";
            return null;
        }
    }

    private static PreferenceFile Load(string path, Log log, out Dictionary<string, PreferenceValue> values)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // without pooling, Dispose really closes the file, so a damaged one can be moved and a test folder deleted
            Pooling = false,
            // seconds to wait on a lock held by another process before giving up
            DefaultTimeout = 5,
        }.ToString();

        // opening a pipe or a device would block or read nothing; such a thing is kept aside like a damaged file
        if (NotAFile(path) is { } kind)
            throw new SqliteException($"{kind}, not a file", SqliteNotADatabase);
        // SQLite takes an empty file for a new database and would start a fresh profile in it without a word
        if (IsEmpty(path))
            throw new SqliteException("the file is empty (0 bytes)", SqliteNotADatabase);
        // SQLite takes a file shorter than one page for an empty database and would overwrite it
        if (HasForeignHeader(path))
            throw new SqliteException("file is not a database", SqliteNotADatabase);

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();

            // Nothing here writes to an existing file before it has loaded cleanly, so a damaged one is kept byte for byte.
            // quick_check reads every page like integrity_check but skips matching index entries to rows,
            // which keeps start-up fast while still catching a torn or overwritten file.
            string? check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new SqliteException($"integrity check failed: {check}", SqliteCorrupt);

            Execute(connection,
                "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, " +
                "int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID");
            values = ReadAll(connection, path, log);

            // WAL makes a frame's commit one append to the log instead of rewriting pages in place, and
            // readers never block on it. With WAL, synchronous=NORMAL only syncs at checkpoints: a killed
            // process loses nothing committed and a power cut can lose at most the last few commits, but the
            // file always stays consistent. That is the right trade for settings written every frame.
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            // A checkpoint copies the log back into the file and syncs both: 10 ms and more, far over a frame. The
            // store checkpoints at scene loads and on close instead (see Checkpoint); the automatic one stays only as
            // a bound on the log for a session that never loads a scene, at 4000 pages (16 MB) instead of 1000.
            Execute(connection, "PRAGMA wal_autocheckpoint = 4000");
            // after a checkpoint, a log that grew past 4 MB is cut back, so one long session does not leave a big file
            Execute(connection, "PRAGMA journal_size_limit = 4194304");

            return new PreferenceFile(path, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static Dictionary<string, PreferenceValue> ReadAll(SqliteConnection connection, string path, Log log)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        int skipped = 0;
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, type, int_value, real_value, text_value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1))
            {
                skipped++;
                continue;
            }
            string key = reader.GetString(0);
            long type = reader.GetInt64(1);
            // SQLite keeps whatever was stored in a column (text in an integer column reads as 0), so check the kind
            // first; a hand edit or a newer build could have put anything there
            int column = type == (long)PreferenceType.Float ? 3 : 2;
            Type? held = reader.IsDBNull(column) ? null : reader.GetFieldType(column);
            if (held is not null && type switch
            {
                (long)PreferenceType.Int => held != typeof(long),
                (long)PreferenceType.Float => held != typeof(double) && held != typeof(long),
                _ => false,
            })
            {
                // named here, so not counted again in the summary below
                log.Warning($"preferences: key '{key}' holds {Describe(held)} where its type needs a number; skipped, it reads as the default");
                continue;
            }
            PreferenceValue? value = type switch
            {
                (long)PreferenceType.Int when !reader.IsDBNull(2) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue
                    => PreferenceValue.OfInt((int)reader.GetInt64(2)),
                // SQLite stores NaN as NULL
                // a finite real past the float range (a hand edit) would turn into an infinity the game never stored
                (long)PreferenceType.Float when reader.IsDBNull(3) || FitsFloat(reader.GetDouble(3))
                    => PreferenceValue.OfFloat(reader.IsDBNull(3) ? float.NaN : (float)reader.GetDouble(3)),
                (long)PreferenceType.String when !reader.IsDBNull(4) => PreferenceValue.OfString(reader.GetString(4)),
                _ => null,
            };
            if (value is { } v) values[key] = v;
            else skipped++;
        }
        // A stray row (edited by hand, or from a newer build) costs only that row, not the whole file.
        if (skipped > 0)
            log.Warning($"preferences: skipped {skipped} unreadable row(s) in {path}");
        return values;
    }

    /// <summary>Writes one batch in a single transaction; on failure nothing of it is written and the exception is passed on.</summary>
    public void Commit(bool deleteAll, IReadOnlyDictionary<string, PreferenceValue?> changes)
    {
        using var transaction = _connection.BeginTransaction();
        var db = _connection.Handle;
        if (deleteAll) Step(_deleteAll);
        foreach (var (key, change) in changes)
        {
            if (change is not { } value)
            {
                raw.sqlite3_bind_text(_delete, 1, key);
                Step(_delete);
                continue;
            }
            // most keys written in play exist already: an update is one search of the table, where an upsert
            // first tries the insert, meets the conflict and then updates
            Bind(_update, key, value);
            Step(_update);
            if (raw.sqlite3_changes(db) > 0) continue;
            Bind(_insert, key, value);
            Step(_insert);
        }
        transaction.Commit();
    }

    private static void Bind(sqlite3_stmt statement, string key, PreferenceValue value)
    {
        raw.sqlite3_bind_text(statement, 1, key);
        raw.sqlite3_bind_int(statement, 2, (int)value.Type);
        if (value.Type == PreferenceType.Int) raw.sqlite3_bind_int(statement, 3, value.Int);
        else raw.sqlite3_bind_null(statement, 3);
        // widening float to double is exact, so (float) on the way back gives the same bits
        // (SQLite has no NaN; NULL stands for it and loads back as NaN)
        if (value.Type == PreferenceType.Float && !float.IsNaN(value.Float)) raw.sqlite3_bind_double(statement, 4, value.Float);
        else raw.sqlite3_bind_null(statement, 4);
        if (value.Type == PreferenceType.String) raw.sqlite3_bind_text(statement, 5, value.Text);
        else raw.sqlite3_bind_null(statement, 5);
    }

    /// <summary>Runs a bound statement to its end; a failure becomes the same exception the managed layer throws.</summary>
    private void Step(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
    }

    /// <summary>Copies the write-ahead log back into the file, without waiting on readers; the exception is passed on.</summary>
    public void Checkpoint()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _update.Dispose();
        _insert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    // every character outside the unreserved set escaped, so '#', '?', '%' and spaces in a folder name stay in the path
    private static string FileUri(string path) =>
        "file:" + (path.StartsWith('/') ? "" : "///") +
        string.Join('/', path.Replace('\\', '/').Split('/').Select(s => s.EndsWith(':') ? s : Uri.EscapeDataString(s)));

    private static bool FitsFloat(double d) => !double.IsFinite(d) || Math.Abs(d) <= float.MaxValue;

    private static string Describe(Type t) => t == typeof(string) ? "text" : t == typeof(byte[]) ? "a blob" : t.Name;

    private static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteError or SqliteCorrupt or SqliteMismatch or SqliteFormat or SqliteNotADatabase;

    /// <summary>Renames the file and its -wal/-shm companions to prefs.db.damaged-&lt;UTC time&gt;; returns the new name or null.</summary>
    private static string? MoveAside(string path, out string? error, bool companions = true)
    {
        error = null;
        // the system clock, not the game clock: this name is for a person looking at the folder later
#pragma warning disable RS0030 // a wall-clock name is the point: it tells a person when the file broke
        string stamp = TimeProvider.System.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; System.IO.Path.Exists(target) || System.IO.Path.Exists(target + "-wal"); n++)
            target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            // companions first: a log left behind could otherwise be replayed into the fresh file
            foreach (string suffix in companions ? (ReadOnlySpan<string>)["-wal", "-shm", ""] : [""])
            {
                // a folder in a file's place is moved too, so the fresh file can be made
                if (Directory.Exists(path + suffix)) Directory.Move(path + suffix, target + suffix);
                else if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>What the file or one of its companions is when it is not a regular file, or null.</summary>
    private static string? NotAFile(string path)
    {
        foreach (string suffix in (ReadOnlySpan<string>)["", "-wal", "-shm"])
        {
            if (Files.DataFile.NotARegularFile(path + suffix) is { } kind)
                return $"{System.IO.Path.GetFileName(path + suffix)} is {kind}";
        }
        return null;
    }

    // empty with no log beside it: a file whose log holds pages is a database SQLite recovers
    private static bool IsEmpty(string path) =>
        File.Exists(path) && new FileInfo(path).Length == 0 && !(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0);

    private static bool HasForeignHeader(string path)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> header = stackalloc byte[16];
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length == 0) return false;
            return stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header.SequenceEqual(magic);
        }
        // a missing file is a new store; any other failure to read is left for SQLite to report as what it is
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
