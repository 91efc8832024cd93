using System.Text;

namespace Homestead.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Plain text log lines with a level, to the console and optionally to a file. Never throws: a file that cannot be
/// written any more (a full disk) is given up with one line on stderr, and play goes on. The file is kept under
/// <see cref="MaxFileBytes"/> by rolling it over to one previous file, "name.1"; each new file starts with the first
/// lines of the run (version, seed, settings, start-up errors), so they are never rolled out. In the file, a line
/// that repeats at once is written once and then counted. Every line is printable text: control characters and
/// direction marks in a message are written as escapes.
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
    // the run's first lines as written to the file, put again at the top of every file a rollover starts
    private readonly List<string> _head = [];
    private long _headBytes;
    private bool _headFull;
    // the last line written to the file, and how often it came again since (not yet written)
    private string? _lastLine;
    private string _lastStamp = "";
    private int _repeats;

    /// <summary>Most lines of the run's start kept at the top of every rolled-over file.</summary>
    public const int HeadLines = 64;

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
            var kind = Files.DataFile.KindOf(path);
            if (kind is Files.FileKind.Pipe or Files.FileKind.Socket or Files.FileKind.Folder or Files.FileKind.Other)
            {
                Warning($"log file {path} is {Files.DataFile.Describe(kind)}, not a file; log lines go to the console only");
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
        string line = $"{tag} {Printable(message ?? "")}";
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
            if (_file is not null) ToFile(line);
            else if (FileFailed && !ToConsole) ToFallback(line);
        }
    }

    /// <summary>
    /// The text with every control character but the line break and the tab, and every mark that turns text right to
    /// left, written as a \uXXXX escape: a NUL makes tools read the whole file as binary.
    /// </summary>
    public static string Printable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int i = 0;
        while (i < text.Length && !Hidden(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (Hidden(c)) b.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }

    private static bool Hidden(char c) =>
        (char.IsControl(c) && c != '\n' && c != '\t') || c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    private void ToFile(string line)
    {
#pragma warning disable RS0030 // a log line is stamped with the time a person reading the file lives in
        string stamp = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ}";
#pragma warning restore RS0030
        if (line == _lastLine)
        {
            _repeats++;
            _lastStamp = stamp;
            return;
        }
        WriteRepeats();
        _lastLine = line;
        string stamped = $"{stamp} {line}";
        if (!_headFull)
        {
            long bytes = Encoding.UTF8.GetByteCount(stamped) + 1;
            // a quarter of the file at most, so a file that starts with them still has room for the rest
            if (_head.Count < HeadLines && _headBytes + bytes <= MaxFileBytes / 4)
            {
                _head.Add(stamped);
                _headBytes += bytes;
            }
            else _headFull = true;
        }
        WriteToFile(stamped);
    }

    private void WriteRepeats()
    {
        if (_repeats == 0) return;
        int n = _repeats;
        _repeats = 0;
        WriteToFile($"{_lastStamp} (the line above came {n} more time{(n == 1 ? "" : "s")})");
    }

    /// <summary>True when a logged line contains the text; a convenience for tests and checks.</summary>
    public bool Contains(string text) => Recent.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        lock (_gate)
        {
            if (_file is not null) WriteRepeats();
            CloseWriter();
        }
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
        if (_head.Count == 0) return;
        // the run's first lines, as they were, so a long session never rolls them out
        var block = new List<string>(_head.Count + 2) { $"{_head[0][..24]} INFO the log rolled over to {Path.GetFileName(_path)}.1; the first lines of this run:" };
        block.AddRange(_head);
        block.Add($"{_head[^1][..24]} INFO (the first lines of this run end here)");
        foreach (string l in block)
        {
            _file!.WriteLine(l);
            _fileBytes += Encoding.UTF8.GetByteCount(l) + 1;
        }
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
