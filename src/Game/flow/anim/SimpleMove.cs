using Homestead.Game.Platform.Tweens;

namespace Homestead.Game.Flow;

/// <summary>
/// Moves its panel to a place each time it is shown, after a wait as long as the move, and puts it back when
/// hidden. A widget moves its offset from its anchor (canvas units); any other object its world position.
/// </summary>
public class SimpleMove : Component
{
    public SceneObject? Panel;
    public Vector3 finalPosition;
    /// <summary>Seconds of the move, and of the wait before it.</summary>
    public float time;
    public EaseType easeType = EaseType.linear;
    public Vector3 startPosition;

    private Tween? _tween;

    private SceneObject Target => Panel ?? SceneObject;

    protected override void WhenCreated()
    {
        startPosition = Target.Get<UiRect>() is { } r ? new Vector3(r.AnchoredPosition, 0) : Target.Transform.Position;
    }

    protected override void WhenEnabled()
    {
        _tween?.Cancel();
        _tween = Target.Get<UiRect>() is { } r
            ? Tweener.MoveRect(r, new Vector2(finalPosition.X, finalPosition.Y), time, easeType)
            : Tweener.Move(Target.Transform, finalPosition, time, easeType);
        _tween.SetDelay(time);
    }

    protected override void WhenDisabled()
    {
        _tween?.Cancel();
        if (Target.Get<UiRect>() is { } r) r.AnchoredPosition = new Vector2(startPosition.X, startPosition.Y);
        else Target.Transform.Position = startPosition;
    }
}
