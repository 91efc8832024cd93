using System.Globalization;

namespace Homestead.Engine;

/// <summary>
/// A text file of timed input: which virtual names to press, hold, release, tap or move, which widgets to
/// click and when to quit, by frame number (the first frame is 1) or frames after the line before, and waits
/// for a scene or a widget. The host calls <see cref="Apply"/> before each frame; lines run in file order once
/// their frame has come. README.md gives the format.
/// </summary>
public sealed class InputScript
{
    /// <summary>Frames a wait without its own limit waits before the run fails: ten seconds at 60 frames a second.</summary>
    public const long DefaultWaitFrames = 600;

    /// <summary>Frame numbers, hold lengths and wait limits stop here: about 46 hours at 60 frames a second.</summary>
    public const long MaxFrame = 10_000_000;

    /// <summary>The largest script read, in bytes (characters for <see cref="Parse"/>), so an endless source fails early: a recording of a few hours.</summary>
    public const int MaxScriptBytes = 32 << 20;

    public const int MaxLineLength = 1000;

    // a look delta of 10,000 is many turns; a pointer 100,000 pixels out is off any screen
    private const float MaxDelta = 10_000f;
    private const float MaxPointer = 100_000f;
    private const float MaxWheel = 1_000f;

    private readonly List<Command> _commands;
    private readonly List<(long Frame, int Line, Action<Runtime> Run)> _pending = [];
    private int _next;

    // a wait stops the script's clock: real frame = script frame + _shift
    private long _shift;
    private long _waitStarted = -1;

    private readonly InputBindings _bindings;
    private readonly DeviceSnapshot _device = new();
    private BindingMapper? _mapper;
    private readonly List<long> _callbacks = [];
    private readonly Dictionary<long, string> _hashes = [];
    private readonly List<(long Frame, string[] Words)> _extras = [];

    private InputScript(List<Command> commands, InputBindings bindings)
    {
        _bindings = bindings;
        // lines that describe the run rather than act in it are taken out here
        _commands = [];
        foreach (var c in commands)
        {
            switch (c.Verb)
            {
                case Verb.Seed: Seed ??= (int)c.Count; IsRecording = true; break;
                case Verb.Clock: WallClockSeconds ??= c.Seconds; IsRecording = true; break;
                case Verb.Callback: _callbacks.Add(c.Frame); IsRecording = true; break;
                case Verb.Hash: _hashes[c.Frame] = c.Name; IsRecording = true; break;
                case Verb.Web: _extras.Add((c.Frame, c.Words)); IsRecording = true; break;
                default:
                    if (c.Verb is Verb.Device or Verb.Dt or Verb.Screen) IsRecording = true;
                    _commands.Add(c);
                    break;
            }
        }
        commands = _commands;
        long last = 0, shift = 0;
        foreach (var c in commands)
        {
            if (c.Verb is Verb.WaitScene or Verb.WaitShown) shift += c.Count;
            last = Math.Max(last, shift + c.Frame + c.Verb switch { Verb.Hold => c.Count, Verb.Click => 1, _ => 0 });
        }
        LastFrame = last;
    }

    /// <summary>
    /// The frame by which the script is done at the latest (a click's release and a hold's end included), each
    /// wait counted at its full limit; without waits, the last frame at which it does anything.
    /// </summary>
    public long LastFrame { get; }

    /// <summary>A recording (it has device, frame-length, seed or callback lines): the devices are replayed through the binding table every frame.</summary>
    public bool IsRecording { get; }

    /// <summary>The seed a recording was made with.</summary>
    public int? Seed { get; }

    /// <summary>The calendar clock at the start of a recording, in seconds since 1970 (UTC).</summary>
    public double? WallClockSeconds { get; }

    /// <summary>The frames in which other threads' results went in, in order (<see cref="ThreadHandoffs.Replay"/>).</summary>
    public IReadOnlyList<long> CallbackFrames => _callbacks;

    /// <summary>The game's own lines of a recording (the web requests' outcomes), in order.</summary>
    public IReadOnlyList<(long Frame, string[] Words)> WebLines => _extras;

