namespace Homestead.Engine;

/// <summary>The mood of a scene: light that reaches everything, distance fog and the background colour.</summary>
public sealed class SceneLighting : Component
{
    public Color AmbientColor = new(0.3f, 0.3f, 0.33f);
    public Color FogColor = new(0.45f, 0.5f, 0.55f);
    /// <summary>Squared-exponential fog per metre; 0 turns fog off, 0.07 hides things beyond about 25 m.</summary>
    public float FogDensity;
    public Color ClearColor = new(0.12f, 0.13f, 0.16f);

    protected internal override void WhenEnabled() => Engine.Render.Add(this);
    protected internal override void WhenDisabled() { if (Runtime is { } rt) rt.Render.Remove(this); }
}
