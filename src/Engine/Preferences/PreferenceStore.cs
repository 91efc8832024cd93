using Microsoft.Data.Sqlite;

namespace Homestead.Engine.Preferences;

/// <summary>
/// Typed settings that survive a restart. Reads come from memory; writes go to memory at once and to
/// the file either at once or, between <see cref="BeginFrame"/> and <see cref="EndFrame"/>, as one
/// transaction per frame, so a crash loses at most the frame in progress. Main thread only.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, PreferenceValue> _values;
    // What the file still lacks: the latest change per key (null = deleted), after an optional wipe.
    // Memory is always the file plus these, which is why a failed commit can simply be retried later.
    private readonly Dictionary<string, PreferenceValue?> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;
    private readonly Log? _log;
    private PreferenceFile? _file;
    private bool _saveFailing;
    private bool _checkpointAtFrameEnd;
    private readonly HashSet<string> _wrongType = new(StringComparer.Ordinal);
    // made without a file on purpose (tests, a read-only listing), as opposed to one whose file could not be used
    private readonly bool _memoryByDesign;

    private PreferenceStore(PreferenceFile? file, Dictionary<string, PreferenceValue> values, Log? log, bool memoryByDesign = false)
    {
        _file = file;
        _values = values;
        _log = log;
        _memoryByDesign = memoryByDesign;
    }

    /// <summary>
    /// Opens (or creates) prefs.db in the folder. Never throws for a bad file or folder: a damaged file is
    /// kept under a new name and the store starts empty; an unusable folder gives a store in memory only.
    /// Both cases write one Error line to the log.
    /// </summary>
    public static PreferenceStore Open(string dataDirectory, Log log)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        var file = PreferenceFile.Open(dataDirectory, log, out var values);
        return new PreferenceStore(file, values, log);
    }

    /// <summary>
    /// The values of prefs.db in the folder, read without changing anything on disk (for listing them, also while
    /// the game runs). Writes to the result stay in memory. Null, with the reason, when the file cannot be read.
    /// </summary>
    public static PreferenceStore? OpenReadOnly(string dataDirectory, Log log, out string error)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        var values = PreferenceFile.ReadOnly(dataDirectory, log, out error);
        return values is null ? null : new PreferenceStore(null, values, log, memoryByDesign: true);
    }

    /// <summary>A store with no file, for tests of game code; with a log, it reports values of the wrong type.</summary>
    public static PreferenceStore InMemory(Log? log = null) => new(null, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), log, memoryByDesign: true);

    public bool InFrame { get; private set; }

    /// <summary>Changes not yet in the file: one per key written since the last commit, plus one for a pending delete-all.</summary>
    public int PendingWrites => _pending.Count + (_pendingDeleteAll ? 1 : 0);

    /// <summary>Full path of prefs.db, or null when the store lives in memory only.</summary>
    public string? FilePath => _file?.Path;

    /// <summary>The value, or the default when the key is missing or holds another type (logged once per key).</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceType.Int, out var v) ? v.Int : defaultValue;

    /// <inheritdoc cref="GetInt"/>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceType.Float, out var v) ? v.Float : defaultValue;

    /// <inheritdoc cref="GetInt"/>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceType.String, out var v) ? v.Text : defaultValue;

    public void SetInt(string key, int value) => Write(key, PreferenceValue.OfInt(value));
    public void SetFloat(string key, float value) => Write(key, PreferenceValue.OfFloat(value));
    public void SetString(string key, string value) => Write(key, PreferenceValue.OfString(value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key) => Write(key, null);

    public void DeleteAll()
    {
        _values.Clear();
        _pending.Clear();
        _pendingDeleteAll = true;
        if (!InFrame) Commit();
    }

    /// <summary>Every key with its type and its value as invariant text, sorted by key (ordinal).</summary>
    public IEnumerable<(string Key, PreferenceType Type, string Value)> Entries() =>
        _values
            .OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => (kv.Key, kv.Value.Type, kv.Value.ToInvariantString()))
            .ToArray();

    /// <summary>From now until <see cref="EndFrame"/>, writes reach memory at once but the file only at the frame's end.</summary>
    public void BeginFrame() => InFrame = true;

    /// <summary>Commits this frame's writes in one transaction and goes back to writing through at once.</summary>
    public void EndFrame()
    {
        InFrame = false;
        Commit();
        if (_checkpointAtFrameEnd)
        {
            _checkpointAtFrameEnd = false;
            Checkpoint();
        }
    }

    /// <summary>
    /// Moves the committed frames from the write-ahead log into the file, which is too slow for a frame (it syncs to
    /// disk); call it where a hitch does not show, such as a scene load. Inside a frame it runs after the frame's commit.
    /// </summary>
    public void Checkpoint()
    {
        if (InFrame)
        {
            _checkpointAtFrameEnd = true;
            return;
        }
        Commit();
        if (_file is null) return;
        try { _file.Checkpoint(); }
        catch (SqliteException e)
        {
            // nothing is lost: the frames stay in the log, and the next checkpoint or the close copies them
            _log?.Warning($"preferences: checkpoint of {_file.Path} failed ({e.Message}); tried again at the next one");
        }
    }

    /// <summary>
    /// Commits whatever is pending now, inside a frame or not (for quitting, or a write that must be on disk before
    /// the game goes on). True when everything written so far is in the file; false when the commit failed or the
    /// store lost its file (its folder or file could not be used, or it was closed).
    /// </summary>
    public bool Flush()
    {
        Commit();
        return PendingWrites == 0 && (_file is not null || _memoryByDesign);
    }

    /// <summary>Flushes and closes the file. Reads still work afterwards; later writes stay in memory.</summary>
    public void Dispose()
    {
        Commit();
        _file?.Dispose();
        _file = null;
        _pending.Clear();
        _pendingDeleteAll = false;
    }

    private bool TryGet(string key, PreferenceType type, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out value)) return false;
        if (value.Type == type) return true;
        // read every frame, so say it once per key
        if (_log is not null && _wrongType.Add(key))
            _log.Warning($"preferences: '{key}' holds {Article(value.Type)} ({Shorten(value.ToInvariantString())}), not {Article(type)}; it reads as the default");
        return false;
    }

    private static string Article(PreferenceType t) => t == PreferenceType.Int ? "an Int" : $"a {t}";

    private static string Shorten(string s) => s.Length <= 40 ? s : string.Concat(s.AsSpan(0, 40), "...");

    private void Write(string key, PreferenceValue? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is { } v)
        {
            // Settings are often written every frame with the same value; memory already matches the file plus pending.
            if (_values.TryGetValue(key, out var current) && current.Equals(v)) return;
            _values[key] = v;
        }
        else if (!_values.Remove(key))
        {
            return;
        }
        _pending[key] = value;
        if (_wrongType.Count > 0) _wrongType.Remove(key);
        if (!InFrame) Commit();
    }

    private void Commit()
    {
        if (_pending.Count == 0 && !_pendingDeleteAll) return;
        if (_file is not null)
        {
            try
            {
                _file.Commit(_pendingDeleteAll, _pending);
            }
            catch (SqliteException e)
            {
                // Keep the changes pending so the next commit retries them; say so once, not every frame.
                if (!_saveFailing)
                    _log?.Error($"preferences: could not save to {_file.Path} ({e.Message}); changes are kept in memory and retried");
                _saveFailing = true;
                return;
            }
            if (_saveFailing) _log?.Info($"preferences: saving to {_file.Path} works again");
            _saveFailing = false;
        }
        _pending.Clear();
        _pendingDeleteAll = false;
    }
}
