namespace Homestead.Engine;

/// <summary>
/// Applies the binding table to the input state from one device reading per frame, before the frame runs.
/// It writes only on changes (a key going down or up, an axis moving), so input scripts and on-screen
/// controls that drive the same names are not undone by idle devices. Presses the reading's events report
/// but its state no longer shows (pressed and let go in between) read as pressed for one frame. A mouse press that lands on a widget
/// belongs to the widgets: until that button is let go it drives no binding, and mouse movement feeds no
/// free-cursor axis, so clicking a menu never shoots. Every key press and key repeat of the reading also goes into
/// <see cref="InputState.Presses"/> in the order it came (an axis key as a step of its side), and so does a d-pad
/// press of an axis, which repeats while held as a key does.
/// </summary>
public sealed class BindingMapper
{
    /// <summary>Seconds a held d-pad direction waits before it repeats, then between repeats (a keyboard's usual pace).</summary>
    public const float PadRepeatDelay = 0.4f, PadRepeatEvery = 0.08f;

    private readonly Runtime _rt;
    private readonly Dictionary<string, bool> _held = [];
    private readonly Dictionary<string, (int Dir, float Wait)> _padSteps = [];
    private readonly Dictionary<string, float> _axes = [];
    private readonly HashSet<InputMouseButton> _mouseBefore = [];
    private readonly HashSet<InputMouseButton> _capturedByUi = [];
    private readonly HashSet<InputMouseButton> _mouseForBindings = [];
    private readonly HashSet<InputKey> _keysPressed = [];
    private readonly HashSet<InputMouseButton> _mousePressed = [];
    private readonly HashSet<InputMouseButton> _mouseEvented = [];
    private readonly Predicate<InputMouseButton> _notHeld;
    private DeviceSnapshot? _reading;
    private readonly HashSet<InputKey> _keysBefore = [];
    private Vector2? _lastMousePosition;
    private bool _pointerHeld;

    public BindingMapper(Runtime rt, InputBindings? bindings = null)
    {
        _rt = rt;
        _notHeld = b => _reading is { } r && !r.MouseButtons.Contains(b);
        Bindings = bindings ?? rt.Bindings;
    }

    public InputBindings Bindings { get; }

    /// <summary>Stick travel that counts as centred, 0..1.</summary>
    public float PadDeadZone { get; set; } = 0.15f;

    /// <summary>True while a mouse press that started on a widget is held.</summary>
    public bool MouseCapturedByUi => _capturedByUi.Count > 0;

