namespace Homestead.Engine;

/// <summary>
/// The root of a widget tree, covering the window. Widget sizes are given at a reference resolution and
/// scaled to the window; canvases with a higher <see cref="SortOrder"/> draw on top and get the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Higher draws later (on top); equal orders keep the order they were enabled in.</summary>
    public int SortOrder;
    /// <summary>The window size the widget tree is laid out for, in pixels.</summary>
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>0 scales with the window width, 1 with its height; values between blend the two.</summary>
    public float MatchHeight = 1f;
    /// <summary>Lays out over the whole window, the strip kept free at its bottom included (<see cref="UiSystem.ReservedBottom"/>).</summary>
    public bool UsesReservedStrip;

    internal int EnableOrder;

    /// <summary>Screen pixels per canvas unit for a window of the given size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        // blend in log space so that halving one side and doubling the other gives 1
        float lw = MathF.Log2(screenWidth / ReferenceResolution.X), lh = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float m = Math.Clamp(MatchHeight, 0f, 1f);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }

    /// <summary>The scale at the current screen size.</summary>
    public float Scale
    {
        get
        {
            var screen = Runtime?.Screen;
            return screen is null ? 1f : ScaleFor(screen.Width, screen.Height);
        }
    }

    public Rect ScreenRect
    {
        get
        {
            var screen = Runtime?.Screen;
            if (screen is null) return new Rect(0, 0, ReferenceResolution.X, ReferenceResolution.Y);
            // a strip at the bottom kept for something drawn over every screen (a banner) moves the others' bottoms up
            float reserved = UsesReservedStrip || Runtime is not { } rt ? 0 : Math.Clamp(rt.Ui.ReservedBottom, 0, screen.Height * 0.5f);
            return new Rect(0, 0, screen.Width, screen.Height - reserved);
        }
    }

    protected internal override void WhenEnabled() => Engine.Ui.Register(this);
    protected internal override void WhenDisabled() { if (Runtime is { } rt) rt.Ui.Unregister(this); }
    protected internal override void WhenDestroyed() { if (Runtime is { } rt) rt.Ui.Unregister(this); }
}
