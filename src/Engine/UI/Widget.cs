namespace Homestead.Engine;

/// <summary>
/// A visible or clickable part of a widget tree. Its place is the <see cref="UiRect"/> on the same object
/// (or the whole parent without one); hidden objects and disabled widgets neither draw nor take the pointer.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Whether the pointer stops at this widget (and the game then does not see the press).</summary>
    public bool RaycastTarget;

    public UiRect? Layout => SceneObject.Get<UiRect>();

    /// <summary>Where it is on screen now, in pixels.</summary>
    public Rect ScreenRect => UiLayout.ScreenRectOf(SceneObject);

    /// <summary>Adds this widget's drawing; the tint carries the opacity and greying of the tree above it.</summary>
    internal virtual void Paint(UiDrawList list, in UiPaint paint) { }
}

/// <summary>What a widget needs to draw itself: its rect, the canvas scale and the tint from above.</summary>
internal readonly record struct UiPaint(Rect Rect, float Scale, Color Tint, UiSystem System);

/// <summary>
/// A widget that takes presses: the pointer press goes to the nearest handler on the hit object or its
/// parents, drags and the release go to the same handler until the pointer is let go.
/// </summary>
public interface IPointerHandler
{
    /// <summary>False ignores presses (they still stop at the widget).</summary>
    bool Interactable { get; }
    void PointerPressed(in PointerEvent e);
    void PointerDragged(in PointerEvent e);
    void PointerReleased(in PointerEvent e);
}

/// <summary>A widget that takes the mouse wheel while the pointer is over it.</summary>
public interface IScrollHandler
{
    /// <summary>Returns true when it used the movement (+1 is a notch away from the user).</summary>
    bool Scrolled(float wheel);
}

/// <summary>
/// A pointer event in screen pixels. <see cref="Rect"/> is the handler's rect now and <see cref="Scale"/> its
/// canvas scale; <see cref="ReleasedOver"/> tells, on release, whether the pointer is still over the handler.
/// </summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition, Rect Rect, float Scale, bool ReleasedOver = false);

/// <summary>A component that places its object's children (or content) before they are drawn or hit.</summary>
internal interface IUiLayout
{
    void ApplyLayout(Rect ownRect, float scale);
}

/// <summary>A widget whose state tints the image on its object (pressed, hovered, held).</summary>
internal interface IUiTint
{
    Color CurrentTint(UiSystem system);
    /// <summary>How far the image's colour is lifted towards white, 0..1 (a hovered face on a dark panel).</summary>
    float CurrentLift(UiSystem system) => 0f;
    /// <summary>An outline drawn round the image now; clear for none.</summary>
    Color CurrentOutline(UiSystem system) => Color.Clear;
}
