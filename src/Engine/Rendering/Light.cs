namespace Homestead.Engine;

public enum LightKind { Directional, Point, Spot }

/// <summary>
/// Lights the scene from its object: a directional light shines along forward everywhere (the sun), a point light
/// in all directions up to <see cref="Range"/>, a spot light in a cone along forward (a flashlight).
/// The renderer uses one directional light, the eight point lights nearest the camera and one spot.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Metres at which point and spot light fades to nothing.</summary>
    public float Range = 10f;
    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float SpotAngle = 40f;

    /// <summary>Colour times intensity, as the shader adds it.</summary>
    public Vector3 Radiance => new Vector3(Color.R, Color.G, Color.B) * MathF.Max(0, Intensity);

    protected internal override void WhenEnabled() => Engine.Render.Add(this);
    protected internal override void WhenDisabled() { if (Runtime is { } rt) rt.Render.Remove(this); }
}
