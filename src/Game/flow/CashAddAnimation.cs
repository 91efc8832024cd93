namespace Homestead.Game.Flow;

/// <summary>The "+20" that rises and fades over the coin label each time it is shown again.</summary>
public class CashAddAnimation : Component, IEveryFrame
{
    public float duration = 1.4f;
    /// <summary>Canvas units the text rises over its life.</summary>
    public float rise = 60f;

    private float _age;
    private Vector2 _start;
    private bool _haveStart;

    protected override void WhenEnabled()
    {
        _age = 0;
        var r = SceneObject.Get<UiRect>();
        if (r is null) return;
        if (!_haveStart) { _start = r.AnchoredPosition; _haveStart = true; }
        r.AnchoredPosition = _start;
    }

    public void EveryFrame()
    {
        _age += Time.DeltaTime;
        float k = Math.Clamp(_age / duration, 0, 1);
        if (SceneObject.Get<UiRect>() is { } r) r.AnchoredPosition = _start - new Vector2(0, rise * k);
        foreach (var label in SceneObject.FindAllInChildren<Label>()) label.Color = label.Color.WithAlpha(1 - k * k);
        if (k >= 1) SceneObject.SetActive(false);
    }
}
