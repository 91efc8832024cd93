using Homestead.Game.Platform.Tweens;

namespace Homestead.Game.Flow;

/// <summary>Fades its panel in (or out) each time the panel is shown.</summary>
public class SimpleFade : Component
{
    /// <summary>What fades; its own object when unset.</summary>
    public SceneObject? Panel;
    public float alphaSizeFrom = 0f, alphaSizeTo = 1f;
    /// <summary>Seconds.</summary>
    public float time = 2f;
    public EaseType easeType = EaseType.linear;

    private Tween? _tween;

    protected override void WhenEnabled()
    {
        var panel = Panel ?? SceneObject;
        var group = panel.Get<OpacityGroup>() ?? panel.Add<OpacityGroup>();
        _tween?.Cancel();
        _tween = Tweener.Alpha(group, alphaSizeFrom, alphaSizeTo, time, easeType);
    }

    protected override void WhenDisabled() => _tween?.Cancel();
}
