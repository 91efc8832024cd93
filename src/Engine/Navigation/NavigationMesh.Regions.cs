namespace Homestead.Engine;

public sealed partial class NavigationMesh
{
    /// <summary>
    /// Walkable nodes joined to one another share a region number; a search for a goal in another region cannot
    /// reach it, so it aims at once for the nearest node it can reach instead of looking at every node it can.
    /// Numbered again the first time a search needs them after obstacles came or went.
    /// </summary>
    private int[] _region = [];
    private int[] _regionStack = [];
    private int _regionVersion = -1;

    /// <summary>A pass over this many nodes costs about as much as one search step (measured with `bench navhouse`).</summary>
    private const int LabelNodesPerStep = 12;

    /// <summary>Numbers the regions if the mesh changed since; returns the work in search steps.</summary>
    internal int LabelRegions()
    {
        int nodes = _height.Length;
        if (_regionVersion == Version && _region.Length == nodes) return 0;
        if (_region.Length != nodes) { _region = new int[nodes]; _regionStack = new int[nodes]; }
        _regionVersion = Version;
        Array.Fill(_region, -1);
        int regions = 0;
        for (int first = 0; first < nodes; first++)
        {
            if (_region[first] >= 0 || !IsWalkableNode(first)) continue;
            int top = 0;
            _regionStack[top++] = first;
            _region[first] = regions;
            while (top > 0)
            {
                int n = _regionStack[--top];
                // the same steps a search takes: a diagonal only with both straight steps beside it open
                int open = 0;
                for (int d = 0; d < 4; d++) if ((_straight[d] = WalkableIn(n, d)) >= 0) open |= 1 << d;
                for (int d = 0; d < 8; d++)
                {
                    int m = d < 4 ? _straight[d] : (open & DiagonalNeeds[d - 4]) == DiagonalNeeds[d - 4] ? WalkableIn(n, d) : -1;
                    if (m < 0 || _region[m] >= 0) continue;
                    _region[m] = regions;
                    _regionStack[top++] = m;
                }
            }
            regions++;
        }
        return nodes / LabelNodesPerStep + 1;
    }

    /// <summary>Makes the search's goal the node of the start's region nearest its goal point; returns the work in search steps.</summary>
    private int NearestInRegion(NavigationSearch s)
    {
        int region = _region[s.Start];
        int best = s.Start;
        float bestH = Heuristic(s.Start, s.GoalPoint);
        var goal = s.GoalPoint;
        for (int n = 0; n < _region.Length; n++)
        {
            if (_region[n] != region) continue;
            // the search's own estimate, squared: the same order without a root per node
            float dx = MathF.Abs(_originX + (_nodeX[n] + 0.5f) * _cell - goal.X), dz = MathF.Abs(_originZ + (_nodeZ[n] + 0.5f) * _cell - goal.Z);
            float octile = MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz), dy = _height[n] - goal.Y;
            float h2 = octile * octile + dy * dy;
            if (h2 < bestH * bestH) { bestH = MathF.Sqrt(h2); best = n; }
        }
        s.Goal = best;
        return _region.Length / LabelNodesPerStep + 1;
    }
}
