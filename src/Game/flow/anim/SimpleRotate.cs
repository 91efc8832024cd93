using Homestead.Game.Platform.Tweens;

namespace Homestead.Game.Flow;

/// <summary>Swings its object about the world up axis, back and forth without end, while it is shown.</summary>
public class SimpleRotate : Component
{
    public SceneObject? Panel;
    /// <summary>Seconds of one swing.</summary>
    public float time = 2f;
    /// <summary>Degrees.</summary>
    public float angle = 360f;
    public EaseType easeType = EaseType.easeOutElastic;

    private Tween? _tween;
    private Quaternion _rest = Quaternion.Identity;

    protected override void WhenCreated() => _rest = (Panel ?? SceneObject).Transform.Rotation;

    protected override void WhenEnabled()
    {
        _tween?.Cancel();
        var t = (Panel ?? SceneObject).Transform;
        t.Rotation = _rest;
        _tween = Tweener.RotateAround(t, Vector3.UnitY, angle, time, easeType).SetLoop(LoopMode.PingPong);
    }

    protected override void WhenDisabled() => _tween?.Cancel();
}
