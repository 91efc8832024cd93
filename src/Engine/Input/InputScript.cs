using System.Globalization;

namespace Homestead.Engine;

/// <summary>
/// A text file of timed input: which virtual names to press, hold, release, tap or move, which widgets to
/// click and when to quit, by frame number (the first frame is 1). The host calls <see cref="Apply"/> before
/// each frame; lines run in file order once their frame has come. README.md gives the format.
/// </summary>
public sealed class InputScript
{
    private readonly List<Command> _commands;
    private readonly List<(long Frame, int Line, Action<Runtime> Run)> _pending = [];
    private int _next;

    private readonly InputBindings _bindings;

    private InputScript(List<Command> commands, InputBindings bindings)
    {
        _commands = commands;
        _bindings = bindings;
        long last = 0;
        foreach (var c in commands) last = Math.Max(last, c.Frame + c.Verb switch { Verb.Hold => c.Count, Verb.Click => 1, _ => 0 });
        LastFrame = last;
    }

    /// <summary>The last frame at which the script does anything (a click's release and a hold's end included).</summary>
    public long LastFrame { get; }

    /// <summary>True once every line has run.</summary>
    public bool Finished => _next >= _commands.Count && _pending.Count == 0;

    /// <summary>Raised by a "screenshot NAME" line with the file name; a host with a window saves the frame.</summary>
    public event Action<string>? ScreenshotRequested;

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException(0, $"cannot read '{path}': {e.Message}");
        }
        return Parse(text);
    }

    /// <summary>Reads a script; names are checked against the binding table (the default one unless given).</summary>
    public static InputScript Parse(string text, InputBindings? bindings = null)
    {
        bindings ??= InputBindings.Default;
        var commands = new List<Command>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        long previous = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var c = ParseLine(line, i + 1, bindings);
            if (c.Frame < previous) throw new InputScriptException(i + 1, $"frame {c.Frame} comes before frame {previous} of an earlier line");
            previous = c.Frame;
            commands.Add(c);
        }
        return new InputScript(commands, bindings);
    }

    /// <summary>Runs what is due up to this frame. A click on a widget that is not shown throws <see cref="InputScriptException"/>.</summary>
    public void Apply(long frame, Runtime rt)
    {
        for (int i = 0; i < _pending.Count;)
        {
            if (_pending[i].Frame > frame) { i++; continue; }
            var p = _pending[i];
            _pending.RemoveAt(i);
            p.Run(rt);
        }
        while (_next < _commands.Count && _commands[_next].Frame <= frame)
        {
            var c = _commands[_next++];
            Run(c, frame, rt);
        }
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

    private enum Verb { Press, Hold, Release, Tap, Axis, Delta, Pointer, Down, Up, Wheel, Click, Screenshot, Quit }

    private sealed record Command(int Line, long Frame, Verb Verb)
    {
        public string Name { get; init; } = "";
        public float X { get; init; }
        public float Y { get; init; }
        public bool HasPosition { get; init; }
        public long Count { get; init; }
    }

    private static Command ParseLine(string line, int number, InputBindings bindings)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
            throw new InputScriptException(number, $"expected a frame number (0 or more) first, found '{parts[0]}'");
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
                    if (!long.TryParse(args[^1], NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < 1)
                        throw new InputScriptException(number, $"hold needs a whole number of frames of 1 or more last, found '{args[^1]}'");
                    return c with { Verb = Verb.Hold, Name = Name(args[..^1], number, bindings), Count = n };
                }
            case "axis":
            case "delta":
                {
                    if (args.Length < 2) throw new InputScriptException(number, $"{verbText} needs a name and a value");
                    float value = Number(args[^1], number);
                    string name = Name(args[..^1], number, bindings);
                    if (!bindings.IsAxis(name)) throw new InputScriptException(number, $"'{name}' is a button, not an axis");
                    return c with { Verb = verbText == "axis" ? Verb.Axis : Verb.Delta, Name = name, X = value };
                }
            case "pointer":
                {
                    if (args.Length != 2) throw new InputScriptException(number, "pointer needs x and y in screen pixels");
                    return c with { Verb = Verb.Pointer, X = Number(args[0], number), Y = Number(args[1], number) };
                }
            case "down":
            case "up":
                {
                    var verb = verbText == "down" ? Verb.Down : Verb.Up;
                    if (args.Length == 0) return c with { Verb = verb };
                    if (args.Length != 2) throw new InputScriptException(number, $"{verbText} takes no position or both x and y");
                    return c with { Verb = verb, X = Number(args[0], number), Y = Number(args[1], number), HasPosition = true };
                }
            case "wheel":
                if (args.Length != 1) throw new InputScriptException(number, "wheel needs one value (notches, + is away from the user)");
                return c with { Verb = Verb.Wheel, X = Number(args[0], number) };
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
            default:
                throw new InputScriptException(number, $"unknown command '{parts[1]}' (press, hold, release, tap, axis, delta, pointer, down, up, wheel, click, screenshot, quit)");
        }
    }

    private static string Name(string[] args, int number, InputBindings bindings)
    {
        if (args.Length == 0) throw new InputScriptException(number, "expected an input name");
        string name = string.Join(' ', args);
        if (!bindings.Contains(name)) throw new InputScriptException(number, $"unknown input name '{name}'");
        return name;
    }

    private static float Number(string text, int number)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new InputScriptException(number, $"'{text}' is not a number");
        return v;
    }

    private static bool IsPlainFileName(string name) =>
        name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && !name.Contains("..") && name.Length <= 100
        && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.');
}