    public void Apply(DeviceSnapshot s)
    {
        var input = _rt.Input;
        bool locked = input.CursorLocked;
        _keysPressed.Clear();
        _mousePressed.Clear();
        _mouseEvented.Clear();
        bool positionWritten = false;
        input.ShiftHeld = s.Keys.Contains(InputKey.LeftShift) || s.Keys.Contains(InputKey.RightShift);

        // events first, in order: they hold what the end-of-reading state has lost
        foreach (var e in s.Events)
        {
            switch (e.Kind)
            {
                case DeviceEventKind.KeyDown:
                    _keysPressed.Add(e.Key);
                    KeyPressed(input, e.Key, false);
                    break;
                case DeviceEventKind.KeyRepeat:
                    KeyPressed(input, e.Key, true);
                    break;
                case DeviceEventKind.MouseDown:
                    _mouseEvented.Add(e.Button);
                    if (!locked && _rt.Ui.IsOverRaycastTarget(e.Position)) _capturedByUi.Add(e.Button);
                    else _mousePressed.Add(e.Button);
                    if (e.Button == InputMouseButton.Left) { Pointer(input, true, e.Position); positionWritten = true; }
                    break;
                case DeviceEventKind.MouseUp:
                    _mouseEvented.Add(e.Button);
                    if (e.Button == InputMouseButton.Left) { Pointer(input, false, e.Position); positionWritten = true; }
                    break;
                case DeviceEventKind.TouchDown:
                case DeviceEventKind.TouchUp:
                    input.TouchUsed = true;
                    Pointer(input, e.Kind == DeviceEventKind.TouchDown, e.Position);
                    positionWritten = true;
                    break;
            }
        }

        // a source without events: presses are seen as the state changing between readings
        NoteFirstPress(s);

        foreach (var b in s.MouseButtons)
            if (!_mouseBefore.Contains(b) && !_mouseEvented.Contains(b) && !locked && _rt.Ui.IsOverRaycastTarget(s.MousePosition))
                _capturedByUi.Add(b);
        _reading = s;
        _capturedByUi.RemoveWhere(_notHeld);
        _reading = null;
        CopyInto(_mouseBefore, s.MouseButtons);
        _mouseForBindings.Clear();
        foreach (var b in s.MouseButtons) if (!_capturedByUi.Contains(b)) _mouseForBindings.Add(b);

        // by index: the table is read through its interface, whose enumerator would be boxed every frame
        var all = Bindings.All;
        for (int i = 0; i < all.Count; i++)
        {
            var binding = all[i];
            switch (binding.Kind)
            {
                case BindingKind.Button:
                    {
                        bool held = Held(binding, s);
                        if (_held.GetValueOrDefault(binding.Name) != held)
                        {
                            _held[binding.Name] = held;
                            input.SetHeld(binding.Name, held);
                        }
                        else if (!held && PressedBetweenReadings(binding)) input.Tap(binding.Name);
                        break;
                    }
                case BindingKind.Axis:
                    {
                        float v = AxisValue(binding, s);
                        PadSteps(input, binding, s);
                        if (_axes.GetValueOrDefault(binding.Name) != v)
                        {
                            _axes[binding.Name] = v;
                            input.SetAxis(binding.Name, v);
                        }
                        // a key tapped between two readings leaves the axis at rest: it counts as full tilt for one frame
                        else if (v == 0 && _keysPressed.Count > 0) input.AddAxisDelta(binding.Name, TappedBetweenReadings(binding));
                        break;
                    }
                case BindingKind.Motion:
                    {
                        float d = Motion(binding, s, locked);
                        if (d != 0) input.AddAxisDelta(binding.Name, d);
                        break;
                    }
            }
        }

        if (positionWritten || _lastMousePosition != s.MousePosition)
        {
            input.PointerPosition = s.MousePosition;
            _lastMousePosition = s.MousePosition;
        }
        bool pointer = s.MouseButtons.Contains(InputMouseButton.Left) || s.TouchHeld;
        if (pointer != _pointerHeld)
        {
            _pointerHeld = pointer;
            input.SetPointer(pointer);
        }
        if (s.Wheel != 0) input.Wheel += s.Wheel;
    }

    private void Pointer(InputState input, bool down, Vector2 at)
    {
        input.PointerPosition = at;
        if (down == _pointerHeld) return;
        _pointerHeld = down;
        input.SetPointer(down);
    }

