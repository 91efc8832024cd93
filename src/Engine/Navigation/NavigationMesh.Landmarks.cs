namespace Homestead.Engine;

public sealed partial class NavigationMesh
{
    /// <summary>
    /// Landmarks make the search's estimate aware of walls and storeys: the walking distance from a landmark
    /// to the goal, less that to a node, is never more than the node's own walking distance to the goal.
    /// Obstacles placed later only make walks longer, so the estimate stays a lower bound.
    /// </summary>
    private const int LandmarkCount = 4;

    private float[] _landmarks = [];
    private int _landmarksUsed;

    private void PlaceLandmarks()
    {
        int nodes = _height.Length;
        int first = -1;
        for (int n = 0; n < nodes && first < 0; n++) if (IsWalkableNode(n)) first = n;
        if (first < 0) return;
        _landmarks = new float[LandmarkCount * nodes];
        var distance = new float[nodes];
        var nearest = new float[nodes];
        Array.Fill(nearest, float.PositiveInfinity);

        // farthest first: each landmark is the node farthest (by walking) from those already placed
        WalkingDistances(first, distance);
        int next = Farthest(distance);
        for (int k = 0; k < LandmarkCount && next >= 0; k++)
        {
            WalkingDistances(next, distance);
            // kept node by node, so a search reads one node's distances from one place
            for (int n = 0; n < nodes; n++) _landmarks[n * LandmarkCount + k] = distance[n];
            _landmarksUsed = k + 1;
            for (int n = 0; n < nodes; n++) nearest[n] = MathF.Min(nearest[n], distance[n]);
            next = Farthest(nearest);
            if (next >= 0 && nearest[next] <= 0) break;
        }
    }

    private static int Farthest(float[] distance)
    {
        int best = -1;
        float far = -1;
        for (int n = 0; n < distance.Length; n++)
            if (float.IsFinite(distance[n]) && distance[n] > far) { far = distance[n]; best = n; }
        return best;
    }

    /// <summary>Walking distances from one node over walkable nodes, with the search's own steps.</summary>
    private void WalkingDistances(int from, float[] distance)
    {
        Array.Fill(distance, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        distance[from] = 0;
        queue.Enqueue(from, 0);
        float diagonal = _cell * MathF.Sqrt(2);
        while (queue.TryDequeue(out int n, out float d))
        {
            if (d > distance[n]) continue;
            int open = 0;
            for (int dir = 0; dir < 4; dir++) if (WalkableIn(n, dir) >= 0) open |= 1 << dir;
            for (int dir = 0; dir < 8; dir++)
            {
                if (dir >= 4 && (open & DiagonalNeeds[dir - 4]) != DiagonalNeeds[dir - 4]) continue;
                int m = WalkableIn(n, dir);
                if (m < 0) continue;
                float flat = dir < 4 ? _cell : diagonal;
                float dh = _height[m] - _height[n];
                float next = d + MathF.Sqrt(flat * flat + dh * dh);
                if (next < distance[m]) { distance[m] = next; queue.Enqueue(m, next); }
            }
        }
    }

    private void SetLandmarkGoal(NavigationSearch s, int goal)
    {
        s.UseLandmarks = goal >= 0 && _landmarksUsed > 0;
        if (!s.UseLandmarks) return;
        for (int k = 0; k < _landmarksUsed; k++) s.GoalLandmarks[k] = _landmarks[goal * LandmarkCount + k];
    }

    private float LandmarkBound(NavigationSearch s, int node)
    {
        float bound = 0;
        int at = node * LandmarkCount;
        for (int k = 0; k < _landmarksUsed; k++)
        {
            float a = _landmarks[at + k], b = s.GoalLandmarks[k];
            // a landmark that cannot reach one of the two says nothing
            if (float.IsFinite(a) && float.IsFinite(b)) bound = MathF.Max(bound, MathF.Abs(a - b));
        }
        return bound;
    }
}
