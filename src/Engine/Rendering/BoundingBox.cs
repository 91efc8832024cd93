/*
 * Keeps a box as two corners and derives its centre, size and tests from them on each call. An
 * inverted box stands for "nothing": FromPoints gives it for no points, and Encapsulate ignores
 * it, so a running union can start from Empty. Growing or transforming returns a new value and
 * leaves the old one unchanged.
 */
namespace Homestead.Engine;

/// <summary>An axis-aligned box, for culling and placement.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public static readonly BoundingBox Empty = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    /// <summary>
    /// Only X is compared, which suffices for Empty because it is inverted on all axes; a
    /// single-point box (Min equal to Max) is not empty.
    /// </summary>
    public bool IsEmpty => Min.X > Max.X;
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => IsEmpty ? Vector3.Zero : Max - Min;
    public Vector3 Extents => Size * 0.5f;

    public static BoundingBox FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return Empty;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return new BoundingBox(min, max);
    }

    public BoundingBox Encapsulate(BoundingBox other) =>
        other.IsEmpty ? this : IsEmpty ? other : new BoundingBox(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>
    /// Bounds are inclusive, so boxes that merely share a face intersect.
    /// </summary>
    public bool Intersects(BoundingBox o) =>
        !IsEmpty && !o.IsEmpty && Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>The box around this box after the (row-vector) transform.</summary>
    public BoundingBox Transformed(in Matrix4x4 m)
    {
        // Empty has centre and size zero, so without this exit it would become a real point at the
        // matrix's translation.
        if (IsEmpty) return this;
        var center = Vector3.Transform(Center, m);
        var e = Extents;
        // each world extent is the sum of the absolute rotated local extents
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        // A quarter turn about Z takes extents (2, 1, 3) to (1, 2, 3).
        return new BoundingBox(center - ext, center + ext);
    }
}
