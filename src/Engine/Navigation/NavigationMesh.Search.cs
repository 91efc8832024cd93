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

    /// <summary>Path searches run on this mesh so far.</summary>
    public long SearchCount { get; private set; }
    /// <summary>Work of all searches so far, in the steps <see cref="NavigationWorld.SearchStepsPerFrame"/> counts.</summary>
    public long SearchedNodes { get; private set; }

    private static readonly int[] DiagonalNeeds = [0b0101, 0b1001, 0b0110, 0b1010];

    // the mesh's own search, for FindPath; a navigation world keeps another that runs over frames
    private readonly NavigationSearch _search = new();
    private readonly int[] _straight = new int[4];

    /// <summary>
    /// Finds a path and writes its corners into the given path, which is reused. Unreachable ends give a partial
    /// path to the reachable point nearest them; a start off the mesh gives an invalid, empty path.
    /// </summary>
    public NavigationPathStatus FindPath(Vector3 from, Vector3 to, NavigationPath path)
    {
        path.Clear();
        if (!Begin(_search, from, to)) return NavigationPathStatus.Invalid;
        Continue(_search, int.MaxValue);
        return Finish(_search, path);
    }

    /// <summary>Sets a search up from one point to another; false (nothing to search) for a start off the mesh or a bad value.</summary>
    internal bool Begin(NavigationSearch s, Vector3 from, Vector3 to)
    {
        s.Active = false;
        if (!NavigationMath.IsFinite(from) || !NavigationMath.IsFinite(to) || _height.Length == 0) return false;
        int start = NodeAt(from);
        if (start < 0 || !IsWalkableNode(start)) start = NearestNode(from, StartSearchDistance);
        if (start < 0) return false;
        s.Prepare(_height.Length, LandmarkCount);
        s.From = from;
        s.To = to;
        s.Start = start;
        s.Version = Version;
        s.Goal = NearestNode(to, EndSearchDistance);
        s.GoalPoint = s.Goal >= 0 ? NodeCentre(s.Goal) : to;
        s.Active = true;
        s.Labelled = false;
        s.Budget = Math.Max(1, MaxSearchNodes);
        s.Stamp++;
        if (s.Stamp == int.MaxValue) { Array.Clear(s.Seen); s.Stamp = 1; }
        s.HeapCount = 0;
        s.Cost[start] = 0;
        s.Parent[start] = -1;
        s.BestH = Heuristic(start, s.GoalPoint);
        s.Best = start;
        s.Reached = -1;
        s.AskedGoal = s.Goal;
        s.AimPoint = s.GoalPoint;
        SearchCount++;
        return true;
    }

    /// <summary>
    /// Runs a begun search for up to the given steps (nodes taken off the open list, and a step per cell of the
    /// passes over the grid); returns the steps taken. The search is done when <see cref="NavigationSearch.Reached"/> is set.
    /// </summary>
    internal int Continue(NavigationSearch s, int steps)
    {
        if (!s.Active || s.Reached >= 0 || steps <= 0) return 0;
        int taken = 0;
        if (!s.Labelled)
        {
            s.Labelled = true;
            taken += LabelRegions();
            // a goal in another region is never reached: aim straight for the node of the start's region nearest it
            if (s.Goal < 0 || _region[s.Goal] != _region[s.Start])
            {
                taken += NearestInRegion(s);
                s.AimPoint = NodeCentre(s.Goal);
            }
            SetLandmarkGoal(s, s.Goal);
            s.Seen[s.Start] = s.Stamp;
            Push(s, s.Start, Estimate(s, s.Start, s.AimPoint));
        }
        float diagonal = _cell * MathF.Sqrt(2);
        while (taken < steps)
        {
            if (s.HeapCount == 0 || s.Budget-- <= 0) { s.Reached = s.Best; break; }
            int n = Pop(s);
            taken++;
            if (n == s.Goal) { s.Reached = n; break; }
            float h = Heuristic(n, s.GoalPoint);
            if (h < s.BestH) { s.BestH = h; s.Best = n; }
            // the negated stamp marks a node closed in this search
            s.Seen[n] = -s.Stamp;
            // a diagonal step needs both straight steps beside it open: +x +z, +x -z, -x +z, -x -z
            int open = 0;
            for (int d = 0; d < 4; d++) if ((_straight[d] = WalkableIn(n, d)) >= 0) open |= 1 << d;
            for (int d = 0; d < 8; d++)
            {
                int m;
                if (d < 4) m = _straight[d];
                else m = (open & DiagonalNeeds[d - 4]) == DiagonalNeeds[d - 4] ? WalkableIn(n, d) : -1;
                if (m < 0 || s.Seen[m] == -s.Stamp) continue;
                float flat = d < 4 ? _cell : diagonal;
                float dh = _height[m] - _height[n];
                float cost = s.Cost[n] + (dh == 0 ? flat : MathF.Sqrt(flat * flat + dh * dh));
                if (s.Seen[m] == s.Stamp)
                {
                    if (cost >= s.Cost[m]) continue;
                    s.Cost[m] = cost;
                    s.Parent[m] = n;
                    Decrease(s, m, cost + Estimate(s, m, s.AimPoint) * 1.001f);
                }
                else
                {
                    s.Seen[m] = s.Stamp;
                    s.Cost[m] = cost;
                    s.Parent[m] = n;
                    Push(s, m, cost + Estimate(s, m, s.AimPoint) * 1.001f);
                }
            }
        }
        SearchedNodes += taken;
        return taken;
    }

    /// <summary>
    /// Writes a finished search's path; its status, or invalid for a search not begun or not done. A search that
    /// went on after the mesh changed (see <see cref="NavigationSearch.Version"/>) may run through cells blocked since.
    /// </summary>
    internal NavigationPathStatus Finish(NavigationSearch s, NavigationPath path)
    {
        path.Clear();
        if (!s.Active || s.Reached < 0) return NavigationPathStatus.Invalid;
        s.Active = false;
        int reached = s.Reached;
        bool complete = s.AskedGoal >= 0 && reached == s.AskedGoal;
        var from = s.From;
        var startPoint = NodeAt(from) == s.Start ? new Vector3(from.X, SurfaceHeight(s.Start, from.X, from.Z), from.Z) : PointIn(s.Start, from);
        var endPoint = PointIn(reached, complete ? s.To : s.GoalPoint);
        path.Status = complete ? NavigationPathStatus.Complete : NavigationPathStatus.Partial;
        SearchedNodes += StringPull(s, reached, startPoint, endPoint, path);
        return path.Status;
    }

    private float Estimate(NavigationSearch s, int node, Vector3 goal) =>
        s.UseLandmarks ? MathF.Max(Heuristic(node, goal), LandmarkBound(s, node)) : Heuristic(node, goal);

    /// <summary>Straight-line estimate; also how the nearest reachable node to an unreachable goal is chosen.</summary>
    private float Heuristic(int node, Vector3 goal)
    {
        var c = NodeCentre(node);
        float dx = MathF.Abs(c.X - goal.X), dz = MathF.Abs(c.Z - goal.Z), dy = c.Y - goal.Y;
        float octile = MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
        return MathF.Sqrt(octile * octile + dy * dy);
    }

    /// <summary>
    /// Turns the node chain into straight legs: from each corner, the farthest chain node still in plain sight.
    /// Returns the chain's length as its work.
    /// </summary>
    private int StringPull(NavigationSearch s, int end, Vector3 startPoint, Vector3 endPoint, NavigationPath path)
    {
        // the chain, start first, goes into the heap buffer, which the finished search no longer needs
        int count = 0;
        for (int n = end; n >= 0; n = s.Parent[n]) s.Heap[count++] = n;
        Array.Reverse(s.Heap, 0, count);
        var chain = s.Heap;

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
        return count;
    }

    // ---- indexed binary heap on the rank ----

    private static void Push(NavigationSearch s, int node, float rank)
    {
        s.Rank[node] = rank;
        s.Heap[s.HeapCount] = node;
        s.HeapIndex[node] = s.HeapCount;
        Up(s, s.HeapCount++);
    }

    private static void Decrease(NavigationSearch s, int node, float rank)
    {
        s.Rank[node] = rank;
        Up(s, s.HeapIndex[node]);
    }

    private static int Pop(NavigationSearch s)
    {
        var heap = s.Heap;
        int top = heap[0];
        heap[0] = heap[--s.HeapCount];
        s.HeapIndex[heap[0]] = 0;
        if (s.HeapCount > 0) Down(s, 0);
        return top;
    }

    private static void Up(NavigationSearch s, int i)
    {
        var heap = s.Heap;
        var rank = s.Rank;
        int node = heap[i];
        float r = rank[node];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (rank[heap[p]] <= r) break;
            heap[i] = heap[p];
            s.HeapIndex[heap[i]] = i;
            i = p;
        }
        heap[i] = node;
        s.HeapIndex[node] = i;
    }

    private static void Down(NavigationSearch s, int i)
    {
        var heap = s.Heap;
        var rank = s.Rank;
        int node = heap[i];
        float r = rank[node];
        int count = s.HeapCount;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= count) break;
            if (c + 1 < count && rank[heap[c + 1]] < rank[heap[c]]) c++;
            if (rank[heap[c]] >= r) break;
            heap[i] = heap[c];
            s.HeapIndex[heap[i]] = i;
            i = c;
        }
        heap[i] = node;
        s.HeapIndex[node] = i;
    }
}

/// <summary>
/// The buffers and progress of one path search, sized for the whole mesh; a search stamps the nodes it touches
/// instead of clearing them. Kept by whoever runs it, so a search spread over frames is not disturbed by others.
/// </summary>
internal sealed class NavigationSearch
{
    public float[] Cost = [], Rank = [];
    public int[] Parent = [], Seen = [], Heap = [], HeapIndex = [];
    public float[] GoalLandmarks = [];
    public bool UseLandmarks;
    public int Stamp, HeapCount;

    public bool Active, Labelled;
    public Vector3 From, To, GoalPoint, AimPoint;
    public int Start, Goal, AskedGoal, Best, Reached, Budget, Version;
    public float BestH;

    public const int BytesPerNode = 4 * 6;

    public void Prepare(int nodes, int landmarks)
    {
        if (Cost.Length == nodes) return;
        Cost = new float[nodes];
        Rank = new float[nodes];
        Parent = new int[nodes];
        Seen = new int[nodes];
        Heap = new int[nodes];
        HeapIndex = new int[nodes];
        GoalLandmarks = new float[landmarks];
        Stamp = 0;
    }
}
