namespace Homestead.Game.Ui;

/// <summary>
/// Keeps a HUD element centred on the window, where the view and the weapons aim, while a banner keeps a strip
/// of the screen's bottom: centred on the canvas, which ends above the strip, it would sit half the strip too high.
/// The element's own offset from the middle is kept.
/// </summary>
public class ViewCentred : Component, IEveryFrame
{
    private UiRect? _rect;
    private Canvas? _canvas;
    private Vector2 _offset;

    protected override void FirstFrame()
    {
        _rect = SceneObject.Get<UiRect>();
        _canvas = SceneObject.FindInParents<Canvas>();
        _offset = _rect?.AnchoredPosition ?? Vector2.Zero;
        EveryFrame();
    }

    public void EveryFrame()
    {
        if (_rect is null || _canvas is null) return;
        float strip = MathF.Max(0, Engine.Screen.Height - _canvas.ScreenRect.Height);
        _rect.AnchoredPosition = _offset + new Vector2(0, strip / 2 / MathF.Max(_canvas.Scale, 1e-3f));
    }
}
