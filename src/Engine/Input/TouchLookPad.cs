namespace Homestead.Engine;

/// <summary>An on-screen area that turns dragging across it into look movement, as the mouse does with a locked cursor.</summary>
public sealed class TouchLookPad : Widget, IPointerHandler
{
    public string HorizontalName = InputNames.MouseX;
    public string VerticalName = InputNames.MouseY;
    /// <summary>Look units per screen pixel dragged (the mouse uses the same by default).</summary>
    public float Sensitivity = InputBindings.MouseLookScale;
    public bool Interactable { get; set; } = true;

    public TouchLookPad() { RaycastTarget = true; }

    void IPointerHandler.PointerPressed(in PointerEvent e) { }
    void IPointerHandler.PointerDragged(in PointerEvent e)
    {
        if (Runtime is not { } rt) return;
        // dragging up looks up, as "Mouse Y" is positive upward
        rt.Input.AddAxisDelta(HorizontalName, e.Delta.X * Sensitivity);
        rt.Input.AddAxisDelta(VerticalName, -e.Delta.Y * Sensitivity);
    }
    void IPointerHandler.PointerReleased(in PointerEvent e) { }
}
