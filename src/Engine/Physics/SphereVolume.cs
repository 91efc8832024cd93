/*
 * Builds a sphere shape from a radius; setting a different radius only marks the volume for a
 * later rebuild.
 */
using Jitter2.Collision.Shapes;

namespace Homestead.Engine;

/// <summary>A sphere volume; a non-uniform object scale makes it an ellipsoid.</summary>
public class SphereVolume : Volume
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { if (!FiniteGuard.Accepts(this, "radius", value)) return; if (_radius == value) return; _radius = value; ShapeChanged(); } }

    internal override void CreateShapes(List<RigidBodyShape> into, in Matrix4x4 toFrame)
    {
        // A radius of -2 counts as 2, and 0 becomes 0.0001.
        float r = MathF.Max(MathF.Abs(_radius), 1e-4f);
        // Scale (2, 2, 3) is uneven, so the null makes AddConvex wrap the unscaled sphere in a
        // transformed shape.
        AddConvex(into, toFrame,
            scale => MathF.Abs(scale.X - scale.Y) < 1e-5f * scale.X && MathF.Abs(scale.X - scale.Z) < 1e-5f * scale.X ? new VolumeSphere(this, r * scale.X) : null,
            () => new SphereShape(r));
    }
}
