using System.Globalization;
using System.Text.Json;
using Homestead.Engine.Files;

namespace Homestead.Game.Platform.Desktop;

/// <summary>
/// Analytics on the desktop: each event is one line of JSON (name and time) appended to a file in the data
/// folder. A file that cannot be written is reported once and the events are dropped.
/// </summary>
public sealed class FileAnalytics(string path, Action<string> report) : IAnalytics
{
    public const string FileName = "events.jsonl";

    /// <summary>The file stops growing here; events past it are dropped with one report.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private bool _failed;

    public string Path { get; } = path;

    public void LogEvent(string name)
    {
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                // appending to a pipe would block the thread that logs
                if (DataFile.NotARegularFile(Path) is { } kind) { Fail($"analytics: {Path} is {kind}, not a file; events are dropped"); return; }
                if (File.Exists(Path) && new FileInfo(Path).Length >= MaxBytes) { Fail($"analytics: {Path} reached {MaxBytes} bytes; later events are dropped"); return; }
#pragma warning disable RS0030 // an event is stamped with the wall clock it happened at; nothing in play reads it back
                string time = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
                File.AppendAllText(Path, JsonSerializer.Serialize(new Entry(name ?? "", time)) + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail($"analytics: could not write {Path}: {e.Message}; later events are dropped");
            }
        }
    }

    private void Fail(string line)
    {
        _failed = true;
        report(line);
    }

    private sealed record Entry(string @event, string time);

    /// <summary>Longest line the listing prints; a longer one is not an event the game wrote.</summary>
    public const int MaxLineChars = 4096;

    /// <summary>
    /// Writes the lines of a data folder's event file to <paramref name="output"/> as they are read, without holding
    /// the file in memory. Lines that are not text (invalid UTF-8, control characters, longer than
    /// <see cref="MaxLineChars"/>) are counted in <paramref name="refused"/>, not written. No file lists nothing.
    /// Null, or why the file cannot be listed.
    /// </summary>
    public static string? Dump(string dataDir, TextWriter output, out int written, out int refused)
    {
        written = refused = 0;
        string file = System.IO.Path.Combine(dataDir, FileName);
        if (File.Exists(dataDir)) return $"the data folder {dataDir} is a file";
        if (DataFile.NotARegularFile(file) is { } kind) return $"{file} is {kind}, not an events file";
        if (!File.Exists(file)) return null;
        using var reader = new StreamReader(file, new System.Text.UTF8Encoding(false, throwOnInvalidBytes: false), detectEncodingFromByteOrderMarks: false, bufferSize: 64 * 1024);
        var line = new System.Text.StringBuilder();
        bool bad = false;
        for (int c = reader.Read(); ; c = reader.Read())
        {
            if (c == '\n' || c < 0)
            {
                if (line.Length > 0 && line[^1] == '\r') line.Length--;
                if (bad) refused++;
                else if (line.Length > 0 || c >= 0) { output.WriteLine(line); written++; }
                if (c < 0) return null;
                line.Clear();
                bad = false;
                continue;
            }
            if (bad) continue;
            // the decoder turns invalid bytes into U+FFFD; the game's own lines are escaped JSON with neither
            if (c == '\uFFFD' || (c < 0x20 && c != '\t' && c != '\r') || c == 0x7F || line.Length >= MaxLineChars) { bad = true; line.Clear(); continue; }
            line.Append((char)c);
        }
    }
}
