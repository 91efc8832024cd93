/*
 * Supplies a box to the physics engine, creating its shapes from the size and later resizing a
 * shape in place when its kind still matches.
 */
using Jitter2.Collision.Shapes;

namespace Homestead.Engine;

/// <summary>A box volume; <see cref="Size"/> is the full size before the object's scale.</summary>
public class BoxVolume : Volume
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { if (!FiniteGuard.Accepts(this, "size", value)) return; if (_size == value) return; _size = value; ShapeChanged(); } }

    internal override void CreateShapes(List<RigidBodyShape> into, in Matrix4x4 toFrame)
    {
        // Negative edges count as positive and none goes below 0.0001: (-2, 0, 3) gives (2,
        // 0.0001, 3).
        var s = Vector3.Max(Vector3.Abs(_size), new Vector3(1e-4f));
        AddConvex(into, toFrame, scale => new VolumeBox(this, s * scale), () => new BoxShape(s.X, s.Y, s.Z));
    }

    private protected override bool Resize(RigidBodyShape shape, Vector3? scale)
    {
        var s = Vector3.Max(Vector3.Abs(_size), new Vector3(1e-4f));
        // A scale needs a VolumeBox, no scale a plain BoxShape; any mismatch returns false with
        // the shape untouched.
        if (scale is { } k) { if (shape is not VolumeBox) return false; s *= k; }
        else if (shape is not BoxShape || shape is VolumeBox) return false;
        ((BoxShape)shape).Size = JitterMath.J(s);
        return true;
    }
}