    /// <summary>The real seconds the coming frame advances, once a recording has said; null before.</summary>
    public float? FrameSeconds { get; private set; }

    /// <summary>The state hash the recording saw after this frame.</summary>
    public bool TryGetHash(long frame, out string hash) => _hashes.TryGetValue(frame, out hash!);

    public int HashCount => _hashes.Count;

    /// <summary>True once every line has run.</summary>
    public bool Finished => _next >= _commands.Count && _pending.Count == 0;

    /// <summary>Raised by a "screenshot NAME" line with the file name; a host with a window saves the frame.</summary>
    public event Action<string>? ScreenshotRequested;

    public static InputScript Load(string path)
    {
        byte[] bytes;
        try { bytes = ReadCapped(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new InputScriptException(0, $"'{path}' does not exist");
        }
        catch (UnauthorizedAccessException) when (Directory.Exists(path))
        {
            throw new InputScriptException(0, $"'{path}' is a folder, not a script");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException(0, $"cannot read '{path}': {e.Message}");
        }
        if (bytes.Length > MaxScriptBytes) throw new InputScriptException(0, $"'{path}' is larger than {MaxScriptBytes} bytes ({MaxScriptBytes >> 20} MB)");
        using var reader = new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true);
        return Parse(reader.ReadToEnd());
    }

    // a device such as /dev/zero never ends: read one byte past the cap and stop. In chunks, so a script of a few
    // lines does not cost a buffer of the cap's size (32 MB, twice: the read and its copy)
    private static byte[] ReadCapped(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var read = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while (read.Length <= MaxScriptBytes && (n = file.Read(chunk, 0, (int)Math.Min(chunk.Length, MaxScriptBytes + 1 - read.Length))) > 0)
            read.Write(chunk, 0, n);
        return read.ToArray();
    }

