namespace Homestead.Engine;

/// <summary>
/// Shows how far a <see cref="ScrollArea"/> is scrolled and how much of it is in view: a track over its rect and
/// a thumb. Dragging the thumb or pressing the track scrolls the area, the wheel over it too. Draws nothing
/// while everything fits, unless <see cref="AlwaysShow"/> (then the thumb fills the track, faint).
/// </summary>
public sealed class ScrollBar : Widget, IPointerHandler, IScrollHandler
{
    public ScrollArea? Area;
    public Color TrackColor = new(1f, 1f, 1f, 0.1f);
    public Color ThumbColor = new(1f, 1f, 1f, 0.55f);
    /// <summary>Shortest thumb, canvas units.</summary>
    public float MinThumb = 28f;
    public bool AlwaysShow;
    public bool Interactable { get; set; } = true;

    private float _grab = -1f;

    public ScrollBar() { RaycastTarget = true; }

    /// <summary>True while the area's content is taller than the area.</summary>
    public bool Scrollable => Area is { IsDestroyed: false, MaxOffset: > 0 };

    /// <summary>The thumb inside a track rect: its top and height in the same units.</summary>
    public (float Top, float Height) ThumbIn(float trackTop, float trackHeight, float scale)
    {
        if (Area is not { } a || a.MaxOffset <= 0 || a.ViewHeight <= 0) return (trackTop, trackHeight);
        float share = a.ViewHeight / (a.ViewHeight + a.MaxOffset);
        float h = Math.Clamp(trackHeight * share, MathF.Min(MinThumb * scale, trackHeight), trackHeight);
        return (trackTop + (trackHeight - h) * (a.Offset / a.MaxOffset), h);
    }

    internal override void Paint(UiDrawList list, in UiPaint paint)
    {
        if (!Scrollable && !AlwaysShow) return;
        var r = paint.Rect;
        list.Quad(r, TrackColor * paint.Tint, SceneObject);
        var (top, height) = ThumbIn(r.Y, r.Height, paint.Scale);
        // a full, faint thumb: all of it is in view
        var thumb = Scrollable ? ThumbColor : ThumbColor with { A = ThumbColor.A * 0.3f };
        list.Quad(new Rect(r.X, top, r.Width, height), thumb * paint.Tint, SceneObject);
    }

    void IPointerHandler.PointerPressed(in PointerEvent e)
    {
        if (!Interactable || !Scrollable) return;
        var (top, height) = ThumbIn(e.Rect.Y, e.Rect.Height, e.Scale);
        // pressing the track beside the thumb brings the thumb under the pointer, as if grabbed at its middle
        _grab = e.Position.Y >= top && e.Position.Y <= top + height ? e.Position.Y - top : height / 2;
        Follow(e);
    }

    void IPointerHandler.PointerDragged(in PointerEvent e) => Follow(e);
    void IPointerHandler.PointerReleased(in PointerEvent e) => _grab = -1f;

    bool IScrollHandler.Scrolled(float wheel) => Area is IScrollHandler s && s.Scrolled(wheel);

    private void Follow(in PointerEvent e)
    {
        if (_grab < 0 || Area is not { } a || a.MaxOffset <= 0) return;
        var (_, height) = ThumbIn(e.Rect.Y, e.Rect.Height, e.Scale);
        float travel = e.Rect.Height - height;
        if (travel <= 0) return;
        a.Offset = (e.Position.Y - _grab - e.Rect.Y) / travel * a.MaxOffset;
    }
}
