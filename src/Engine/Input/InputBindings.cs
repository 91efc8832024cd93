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

/// <summary>When a binding is meant to be read; sources may be shared only between different contexts.</summary>
public enum BindingContext { Play, Menu, Examine }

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

    private readonly Dictionary<string, InputBinding> _byName;

    public InputBindings(IEnumerable<InputBinding> bindings)
    {
        All = bindings.ToList();
        _byName = new Dictionary<string, InputBinding>(StringComparer.Ordinal);
        foreach (var b in All)
            if (!_byName.TryAdd(b.Name, b)) throw new ArgumentException($"input name '{b.Name}' is bound twice", nameof(bindings));
    }

    public IReadOnlyList<InputBinding> All { get; }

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

    /// <summary>The desktop defaults (documented in README.md).</summary>
    public static InputBindings Default { get; } = CreateDefault();

    private static InputBindings CreateDefault()
    {
        const BindingContext play = BindingContext.Play, menu = BindingContext.Menu, examine = BindingContext.Examine;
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
            Button(InputNames.Jump, play, [InputKey.Space], pad: [InputPadButton.South]),
            Button(InputNames.Run, play, [InputKey.LeftShift, InputKey.RightShift], pad: [InputPadButton.LeftStick]),
            Button(InputNames.Pause, play, [InputKey.Escape, InputKey.P], pad: [InputPadButton.Start]),
            Button(InputNames.ToggleCursor, play, [InputKey.Tab]),
            Button(InputNames.Catalogue, play, [InputKey.C]),
            Button(InputNames.Paint, play, [InputKey.V]),
            Button(InputNames.RotateLeft, play, [InputKey.Q]),
            Button(InputNames.RotateRight, play, [InputKey.Z]),
            Button(InputNames.Discard, play, [InputKey.X]),
            Button(InputNames.Submit, menu, [InputKey.Enter, InputKey.KeypadEnter], pad: [InputPadButton.South]),
            Button(InputNames.Back, menu, [InputKey.Escape, InputKey.Backspace], pad: [InputPadButton.East]),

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
