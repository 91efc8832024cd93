namespace Homestead.Engine;

/// <summary>A box that blocks walking: a wall, a piece of furniture. Size is the full extent along the box's own axes.</summary>
public readonly record struct NavigationBox(Vector3 Centre, Vector3 Size, Quaternion Rotation)
{
    public NavigationBox(Vector3 centre, Vector3 size) : this(centre, size, Quaternion.Identity) { }

    internal bool IsUsable =>
        NavigationMath.IsFinite(Centre) && NavigationMath.IsFinite(Size) && NavigationMath.IsFinite(Rotation)
        && Size.X >= 0 && Size.Y >= 0 && Size.Z >= 0 && Rotation.LengthSquared() > 1e-6f
        && MathF.Abs(Centre.X) < NavigationMath.MaxCoordinate && MathF.Abs(Centre.Z) < NavigationMath.MaxCoordinate
        && Size.X < NavigationMath.MaxCoordinate && Size.Z < NavigationMath.MaxCoordinate;
}

/// <summary>
/// What a navigation mesh is baked from: walkable areas (convex outlines in the ground plane, flat or sloped)
/// and the boxes that block them. Bad values are dropped where they come in, with one log line each.
/// </summary>
public sealed class NavigationLevel
{
    internal readonly List<NavigationArea> Areas = [];
    internal readonly List<NavigationBox> Obstacles = [];
    private readonly Log? _log;

    public NavigationLevel(Log? log = null) { _log = log; }

    public int AreaCount => Areas.Count;
    public int ObstacleCount => Obstacles.Count;

    /// <summary>A flat rectangle between two corners (x, z) at a floor height.</summary>
    public bool AddRectangle(Vector2 min, Vector2 max, float height)
    {
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        return AddArea([lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y)], height);
    }

    /// <summary>A flat convex polygon (x, z) at a floor height; either winding.</summary>
    public bool AddArea(IReadOnlyList<Vector2>? outline, float height) =>
        Add(outline, float.IsFinite(height) ? new Vector3(0, height, 0) : new Vector3(float.NaN), Vector2.Zero, "area");

    /// <summary>
    /// A straight sloped strip (a ramp or a staircase) whose centre line runs from bottom to top, of the given width.
    /// Its height rises evenly from the bottom point's to the top point's.
    /// </summary>
    public bool AddRamp(Vector3 bottom, Vector3 top, float width)
    {
        if (!NavigationMath.IsFinite(bottom) || !NavigationMath.IsFinite(top) || !float.IsFinite(width) || width <= 0)
        {
            _log?.Warning($"Navigation: ramp {bottom} -> {top} width {width} is not usable, left out");
            return false;
        }
        var along = new Vector2(top.X - bottom.X, top.Z - bottom.Z);
        float length = along.Length();
        if (length < 1e-4f)
        {
            _log?.Warning($"Navigation: ramp {bottom} -> {top} has no length, left out");
            return false;
        }
        var dir = along / length;
        var side = new Vector2(-dir.Y, dir.X) * (width * 0.5f);
        var b = new Vector2(bottom.X, bottom.Z);
        var t = new Vector2(top.X, top.Z);
        // height = origin.Y + dot(gradient, p - origin.xz)
        var gradient = dir * ((top.Y - bottom.Y) / length);
        return Add([b - side, b + side, t + side, t - side], bottom, gradient, "ramp");
    }

    /// <summary>A box that blocks walking where it stands, between its bottom and top.</summary>
    public bool AddObstacle(NavigationBox box)
    {
        if (!box.IsUsable)
        {
            _log?.Warning($"Navigation: obstacle {box} is not usable, left out");
            return false;
        }
        Obstacles.Add(box);
        return true;
    }

    public bool AddObstacle(Vector3 centre, Vector3 size, float yawDegrees = 0) =>
        AddObstacle(new NavigationBox(centre, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f)));

    private bool Add(IReadOnlyList<Vector2>? outline, Vector3 origin, Vector2 gradient, string what)
    {
        if (outline is null || outline.Count < 3 || !NavigationMath.IsFinite(origin))
        {
            _log?.Warning($"Navigation: {what} without a usable outline or height, left out");
            return false;
        }
        var points = new Vector2[outline.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var p = outline[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || MathF.Abs(p.X) > NavigationMath.MaxCoordinate || MathF.Abs(p.Y) > NavigationMath.MaxCoordinate)
            {
                _log?.Warning($"Navigation: {what} point {p} is not usable, area left out");
                return false;
            }
            points[i] = p;
        }
        var area = NavigationArea.Create(points, origin, gradient);
        if (area is null)
        {
            _log?.Warning($"Navigation: {what} outline is not convex or has no size, left out");
            return false;
        }
        Areas.Add(area);
        return true;
    }
}

/// <summary>A convex walkable outline with a plane for its height.</summary>
internal sealed class NavigationArea
{
    public Vector2[] Points = [];
    public Vector2 Min, Max;
    public Vector3 Origin;
    public Vector2 Gradient;

    public float HeightAt(float x, float z) => Origin.Y + Gradient.X * (x - Origin.X) + Gradient.Y * (z - Origin.Z);

    public bool Contains(Vector2 p)
    {
        // points are kept counter-clockwise, so inside is left of every edge; edges themselves count as inside
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
        {
            var a = Points[j];
            var e = Points[i] - a;
            var d = p - a;
            if (e.X * d.Y - e.Y * d.X < -1e-5f) return false;
        }
        return true;
    }

    public static NavigationArea? Create(Vector2[] points, Vector3 origin, Vector2 gradient)
    {
        float twiceArea = 0;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            twiceArea += points[j].X * points[i].Y - points[i].X * points[j].Y;
        if (MathF.Abs(twiceArea) < 1e-6f) return null;
        if (twiceArea < 0) Array.Reverse(points);
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var c = points[(i + 2) % points.Length];
            var e1 = b - a;
            var e2 = c - b;
            if (e1.X * e2.Y - e1.Y * e2.X < -1e-5f) return null;
        }
        var min = points[0];
        var max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return new NavigationArea { Points = points, Min = min, Max = max, Origin = origin, Gradient = gradient };
    }
}

internal static class NavigationMath
{
    /// <summary>Beyond this a level is not a house any more; such values are treated as bad input.</summary>
    public const float MaxCoordinate = 100_000f;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    public static float Flat(Vector3 a, Vector3 b) { float dx = a.X - b.X, dz = a.Z - b.Z; return MathF.Sqrt(dx * dx + dz * dz); }
}
