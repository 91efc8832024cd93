namespace Homestead.Game.Platform.Tweens;

/// <summary>Steps the tweens of its object each frame; added by <see cref="Tweener"/> the first time one is asked for.</summary>
public sealed class TweenRunner : Component, IEveryFrame
{
    private List<Tween> _tweens = [];

    public int Count => _tweens.Count;

    public void CancelAll()
    {
        foreach (var t in _tweens) t.Cancel();
        _tweens.Clear();
    }

    internal Tween Add(Tween t)
    {
        _tweens.Add(t);
        return t;
    }

    public void EveryFrame()
    {
        if (_tweens.Count == 0) return;
        float game = Time.FrameDelta, real = Time.RealDeltaTime;
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Advance(game, real);
        _tweens.RemoveAll(t => t.IsDone);
    }

    // a copy starts with none of its own: the list must not be shared with the original
    protected override void AfterCopy(CopyMap map) => _tweens = [];
}
