namespace Homestead.Engine;

/// <summary>
/// Full-screen effects over the 3D picture: darkened corners, blurred screen edges (hurt, dizzy) and a fade to black
/// over everything (scene changes). Each can be switched off; with all at zero they cost nothing.
/// </summary>
public sealed class PostEffects : Component
{
    public bool VignetteEnabled = true;
    /// <summary>0 = none, 1 = black corners.</summary>
    public float VignetteIntensity;
    public bool EdgeBlurEnabled = true;
    /// <summary>0 = sharp, 1 = strongly blurred towards the edges.</summary>
    public float EdgeBlur;
    public bool FadeEnabled = true;
    /// <summary>0 = clear, 1 = black; covers the widgets too.</summary>
    public float Fade;

    public float EffectiveVignette => VignetteEnabled ? Math.Clamp(VignetteIntensity, 0f, 1f) : 0f;
    public float EffectiveEdgeBlur => EdgeBlurEnabled ? Math.Clamp(EdgeBlur, 0f, 1f) : 0f;
    public float EffectiveFade => FadeEnabled ? Math.Clamp(Fade, 0f, 1f) : 0f;

    protected internal override void WhenEnabled() => Engine.Render.Add(this);
    protected internal override void WhenDisabled() { if (Runtime is { } rt) rt.Render.Remove(this); }
}
