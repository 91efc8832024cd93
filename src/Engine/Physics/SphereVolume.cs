/*
 * Supplies a sphere's collision shape in two forms, plain when the scale is uniform and otherwise
 * an unscaled sphere inside a transformed shape, and resizes either in place while its form still
 * fits.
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
        // A negative radius counts by its size, and zero becomes 0.0001; Resize must use the same
        // floor.
        float r = MathF.Max(MathF.Abs(_radius), 1e-4f);
        // Radius 0.5 at scale (2, 2, 2) gives a plain sphere of radius 1; at (2, 1, 2) the null
        // makes AddConvex wrap a 0.5 sphere.
        AddConvex(into, toFrame,
            scale => MathF.Abs(scale.X - scale.Y) < 1e-5f * scale.X && MathF.Abs(scale.X - scale.Z) < 1e-5f * scale.X ? new VolumeSphere(this, r * scale.X) : null,
            () => new SphereShape(r));
    }

    private protected override bool Resize(RigidBodyShape shape, Vector3? scale)
    {
        float r = MathF.Max(MathF.Abs(_radius), 1e-4f);
        // Without a scale the sphere sits inside a placed shape whose transformation carries the
        // scale, so the radius stays unscaled.
        if (scale is not { } k)
        {
            if (shape is not SphereShape inner || shape is VolumeSphere) return false;
            inner.Radius = r;
            return true;
        }
        // Same uniformity test as in CreateShapes; false once the scale turns uneven, so the shape
        // is made again as an ellipsoid.
        if (shape is not VolumeSphere plain || !(MathF.Abs(k.X - k.Y) < 1e-5f * k.X && MathF.Abs(k.X - k.Z) < 1e-5f * k.X)) return false;
        plain.Radius = r * k.X;
        return true;
    }
}
