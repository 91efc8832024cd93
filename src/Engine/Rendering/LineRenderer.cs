namespace Homestead.Engine;

/// <summary>
/// A polyline drawn as a flat ribbon turned towards the camera: a laser sight, a tracer. Width and colour run
/// from start to end along the points; points are in world space or the object's own.
/// </summary>
public sealed class LineRenderer : Component
{
    /// <summary>Change in place each frame (a laser's end point) rather than replacing the list.</summary>
    public List<Vector3> Points = [];
    public bool UseWorldSpace = true;
    public float StartWidth = 0.02f, EndWidth = 0.02f;
    public Color StartColor = Color.White, EndColor = Color.White;
    /// <summary>Adds light instead of covering, which suits beams.</summary>
    public bool Additive = true;

    public int PointCount => Points.Count;

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPoint(int index)
    {
        var p = Points[index];
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Sets two points, the common case of a beam from a muzzle to what it hits.</summary>
    public void SetSegment(Vector3 from, Vector3 to)
    {
        if (Points.Count != 2) { Points.Clear(); Points.Add(from); Points.Add(to); return; }
        Points[0] = from;
        Points[1] = to;
    }

    /// <summary>Width at a share (0..1) of the way along the points.</summary>
    public float WidthAt(float along) => Clean(StartWidth + (EndWidth - StartWidth) * Math.Clamp(along, 0f, 1f));

    public Color ColorAt(float along) => Color.Lerp(StartColor, EndColor, Math.Clamp(along, 0f, 1f));

    protected internal override void WhenEnabled() => Engine.Effects.Add(this);
    protected internal override void WhenDisabled() { if (Runtime is { } rt) rt.Effects.Remove(this); }

    protected internal override void AfterCopy(CopyMap map) => Points = [.. Points];

    private static float Clean(float w) => float.IsFinite(w) ? Math.Clamp(w, 0f, 100f) : 0f;
}
