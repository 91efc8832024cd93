namespace Homestead.Engine;

public sealed partial class NavigationMesh
{
    /// <summary>How far from the mesh a path's start may be and still be taken onto it.</summary>
    public float StartSearchDistance { get; set; } = 1f;
    /// <summary>How far from the mesh a destination may be and still count as reached.</summary>
    public float EndSearchDistance { get; set; } = 1.5f;
    /// <summary>
    /// Nodes one search looks at, at most; a search that runs out gives a partial path to the nearest node it saw.
    /// Only searches for unreachable points on large meshes come near it, so it bounds their cost.
    /// </summary>
    public int MaxSearchNodes { get; set; } = 100_000;

    private static readonly int[] DiagonalNeeds = [0b0101, 0b1001, 0b0110, 0b1010];

    private const int SearchBytesPerNode = 4 + 4 + 4 + 4 + 4 + 4;

    // search buffers sized once for the whole mesh; a search stamps the nodes it touches instead of clearing them
    private float[] _cost = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _heap = [];
    private int[] _heapIndex = [];
    private float[] _rank = [];
    private readonly int[] _straight = new int[4];
    private int _stamp;
    private int _heapCount;

    private void AllocateSearch(int nodes)
    {
        _cost = new float[nodes];
        _parent = new int[nodes];
        _seen = new int[nodes];
        _heap = new int[nodes];
        _heapIndex = new int[nodes];
        _rank = new float[nodes];
    }

    /// <summary>
    /// Finds a path and writes its corners into the given path, which is reused. Unreachable ends give a partial
    /// path to the reachable point nearest them; a start off the mesh gives an invalid, empty path.
    /// </summary>
    public NavigationPathStatus FindPath(Vector3 from, Vector3 to, NavigationPath path)
    {
        path.Clear();
        if (!NavigationMath.IsFinite(from) || !NavigationMath.IsFinite(to) || _height.Length == 0) return NavigationPathStatus.Invalid;
        int start = NodeAt(from);
        if (start < 0 || !IsWalkableNode(start)) start = NearestNode(from, StartSearchDistance);
        if (start < 0) return NavigationPathStatus.Invalid;
        int goal = NearestNode(to, EndSearchDistance);
        var goalPoint = goal >= 0 ? NodeCentre(goal) : to;

        SetLandmarkGoal(goal);
        int reached = Search(start, goal, goalPoint);
        bool complete = reached == goal;
        var startPoint = NodeAt(from) == start ? new Vector3(from.X, SurfaceHeight(start, from.X, from.Z), from.Z) : PointIn(start, from);
        var endPoint = PointIn(reached, complete ? to : goalPoint);
        path.Status = complete ? NavigationPathStatus.Complete : NavigationPathStatus.Partial;
        StringPull(reached, startPoint, endPoint, path);
        return path.Status;
    }

