namespace Homestead.Engine;

/// <summary>
/// Fades a whole widget subtree and can switch it off for the pointer: <see cref="Alpha"/> multiplies the
/// drawing of every descendant, <see cref="Interactable"/> false makes presses below it do nothing (they
/// still stop there), and <see cref="BlocksRaycasts"/> false lets the pointer pass through to what is behind.
/// Nested groups multiply. With <see cref="FadeInSeconds"/> set, each time it is shown it fades in from clear
/// to the alpha it had, in real time (a paused game still fades its menus in).
/// </summary>
public sealed class OpacityGroup : Component, IEveryFrame
{
    /// <summary>0 invisible .. 1 opaque.</summary>
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>Seconds of the fade-in when shown; 0 shows it at once.</summary>
    public float FadeInSeconds;

    private float _target = 1f, _age = -1f;

    /// <summary>True while a fade-in runs.</summary>
    public bool Fading => _age >= 0;

    protected internal override void WhenEnabled()
    {
        if (!(FadeInSeconds > 0) || !float.IsFinite(FadeInSeconds)) return;
        if (!Fading) _target = Alpha;
        _age = 0;
        Alpha = 0;
    }

    protected internal override void WhenDisabled()
    {
        if (!Fading) return;
        Alpha = _target;
        _age = -1;
    }

    public void EveryFrame()
    {
        if (!Fading) return;
        _age += Time.RealDeltaTime;
        float k = Math.Clamp(_age / FadeInSeconds, 0f, 1f);
        // ease out: most of the change early, so the panel is readable at once
        Alpha = _target * (1 - (1 - k) * (1 - k));
        if (k >= 1) _age = -1;
    }
}