    /// <summary>
    /// One key press (or repeat) in event order: each press of a button's key is a press of the button, the first
    /// one holding it; each press of an axis key is a step of its side. A repeat counts only while the button is held.
    /// </summary>
    private void KeyPressed(InputState input, InputKey key, bool repeat)
    {
        var all = Bindings.All;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.Kind == BindingKind.Button)
            {
                if (Array.IndexOf(b.Keys, key) < 0) continue;
                bool held = _held.GetValueOrDefault(b.Name);
                if (repeat) { if (held) input.AddPress(b.Name, 1, true); }
                else if (!held) { _held[b.Name] = true; input.Press(b.Name); }
                else input.AddPress(b.Name);
            }
            else if (b.Kind == BindingKind.Axis)
            {
                int dir = Array.IndexOf(b.Keys, key) >= 0 ? 1 : Array.IndexOf(b.NegativeKeys, key) >= 0 ? -1 : 0;
                if (dir != 0) input.AddPress(b.Name, dir, repeat);
            }
        }
    }

    /// <summary>A d-pad button of an axis: a step when it goes down, then repeating steps while it is held.</summary>
    private void PadSteps(InputState input, InputBinding b, DeviceSnapshot s)
    {
        if (b.PadButtons.Length == 0 && b.NegativePadButtons.Length == 0) return;
        int dir = AnyPad(b.PadButtons, s) ? 1 : AnyPad(b.NegativePadButtons, s) ? -1 : 0;
        var (before, wait) = _padSteps.GetValueOrDefault(b.Name);
        if (dir == 0) { if (before != 0) _padSteps[b.Name] = (0, 0); return; }
        if (dir != before)
        {
            input.AddPress(b.Name, dir);
            _padSteps[b.Name] = (dir, PadRepeatDelay);
            return;
        }
        wait -= s.FrameSeconds;
        if (wait <= 0)
        {
            input.AddPress(b.Name, dir, repeat: true);
            wait += PadRepeatEvery;
            if (wait <= 0) wait = PadRepeatEvery; // a long hitch repeats once, not a burst
        }
        _padSteps[b.Name] = (dir, wait);
    }

    /// <summary>A (not captured) mouse button of the binding went down since the last reading; key presses are taken in event order.</summary>
    private bool PressedBetweenReadings(InputBinding b)
    {
        if (_mousePressed.Count > 0)
            foreach (var m in b.MouseButtons) if (_mousePressed.Contains(m)) return true;
        return false;
    }

    private float TappedBetweenReadings(InputBinding b)
    {
        float d = 0;
        foreach (var k in b.Keys) if (_keysPressed.Contains(k)) { d += 1; break; }
        foreach (var k in b.NegativeKeys) if (_keysPressed.Contains(k)) { d -= 1; break; }
        return d;
    }

    /// <summary>Tells a rebinding screen which key or mouse button went down, over widgets or not.</summary>
    private void NoteFirstPress(DeviceSnapshot s)
    {
        InputSource? first = null;
        // events first: a quick tap between readings leaves no trace in the state
        foreach (var e in s.Events)
        {
            if (e.Kind == DeviceEventKind.KeyDown) { first = InputSource.Of(e.Key); break; }
            if (e.Kind == DeviceEventKind.MouseDown) { first = InputSource.Of(e.Button); break; }
        }
        if (first is null)
            foreach (var k in s.Keys)
                if (!_keysBefore.Contains(k)) { first = InputSource.Of(k); break; }
        if (first is null)
            foreach (var m in s.MouseButtons)
                if (!_mouseBefore.Contains(m)) { first = InputSource.Of(m); break; }
        if (first is not null) _rt.Input.SourcePressed = first;
        CopyInto(_keysBefore, s.Keys);
    }

    // UnionWith takes any sequence and walks it through a boxed enumerator; this walks the set itself
    private static void CopyInto<T>(HashSet<T> into, HashSet<T> from)
    {
        into.Clear();
        foreach (var x in from) into.Add(x);
    }

    private bool Held(InputBinding b, DeviceSnapshot s)
    {
        foreach (var m in b.MouseButtons) if (_mouseForBindings.Contains(m)) return true;
        return AnyKey(b.Keys, s) || AnyPad(b.PadButtons, s);
    }

    private static bool AnyKey(InputKey[] keys, DeviceSnapshot s)
    {
        foreach (var k in keys) if (s.Keys.Contains(k)) return true;
        return false;
    }

    private static bool AnyPad(InputPadButton[] buttons, DeviceSnapshot s)
    {
        foreach (var p in buttons) if (s.PadHeld(p)) return true;
        return false;
    }

    private float AxisValue(InputBinding b, DeviceSnapshot s)
    {
        float v = 0;
        if (AnyKey(b.Keys, s)) v += 1;
        if (AnyKey(b.NegativeKeys, s)) v -= 1;
        if (AnyPad(b.PadButtons, s)) v += 1;
        if (AnyPad(b.NegativePadButtons, s)) v -= 1;
        if (b.PadAxis is { } axis) v += DeadZone(s.Axis(axis)) * b.PadScale;
        return Math.Clamp(v, -1f, 1f);
    }

    private float Motion(InputBinding b, DeviceSnapshot s, bool locked)
    {
        float d = 0;
        bool mouseFree = b.MouseNeedsLockedCursor ? locked : !MouseCapturedByUi && (locked || !_rt.Input.PointerOverUi);
        if (b.MouseAxis is { } ma && mouseFree)
        {
            float raw = ma switch { InputMouseAxis.X => s.MouseDelta.X, InputMouseAxis.Y => s.MouseDelta.Y, _ => s.Wheel };
            d += raw * b.MouseScale;
        }
        if (b.PadAxis is { } pa) d += DeadZone(s.Axis(pa)) * b.PadScale * (s.FrameSeconds * 60f);
        return d;
    }

    /// <summary>Zero inside the dead zone, then rescaled so the edge of the zone reads 0 and full tilt 1.</summary>
    private float DeadZone(float v)
    {
        float a = MathF.Abs(v), dz = Math.Clamp(PadDeadZone, 0f, 0.95f);
        if (a <= dz) return 0;
        return MathF.Sign(v) * MathF.Min(1f, (a - dz) / (1 - dz));
    }
}
