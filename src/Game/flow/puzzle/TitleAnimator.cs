using Homestead.Game.Platform.Tweens;

namespace Homestead.Game.Flow;

/// <summary>A widget's little show: the trigger "show" makes it spring in from small.</summary>
public sealed class TitleAnimator : Component
{
    public float seconds = 0.6f;
    private Vector2 _size;

    protected override void WhenCreated()
    {
        if (SceneObject.Get<UiRect>() is { } r) _size = r.Size;
    }

    public void SetTrigger(string name)
    {
        if (name != "show" || SceneObject.Get<UiRect>() is not { } r) return;
        SceneObject.SetActive(true);
        Tweener.ScaleRect(r, _size, 0.2f, 1f, seconds, EaseType.easeOutElastic).SetRealTime();
    }
}
