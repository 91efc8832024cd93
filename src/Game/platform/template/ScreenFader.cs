using Homestead.Game.Platform.Tweens;

namespace Homestead.Game.Platform.Template;

/// <summary>
/// A black screen over everything: it fades out to show a scene that was loaded with the fade, and fades in
/// before the scene loader leaves. Real time, so a paused scene still fades. Swallows clicks while it shows.
/// </summary>
public sealed class ScreenFader : Component
{
    public float fadeSeconds = 0.35f;

    private OpacityGroup? _group;
    private Tween? _tween;

    public bool IsFading => _tween is { IsDone: false };

    protected override void WhenCreated()
    {
        _group = SceneObject.Get<OpacityGroup>() ?? SceneObject.Add<OpacityGroup>();
        if (TemplateLayer.FadeInNextScene)
        {
            TemplateLayer.FadeInNextScene = false;
            _group.Alpha = 1;
            FadeIn();
        }
        else Set(0);
    }

    /// <summary>From black to the scene.</summary>
    public void FadeIn()
    {
        if (_group is null) return;
        _tween?.Cancel();
        _group.BlocksRaycasts = true;
        _tween = Tweener.Alpha(_group, _group.Alpha, 0, fadeSeconds, EaseType.easeInOutQuad).SetRealTime()
            .OnComplete(() => Set(0));
    }

    /// <summary>From the scene to black, then the action.</summary>
    public void FadeOut(Action then)
    {
        if (_group is null) { then(); return; }
        _tween?.Cancel();
        _group.BlocksRaycasts = true;
        _tween = Tweener.Alpha(_group, _group.Alpha, 1, fadeSeconds, EaseType.easeInOutQuad).SetRealTime().OnComplete(then);
    }

    private void Set(float alpha)
    {
        if (_group is null) return;
        _group.Alpha = alpha;
        _group.BlocksRaycasts = alpha > 0;
    }
}
