using System.Globalization;
using System.Text;

namespace Homestead.Engine;

/// <summary>
/// Writes what the devices delivered each frame (keys and buttons held, presses and releases in order, the pointer,
/// mouse movement and wheel, touch, the gamepad), each frame's length, the screen size, the seed and the moments
/// other threads' results went in, as an input script that a headless run replays to the same state
/// (docs/repeat-and-replay.md). State lines are written when they change; a failing file is logged once and dropped.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter? _out;
    private readonly Log _log;
    private readonly StringBuilder _line = new();
    private readonly HashSet<InputKey> _keys = [];
    private readonly HashSet<InputMouseButton> _buttons = [];
    private readonly List<InputKey> _sortedKeys = [];
    private Vector2 _pointer;
    private bool _touch;
    // the pad as last written: compared each frame so that a connected pad builds its line only when it changes
    private bool _padConnected;
    private readonly float[] _padAxes = new float[6];
    private readonly HashSet<InputPadButton> _padButtons = [];
    private float _frameSeconds = float.NaN, _deviceSeconds = float.NaN;
    private int _width, _height;
    private long _frame;
    private bool _failed;
    private bool _disposed;

    private InputRecorder(StreamWriter? output, string path, Log log)
    {
        _out = output;
        Path = path;
        _log = log;
    }

    /// <summary>The file being written.</summary>
    public string Path { get; }

    /// <summary>Starts a recording at the path (replacing a file there); null, with one log line, when it cannot be made.</summary>
    public static InputRecorder? Create(string path, int seed, double? wallClockSeconds, Log log)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            if (System.IO.Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
            var writer = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
            var r = new InputRecorder(writer, full, log);
            r.Comment("a recording: replay it with --headless --input-script FILE (docs/repeat-and-replay.md)");
            r.Write(0, $"seed {seed.ToString(CultureInfo.InvariantCulture)}");
            if (wallClockSeconds is { } clock) r.Write(0, $"clock {F(clock)}");
            return r;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"recording: {path} could not be written ({e.Message}); this run is not recorded");
            return null;
        }
    }

    /// <summary>What the devices delivered for frame <paramref name="frame"/>, which will advance <paramref name="seconds"/>.</summary>
    public void Frame(long frame, float seconds, DeviceSnapshot s, IScreen screen)
    {
        if (screen.Width != _width || screen.Height != _height)
        {
            _width = screen.Width;
            _height = screen.Height;
            Write(frame, $"screen {_width.ToString(CultureInfo.InvariantCulture)} {_height.ToString(CultureInfo.InvariantCulture)}");
        }
        if (seconds != _frameSeconds) { _frameSeconds = seconds; WriteNumbers(frame, "dt", seconds); }
        if (s.FrameSeconds != _deviceSeconds) { _deviceSeconds = s.FrameSeconds; WriteNumbers(frame, "device seconds", s.FrameSeconds); }
        foreach (var e in s.Events) Write(frame, "device " + Event(e));
        if (!_keys.SetEquals(s.Keys))
        {
            _keys.Clear();
            _keys.UnionWith(s.Keys);
            _sortedKeys.Clear();
            _sortedKeys.AddRange(s.Keys);
            _sortedKeys.Sort();
            Write(frame, _sortedKeys.Count == 0 ? "device keys" : "device keys " + string.Join(' ', _sortedKeys));
        }
        if (!_buttons.SetEquals(s.MouseButtons))
        {
            _buttons.Clear();
            _buttons.UnionWith(s.MouseButtons);
            var sorted = s.MouseButtons.Order().ToArray();
            Write(frame, sorted.Length == 0 ? "device buttons" : "device buttons " + string.Join(' ', sorted));
        }
        if (s.MousePosition != _pointer) { _pointer = s.MousePosition; WriteNumbers(frame, "device pointer", _pointer.X, _pointer.Y); }
        if (s.MouseDelta != Vector2.Zero) WriteNumbers(frame, "device move", s.MouseDelta.X, s.MouseDelta.Y);
        if (s.Wheel != 0) WriteNumbers(frame, "device wheel", s.Wheel);
        if (s.TouchHeld != _touch) { _touch = s.TouchHeld; Write(frame, $"device touch {(_touch ? 1 : 0)}"); }
        if (PadChanged(s)) Write(frame, "device pad " + Pad(s));
        // a crash report wants what came just before it; a second's worth is little to lose otherwise
        if (frame % 60 == 0) Flush();
    }

    /// <summary>Another thread's result went into the simulation during this frame.</summary>
    public void Handoff(long frame) => Write(frame, "callback");

    /// <summary>The state hash after this frame, which a replay checks.</summary>
    public void Hash(long frame, string hash) => Write(frame, $"hash {hash}");

    /// <summary>A line the game adds (the outcome of a web request); the words must not hold line breaks.</summary>
    public void Line(long frame, string verbAndWords) => Write(frame, verbAndWords);

    /// <summary>Ends the recording after this frame: its replay stops there too.</summary>
    public void End(long frame)
    {
        Write(frame, "quit");
        Flush();
    }

    public void Comment(string text) => WriteRaw("# " + text);

    public void Flush()
    {
        if (_out is null || _failed || _disposed) return;
        try { _out.Flush(); }
        catch (IOException e) { Fail(e); }
    }

    private void Write(long frame, string rest)
    {
        // lines must not go back in time; a late handoff is written at the latest frame seen
        if (frame < _frame) frame = _frame;
        _frame = frame;
        _line.Clear();
        _line.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(rest);
        WriteRaw(_line.ToString());
    }

    private readonly char[] _numbers = new char[128];

    /// <summary>
    /// A line of one or two numbers, written through a kept buffer: in a window the frame's length changes every
    /// frame and the mouse moves most of them, and making each line a string allocated every frame.
    /// </summary>
    private void WriteNumbers(long frame, string verb, float x, float? y = null)
    {
        if (_out is null || _failed || _disposed) return;
        if (frame < _frame) frame = _frame;
        _frame = frame;
        var ci = CultureInfo.InvariantCulture;
        Span<char> line = _numbers;
        bool ok = frame.TryFormat(line, out int n, default, ci) && n + verb.Length + 2 < line.Length;
        if (ok)
        {
            line[n++] = ' ';
            verb.CopyTo(line[n..]);
            n += verb.Length;
            line[n++] = ' ';
            ok = x.TryFormat(line[n..], out int w, "R", ci);
            n += w;
            if (ok && y is { } second && n + 1 < line.Length)
            {
                line[n++] = ' ';
                ok = second.TryFormat(line[n..], out w, "R", ci);
                n += w;
            }
            else ok &= y is null;
        }
        if (!ok)
        {
            Write(frame, y is { } v ? $"{verb} {F(x)} {F(v)}" : $"{verb} {F(x)}");
            return;
        }
        try { _out.WriteLine(line[..n]); }
        catch (IOException e) { Fail(e); }
    }

    private void WriteRaw(string line)
    {
        if (_out is null || _failed || _disposed) return;
        try { _out.WriteLine(line); }
        catch (IOException e) { Fail(e); }
    }

    private void Fail(IOException e)
    {
        _failed = true;
        _log.Warning($"recording: writing {Path} failed ({e.Message}); the rest of this run is not recorded");
    }

    private static string Event(DeviceEvent e) => e.Kind switch
    {
        DeviceEventKind.KeyDown => $"keydown {e.Key}",
        DeviceEventKind.KeyUp => $"keyup {e.Key}",
        DeviceEventKind.KeyRepeat => $"keyrepeat {e.Key}",
        DeviceEventKind.MouseDown => $"mousedown {e.Button} {F(e.Position.X)} {F(e.Position.Y)}",
        DeviceEventKind.MouseUp => $"mouseup {e.Button} {F(e.Position.X)} {F(e.Position.Y)}",
        DeviceEventKind.TouchDown => $"touchdown {F(e.Position.X)} {F(e.Position.Y)}",
        DeviceEventKind.TouchUp => $"touchup {F(e.Position.X)} {F(e.Position.Y)}",
        _ => throw new ArgumentOutOfRangeException(nameof(e), e.Kind, "a device event the recording cannot write"),
    };

    private bool PadChanged(DeviceSnapshot s)
    {
        if (s.PadConnected == _padConnected && (!s.PadConnected || SamePad(s))) return false;
        _padConnected = s.PadConnected;
        s.PadAxes.CopyTo(_padAxes, 0);
        _padButtons.Clear();
        _padButtons.UnionWith(s.PadButtons);
        return true;
    }

    // by bits, as the line's round-trip text tells -0 from 0
    private bool SamePad(DeviceSnapshot s)
    {
        if (!_padButtons.SetEquals(s.PadButtons)) return false;
        for (int i = 0; i < _padAxes.Length; i++)
            if (BitConverter.SingleToInt32Bits(_padAxes[i]) != BitConverter.SingleToInt32Bits(s.PadAxes[i])) return false;
        return true;
    }

    private static string Pad(DeviceSnapshot s)
    {
        if (!s.PadConnected) return "0";
        var b = new StringBuilder("1");
        foreach (var a in s.PadAxes) b.Append(' ').Append(F(a));
        foreach (var button in s.PadButtons.Order()) b.Append(' ').Append(button);
        return b.ToString();
    }

    // round-trip text: a replay must see the very same numbers
    internal static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    internal static string F(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        _disposed = true;
        try { _out?.Dispose(); }
        catch (IOException) { }
    }
}
