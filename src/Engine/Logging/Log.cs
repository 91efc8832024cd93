namespace Homestead.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>Plain text log lines with a level, to the console and optionally to a file.</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly List<string> _recent = [];
    private StreamWriter? _file;

    /// <summary>Whether lines also go to the console (off in tests to keep their output readable).</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>The last lines written, newest last; tests read what was logged here.</summary>
    public IReadOnlyList<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    public const int RecentCapacity = 500;

    /// <summary>Opens (appends to) a log file; a file that cannot be opened is reported and skipped.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"log file {path} could not be opened: {e.Message}");
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        string line = $"{tag} {message}";
        lock (_gate)
        {
            _recent.Add(line);
            if (_recent.Count > RecentCapacity) _recent.RemoveAt(0);
            if (ToConsole)
            {
#pragma warning disable RS0030 // the log is where everything else writes instead of the console
                if (level == LogLevel.Error) System.Console.Error.WriteLine(line);
                else System.Console.WriteLine(line);
#pragma warning restore RS0030
            }
#pragma warning disable RS0030 // a log line is stamped with the time a person reading the file lives in
            _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
#pragma warning restore RS0030
        }
    }

    /// <summary>True when a logged line contains the text; a convenience for tests and checks.</summary>
    public bool Contains(string text) => Recent.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
