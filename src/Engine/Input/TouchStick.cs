namespace Homestead.Engine;

/// <summary>
/// An on-screen stick: pressing and dragging inside its round base sets the move axes by how far the
/// knob is pulled from the centre, and letting go centres them again.
/// </summary>
public sealed class TouchStick : Widget, IPointerHandler
{
    public string HorizontalName = InputNames.Horizontal;
    public string VerticalName = InputNames.Vertical;
    /// <summary>Part of the radius that still reads as centred.</summary>
    public float DeadZone = 0.1f;
    /// <summary>The knob drawn at the pulled position (a child rect, optional).</summary>
    public UiRect? Knob;
    public bool Interactable { get; set; } = true;

    /// <summary>Current pull, each axis -1..1, Y up.</summary>
    public Vector2 Value { get; private set; }
    private bool _dragging;

    public TouchStick() { RaycastTarget = true; }

    protected internal override void WhenDisabled() { if (_dragging) Set(Vector2.Zero, 1f); _dragging = false; }

    void IPointerHandler.PointerPressed(in PointerEvent e) { _dragging = true; Follow(e); }
    void IPointerHandler.PointerDragged(in PointerEvent e) => Follow(e);
    void IPointerHandler.PointerReleased(in PointerEvent e) { _dragging = false; Set(Vector2.Zero, e.Scale); }

    private void Follow(in PointerEvent e)
    {
        float radius = MathF.Max(1, MathF.Min(e.Rect.Width, e.Rect.Height) / 2);
        var pull = (e.Position - e.Rect.Center) / radius;
        if (pull.Length() > 1) pull = Vector2.Normalize(pull);
        if (pull.Length() < DeadZone) pull = Vector2.Zero;
        Set(new Vector2(pull.X, -pull.Y), e.Scale, radius);
    }

    private void Set(Vector2 value, float scale, float radiusPixels = 0)
    {
        Value = value;
        if (Runtime is { } rt)
        {
            rt.Input.SetAxis(HorizontalName, value.X);
            rt.Input.SetAxis(VerticalName, value.Y);
        }
        if (Knob is not null && scale > 0) Knob.AnchoredPosition = new Vector2(value.X, -value.Y) * (radiusPixels / scale);
    }
}
