using System.Text;

namespace Homestead.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Plain text log lines with a level, to the console and optionally to a file. Never throws: a file that cannot be
/// written any more (a full disk) is given up with one line on stderr, and play goes on. The file is kept under
/// <see cref="MaxFileBytes"/> by rolling it over to one previous file, "name.1".
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Default size at which the file rolls over: a long session's worth of lines, not a disk's worth.</summary>
    public const long DefaultMaxFileBytes = 2 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly List<string> _recent = [];
    private StreamWriter? _file;
    private string? _path;
    private long _fileBytes;

    /// <summary>Whether lines also go to the console (off in tests to keep their output readable).</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Size in bytes past which the file is moved to "name.1" (replacing an older one) and started afresh.</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Where lines go once the file has failed, and where the one line saying so goes; stderr unless a test sets it.</summary>
    public TextWriter? Fallback { get; set; }

    /// <summary>Full path of the log file while it is being written, else null.</summary>
    public string? FilePath { get { lock (_gate) return _file is null ? null : _path; } }

    /// <summary>True once the file could not be written and lines go to <see cref="Fallback"/> instead.</summary>
    public bool FileFailed { get; private set; }

    /// <summary>The last lines written, newest last; tests read what was logged here.</summary>
    public IReadOnlyList<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    public const int RecentCapacity = 500;

    /// <summary>Opens (appends to) a log file; a file that cannot be opened is reported and skipped.</summary>
    public void OpenFile(string path)
    {
        try
        {
            // appending to a pipe blocks until something reads it (a device such as /dev/full is written like a file)
            if (Files.DataFile.KindOf(path) is Files.FileKind.Pipe or Files.FileKind.Socket or Files.FileKind.Folder or Files.FileKind.Other)
            {
                Warning($"log file {path} is {Files.DataFile.NotARegularFile(path)}, not a file; log lines go to the console only");
                return;
            }
            lock (_gate)
            {
                _path = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                OpenWriter();
                FileFailed = false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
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
                // a closed console is no reason to stop the game
                try
                {
                    if (level == LogLevel.Error) System.Console.Error.WriteLine(line);
                    else System.Console.WriteLine(line);
                }
                catch (IOException) { }
#pragma warning restore RS0030
            }
#pragma warning disable RS0030 // a log line is stamped with the time a person reading the file lives in
            if (_file is not null) WriteToFile($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
#pragma warning restore RS0030
            else if (FileFailed && !ToConsole) ToFallback(line);
        }
    }

    /// <summary>True when a logged line contains the text; a convenience for tests and checks.</summary>
    public bool Contains(string text) => Recent.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        lock (_gate) CloseWriter();
    }

    private void WriteToFile(string stamped)
    {
        try
        {
            long bytes = Encoding.UTF8.GetByteCount(stamped) + 1;
            if (_fileBytes + bytes > MaxFileBytes && _fileBytes > 0) Roll();
            _file!.WriteLine(stamped);
            _fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            CloseWriter();
            FileFailed = true;
            ToFallback($"Homestead: the log file {_path} cannot be written ({e.Message}); log lines go to stderr from now on");
            if (!ToConsole) ToFallback(stamped);
        }
    }

    private void Roll()
    {
        CloseWriter();
        File.Move(_path!, _path + ".1", overwrite: true);
        OpenWriter();
    }

    private void OpenWriter()
    {
        var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream) { AutoFlush = true };
    }

    private void CloseWriter()
    {
        // the bytes still buffered are the ones that could not be written; disposing tries them once more
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _file = null;
    }

    private void ToFallback(string line)
    {
#pragma warning disable RS0030 // stderr is the last place a line can go when the file cannot be written
        try { (Fallback ?? System.Console.Error).WriteLine(line); }
#pragma warning restore RS0030
        catch (IOException) { }
    }
}
