/*
 * Turns the window library's input into one DeviceSnapshot per frame and feeds it to the binding
 * table. Poll first settles the cursor lock, then refills the snapshot with the keys and buttons
 * held now, the mouse, the ordered events since the last poll and the gamepad, and last hands it
 * to Mapper. Held state and events are both kept because a tap that begins and ends between two
 * polls shows only among the events. The constructor fixes the key tables and whether window
 * events or the library's key queue supply those events.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Homestead.Engine.Desktop;

/// <summary>
/// Reads keyboard, mouse and the first gamepad each frame and hands them to the binding table, before the
/// runtime steps. Locks or frees the cursor as <see cref="InputState.CursorLocked"/> asks; the mouse
/// movement of the first frame and of the two frames around a lock change is dropped, because the window
/// reports the cursor jumping there.
/// </summary>
public sealed class DesktopInput
{
    /// <summary>
    /// Serves both the held-state check in Poll and the lookup of event codes in ReadEvents, so a
    /// button missing here is reported by neither.
    /// </summary>
    private static readonly (InputMouseButton Ours, MouseButton Window)[] MouseButtons =
    [
        (InputMouseButton.Left, MouseButton.Left), (InputMouseButton.Right, MouseButton.Right),
        (InputMouseButton.Middle, MouseButton.Middle), (InputMouseButton.Side, MouseButton.Side),
        (InputMouseButton.Extra, MouseButton.Extra),
    ];

    private static readonly (InputPadButton Ours, GamepadButton Window)[] PadButtons =
    [
        (InputPadButton.South, GamepadButton.RightFaceDown), (InputPadButton.East, GamepadButton.RightFaceRight),
        (InputPadButton.West, GamepadButton.RightFaceLeft), (InputPadButton.North, GamepadButton.RightFaceUp),
        (InputPadButton.LeftBumper, GamepadButton.LeftTrigger1), (InputPadButton.RightBumper, GamepadButton.RightTrigger1),
        (InputPadButton.Select, GamepadButton.MiddleLeft), (InputPadButton.Start, GamepadButton.MiddleRight),
        (InputPadButton.LeftStick, GamepadButton.LeftThumb), (InputPadButton.RightStick, GamepadButton.RightThumb),
        (InputPadButton.DpadUp, GamepadButton.LeftFaceUp), (InputPadButton.DpadDown, GamepadButton.LeftFaceDown),
        (InputPadButton.DpadLeft, GamepadButton.LeftFaceLeft), (InputPadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    private readonly Runtime _rt;
    private readonly DeviceSnapshot _snapshot = new();
    private readonly (InputKey Ours, KeyboardKey Window)[] _keys;
    /// <summary>
    /// The reverse of _keys, for events that carry only the window's key code.
    /// </summary>
    private readonly Dictionary<int, InputKey> _keyByWindowCode = [];
    private readonly List<WindowEvents.Raw> _raw = [];
    private readonly bool _events;
    private bool _cursorLocked;
    /// <summary>
    /// Polls whose mouse movement is still to be zeroed: at 2, this poll and the next report no
    /// movement and the third reports the real one.
    /// </summary>
    private int _dropDeltaFrames = 2;

    public DesktopInput(Runtime rt, InputBindings? bindings = null)
    {
        _rt = rt;
        Mapper = new BindingMapper(rt, bindings);
        // every key, not only those bound now: a rebind may pick any of them
        _keys = Enum.GetValues<InputKey>().Select(k => (k, ToWindowKey(k))).Where(p => p.Item2 != KeyboardKey.Null).ToArray();
        foreach (var (ours, window) in _keys) _keyByWindowCode[(int)window] = ours;
        _events = WindowEvents.TryInstall(out string why);
        if (!_events) rt.Log.Warning($"input: window events unavailable ({why}); a press and release inside one frame may be lost");
    }

    public BindingMapper Mapper { get; }

    /// <summary>What the last <see cref="Poll"/> delivered to the binding table (a recorder writes it down).</summary>
    public DeviceSnapshot Delivered => _snapshot;

    /// <summary>Call once per frame, before <see cref="Runtime.Step"/>.</summary>
    public void Poll()
    {
        // Settled before the mouse is read, so the movement of the very poll that changes the lock
        // is already dropped.
        bool wantLocked = _rt.Input.CursorLocked;
        if (wantLocked != _cursorLocked)
        {
            if (wantLocked) DisableCursor();
            else EnableCursor();
            _cursorLocked = wantLocked;
            _dropDeltaFrames = 2;
        }

        var s = _snapshot;
        // The same snapshot is refilled on each poll, so whoever reads Delivered must take what it
        // needs before the next one.
        s.Clear();
        foreach (var (ours, window) in _keys) if (IsKeyDown(window)) s.Keys.Add(ours);
        foreach (var (ours, window) in MouseButtons) if (IsMouseButtonDown(window)) s.MouseButtons.Add(ours);
        s.MousePosition = GetMousePosition();
        var delta = GetMouseDelta();
        if (_dropDeltaFrames > 0) { _dropDeltaFrames--; delta = Vector2.Zero; }
        s.MouseDelta = delta;
        s.Wheel = GetMouseWheelMove();
        ReadEvents(s);

        s.PadConnected = IsGamepadAvailable(0);
        if (s.PadConnected)
        {
            foreach (var (ours, window) in PadButtons) if (IsGamepadButtonDown(0, window)) s.PadButtons.Add(ours);
            s.PadAxes[(int)InputPadAxis.LeftX] = GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            s.PadAxes[(int)InputPadAxis.LeftY] = GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            s.PadAxes[(int)InputPadAxis.RightX] = GetGamepadAxisMovement(0, GamepadAxis.RightX);
            s.PadAxes[(int)InputPadAxis.RightY] = GetGamepadAxisMovement(0, GamepadAxis.RightY);
            // triggers rest at -1
            s.PadAxes[(int)InputPadAxis.LeftTrigger] = (GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2;
            // Maps -1..1 to 0..1: released gives 0, halfway (0) gives 0.5, fully pressed gives 1.
            s.PadAxes[(int)InputPadAxis.RightTrigger] = (GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2;
        }

        float dt = GetFrameTime();
        // No measured time counts as 1/60 s; otherwise 0.001 s is raised to 1/240 and a 0.5 s
        // hitch is cut to 0.1.
        s.FrameSeconds = dt > 0 ? Math.Clamp(dt, 1f / 240f, 0.1f) : 1f / 60f;

        // Comes after the whole snapshot is filled, since the bindings are worked out from it.
        Mapper.Apply(s);
        _rt.Audio.Update();
    }

    private void ReadEvents(DeviceSnapshot s)
    {
        // Without window events there are no releases or mouse events, and repeats follow all
        // presses whatever their real order.
        if (!_events)
        {
            // the window keeps a queue of key presses at least; mouse presses are only seen as state
            for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
                if (_keyByWindowCode.TryGetValue(k, out var key)) s.Events.Add(DeviceEvent.KeyDown(key));
            foreach (var (ours, window) in _keys) if (IsKeyPressedRepeat(window)) s.Events.Add(DeviceEvent.KeyRepeat(ours));
            return;
        }
        _raw.Clear();
        WindowEvents.Drain(_raw);
        foreach (var e in _raw)
        {
            if (e.IsKey)
            {
                // Repeat is tested before Down, so a held key's repeat is not taken for a new
                // press; codes with no InputKey are dropped.
                if (_keyByWindowCode.TryGetValue(e.Code, out var key))
                    s.Events.Add(e.Repeat ? DeviceEvent.KeyRepeat(key) : e.Down ? DeviceEvent.KeyDown(key) : DeviceEvent.KeyUp(key));
            }
            else
            {
                // The position is the event's own, which may differ from the MousePosition polled
                // for the frame.
                foreach (var (ours, window) in MouseButtons)
                    if ((int)window == e.Code) s.Events.Add(e.Down ? DeviceEvent.MouseDown(ours, e.Position) : DeviceEvent.MouseUp(ours, e.Position));
            }
        }
    }

    /// <summary>
    /// Digits go by offset, so Digit7 becomes Zero + 7, which needs both enums to keep their digits
    /// consecutive. Other keys match by identical name; one without a match gives Null, and the
    /// constructor leaves it out of both key tables, so it is never reported.
    /// </summary>
    private static KeyboardKey ToWindowKey(InputKey k) => k switch
    {
        >= InputKey.Digit0 and <= InputKey.Digit9 => KeyboardKey.Zero + (k - InputKey.Digit0),
        InputKey.KeypadEnter => KeyboardKey.KpEnter,
        InputKey.None => KeyboardKey.Null,
        _ => Enum.TryParse<KeyboardKey>(k.ToString(), out var w) ? w : KeyboardKey.Null,
    };
}
