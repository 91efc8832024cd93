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

    /// <summary>The largest script read, in bytes (characters for <see cref="Parse"/>), so an endless source fails early.</summary>
    public const int MaxScriptBytes = 1 << 20;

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

    private InputScript(List<Command> commands, InputBindings bindings)
    {
        _commands = commands;
        _bindings = bindings;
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
        if (bytes.Length > MaxScriptBytes) throw new InputScriptException(0, $"'{path}' is larger than {MaxScriptBytes} bytes (1 MB)");
        using var reader = new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true);
        return Parse(reader.ReadToEnd());
    }

    // a device such as /dev/zero never ends: read one byte past the cap and stop
    private static byte[] ReadCapped(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[MaxScriptBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = file.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        return buffer[..total];
    }

    /// <summary>Reads a script; names are checked against the binding table (the default one unless given).</summary>
    public static InputScript Parse(string text, InputBindings? bindings = null)
    {
        bindings ??= InputBindings.Default;
        if (text.Length > MaxScriptBytes) throw new InputScriptException(0, $"the script is longer than {MaxScriptBytes} characters (1 MB)");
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
        if (scene ? rt.Scenes.ActiveName == c.Name : UiSystem.For(rt).FindWidget(c.Name) is not null) return true;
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
                    var ui = UiSystem.For(rt);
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

    private enum Verb { Press, Hold, Release, Tap, Axis, Delta, Pointer, Down, Up, Wheel, Click, Screenshot, Quit, WaitScene, WaitShown }

    private sealed record Command(int Line, long Frame, Verb Verb)
    {
        public string Name { get; init; } = "";
        public float X { get; init; }
        public float Y { get; init; }
        public bool HasPosition { get; init; }
        public long Count { get; init; }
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
            default:
                throw new InputScriptException(number, $"unknown command '{parts[1]}' (press, hold, release, tap, axis, delta, pointer, down, up, wheel, click, screenshot, quit, wait)");
        }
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
