namespace Homestead.Engine;

/// <summary>
/// A vertical list view: shows the part of its content that fits, scrolled with the mouse wheel or by
/// dragging, and clips everything outside its rect. The content is the first child with a <see cref="UiRect"/>
/// unless set; it hangs from the top of the area and its height decides how far it scrolls.
/// </summary>
public sealed class ScrollArea : Widget, IPointerHandler, IScrollHandler, IUiLayout
{
    public UiRect? Content;
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep = 60f;
    public bool Interactable { get; set; } = true;

    private float _offset;

    public ScrollArea() { RaycastTarget = true; }

    /// <summary>How far the content is scrolled up, in canvas units, 0..<see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => _offset;
        set => _offset = Math.Clamp(value, 0f, MaxOffset);
    }

    /// <summary>Content height less the visible height, as of the last layout.</summary>
    public float MaxOffset { get; private set; }

    /// <summary>The visible height in canvas units, as of the last layout.</summary>
    public float ViewHeight { get; private set; }

    public UiRect? ContentRect
    {
        get
        {
            if (Content is { IsDestroyed: false }) return Content;
            foreach (var child in Transform.Children)
                if (child.SceneObject.Get<UiRect>() is { } r) return r;
            return null;
        }
    }

    void IUiLayout.ApplyLayout(Rect ownRect, float scale)
    {
        var content = ContentRect;
        if (content is null || scale <= 0) { MaxOffset = 0; _offset = 0; ViewHeight = 0; return; }
        content.AnchorMin = content.AnchorMin with { Y = 0 };
        content.AnchorMax = content.AnchorMax with { Y = 0 };
        content.Pivot = content.Pivot with { Y = 0 };
        // the content's own layout (a grid that fits its height) decides how tall it is
        var first = content.Resolve(ownRect, scale);
        // by index: layouts are applied on every walk of the widgets, a few times a frame
        var components = content.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IUiLayout l and not ScrollArea && components[i].Enabled) l.ApplyLayout(first, scale);
        float contentHeight = content.Resolve(ownRect, scale).Height / scale;
        ViewHeight = ownRect.Height / scale;
        MaxOffset = MathF.Max(0, contentHeight - ViewHeight);
        _offset = Math.Clamp(_offset, 0f, MaxOffset);
        content.AnchoredPosition = content.AnchoredPosition with { Y = -_offset };
    }

    bool IScrollHandler.Scrolled(float wheel)
    {
        if (!Interactable || MaxOffset <= 0) return false;
        Offset -= wheel * WheelStep;
        return true;
    }

    void IPointerHandler.PointerPressed(in PointerEvent e) { }
    void IPointerHandler.PointerDragged(in PointerEvent e)
    {
        if (Interactable && e.Scale > 0) Offset -= e.Delta.Y / e.Scale;
    }
    void IPointerHandler.PointerReleased(in PointerEvent e) { }
}
