namespace Homestead.Engine;

public enum NavigationPathStatus
{
    /// <summary>The path ends at the asked point.</summary>
    Complete,
    /// <summary>The asked point cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is not on the mesh, or a value was not usable.</summary>
    Invalid,
}

/// <summary>A path as straight legs between corners; the first corner is the start. Reused between searches.</summary>
public sealed class NavigationPath
{
    private Vector3[] _corners = new Vector3[32];

    public int CornerCount { get; private set; }
    public NavigationPathStatus Status { get; internal set; } = NavigationPathStatus.Invalid;
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);
    public Vector3 this[int index] => _corners[index];
    public Vector3 End => CornerCount > 0 ? _corners[CornerCount - 1] : Vector3.Zero;

    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < CornerCount; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavigationPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        // grows only when a path is longer than any before it, so steady repathing does not allocate
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = corner;
    }

    internal void SetEnd(Vector3 corner)
    {
        if (CornerCount > 0) _corners[CornerCount - 1] = corner;
    }

    internal void CopyFrom(NavigationPath other)
    {
        CornerCount = 0;
        for (int i = 0; i < other.CornerCount; i++) Add(other._corners[i]);
        Status = other.Status;
    }
}