    /// <summary>A* from start; returns the goal when found, else the searched node nearest the goal point.</summary>
    private int Search(int start, int goal, Vector3 goalPoint)
    {
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); _stamp = 1; }
        _heapCount = 0;
        _cost[start] = 0;
        _parent[start] = -1;
        _seen[start] = _stamp;
        float bestH = Heuristic(start, goalPoint);
        int best = start;
        Push(start, Estimate(start, goalPoint));
        float diagonal = _cell * MathF.Sqrt(2);
        int budget = Math.Max(1, MaxSearchNodes);
        while (_heapCount > 0 && budget-- > 0)
        {
            int n = Pop();
            if (n == goal) return goal;
            float h = Heuristic(n, goalPoint);
            if (h < bestH) { bestH = h; best = n; }
            // the negated stamp marks a node closed in this search
            _seen[n] = -_stamp;
            // a diagonal step needs both straight steps beside it open: +x +z, +x -z, -x +z, -x -z
            int open = 0;
            for (int d = 0; d < 4; d++) if ((_straight[d] = WalkableIn(n, d)) >= 0) open |= 1 << d;
            for (int d = 0; d < 8; d++)
            {
                int m;
                if (d < 4) m = _straight[d];
                else m = (open & DiagonalNeeds[d - 4]) == DiagonalNeeds[d - 4] ? WalkableIn(n, d) : -1;
                if (m < 0 || _seen[m] == -_stamp) continue;
                float flat = d < 4 ? _cell : diagonal;
                float dh = _height[m] - _height[n];
                float cost = _cost[n] + (dh == 0 ? flat : MathF.Sqrt(flat * flat + dh * dh));
                if (_seen[m] == _stamp)
                {
                    if (cost >= _cost[m]) continue;
                    _cost[m] = cost;
                    _parent[m] = n;
                    Decrease(m, cost + Estimate(m, goalPoint) * 1.001f);
                }
                else
                {
                    _seen[m] = _stamp;
                    _cost[m] = cost;
                    _parent[m] = n;
                    Push(m, cost + Estimate(m, goalPoint) * 1.001f);
                }
            }
        }
        return best;
    }

    private float Estimate(int node, Vector3 goal) => _useLandmarks ? MathF.Max(Heuristic(node, goal), LandmarkBound(node)) : Heuristic(node, goal);

    /// <summary>Straight-line estimate; also how the nearest reachable node to an unreachable goal is chosen.</summary>
    private float Heuristic(int node, Vector3 goal)
    {
        var c = NodeCentre(node);
        float dx = MathF.Abs(c.X - goal.X), dz = MathF.Abs(c.Z - goal.Z), dy = c.Y - goal.Y;
        float octile = MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
        return MathF.Sqrt(octile * octile + dy * dy);
    }

    /// <summary>Turns the node chain into straight legs: from each corner, the farthest chain node still in plain sight.</summary>
    private void StringPull(int end, Vector3 startPoint, Vector3 endPoint, NavigationPath path)
    {
        // the chain, start first, goes into the heap buffer, which the finished search no longer needs
        int count = 0;
        for (int n = end; n >= 0; n = _parent[n]) _heap[count++] = n;
        Array.Reverse(_heap, 0, count);
        var chain = _heap;

        path.Add(startPoint);
        int anchor = 0;
        var anchorPoint = startPoint;
        while (anchor < count - 1)
        {
            var a = new Vector2(anchorPoint.X, anchorPoint.Z);
            int next;
            if (Walk(a, chain[anchor], new Vector2(endPoint.X, endPoint.Z), chain[count - 1])) next = count - 1;
            else
            {
                next = anchor + 1;
                for (int j = anchor + 2; j < count - 1; j++)
                {
                    var c = NodeCentre(chain[j]);
                    if (!Walk(a, chain[anchor], new Vector2(c.X, c.Z), chain[j])) break;
                    next = j;
                }
            }
            anchorPoint = next == count - 1 ? endPoint : NodeCentre(chain[next]);
            path.Add(anchorPoint);
            anchor = next;
        }
        if (count == 1 && Vector3.DistanceSquared(startPoint, endPoint) > 1e-8f) path.Add(endPoint);
    }

    // ---- indexed binary heap on _rank ----

    private void Push(int node, float rank)
    {
        _rank[node] = rank;
        _heap[_heapCount] = node;
        _heapIndex[node] = _heapCount;
        Up(_heapCount++);
    }

    private void Decrease(int node, float rank)
    {
        _rank[node] = rank;
        Up(_heapIndex[node]);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heap[0] = _heap[--_heapCount];
        _heapIndex[_heap[0]] = 0;
        if (_heapCount > 0) Down(0);
        return top;
    }

    private void Up(int i)
    {
        int node = _heap[i];
        float r = _rank[node];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_rank[_heap[p]] <= r) break;
            _heap[i] = _heap[p];
            _heapIndex[_heap[i]] = i;
            i = p;
        }
        _heap[i] = node;
        _heapIndex[node] = i;
    }

    private void Down(int i)
    {
        int node = _heap[i];
        float r = _rank[node];
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= _heapCount) break;
            if (c + 1 < _heapCount && _rank[_heap[c + 1]] < _rank[_heap[c]]) c++;
            if (_rank[_heap[c]] >= r) break;
            _heap[i] = _heap[c];
            _heapIndex[_heap[i]] = i;
            i = c;
        }
        _heap[i] = node;
        _heapIndex[node] = i;
    }
}
