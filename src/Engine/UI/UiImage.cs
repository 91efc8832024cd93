namespace Homestead.Engine;

/// <summary>
/// A coloured rectangle or a picture, optionally filled only part-way from the left (bars, timers).
/// Stops the pointer unless <see cref="Widget.RaycastTarget"/> is cleared.
/// </summary>
public sealed class UiImage : Widget
{
    public Color Color = Color.White;
    /// <summary>Null draws a solid rectangle in <see cref="Color"/>; a texture is tinted by it.</summary>
    public Texture? Texture;
    /// <summary>How much of the width is drawn, 0..1, from the left edge.</summary>
    public float FillAmount = 1f;

    public UiImage() { RaycastTarget = true; }

    internal override void Paint(UiDrawList list, in UiPaint paint)
    {
        float fill = Math.Clamp(FillAmount, 0f, 1f);
        if (fill <= 0) return;
        var tint = paint.Tint;
        foreach (var c in SceneObject.Components)
            if (c is IUiTint t && c.Enabled && !c.IsDestroyed) { tint *= t.CurrentTint(paint.System); break; }
        var r = paint.Rect;
        list.Quad(r with { Width = r.Width * fill }, Color * tint, SceneObject, Texture, new Rect(0, 0, fill, 1));
    }
}
