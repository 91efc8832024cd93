using System.Globalization;
using System.Text.Json;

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

    /// <summary>The lines of a data folder's event file, as written; none when there is no file.</summary>
    public static IEnumerable<string> Read(string dataDir)
    {
        string file = System.IO.Path.Combine(dataDir, FileName);
        return File.Exists(file) ? File.ReadLines(file) : [];
    }
}
