namespace Homestead.Game.Platform.Tweens;

/// <summary>How a tween ends: once, or back and forth without end.</summary>
public enum LoopMode { Once, PingPong }

/// <summary>
/// One running tween: after its delay it moves its value from 0 to 1 along its curve over its duration and hands
/// each step to its setter. Runs on game time (standing still while paused) unless it asks for real time.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private float _age;

    internal Tween(Action<float> apply, float duration, EaseType ease)
    {
        _apply = apply;
        Duration = Sanitize(duration);
        Ease = ease;
    }

    public float Duration { get; }
    public EaseType Ease { get; }
    public float Delay { get; private set; }
    public LoopMode Loop { get; private set; }
    public bool UsesRealTime { get; private set; }
    public bool IsDone { get; private set; }
    /// <summary>Seconds since it started, delay included.</summary>
    public float Age => _age;
    public event Action? Completed;

    public Tween SetDelay(float seconds) { Delay = Sanitize(seconds); return this; }
    public Tween SetLoop(LoopMode loop) { Loop = loop; return this; }
    public Tween SetRealTime(bool realTime = true) { UsesRealTime = realTime; return this; }
    public Tween OnComplete(Action action) { Completed += action; return this; }

    /// <summary>Stops it where it is; the setter is not called again.</summary>
    public void Cancel() => IsDone = true;

    internal void Advance(float gameDelta, float realDelta)
    {
        if (IsDone) return;
        _age += UsesRealTime ? realDelta : gameDelta;
        float run = _age - Delay;
        if (run < 0) return;
        if (Duration <= 0)
        {
            _apply(Easing.Evaluate(Ease, 1));
            if (Loop == LoopMode.Once) Finish();
            return;
        }
        float k = run / Duration;
        if (Loop == LoopMode.PingPong)
        {
            float phase = k % 2f;
            _apply(Easing.Evaluate(Ease, phase <= 1 ? phase : 2 - phase));
            return;
        }
        _apply(Easing.Evaluate(Ease, MathF.Min(k, 1)));
        if (k >= 1) Finish();
    }

    private void Finish()
    {
        IsDone = true;
        Completed?.Invoke();
    }

    // a duration or delay from scene data may be anything: negative, NaN and infinite mean none
    private static float Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
}
