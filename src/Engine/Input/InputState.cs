namespace Homestead.Engine;

/// <summary>
/// Named virtual buttons and axes, read as pressed this frame, held, released this frame, or an axis value.
/// Sources (keyboard bindings, on-screen controls, input scripts, tests) write into it before a frame;
/// the frame's end clears the one-frame edges and the per-frame deltas.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> _held = [];
    private readonly HashSet<string> _down = [];
    private readonly HashSet<string> _up = [];
    private readonly Dictionary<string, float> _axes = [];
    private readonly Dictionary<string, float> _deltas = [];
    private readonly List<PointerChange> _pointerChanges = [];
    private readonly List<ButtonPress> _presses = [];

    public bool GetButtonDown(string name) => _down.Contains(name);
    public bool GetButton(string name) => _held.Contains(name) || _down.Contains(name);
    public bool GetButtonUp(string name) => _up.Contains(name);
    public float GetAxis(string name) =>
        (_axes.TryGetValue(name, out var v) ? v : 0f) + (_deltas.TryGetValue(name, out var d) ? d : 0f);

    /// <summary>
    /// Every press of this frame in the order it came: two taps of one key inside a frame are two entries, and a
    /// held key's repeats are entries marked <see cref="ButtonPress.Repeat"/>. Menus step through it so no
    /// press is lost; <see cref="GetButtonDown"/> only tells that there was at least one.
    /// </summary>
    public IReadOnlyList<ButtonPress> Presses => _presses;

    /// <summary>How often the button (or a side of the axis, by <paramref name="direction"/>) was pressed this frame, repeats left out.</summary>
    public int PressCount(string name, int direction = 1)
    {
        int n = 0;
        foreach (var p in _presses) if (!p.Repeat && p.Direction == direction && p.Name == name) n++;
        return n;
    }

    /// <summary>Starts holding a button; the frame it starts in reads it as pressed.</summary>
    public void Press(string name) { if (_held.Add(name)) { _down.Add(name); _presses.Add(new ButtonPress(name)); } }
    public void Release(string name) { if (_held.Remove(name)) _up.Add(name); }
    public void SetHeld(string name, bool held) { if (held) Press(name); else Release(name); }
    /// <summary>Pressed and released within one frame.</summary>
    public void Tap(string name) { _down.Add(name); _up.Add(name); _presses.Add(new ButtonPress(name)); }

    /// <summary>
    /// One more press in this frame of a button that is held or was pressed already (a second tap between two
    /// frames), or a step of an axis side (<paramref name="direction"/> -1 or +1: an arrow key of a menu axis).
    /// </summary>
    public void AddPress(string name, int direction = 1, bool repeat = false)
    {
        if (direction > 0 && !repeat) _down.Add(name);
        _presses.Add(new ButtonPress(name, direction < 0 ? -1 : 1, repeat));
    }

    /// <summary>A lasting axis value (a stick).</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;
    /// <summary>An amount for this frame only (a mouse movement).</summary>
    public void AddAxisDelta(string name, float delta) => _deltas[name] = (_deltas.TryGetValue(name, out var d) ? d : 0f) + delta;

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }
    /// <summary>A press began this frame (it may have ended in the same frame too).</summary>
    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    /// <summary>A press ended this frame.</summary>
    public bool PointerUp { get; private set; }
    /// <summary>
    /// This frame's presses and releases in the order they happened, each where it happened, so a press and a
    /// release inside one frame both reach the widgets.
    /// </summary>
    public IReadOnlyList<PointerChange> PointerChanges => _pointerChanges;
    /// <summary>Set once a touch screen has been used; on-screen controls then show themselves.</summary>
    public bool TouchUsed { get; set; }
    public float Wheel { get; set; }

    /// <summary>
    /// True while the pointer is over a widget that stops it, or a press that began on one is held; the widget
    /// layer sets it at the start of each frame. Game code skips pointer actions while it is true.
    /// </summary>
    public bool PointerOverUi { get; set; }

    /// <summary>True while the cursor is locked for looking around (set by the game, applied by the window).</summary>
    public bool CursorLocked { get; set; }

    /// <summary>A Shift key is held (the keyboard focus goes backwards on Shift+Tab); set by the device reading.</summary>
    public bool ShiftHeld { get; set; }

    /// <summary>A key or mouse button that went down this frame, whatever it is bound to (for rebinding); null otherwise.</summary>
    public InputSource? SourcePressed { get; set; }

    /// <summary>Presses or releases the pointer at <see cref="PointerPosition"/>; repeating the current state does nothing.</summary>
    public void SetPointer(bool held)
    {
        if (held == PointerHeld) return;
        if (held) PointerDown = true;
        else PointerUp = true;
        PointerHeld = held;
        _pointerChanges.Add(new PointerChange(held, PointerPosition));
    }

    public void ReleaseAll()
    {
        foreach (var n in _held.ToArray()) Release(n);
        _axes.Clear();
    }

    internal void EndFrame()
    {
        _down.Clear();
        _up.Clear();
        _deltas.Clear();
        PointerDown = false;
        PointerUp = false;
        _pointerChanges.Clear();
        _presses.Clear();
        Wheel = 0;
        SourcePressed = null;
    }
}

/// <summary>One pointer press (<see cref="Down"/>) or release, at a screen position.</summary>
public readonly record struct PointerChange(bool Down, Vector2 Position);

/// <summary>
/// One press of a named button, or a step of an axis (<see cref="Direction"/> -1 or +1), in the order presses came;
/// <see cref="Repeat"/> marks a held key repeating.
/// </summary>
public readonly record struct ButtonPress(string Name, int Direction = 1, bool Repeat = false);
