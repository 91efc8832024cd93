namespace Homestead.Game.Player;

/// <summary>Blurs the edges of the view while enabled, as when looking down the sights.</summary>
public class Velm_TiltShift : Component
{
    /// <summary>Share of edge blur this effect adds, 0..1.</summary>
    public float amount = 0.55f;

    private PostEffects? _effects;
    private float _added;

    protected override void WhenEnabled()
    {
        _effects = Engine.Render.PostEffects;
        if (_effects is null) return;
        // added on top of whatever blur is there (a hurt player's), and taken back exactly
        _added = Math.Clamp(amount, 0f, 1f);
        _effects.EdgeBlur += _added;
    }

    protected override void WhenDisabled()
    {
        if (_effects is null) return;
        _effects.EdgeBlur = MathF.Max(0, _effects.EdgeBlur - _added);
        _added = 0;
        _effects = null;
    }
}
