namespace Homestead.Engine;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> picked by pressing or dragging along the bar.
/// Draws a track, the filled part up to the value and a handle.
/// </summary>
public sealed class Slider : Widget, IPointerHandler
{
    public float Min;
    public float Max = 1f;
    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers;
    /// <summary>Called with the new value whenever it changes.</summary>
    public List<Action<float>> OnValueChanged = [];
    public bool Interactable { get; set; } = true;
    public Color TrackColor = new(0.15f, 0.15f, 0.17f, 0.9f);
    public Color FillColor = new(0.85f, 0.62f, 0.25f);
    public Color HandleColor = Color.White;
    /// <summary>Height of the track as a part of the rect height.</summary>
    public float TrackThickness = 0.35f;

    private float _value;

    public Slider() { RaycastTarget = true; }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => Constrain(_value);
        set => SetValue(value, notify: true);
    }

    /// <summary>Where the value lies in the range, 0..1.</summary>
    public float Normalized => Max > Min ? (Value - Min) / (Max - Min) : 0f;

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    private void SetValue(float value, bool notify)
    {
        float before = Value;
        _value = value;
        float after = Value;
        if (!notify || after == before) return;
        foreach (var listener in OnValueChanged.ToArray())
        {
            if (Runtime is { } rt) rt.Invoke(this, _ => listener(after), "value changed");
            else listener(after);
        }
    }

    private float Constrain(float v)
    {
        float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
            // rounding must not leave a fractional range
            if (v < lo) v = MathF.Ceiling(lo);
            if (v > hi) v = MathF.Floor(hi);
        }
        return v;
    }

    private void Follow(in PointerEvent e)
    {
        if (!Interactable || e.Rect.Width <= 0) return;
        float t = Math.Clamp((e.Position.X - e.Rect.X) / e.Rect.Width, 0f, 1f);
        Value = Min + (Max - Min) * t;
    }

    void IPointerHandler.PointerPressed(in PointerEvent e) => Follow(e);
    void IPointerHandler.PointerDragged(in PointerEvent e) => Follow(e);
    void IPointerHandler.PointerReleased(in PointerEvent e) { }

    internal override void Paint(UiDrawList list, in UiPaint paint)
    {
        var r = paint.Rect;
        float th = MathF.Max(2, r.Height * Math.Clamp(TrackThickness, 0.05f, 1f));
        var track = new Rect(r.X, r.Y + (r.Height - th) / 2, r.Width, th);
        list.Quad(track, TrackColor * paint.Tint, SceneObject);
        float t = Normalized;
        list.Quad(track with { Width = track.Width * t }, FillColor * paint.Tint, SceneObject);
        float hw = MathF.Min(r.Height * 0.6f, r.Width);
        float hx = Math.Clamp(r.X + r.Width * t - hw / 2, r.X, r.Right - hw);
        list.Quad(new Rect(hx, r.Y, hw, r.Height), HandleColor * paint.Tint, SceneObject);
    }
}
