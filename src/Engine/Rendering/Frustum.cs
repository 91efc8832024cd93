namespace Homestead.Engine;

/// <summary>The six planes of a camera's view volume, for skipping what it cannot see.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a row-vector view-projection matrix (view * projection).</summary>
    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1; _right = c4 - c1;
        _bottom = c4 + c2; _top = c4 - c2;
        // -w <= z covers both depth conventions; the looser one only keeps a sliver behind the near plane
        _near = c4 + c3; _far = c4 - c3;
    }

    /// <summary>False only when the box lies wholly outside one plane (conservative).</summary>
    public bool Intersects(BoundingBox box)
    {
        if (box.IsEmpty) return false;
        var c = box.Center; var e = box.Extents;
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e)
            && Inside(_top, c, e) && Inside(_near, c, e) && Inside(_far, c, e);
    }

    public bool Intersects(Vector3 center, float radius)
    {
        return Dist(_left) && Dist(_right) && Dist(_bottom) && Dist(_top) && Dist(_near) && Dist(_far);
        bool Dist(Vector4 p) => p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W >= -radius * new Vector3(p.X, p.Y, p.Z).Length();
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + r >= 0;
    }
}
