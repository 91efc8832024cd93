namespace Homestead.Game.Flow;

/// <summary>The "+20" that rises and fades over the coin label each time it is shown again.</summary>
public class CashAddAnimation : Component, IEveryFrame
{
    public float duration = 1.4f;
    /// <summary>Canvas units the text rises over its life.</summary>
    public float rise = 60f;

    private float _age;
    private Vector2 _start;
    private UiRect? _rect;
    private List<Label> _labels = [];

    protected override void WhenCreated()
    {
        _rect = SceneObject.Get<UiRect>();
        _start = _rect?.AnchoredPosition ?? Vector2.Zero;
        _labels = SceneObject.FindAllInChildren<Label>(includeInactive: true);
    }

    protected override void WhenEnabled()
    {
        _age = 0;
        if (_rect is not null) _rect.AnchoredPosition = _start;
    }

    public void EveryFrame()
    {
        _age += Time.DeltaTime;
        float k = Math.Clamp(_age / duration, 0, 1);
        if (_rect is not null) _rect.AnchoredPosition = _start - new Vector2(0, rise * k);
        foreach (var label in _labels) label.Color = label.Color.WithAlpha(1 - k * k);
        if (k >= 1) SceneObject.SetActive(false);
    }
}