    /// <summary>Reads a script; names are checked against the binding table (the default one unless given).</summary>
    public static InputScript Parse(string text, InputBindings? bindings = null)
    {
        bindings ??= InputBindings.CreateDefault();
        if (text.Length > MaxScriptBytes) throw new InputScriptException(0, $"the script is longer than {MaxScriptBytes} characters ({MaxScriptBytes >> 20} MB)");
        var commands = new List<Command>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        long previous = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length > MaxLineLength) throw new InputScriptException(i + 1, $"the line is longer than {MaxLineLength} characters");
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var c = ParseLine(line, i + 1, previous, bindings);
            if (c.Frame < previous) throw new InputScriptException(i + 1, $"frame {c.Frame} comes before frame {previous} of an earlier line");
            previous = c.Frame;
            commands.Add(c);
        }
        return new InputScript(commands, bindings);
    }

    /// <summary>
    /// Runs what is due up to this frame. A click on a widget that is not shown, or a wait that runs out of
    /// frames, throws <see cref="InputScriptException"/>.
    /// </summary>
    public void Apply(long frame, Runtime rt)
    {
        if (!IsRecording)
        {
            ApplyLines(frame, rt);
            return;
        }
        // what the devices delivered this frame goes through the binding table, as the window's input does
        _device.Events.Clear();
        _device.MouseDelta = Vector2.Zero;
        _device.Wheel = 0;
        ApplyLines(frame, rt);
        _mapper ??= new BindingMapper(rt);
        _mapper.Apply(_device);
    }

    private void ApplyLines(long frame, Runtime rt)
    {
        for (int i = 0; i < _pending.Count;)
        {
            if (_pending[i].Frame > frame) { i++; continue; }
            var p = _pending[i];
            _pending.RemoveAt(i);
            p.Run(rt);
        }
        while (_next < _commands.Count && _commands[_next].Frame + _shift <= frame)
        {
            var c = _commands[_next];
            if (c.Verb is Verb.WaitScene or Verb.WaitShown)
            {
                if (_waitStarted < 0) _waitStarted = c.Frame + _shift;
                if (!WaitOver(c, frame, rt)) return;
                // the lines after a wait keep their distance from the wait's frame, counted from now
                _shift = frame - c.Frame;
                _waitStarted = -1;
                _next++;
                continue;
            }
            _next++;
            Run(c, frame, rt);
        }
    }

    private bool WaitOver(Command c, long frame, Runtime rt)
    {
        bool scene = c.Verb == Verb.WaitScene;
        if (scene && !rt.Scenes.Exists(c.Name))
            throw new InputScriptException(c.Line, $"there is no scene '{c.Name}' to wait for; the scenes are: {string.Join(", ", rt.Scenes.Names)}");
        if (scene ? rt.Scenes.ActiveName == c.Name : rt.Ui.FindWidget(c.Name) is not null) return true;
        if (frame - _waitStarted < c.Count) return false;
        throw new InputScriptException(c.Line, scene
            ? $"waited {c.Count} frames for scene '{c.Name}' (the scene is '{rt.Scenes.ActiveName}')"
            : $"waited {c.Count} frames for '{c.Name}' to be shown");
    }

    private void Run(Command c, long frame, Runtime rt)
    {
        var input = rt.Input;
        switch (c.Verb)
        {
            case Verb.Press:
                Press(rt, c.Name);
                break;
            case Verb.Hold:
                Press(rt, c.Name);
                _pending.Add((frame + c.Count, c.Line, r => Release(r, c.Name)));
                break;
            case Verb.Release:
                Release(rt, c.Name);
                break;
            case Verb.Tap:
                input.Tap(c.Name);
                break;
            case Verb.Axis:
                input.SetAxis(c.Name, c.X);
                break;
            case Verb.Delta:
                input.AddAxisDelta(c.Name, c.X);
                break;
            case Verb.Pointer:
                input.PointerPosition = new Vector2(c.X, c.Y);
                break;
            case Verb.Down:
                if (c.HasPosition) input.PointerPosition = new Vector2(c.X, c.Y);
                input.SetPointer(true);
                break;
            case Verb.Up:
                if (c.HasPosition) input.PointerPosition = new Vector2(c.X, c.Y);
                input.SetPointer(false);
                break;
            case Verb.Wheel:
                input.Wheel += c.X;
                break;
            case Verb.Click:
                {
                    var ui = rt.Ui;
                    var target = ui.FindWidget(c.Name) ?? throw new InputScriptException(c.Line, $"no widget named '{c.Name}' is shown to click");
                    var rect = ui.RectOf(target)!.Value;
                    input.PointerPosition = rect.Center;
                    input.SetPointer(true);
                    _pending.Add((frame + 1, c.Line, r => r.Input.SetPointer(false)));
                    break;
                }
            case Verb.Screenshot:
                ScreenshotRequested?.Invoke(c.Name);
                break;
            case Verb.Quit:
                rt.Quit();
                break;
            case Verb.Dt:
                FrameSeconds = c.X;
                break;
            case Verb.Screen:
                if (rt.Screen is FixedScreen screen) { screen.Width = (int)c.X; screen.Height = (int)c.Y; }
                break;
            case Verb.Device:
                c.Device?.Invoke(_device);
                break;
        }
    }

    // pressing an axis name pushes it fully positive ("press Vertical" walks forward)
    private void Press(Runtime rt, string name)
    {
        rt.Input.Press(name);
        if (_bindings.IsAxis(name)) rt.Input.SetAxis(name, 1f);
    }

    private void Release(Runtime rt, string name)
    {
        rt.Input.Release(name);
        if (_bindings.IsAxis(name)) rt.Input.SetAxis(name, 0f);
    }

    // ---- parsing ----

    private enum Verb { Press, Hold, Release, Tap, Axis, Delta, Pointer, Down, Up, Wheel, Click, Screenshot, Quit, WaitScene, WaitShown, Seed, Clock, Screen, Dt, Device, Callback, Hash, Web }

    private sealed record Command(int Line, long Frame, Verb Verb)
    {
        public string Name { get; init; } = "";
        public float X { get; init; }
        public float Y { get; init; }
        public bool HasPosition { get; init; }
        public long Count { get; init; }
        public double Seconds { get; init; }
        public string[] Words { get; init; } = [];
        public Action<DeviceSnapshot>? Device { get; init; }
    }

    private static Command ParseLine(string line, int number, long previous, InputBindings bindings)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // a wait may leave its frame out: it starts at the frame of the line before
        if (parts[0].Equals("wait", StringComparison.OrdinalIgnoreCase)) parts = ["+0", .. parts];
        long frame = Frame(parts[0], number, previous);
        if (parts.Length < 2) throw new InputScriptException(number, "expected a command after the frame number");
        string verbText = parts[1].ToLowerInvariant();
        var args = parts[2..];
        var c = new Command(number, frame, Verb.Quit);
        switch (verbText)
        {
            case "press": return c with { Verb = Verb.Press, Name = Name(args, number, bindings) };
            case "release": return c with { Verb = Verb.Release, Name = Name(args, number, bindings) };
            case "tap": return c with { Verb = Verb.Tap, Name = Name(args, number, bindings) };
            case "hold":
                {
                    if (args.Length < 2) throw new InputScriptException(number, "hold needs a name and a number of frames");
                    if (!long.TryParse(args[^1], NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < 1 || n > MaxFrame)
                        throw new InputScriptException(number, $"hold needs a whole number of frames of 1 or more (at most {MaxFrame}) last, found '{args[^1]}'");
                    return c with { Verb = Verb.Hold, Name = Name(args[..^1], number, bindings), Count = n };
                }
            case "axis":
            case "delta":
                {
                    if (args.Length < 2) throw new InputScriptException(number, $"{verbText} needs a name and a value");
                    float limit = verbText == "axis" ? 1f : MaxDelta;
                    float value = Number(args[^1], number, limit, verbText == "axis" ? "an axis value" : "a delta");
                    string name = Name(args[..^1], number, bindings);
                    if (!bindings.IsAxis(name)) throw new InputScriptException(number, $"'{name}' is a button, not an axis");
                    return c with { Verb = verbText == "axis" ? Verb.Axis : Verb.Delta, Name = name, X = value };
                }
            case "pointer":
                {
                    if (args.Length != 2) throw new InputScriptException(number, "pointer needs x and y in screen pixels");
                    return c with { Verb = Verb.Pointer, X = Number(args[0], number, MaxPointer, "a pointer coordinate"), Y = Number(args[1], number, MaxPointer, "a pointer coordinate") };
                }
            case "down":
            case "up":
                {
                    var verb = verbText == "down" ? Verb.Down : Verb.Up;
                    if (args.Length == 0) return c with { Verb = verb };
                    if (args.Length != 2) throw new InputScriptException(number, $"{verbText} takes no position or both x and y");
                    return c with { Verb = verb, X = Number(args[0], number, MaxPointer, "a pointer coordinate"), Y = Number(args[1], number, MaxPointer, "a pointer coordinate"), HasPosition = true };
                }
            case "wheel":
                if (args.Length != 1) throw new InputScriptException(number, "wheel needs one value (notches, + is away from the user)");
                return c with { Verb = Verb.Wheel, X = Number(args[0], number, MaxWheel, "a wheel value") };
            case "click":
                if (args.Length == 0) throw new InputScriptException(number, "click needs the name of a widget object");
                return c with { Verb = Verb.Click, Name = string.Join(' ', args) };
            case "screenshot":
                {
                    if (args.Length != 1) throw new InputScriptException(number, "screenshot needs one file name");
                    string file = args[0];
                    if (!IsPlainFileName(file)) throw new InputScriptException(number, $"screenshot name '{file}' must be a plain file name ending in .png (letters, digits, '-', '_', '.')");
                    return c with { Verb = Verb.Screenshot, Name = file };
                }
            case "quit":
                if (args.Length != 0) throw new InputScriptException(number, "quit takes nothing after it");
                return c;
            case "wait":
                return Wait(c, args, number);
            case "seed":
                if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    throw new InputScriptException(number, "seed needs one whole number");
                return c with { Verb = Verb.Seed, Count = seed };
            case "clock":
                if (args.Length != 1 || !double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double clock) || !double.IsFinite(clock) || clock < 0 || clock > 1e11)
                    throw new InputScriptException(number, "clock needs the seconds since 1970");
                return c with { Verb = Verb.Clock, Seconds = clock };
            case "screen":
                if (args.Length != 2) throw new InputScriptException(number, "screen needs a width and a height in pixels");
                {
                    float w = Number(args[0], number, 100_000, "a screen width"), h = Number(args[1], number, 100_000, "a screen height");
                    if (w < 1 || h < 1 || w != MathF.Floor(w) || h != MathF.Floor(h)) throw new InputScriptException(number, "screen needs whole numbers of pixels, 1 or more");
                    return c with { Verb = Verb.Screen, X = w, Y = h };
                }
            case "dt":
                {
                    if (args.Length != 1) throw new InputScriptException(number, "dt needs the seconds the frame advances");
                    float dt = Number(args[0], number, 1, "a frame length");
                    if (dt < 0) throw new InputScriptException(number, "a frame length cannot be negative");
                    return c with { Verb = Verb.Dt, X = dt };
                }
            case "callback":
                if (args.Length != 0) throw new InputScriptException(number, "callback takes nothing after it");
                return c with { Verb = Verb.Callback };
            case "hash":
                if (args.Length != 1 || args[0].Length != 16 || !args[0].All(char.IsAsciiHexDigitLower))
                    throw new InputScriptException(number, "hash needs sixteen lower-case hex digits");
                return c with { Verb = Verb.Hash, Name = args[0] };
            case "web":
                if (args.Length < 2) throw new InputScriptException(number, "web needs a request number and its outcome");
                return c with { Verb = Verb.Web, Words = args };
            case "device":
                return c with { Verb = Verb.Device, Device = DeviceLine(args, number) };
            default:
                throw new InputScriptException(number, $"unknown command '{parts[1]}' (press, hold, release, tap, axis, delta, pointer, down, up, wheel, click, screenshot, quit, wait)");
        }
    }

    // what a recording says the devices delivered; each line sets part of the frame's reading
    private static Action<DeviceSnapshot> DeviceLine(string[] args, int number)
    {
        if (args.Length == 0) throw new InputScriptException(number, "device needs what it delivered (keys, buttons, pointer, move, wheel, touch, pad, seconds, keydown...)");
        var rest = args[1..];
        float At(int i, float limit, string what) => i < rest.Length ? Number(rest[i], number, limit, what) : throw new InputScriptException(number, $"device {args[0]} needs {what}");
        Vector2 Position(int i) => new(At(i, MaxPointer, "a pointer coordinate"), At(i + 1, MaxPointer, "a pointer coordinate"));
        switch (args[0].ToLowerInvariant())
        {
            case "keys":
                {
                    var keys = rest.Select(k => Enum<InputKey>(k, number)).ToArray();
                    return d => { d.Keys.Clear(); d.Keys.UnionWith(keys); };
                }
            case "buttons":
                {
                    var buttons = rest.Select(b => Enum<InputMouseButton>(b, number)).ToArray();
                    return d => { d.MouseButtons.Clear(); d.MouseButtons.UnionWith(buttons); };
                }
            case "pointer": { var p = Position(0); return d => d.MousePosition = p; }
            case "move": { var m = new Vector2(At(0, MaxDelta, "a movement"), At(1, MaxDelta, "a movement")); return d => d.MouseDelta = m; }
            case "wheel": { float w = At(0, MaxWheel, "a wheel value"); return d => d.Wheel = w; }
            case "touch": { bool t = At(0, 1, "0 or 1") != 0; return d => d.TouchHeld = t; }
            case "seconds": { float f = At(0, 1, "a frame length"); return d => d.FrameSeconds = f; }
            case "pad":
                {
                    if (At(0, 1, "0 or 1") == 0) return d => { d.PadConnected = false; d.PadButtons.Clear(); Array.Clear(d.PadAxes); };
                    var axes = new float[6];
                    for (int i = 0; i < 6; i++) axes[i] = At(1 + i, 10, "a pad axis");
                    var buttons = rest.Skip(7).Select(b => Enum<InputPadButton>(b, number)).ToArray();
                    return d => { d.PadConnected = true; axes.CopyTo(d.PadAxes, 0); d.PadButtons.Clear(); d.PadButtons.UnionWith(buttons); };
                }
            case "keydown": { var k = Enum<InputKey>(rest.FirstOrDefault(), number); return d => d.Events.Add(DeviceEvent.KeyDown(k)); }
            case "keyup": { var k = Enum<InputKey>(rest.FirstOrDefault(), number); return d => d.Events.Add(DeviceEvent.KeyUp(k)); }
            case "keyrepeat": { var k = Enum<InputKey>(rest.FirstOrDefault(), number); return d => d.Events.Add(DeviceEvent.KeyRepeat(k)); }
            case "mousedown":
            case "mouseup":
                {
                    var b = Enum<InputMouseButton>(rest.FirstOrDefault(), number);
                    var p = Position(1);
                    bool down = args[0].Equals("mousedown", StringComparison.OrdinalIgnoreCase);
                    return d => d.Events.Add(down ? DeviceEvent.MouseDown(b, p) : DeviceEvent.MouseUp(b, p));
                }
            case "touchdown":
            case "touchup":
                {
                    var p = Position(0);
                    bool down = args[0].Equals("touchdown", StringComparison.OrdinalIgnoreCase);
                    return d => d.Events.Add(down ? DeviceEvent.TouchDown(p) : DeviceEvent.TouchUp(p));
                }
            default:
                throw new InputScriptException(number, $"unknown device reading '{args[0]}'");
        }
    }

    private static T Enum<T>(string? name, int number) where T : struct, System.Enum
    {
        if (name is null || name.Length == 0 || !char.IsLetter(name[0]) || !System.Enum.TryParse<T>(name, false, out var v) || !System.Enum.IsDefined(v))
            throw new InputScriptException(number, $"'{name}' is not a {typeof(T).Name}");
        return v;
    }

    // "wait scene NAME [FRAMES]" or "wait shown OBJECT [FRAMES]"; a last word that is a whole number is the limit
    private static Command Wait(Command c, string[] args, int number)
    {
        if (args.Length < 2 || args[0].ToLowerInvariant() is not ("scene" or "shown"))
            throw new InputScriptException(number, "wait needs 'scene NAME' or 'shown OBJECT', then optionally a limit in frames");
        var verb = args[0].Equals("scene", StringComparison.OrdinalIgnoreCase) ? Verb.WaitScene : Verb.WaitShown;
        var rest = args[1..];
        long limit = DefaultWaitFrames;
        if (rest.Length > 1 && rest[^1].All(char.IsAsciiDigit))
        {
            if (!long.TryParse(rest[^1], NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1 || limit > MaxFrame)
                throw new InputScriptException(number, $"a wait's limit is a whole number of frames from 1 to {MaxFrame}, found '{rest[^1]}'");
            rest = rest[..^1];
        }
        return c with { Verb = verb, Name = string.Join(' ', rest), Count = limit };
    }

    // "N" is frame N; "+N" is N frames after the line before
    private static long Frame(string text, int number, long previous)
    {
        bool relative = text.StartsWith('+');
        var digits = relative ? text[1..] : text;
        if (digits.Length == 0 || !digits.All(char.IsAsciiDigit))
            throw new InputScriptException(number, $"expected a frame number (0 or more) or +FRAMES first, found '{text}'");
        if (!long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n > MaxFrame || (relative && previous + n > MaxFrame))
            throw new InputScriptException(number, $"frame '{text}' is past the last frame a script may use ({MaxFrame})");
        return relative ? previous + n : n;
    }

    private static string Name(string[] args, int number, InputBindings bindings)
    {
        if (args.Length == 0) throw new InputScriptException(number, "expected an input name");
        string name = string.Join(' ', args);
        if (!bindings.Contains(name)) throw new InputScriptException(number, $"unknown input name '{name}'");
        return name;
    }

    private static float Number(string text, int number, float limit, string what)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new InputScriptException(number, $"'{text}' is not a number");
        if (MathF.Abs(v) > limit)
            throw new InputScriptException(number, $"{text} is out of range for {what} (-{limit.ToString(CultureInfo.InvariantCulture)} to {limit.ToString(CultureInfo.InvariantCulture)})");
        return v;
    }

    private static bool IsPlainFileName(string name) =>
        name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && !name.Contains("..") && name.Length <= 100
        && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.');
}
