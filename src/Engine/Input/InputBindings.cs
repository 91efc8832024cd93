namespace Homestead.Engine;

public enum BindingKind
{
    /// <summary>Held while any of its sources is held.</summary>
    Button,
    /// <summary>A lasting value -1..1: key pairs, pad buttons and a pad axis.</summary>
    Axis,
    /// <summary>An amount for one frame: mouse movement, and a pad stick as a speed.</summary>
    Motion,
}

/// <summary>
/// When a binding is meant to be read; sources may be shared only between different contexts. Typing is text
/// typed on a board, whose keys are menu keys too: the board reads them before the menu does.
/// </summary>
public enum BindingContext { Play, Menu, Examine, Typing }

/// <summary>One virtual name and the device sources that drive it.</summary>
public sealed record InputBinding(string Name, BindingKind Kind, BindingContext Context)
{
    /// <summary>Keys that hold the button, or push the axis to +1.</summary>
    public InputKey[] Keys { get; init; } = [];
    /// <summary>Keys that push the axis to -1.</summary>
    public InputKey[] NegativeKeys { get; init; } = [];
    public InputMouseButton[] MouseButtons { get; init; } = [];
    public InputPadButton[] PadButtons { get; init; } = [];
    public InputPadButton[] NegativePadButtons { get; init; } = [];
    public InputMouseAxis? MouseAxis { get; init; }
    public InputPadAxis? PadAxis { get; init; }
    /// <summary>Units per pixel of mouse movement (per notch for the wheel).</summary>
    public float MouseScale { get; init; } = 1f;
    /// <summary>Multiplies the pad axis; for motion, units per frame at 60 frames a second at full tilt.</summary>
    public float PadScale { get; init; } = 1f;
    /// <summary>Mouse movement counts only while the cursor is locked (a free cursor is pointing at menus).</summary>
    public bool MouseNeedsLockedCursor { get; init; } = true;

    /// <summary>Every source as text ("key W", "mouse Left", "pad South", "pad axis LeftX", "mouse axis X").</summary>
    public IEnumerable<string> Sources()
    {
        foreach (var k in Keys) yield return $"key {k}";
        foreach (var k in NegativeKeys) yield return $"key {k}";
        foreach (var m in MouseButtons) yield return $"mouse {m}";
        foreach (var p in PadButtons) yield return $"pad {p}";
        foreach (var p in NegativePadButtons) yield return $"pad {p}";
        if (MouseAxis is { } ma) yield return $"mouse axis {ma}";
        if (PadAxis is { } pa) yield return $"pad axis {pa}";
    }
}

