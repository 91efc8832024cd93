using Homestead.Game.Platform.Tweens;

namespace Homestead.Game.Ui;

/// <summary>Grows a panel's box from a little smaller to its size each time the panel is shown, in real time.</summary>
public sealed class PanelPop : Component
{
    public const float FromFactor = 0.92f;

    public UiRect? box;
    public float seconds = 0.18f;

    private Vector2 _size;
    private Tween? _tween;

    protected override void WhenCreated()
    {
        if (box is not null) _size = box.Size;
    }

    protected override void WhenEnabled()
    {
        if (box is null || !(seconds > 0)) return;
        _tween?.Cancel();
        _tween = Tweener.ScaleRect(box, _size, FromFactor, 1f, seconds, EaseType.easeOutBack).SetRealTime();
    }

    protected override void WhenDisabled()
    {
        _tween?.Cancel();
        if (box is not null) box.Size = _size;
    }
}
