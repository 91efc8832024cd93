namespace Homestead.Engine;

/// <summary>Keyboard keys by what is printed on them (US layout positions).</summary>
public enum InputKey
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, KeypadEnter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum InputMouseButton { Left, Right, Middle, Side, Extra }

/// <summary>Per-frame mouse movements: X right, Y down (pixels), Wheel notches (+1 away from the user).</summary>
public enum InputMouseAxis { X, Y, Wheel }

/// <summary>
/// Gamepad buttons by position: the four face buttons are named by compass point (South is the bottom one).
/// The triggers count as held past half travel.
/// </summary>
public enum InputPadButton
{
    South, East, West, North,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Select, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Sticks -1..1 with Y pointing down, triggers 0 (released) .. 1.</summary>
public enum InputPadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// The raw state of the devices for one frame, as the window reads it. The desktop input fills one per frame;
/// tests fill it by hand to drive the binding table.
/// </summary>
public sealed class DeviceSnapshot
{
    public HashSet<InputKey> Keys { get; } = [];
    public HashSet<InputMouseButton> MouseButtons { get; } = [];
    /// <summary>Cursor position in screen pixels.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>Mouse movement this frame in pixels.</summary>
    public Vector2 MouseDelta { get; set; }
    public float Wheel { get; set; }
    /// <summary>A finger is on the touch screen (it moves <see cref="MousePosition"/>).</summary>
    public bool TouchHeld { get; set; }
    public bool PadConnected { get; set; }
    public HashSet<InputPadButton> PadButtons { get; } = [];
    public float[] PadAxes { get; } = new float[6];
    /// <summary>
    /// Presses and releases since the last reading, in order. The held sets above are the state at the end; the
    /// events keep what a poll of that state misses, a press and a release between two readings.
    /// </summary>
    public List<DeviceEvent> Events { get; } = [];
    /// <summary>Length of the frame being read, for stick look speeds.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    public float Axis(InputPadAxis a) => PadConnected ? PadAxes[(int)a] : 0f;

    public bool PadHeld(InputPadButton b) => PadConnected && (PadButtons.Contains(b)
        || (b == InputPadButton.LeftTrigger && PadAxes[(int)InputPadAxis.LeftTrigger] > 0.5f)
        || (b == InputPadButton.RightTrigger && PadAxes[(int)InputPadAxis.RightTrigger] > 0.5f));

    /// <summary>Forgets this frame's readings (positions stay).</summary>
    public void Clear()
    {
        Keys.Clear();
        MouseButtons.Clear();
        Events.Clear();
        MouseDelta = Vector2.Zero;
        Wheel = 0;
        TouchHeld = false;
        PadButtons.Clear();
        Array.Clear(PadAxes);
    }
}

/// <summary>What happened; <see cref="DeviceEventKind.KeyRepeat"/> is a held key repeating, as the system's typing repeat does.</summary>
public enum DeviceEventKind { KeyDown, KeyUp, MouseDown, MouseUp, TouchDown, TouchUp, KeyRepeat }

/// <summary>A key, mouse button or touch going down or up; positions are screen pixels (mouse and touch).</summary>
public readonly record struct DeviceEvent(DeviceEventKind Kind, InputKey Key, InputMouseButton Button, Vector2 Position)
{
    public static DeviceEvent KeyDown(InputKey k) => new(DeviceEventKind.KeyDown, k, default, default);
    public static DeviceEvent KeyUp(InputKey k) => new(DeviceEventKind.KeyUp, k, default, default);
    public static DeviceEvent KeyRepeat(InputKey k) => new(DeviceEventKind.KeyRepeat, k, default, default);
    public static DeviceEvent MouseDown(InputMouseButton b, Vector2 at) => new(DeviceEventKind.MouseDown, InputKey.None, b, at);
    public static DeviceEvent MouseUp(InputMouseButton b, Vector2 at) => new(DeviceEventKind.MouseUp, InputKey.None, b, at);
    public static DeviceEvent TouchDown(Vector2 at) => new(DeviceEventKind.TouchDown, InputKey.None, default, at);
    public static DeviceEvent TouchUp(Vector2 at) => new(DeviceEventKind.TouchUp, InputKey.None, default, at);
}
