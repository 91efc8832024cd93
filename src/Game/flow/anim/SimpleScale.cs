using Homestead.Game.Platform.Tweens;

namespace Homestead.Game.Flow;

/// <summary>
/// Scales its panel to a size each time it is shown, once or back and forth, and restores the start scale
/// when hidden. A widget scales its size (x and y of the scale); any other object its local scale.
/// </summary>
public class SimpleScale : Component
{
    public SceneObject? Panel;
    public Vector3 startScale = Vector3.One;
    public Vector3 finalSize = Vector3.One;
    /// <summary>Seconds.</summary>
    public float time;
    public EaseType easeType = EaseType.linear;
    public bool isLoop;

    private Tween? _tween;
    private Vector2 _baseSize;

    private SceneObject Target => Panel ?? SceneObject;

    protected override void WhenCreated()
    {
        if (Target.Get<UiRect>() is { } r) { _baseSize = r.Size; startScale = Vector3.One; }
        else startScale = Target.Transform.LocalScale;
    }

    protected override void WhenEnabled()
    {
        _tween?.Cancel();
        Restore();
        Vector3 from = startScale, to = finalSize;
        var rect = Target.Get<UiRect>();
        var transform = Target.Transform;
        _tween = Tweener.Value(Target, time, easeType, k =>
        {
            var s = from + (to - from) * k;
            if (rect is not null) rect.Size = _baseSize * new Vector2(s.X, s.Y);
            else transform.LocalScale = s;
        });
        if (isLoop) _tween.SetLoop(LoopMode.PingPong);
    }

    protected override void WhenDisabled()
    {
        _tween?.Cancel();
        Restore();
    }

    private void Restore()
    {
        if (Target.Get<UiRect>() is { } r) r.Size = _baseSize * new Vector2(startScale.X, startScale.Y);
        else Target.Transform.LocalScale = startScale;
    }
}
