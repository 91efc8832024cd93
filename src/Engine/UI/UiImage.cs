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

    /// <summary>An outline inside the edges, in canvas units (0 for none), in <see cref="BorderColor"/>.</summary>
    public float BorderWidth;
    public Color BorderColor = Color.White;

    /// <summary>Outline width a button's hover and press draw when the image has none of its own, canvas units.</summary>
    public const float StateBorderWidth = 2f;

    public UiImage() { RaycastTarget = true; }

    internal override void Paint(UiDrawList list, in UiPaint paint)
    {
        float fill = Math.Clamp(FillAmount, 0f, 1f);
        if (fill <= 0) return;
        var tint = paint.Tint;
        var face = Color;
        var outline = BorderWidth > 0 ? BorderColor : Color.Clear;
        // by index: painting runs for every image every frame, and the list's interface would box an enumerator
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IUiTint t || !c.Enabled || c.IsDestroyed) continue;
            tint *= t.CurrentTint(paint.System);
            float lift = Math.Clamp(t.CurrentLift(paint.System), 0f, 1f);
            if (lift > 0) face = Color.Lerp(face, Color.White with { A = face.A }, lift);
            var state = t.CurrentOutline(paint.System);
            if (state.A > 0) outline = state;
            break;
        }
        var r = paint.Rect;
        list.Quad(r with { Width = r.Width * fill }, face * tint, SceneObject, Texture, new Rect(0, 0, fill, 1));
        if (outline.A <= 0) return;
        float w = MathF.Max(1f, MathF.Round((BorderWidth > 0 ? BorderWidth : StateBorderWidth) * paint.Scale));
        var color = outline * paint.Tint;
        list.Quad(r with { Height = w }, color, SceneObject);
        list.Quad(r with { Y = r.Bottom - w, Height = w }, color, SceneObject);
        list.Quad(new Rect(r.X, r.Y + w, w, r.Height - 2 * w), color, SceneObject);
        list.Quad(new Rect(r.Right - w, r.Y + w, w, r.Height - 2 * w), color, SceneObject);
    }
}