/// <summary>
/// The table from virtual names to keyboard keys, mouse buttons and movement, and gamepad buttons and axes.
/// Plain data: the desktop input turns window key codes into <see cref="InputKey"/> and friends, and
/// <see cref="BindingMapper"/> applies the table to the input state.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Mouse look speed: units of "Mouse X"/"Mouse Y" per pixel moved.</summary>
    public const float MouseLookScale = 0.1f;
    /// <summary>Stick look speed: units per frame (at 60 frames a second) at full tilt.</summary>
    public const float PadLookScale = 1.5f;

    private readonly List<InputBinding> _all;
    private readonly Dictionary<string, InputBinding> _byName;

    public InputBindings(IEnumerable<InputBinding> bindings)
    {
        _all = bindings.ToList();
        _byName = new Dictionary<string, InputBinding>(StringComparer.Ordinal);
        foreach (var b in _all)
            if (!_byName.TryAdd(b.Name, b)) throw new ArgumentException($"input name '{b.Name}' is bound twice", nameof(bindings));
    }

    public IReadOnlyList<InputBinding> All => _all;

    /// <summary>Goes up by one on every rebind, so views of the table know when to redraw.</summary>
    public int Version { get; private set; }

    public InputBinding? Find(string name) => _byName.GetValueOrDefault(name);
    public bool Contains(string name) => _byName.ContainsKey(name);
    /// <summary>True for names read as axes (lasting or per frame) rather than buttons.</summary>
    public bool IsAxis(string name) => _byName.TryGetValue(name, out var b) && b.Kind != BindingKind.Button;

    /// <summary>Sources used by more than one name in the same context, as "source: name, name" lines.</summary>
    public List<string> Clashes()
    {
        var list = new List<string>();
        foreach (var group in All.SelectMany(b => b.Sources().Select(s => (Source: s, Binding: b))).GroupBy(x => x.Source))
        {
            var users = group.Select(x => x.Binding).Distinct().ToList();
            for (int i = 0; i < users.Count; i++)
                for (int j = i + 1; j < users.Count; j++)
                    if (users[i].Context == users[j].Context)
                        list.Add($"{group.Key}: {users[i].Name}, {users[j].Name}");
        }
        return list;
    }

    /// <summary>
    /// The keyboard key or mouse button a player rebinds: the first mouse button of a button name that has one,
    /// else its first key; for an axis, the first key of the side asked for (negative: the -1 side).
    /// Null when the name is unknown, a per-frame motion, or has no such source.
    /// </summary>
    public InputSource? PrimarySource(string name, bool negative = false)
    {
        if (Find(name) is not { } b) return null;
        switch (b.Kind)
        {
            case BindingKind.Button when !negative:
                if (b.MouseButtons.Length > 0) return InputSource.Of(b.MouseButtons[0]);
                return b.Keys.Length > 0 ? InputSource.Of(b.Keys[0]) : null;
            case BindingKind.Axis:
                var keys = negative ? b.NegativeKeys : b.Keys;
                return keys.Length > 0 ? InputSource.Of(keys[0]) : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Puts a key or mouse button in place of the primary source (<see cref="PrimarySource"/>); the other keys
    /// stay (Right Shift still runs after Run moves off Left Shift). Other names keep the source too, so a
    /// clash is possible: <see cref="UsersOf"/> tells. False, changing nothing, for an unknown name, a motion,
    /// or a mouse button on an axis.
    /// </summary>
    public bool Rebind(string name, InputSource source, bool negative = false)
    {
        if (Find(name) is not { } b || b.Kind == BindingKind.Motion || (b.Kind == BindingKind.Button && negative)) return false;
        if (b.Kind == BindingKind.Axis && source.Mouse is not null) return false;
        var old = PrimarySource(name, negative);
        InputKey[] Replace(InputKey[] keys)
        {
            var rest = keys.Where(k => old != InputSource.Of(k) && k != source.Key);
            return source.Mouse is null ? [source.Key, .. rest] : rest.ToArray();
        }
        InputMouseButton[] ReplaceMouse(InputMouseButton[] buttons)
        {
            var rest = buttons.Where(m => old != InputSource.Of(m) && m != source.Mouse);
            return source.Mouse is { } mouse ? [mouse, .. rest] : rest.ToArray();
        }
        var changed = b.Kind == BindingKind.Axis
            ? negative ? b with { NegativeKeys = Replace(b.NegativeKeys) } : b with { Keys = Replace(b.Keys) }
            : b with { Keys = Replace(b.Keys), MouseButtons = ReplaceMouse(b.MouseButtons) };
        Put(changed);
        return true;
    }

    /// <summary>The primary source as stored text ("key E", "mouse Left"), or null as for <see cref="PrimarySource"/>.</summary>
    public string? SourceText(string name, bool negative = false) => PrimarySource(name, negative)?.ToString();

    /// <summary>Rebinds from stored text; false, changing nothing, when the text names no key or button.</summary>
    public bool TrySetSourceText(string name, string? text, bool negative = false) =>
        InputSource.TryParse(text, out var source) && Rebind(name, source, negative);

    /// <summary>Names of the given context that a key or mouse button drives (the name itself included if it does).</summary>
    public List<string> UsersOf(InputSource source, BindingContext context)
    {
        var users = new List<string>();
        foreach (var b in _all)
        {
            if (b.Context != context) continue;
            bool uses = source.Mouse is { } m ? b.MouseButtons.Contains(m) : b.Keys.Contains(source.Key) || b.NegativeKeys.Contains(source.Key);
            if (uses) users.Add(b.Name);
        }
        return users;
    }

    /// <summary>Puts every keyboard and mouse source back as <see cref="CreateDefault"/> has it.</summary>
    public void ResetToDefaults()
    {
        foreach (var d in CreateDefault().All)
            if (Find(d.Name) is { } b && b != d) Put(d);
    }

    private void Put(InputBinding changed)
    {
        int i = _all.FindIndex(x => x.Name == changed.Name);
        _all[i] = changed;
        _byName[changed.Name] = changed;
        Version++;
    }

    /// <summary>A fresh copy of the desktop defaults (documented in README.md); a table can be rebound, so none is shared.</summary>
    public static InputBindings CreateDefault()
    {
        const BindingContext play = BindingContext.Play, menu = BindingContext.Menu, examine = BindingContext.Examine, typing = BindingContext.Typing;
        static InputBinding Button(string name, BindingContext ctx, InputKey[]? keys = null, InputMouseButton[]? mouse = null, InputPadButton[]? pad = null) =>
            new(name, BindingKind.Button, ctx) { Keys = keys ?? [], MouseButtons = mouse ?? [], PadButtons = pad ?? [] };

        return new InputBindings(
        [
            Button(InputNames.WeaponShoot, play, mouse: [InputMouseButton.Left], pad: [InputPadButton.RightTrigger]),
            Button(InputNames.WeaponAim, play, mouse: [InputMouseButton.Right], pad: [InputPadButton.LeftTrigger]),
            Button(InputNames.WeaponReload, play, [InputKey.R], pad: [InputPadButton.West]),
            Button(InputNames.WeaponAttachment, play, [InputKey.T], pad: [InputPadButton.RightStick]),
            Button(InputNames.Interact, play, [InputKey.E], pad: [InputPadButton.North]),
            Button(InputNames.Flashlight, play, [InputKey.F], pad: [InputPadButton.Select]),
            Button(InputNames.MeleeSwitch, play, [InputKey.Digit1], pad: [InputPadButton.LeftBumper]),
            Button(InputNames.FiregunSwitch, play, [InputKey.Digit2], pad: [InputPadButton.RightBumper]),
            Button(InputNames.WeaponFireMode, play, [InputKey.B], pad: [InputPadButton.DpadUp]),
            Button(InputNames.LeanLeft, play, [InputKey.N]),
            Button(InputNames.LeanRight, play, [InputKey.M]),
            Button(InputNames.Jump, play, [InputKey.Space], pad: [InputPadButton.South]),
            Button(InputNames.Run, play, [InputKey.LeftShift, InputKey.RightShift], pad: [InputPadButton.LeftStick]),
            Button(InputNames.Pause, play, [InputKey.Escape, InputKey.P], pad: [InputPadButton.Start]),
            Button(InputNames.ToggleCursor, play, [InputKey.Tab]),
            Button(InputNames.Catalogue, play, [InputKey.C]),
            Button(InputNames.Paint, play, [InputKey.V]),
            Button(InputNames.RotateLeft, play, [InputKey.Q]),
            Button(InputNames.RotateRight, play, [InputKey.Z]),
            Button(InputNames.Discard, play, [InputKey.X]),
            Button(InputNames.ControlsHelp, play, [InputKey.H]),
            Button(InputNames.Submit, menu, [InputKey.Enter, InputKey.KeypadEnter], pad: [InputPadButton.South]),
            Button(InputNames.Back, menu, [InputKey.Escape, InputKey.Backspace], pad: [InputPadButton.East]),
            // typing on a menu screen (the word puzzles); letters are menu names, so they never clash with play keys
            .. Enumerable.Range(0, 26).Select(i => Button(InputNames.Letter((char)('A' + i)), menu, [InputKey.A + i])),
            Button(InputNames.Erase, typing, [InputKey.Backspace]),

            new(InputNames.Horizontal, BindingKind.Axis, play)
            {
                Keys = [InputKey.D, InputKey.Right], NegativeKeys = [InputKey.A, InputKey.Left], PadAxis = InputPadAxis.LeftX,
            },
            new(InputNames.Vertical, BindingKind.Axis, play)
            {
                // stick Y points down, forward is +1
                Keys = [InputKey.W, InputKey.Up], NegativeKeys = [InputKey.S, InputKey.Down], PadAxis = InputPadAxis.LeftY, PadScale = -1f,
            },
            new(InputNames.DpadX, BindingKind.Axis, menu) { PadButtons = [InputPadButton.DpadRight], NegativePadButtons = [InputPadButton.DpadLeft] },
            new(InputNames.DpadY, BindingKind.Axis, menu) { PadButtons = [InputPadButton.DpadUp], NegativePadButtons = [InputPadButton.DpadDown] },
            // the keyboard focus of menu screens; the d-pad moves it through DpadX and DpadY
            new(InputNames.NavigateX, BindingKind.Axis, menu) { Keys = [InputKey.Right], NegativeKeys = [InputKey.Left] },
            new(InputNames.NavigateY, BindingKind.Axis, menu) { Keys = [InputKey.Up], NegativeKeys = [InputKey.Down] },
            Button(InputNames.FocusNext, menu, [InputKey.Tab]),
            new(InputNames.RightTrigger, BindingKind.Axis, menu) { PadAxis = InputPadAxis.RightTrigger },
            new(InputNames.LeftTrigger, BindingKind.Axis, menu) { PadAxis = InputPadAxis.LeftTrigger },

            new(InputNames.MouseX, BindingKind.Motion, play)
            {
                MouseAxis = InputMouseAxis.X, MouseScale = MouseLookScale, PadAxis = InputPadAxis.RightX, PadScale = PadLookScale,
            },
            new(InputNames.MouseY, BindingKind.Motion, play)
            {
                // positive is up, as a look pitch expects; the mouse and stick report down as positive
                MouseAxis = InputMouseAxis.Y, MouseScale = -MouseLookScale, PadAxis = InputPadAxis.RightY, PadScale = -PadLookScale,
            },
            new(InputNames.ExamineMouseX, BindingKind.Motion, examine)
            {
                MouseAxis = InputMouseAxis.X, MouseScale = MouseLookScale, PadAxis = InputPadAxis.RightX, PadScale = PadLookScale,
                MouseNeedsLockedCursor = false,
            },
            new(InputNames.ExamineMouseY, BindingKind.Motion, examine)
            {
                MouseAxis = InputMouseAxis.Y, MouseScale = -MouseLookScale, PadAxis = InputPadAxis.RightY, PadScale = -PadLookScale,
                MouseNeedsLockedCursor = false,
            },
        ]);
    }
}
