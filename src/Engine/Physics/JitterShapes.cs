using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Homestead.Engine;

/// <summary>A library shape built for a volume; shapes have no tag of their own.</summary>
internal interface IVolumeShape
{
    Volume Volume { get; }
}

/// <summary>A convex shape placed in its body's frame by an offset, rotation, scale or shear.</summary>
internal sealed class VolumeShape(Volume volume, RigidBodyShape shape, in JVector translation, in JMatrix linear)
    : TransformedShape(shape, translation, linear), IVolumeShape
{
    public Volume Volume { get; } = volume;
}

// Plain shapes at the body origin, for the common case: their ray tests are exact and about twice as fast.
internal sealed class VolumeBox(Volume volume, Vector3 size) : BoxShape(size.X, size.Y, size.Z), IVolumeShape
{
    public Volume Volume { get; } = volume;
}

internal sealed class VolumeSphere(Volume volume, float radius) : SphereShape(radius), IVolumeShape
{
    public Volume Volume { get; } = volume;
}

internal sealed class VolumeCapsule(Volume volume, float radius, float length) : CapsuleShape(radius, length), IVolumeShape
{
    public Volume Volume { get; } = volume;
}

/// <summary>One triangle of a mesh volume.</summary>
internal sealed class VolumeTriangle(Volume volume, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IVolumeShape
{
    public Volume Volume { get; } = volume;
}

/// <summary>Conversions between the engine's System.Numerics types and the physics library's.</summary>
internal static class JitterMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The linear part of a row-vector matrix as the library's column-vector matrix.</summary>
    public static JMatrix Linear(in Matrix4x4 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);

    public static BoundingBox Box(in JBoundingBox b) => new(V(b.Min), V(b.Max));

    // sealed type tests are a compare each, cheaper than an interface cast; this runs for every candidate of a query
    public static Volume? VolumeOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        VolumeBox b => b.Volume,
        VolumeShape s => s.Volume,
        VolumeTriangle t => t.Volume,
        VolumeSphere s => s.Volume,
        VolumeCapsule c => c.Volume,
        _ => null,
    };

    /// <summary>
    /// The scale along each axis when the linear part only scales along the axes (no turn, no shear) and there is
    /// no offset; the plain library shapes can then stand in for a transformed one.
    /// </summary>
    public static bool IsAxisScale(in Matrix4x4 m, out Vector3 scale)
    {
        scale = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M22), MathF.Abs(m.M33));
        float size = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        float eps = 1e-5f * MathF.Max(size, 1f);
        return MathF.Abs(m.M12) < eps && MathF.Abs(m.M13) < eps && MathF.Abs(m.M21) < eps &&
               MathF.Abs(m.M23) < eps && MathF.Abs(m.M31) < eps && MathF.Abs(m.M32) < eps &&
               MathF.Abs(m.M41) < 1e-5f && MathF.Abs(m.M42) < 1e-5f && MathF.Abs(m.M43) < 1e-5f &&
               scale.X > 1e-6f && scale.Y > 1e-6f && scale.Z > 1e-6f;
    }

    /// <summary>
    /// Splits a row-vector affine matrix into a pose (translation, rotation) and a scale per axis when its axes are
    /// at right angles; false for sheared or flat matrices.
    /// </summary>
    public static bool TryPose(in Matrix4x4 m, out Vector3 position, out Quaternion rotation)
    {
        position = m.Translation;
        rotation = Quaternion.Identity;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        if (lx < 1e-6f || ly < 1e-6f || lz < 1e-6f) return false;
        x /= lx; y /= ly; z /= lz;
        if (MathF.Abs(Vector3.Dot(x, y)) > 1e-4f || MathF.Abs(Vector3.Dot(y, z)) > 1e-4f || MathF.Abs(Vector3.Dot(x, z)) > 1e-4f) return false;
        // a mirrored axis does not matter to boxes, spheres and capsules: turn it round to get a rotation
        if (Vector3.Dot(Vector3.Cross(x, y), z) < 0) x = -x;
        var r = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(r));
        return true;
    }

    /// <summary>World-to-frame for a frame given by a position and rotation (no scale).</summary>
    public static Matrix4x4 InverseRigid(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    public static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    public static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b, float eps = 1e-5f) =>
        MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps &&
        MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps &&
        MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps &&
        MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
}
