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

    /// <summary>
    /// Makes the search's goal the node of the start's region nearest its goal point by the search's estimate, looking
    /// in rings of columns outward from the point until no nearer one can lie further out; returns the work in search steps.
    /// </summary>
    private int NearestInRegion(NavigationSearch s)
    {
        int region = _region[s.Start];
        int best = s.Start;
        var goal = s.GoalPoint;
        float bestH = Heuristic(s.Start, goal);
        float fx = (goal.X - _originX) / _cell, fz = (goal.Z - _originZ) / _cell;
        int cx = (int)MathF.Floor(Math.Clamp(fx, -1e6f, 1e6f)), cz = (int)MathF.Floor(Math.Clamp(fz, -1e6f, 1e6f));
        int looked = 0;
        for (int r = 0; ; r++)
        {
            // the estimate is at least the flat distance, and every column of ring r lies at least r - 1 cells off
            if ((r - 1) * _cell > bestH) break;
            if (cz - r < 0 && cz + r >= _depth && cx - r < 0 && cx + r >= _width) break;
            int zLo = Math.Max(cz - r, 0), zHi = Math.Min(cz + r, _depth - 1);
            for (int z = zLo; z <= zHi; z++)
            {
                bool edgeRow = z == cz - r || z == cz + r;
                int step = edgeRow ? 1 : Math.Max(2 * r, 1);
                for (int x = cx - r; x <= cx + r; x += step)
                {
                    if ((uint)x >= (uint)_width) continue;
                    int col = z * _width + x;
                    looked++;
                    for (int n = _columnStart[col], end = _columnStart[col + 1]; n < end; n++)
                    {
                        if (_region[n] != region) continue;
                        float h = Heuristic(n, goal);
                        if (h < bestH) { bestH = h; best = n; }
                    }
                }
            }
        }
        s.Goal = best;
        return looked / LabelNodesPerStep + 1;
    }
}
