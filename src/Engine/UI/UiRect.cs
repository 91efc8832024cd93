namespace Homestead.Engine;

/// <summary>
/// Where a widget sits inside its parent: anchors, pivot, size and offset, in canvas units (the canvas's
/// reference pixels, scaled to the window). Y grows downward: anchor (0,0) is the parent's top-left corner.
/// An object under a canvas without one fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Corners of the parent the rect hangs from, 0..1 on each axis.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the rect that <see cref="AnchoredPosition"/> places, 0..1 (0.5 = centre).</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Size in canvas units; along an axis whose anchors differ, what is added to the anchored span.</summary>
    public Vector2 Size = new(100, 100);
    /// <summary>Offset of the pivot from its anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition;

    /// <summary>The rect in screen pixels inside a parent rect, at the canvas scale.</summary>
    public Rect Resolve(Rect parent, float scale)
    {
        float x0 = parent.X + parent.Width * AnchorMin.X, x1 = parent.X + parent.Width * AnchorMax.X;
        float y0 = parent.Y + parent.Height * AnchorMin.Y, y1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = MathF.Max(0, x1 - x0 + Size.X * scale);
        float h = MathF.Max(0, y1 - y0 + Size.Y * scale);
        float px = x0 + (x1 - x0) * Pivot.X + AnchoredPosition.X * scale;
        float py = y0 + (y1 - y0) * Pivot.Y + AnchoredPosition.Y * scale;
        return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The rect in screen pixels now, from the parent chain, the canvas scale and the screen size.</summary>
    public Rect ScreenRect => UiLayout.ScreenRectOf(SceneObject);

    /// <summary>Pins the rect to one point of the parent at an offset and size; the pivot is that point unless given.</summary>
    public UiRect At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        Size = size;
        return this;
    }

    /// <summary>Stretches over the parent, less an inset on every side (canvas units).</summary>
    public UiRect Fill(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2 * inset);
        return this;
    }

    /// <summary>Stretches between two anchor corners, with pixel offsets of the corners (canvas units).</summary>
    public UiRect Span(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = new Vector2(0.5f);
        Size = offsetMax - offsetMin;
        AnchoredPosition = (offsetMin + offsetMax) / 2;
        return this;
    }
}

/// <summary>Named anchor points for <see cref="UiRect.At"/>.</summary>
public static class UiAnchor
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
}
