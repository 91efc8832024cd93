namespace Homestead.Engine;

/// <summary>How a navigation mesh is baked. Values out of range are clamped at bake time, with a log line.</summary>
public sealed record NavigationBakeSettings
{
    /// <summary>Side of one grid cell in metres.</summary>
    public float CellSize { get; init; } = 0.15f;
    /// <summary>Cells closer than this to an edge or an obstacle are not walkable, so an agent's body never overlaps them.</summary>
    public float AgentRadius { get; init; } = 0.3f;
    /// <summary>Free height an agent needs above the floor.</summary>
    public float AgentHeight { get; init; } = 1.8f;
    /// <summary>Largest height difference between neighbouring cells that still joins them, and the height of obstacles agents step over.</summary>
    public float MaxClimb { get; init; } = 0.25f;
    /// <summary>Upper bound on cells; a larger level gets coarser cells.</summary>
    public int MaxColumns { get; init; } = 4_000_000;
}

/// <summary>
/// Walkable space as a layered grid: each (x, z) column holds one node per floor height that is walkable there,
/// so storeys above one another and the ramps between them share one grid. Nodes join their eight neighbours
/// when the height step between them is at most the climb. Placed obstacles block nodes by counting, so adding
/// and removing one needs no re-bake. Searches share buffers kept with the mesh, so use a mesh from one thread.
/// </summary>
public sealed partial class NavigationMesh
{
    private const byte StaticBlocked = 1;
    private static readonly int[] DirX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] DirZ = [0, 0, 1, -1, 1, -1, 1, -1];
    // direction index by (dz + 1) * 3 + dx + 1
    private static readonly int[] DirOf = [7, 3, 5, 1, -1, 0, 6, 2, 4];

    private readonly float _cell;
    private readonly float _originX, _originZ;
    private readonly int _width, _depth;
    private readonly int[] _columnStart;
    private readonly float[] _height;
    private readonly int[] _area;
    private readonly int[] _column;
    private readonly int[] _nodeX, _nodeZ;
    private readonly byte[] _joined;
    private readonly int[] _columnStep = new int[8];
    private readonly ushort[] _layers;
    private readonly byte[] _flags;
    private readonly ushort[] _blockers;
    private readonly NavigationArea[] _areas;
    private readonly List<NavigationBox?> _placed = [];
    private readonly Log? _log;

    public float CellSize => _cell;
    public float AgentRadius { get; }
    public float AgentHeight { get; }
    public float MaxClimb { get; }
    public int NodeCount => _height.Length;
    /// <summary>Bumped on every obstacle added or removed; agents compare it to see whether their path may be stale.</summary>
    public int Version { get; private set; }
    public int PlacedObstacleCount { get; private set; }

    public int WalkableCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _height.Length; i++) if (IsWalkableNode(i)) n++;
            return n;
        }
    }

    /// <summary>Rough size of the mesh's arrays in bytes, search buffers included.</summary>
    public long MemoryBytes => (long)_columnStart.Length * 4 + (long)_height.Length * (4 + 4 + 4 + 4 + 4 + 1 + 2 + 1 + 2) + (long)_height.Length * (NavigationSearch.BytesPerNode + 8) + (long)_landmarks.Length * 4;

    private NavigationMesh(NavigationBakeSettings s, Log? log, NavigationArea[] areas, float originX, float originZ, int width, int depth,
        int[] columnStart, float[] height, int[] area, int[] column)
    {
        _cell = s.CellSize;
        AgentRadius = s.AgentRadius;
        AgentHeight = s.AgentHeight;
        MaxClimb = s.MaxClimb;
        _log = log;
        _areas = areas;
        _originX = originX;
        _originZ = originZ;
        _width = width;
        _depth = depth;
        _columnStart = columnStart;
        _height = height;
        _area = area;
        _column = column;
        _nodeX = new int[height.Length];
        _nodeZ = new int[height.Length];
        for (int i = 0; i < height.Length; i++) { _nodeX[i] = column[i] % Math.Max(width, 1); _nodeZ[i] = column[i] / Math.Max(width, 1); }
        _joined = new byte[height.Length];
        _layers = new ushort[height.Length];
        for (int d = 0; d < 8; d++) _columnStep[d] = DirX[d] + DirZ[d] * width;
        LinkNeighbours();
        _flags = new byte[height.Length];
        _blockers = new ushort[height.Length];
    }

    /// <summary>Bakes the walkable grid of a level. Never throws; a level with nothing usable gives an empty mesh.</summary>
    public static NavigationMesh Bake(NavigationLevel level, NavigationBakeSettings? settings = null, Log? log = null)
    {
        var s = Checked(settings ?? new NavigationBakeSettings(), log);
        var areas = level.Areas.ToArray();
        if (areas.Length == 0)
            return new NavigationMesh(s, log, areas, 0, 0, 0, 0, [0], [], [], []);

        var min = areas[0].Min;
        var max = areas[0].Max;
        foreach (var a in areas) { min = Vector2.Min(min, a.Min); max = Vector2.Max(max, a.Max); }
        float cell = s.CellSize;
        while ((double)Math.Ceiling((max.X - min.X) / cell) * Math.Ceiling((max.Y - min.Y) / cell) > s.MaxColumns) cell *= 1.5f;
        if (cell != s.CellSize)
        {
            log?.Warning($"Navigation: level of {max.X - min.X:0} x {max.Y - min.Y:0} m is too large for {s.CellSize} m cells, using {cell:0.###} m");
            s = s with { CellSize = cell };
        }
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell));

        // rasterise every area at the cell centres
        var samples = new List<(int column, float height, int area)>();
        for (int ai = 0; ai < areas.Length; ai++)
        {
            var a = areas[ai];
            int x0 = Math.Clamp((int)MathF.Floor((a.Min.X - min.X) / cell), 0, width - 1);
            int x1 = Math.Clamp((int)MathF.Floor((a.Max.X - min.X) / cell), 0, width - 1);
            int z0 = Math.Clamp((int)MathF.Floor((a.Min.Y - min.Y) / cell), 0, depth - 1);
            int z1 = Math.Clamp((int)MathF.Floor((a.Max.Y - min.Y) / cell), 0, depth - 1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var c = new Vector2(min.X + (x + 0.5f) * cell, min.Y + (z + 0.5f) * cell);
                    if (a.Contains(c)) samples.Add((z * width + x, a.HeightAt(c.X, c.Y), ai));
                }
        }

        // group by column, lowest first; samples of one column within a climb of each other are one node
        samples.Sort((p, q) => p.column != q.column ? p.column.CompareTo(q.column) : p.height.CompareTo(q.height));
        var columnStart = new int[width * depth + 1];
        var heights = new List<float>(samples.Count);
        var nodeAreas = new List<int>(samples.Count);
        var nodeColumns = new List<int>(samples.Count);
        int si = 0;
        for (int col = 0; col < width * depth; col++)
        {
            columnStart[col] = heights.Count;
            float last = float.NegativeInfinity;
            while (si < samples.Count && samples[si].column == col)
            {
                var (_, h, ai) = samples[si++];
                if (h - last <= s.MaxClimb)
                {
                    // keep the higher floor, so a ramp rising out of a floor stays joined to both
                    heights[^1] = h;
                    nodeAreas[^1] = ai;
                    last = h;
                    continue;
                }
                heights.Add(h);
                nodeAreas.Add(ai);
                nodeColumns.Add(col);
                last = h;
            }
        }
        columnStart[width * depth] = heights.Count;

        var mesh = new NavigationMesh(s, log, areas, min.X, min.Y, width, depth, columnStart, heights.ToArray(), nodeAreas.ToArray(), nodeColumns.ToArray());
        mesh.BlockLowCeilings();
        mesh.ErodeEdges();
        foreach (var box in level.Obstacles) mesh.Rasterise(box, 0);
        mesh.PlaceLandmarks();
        mesh.LabelRegions();
        return mesh;
    }

    private static NavigationBakeSettings Checked(NavigationBakeSettings s, Log? log)
    {
        static float Clamp(float v, float lo, float hi, float fallback) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : fallback;
        var c = new NavigationBakeSettings
        {
            CellSize = Clamp(s.CellSize, 0.02f, 2f, 0.15f),
            AgentRadius = Clamp(s.AgentRadius, 0f, 5f, 0.3f),
            AgentHeight = Clamp(s.AgentHeight, 0.1f, 10f, 1.8f),
            MaxClimb = Clamp(s.MaxClimb, 0.01f, 2f, 0.25f),
            MaxColumns = Math.Clamp(s.MaxColumns, 1, 64_000_000),
        };
        if (c != s) log?.Warning($"Navigation: bake settings {s} adjusted to {c}");
        return c;
    }

    // ---- nodes ----

    private bool IsWalkableNode(int node) => _flags[node] == 0 && _blockers[node] == 0;

    private int ColumnX(int node) => _nodeX[node];
    private int ColumnZ(int node) => _nodeZ[node];

    private Vector3 NodeCentre(int node)
    {
        float x = _originX + (ColumnX(node) + 0.5f) * _cell;
        float z = _originZ + (ColumnZ(node) + 0.5f) * _cell;
        return new Vector3(x, _height[node], z);
    }

    private float SurfaceHeight(int node, float x, float z) => _areas[_area[node]].HeightAt(x, z);

    /// <summary>The node of the neighbouring column joined to this one, walkable or not; -1 where there is none.</summary>
    private int Neighbour(int node, int dx, int dz) => NeighbourIn(node, DirOf[(dz + 1) * 3 + dx + 1]);

    private int NeighbourIn(int node, int d)
    {
        if (d < 0 || (_joined[node] & (1 << d)) == 0) return -1;
        return _columnStart[_column[node] + _columnStep[d]] + ((_layers[node] >> (2 * d)) & 3);
    }

    private int WalkableIn(int node, int d)
    {
        int n = NeighbourIn(node, d);
        return n >= 0 && IsWalkableNode(n) ? n : -1;
    }

    /// <summary>Joins each node to the node of each neighbouring column nearest its height, within the climb.</summary>
    private void LinkNeighbours()
    {
        for (int node = 0; node < _height.Length; node++)
        {
            int mask = 0, layers = 0;
            for (int d = 0; d < 8; d++)
            {
                int x = _nodeX[node] + DirX[d], z = _nodeZ[node] + DirZ[d];
                if ((uint)x >= (uint)_width || (uint)z >= (uint)_depth) continue;
                int col = z * _width + x;
                float h = _height[node];
                float limit = d >= 4 ? MaxClimb * 1.5f : MaxClimb;
                int best = -1;
                float bestDh = float.MaxValue;
                for (int n = _columnStart[col], end = _columnStart[col + 1]; n < end; n++)
                {
                    float dh = MathF.Abs(_height[n] - h);
                    if (dh <= limit && dh < bestDh) { best = n; bestDh = dh; }
                }
                // four floors over one another are the most a column joins
                int layer = best - _columnStart[col];
                if (best < 0 || layer > 3) continue;
                mask |= 1 << d;
                layers |= layer << (2 * d);
            }
            _joined[node] = (byte)mask;
            _layers[node] = (ushort)layers;
        }
    }

    private int WalkableNeighbour(int node, int dx, int dz)
    {
        int n = Neighbour(node, dx, dz);
        return n >= 0 && IsWalkableNode(n) ? n : -1;
    }

    /// <summary>The node whose floor is nearest the point's height in its column, within a climb below and an agent height above.</summary>
    private int NodeAt(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - _originX) / _cell), z = (int)MathF.Floor((p.Z - _originZ) / _cell);
        if ((uint)x >= (uint)_width || (uint)z >= (uint)_depth) return -1;
        int col = z * _width + x;
        int best = -1;
        float bestDh = float.MaxValue;
        for (int n = _columnStart[col], end = _columnStart[col + 1]; n < end; n++)
        {
            float dh = p.Y - _height[n];
            if (dh < -MaxClimb - 0.5f || dh > AgentHeight) continue;
            if (MathF.Abs(dh) < bestDh) { best = n; bestDh = MathF.Abs(dh); }
        }
        return best;
    }

    private void BlockLowCeilings()
    {
        for (int col = 0; col + 1 < _columnStart.Length; col++)
            for (int n = _columnStart[col]; n + 1 < _columnStart[col + 1]; n++)
                if (_height[n + 1] - _height[n] < AgentHeight) _flags[n] |= StaticBlocked;
    }

    /// <summary>Blocks nodes within the agent radius of an area edge (a node with a missing straight neighbour).</summary>
    private void ErodeEdges()
    {
        if (AgentRadius <= 0) return;
        var distance = new float[_height.Length];
        Array.Fill(distance, float.MaxValue);
        var queue = new PriorityQueue<int, float>();
        for (int n = 0; n < _height.Length; n++)
            for (int d = 0; d < 4; d++)
                if (NeighbourIn(n, d) < 0)
                {
                    distance[n] = _cell * 0.5f;
                    queue.Enqueue(n, distance[n]);
                    break;
                }
        float diagonal = _cell * MathF.Sqrt(2);
        while (queue.TryDequeue(out int n, out float dist))
        {
            if (dist > distance[n] || dist >= AgentRadius) continue;
            _flags[n] |= StaticBlocked;
            for (int d = 0; d < 8; d++)
            {
                int m = NeighbourIn(n, d);
                if (m < 0) continue;
                float next = dist + (d < 4 ? _cell : diagonal);
                if (next < distance[m]) { distance[m] = next; queue.Enqueue(m, next); }
            }
        }
    }

    /// <summary>Marks the nodes a box stands on: 0 blocks them for good, +1 / -1 adds or takes away one placed obstacle.</summary>
    private int Rasterise(NavigationBox box, int change)
    {
        var q = Quaternion.Normalize(box.Rotation);
        var inverse = Quaternion.Conjugate(q);
        var half = box.Size * 0.5f + new Vector3(AgentRadius, 0, AgentRadius);
        var ax = Vector3.Transform(Vector3.UnitX, q) * half.X;
        var ay = Vector3.Transform(Vector3.UnitY, q) * half.Y;
        var az = Vector3.Transform(Vector3.UnitZ, q) * half.Z;
        float ex = MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X);
        float ez = MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z);
        int x0 = Math.Max(0, (int)MathF.Floor((box.Centre.X - ex - _originX) / _cell));
        int x1 = Math.Min(_width - 1, (int)MathF.Floor((box.Centre.X + ex - _originX) / _cell));
        int z0 = Math.Max(0, (int)MathF.Floor((box.Centre.Z - ez - _originZ) / _cell));
        int z1 = Math.Min(_depth - 1, (int)MathF.Floor((box.Centre.Z + ez - _originZ) / _cell));
        var up = Vector3.Transform(Vector3.UnitY, inverse);
        int touched = 0;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int col = z * _width + x;
                float cx = _originX + (x + 0.5f) * _cell, cz = _originZ + (z + 0.5f) * _cell;
                for (int n = _columnStart[col], end = _columnStart[col + 1]; n < end; n++)
                {
                    // the body of an agent standing here, from what it steps over to its head
                    var bottom = Vector3.Transform(new Vector3(cx, _height[n] + MaxClimb, cz) - box.Centre, inverse);
                    if (!SegmentHitsBox(bottom, up * (AgentHeight - MaxClimb), half)) continue;
                    touched++;
                    if (change == 0) _flags[n] |= StaticBlocked;
                    else if (change > 0) { if (_blockers[n] < ushort.MaxValue) _blockers[n]++; }
                    else if (_blockers[n] > 0) _blockers[n]--;
                }
            }
        return touched;
    }

    private static bool SegmentHitsBox(Vector3 start, Vector3 delta, Vector3 half)
    {
        float t0 = 0, t1 = 1;
        for (int i = 0; i < 3; i++)
        {
            float s = i == 0 ? start.X : i == 1 ? start.Y : start.Z;
            float d = i == 0 ? delta.X : i == 1 ? delta.Y : delta.Z;
            float h = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (s < -h || s > h) return false;
                continue;
            }
            float a = (-h - s) / d, b = (h - s) / d;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }

    // ---- placed obstacles ----

    /// <summary>Blocks the nodes a box stands on until it is removed. Returns its handle, or -1 for an unusable box.</summary>
    public int AddObstacle(NavigationBox box)
    {
        if (!box.IsUsable)
        {
            _log?.Warning($"Navigation: placed obstacle {box} is not usable, ignored");
            return -1;
        }
        int id = _placed.IndexOf(null);
        if (id < 0) { id = _placed.Count; _placed.Add(box); }
        else _placed[id] = box;
        Rasterise(box, +1);
        PlacedObstacleCount++;
        Version++;
        return id;
    }

    /// <summary>Unblocks what the obstacle with this handle blocked; false for an unknown handle.</summary>
    public bool RemoveObstacle(int id)
    {
        if ((uint)id >= (uint)_placed.Count || _placed[id] is not { } box) return false;
        _placed[id] = null;
        Rasterise(box, -1);
        PlacedObstacleCount--;
        Version++;
        return true;
    }

    // ---- queries ----

    /// <summary>Whether the point stands on a walkable part of the mesh (its height within a climb of the floor).</summary>
    public bool IsWalkable(Vector3 position)
    {
        if (!NavigationMath.IsFinite(position)) return false;
        int n = NodeAt(position);
        return n >= 0 && IsWalkableNode(n) && MathF.Abs(position.Y - SurfaceHeight(n, position.X, position.Z)) <= MaxClimb;
    }

    /// <summary>The walkable point of the mesh nearest the position, if one lies within the distance.</summary>
    public bool FindNearestPoint(Vector3 position, float maxDistance, out Vector3 point)
    {
        point = position;
        if (!NavigationMath.IsFinite(position) || float.IsNaN(maxDistance) || maxDistance < 0 || _height.Length == 0) return false;
        int node = NearestNode(position, maxDistance);
        if (node < 0) return false;
        point = PointIn(node, position);
        return true;
    }

    /// <summary>The point of the node's cell nearest the position, on the floor.</summary>
    private Vector3 PointIn(int node, Vector3 position)
    {
        float x0 = _originX + ColumnX(node) * _cell, z0 = _originZ + ColumnZ(node) * _cell;
        float x = Math.Clamp(position.X, x0, x0 + _cell * 0.999f);
        float z = Math.Clamp(position.Z, z0, z0 + _cell * 0.999f);
        return new Vector3(x, SurfaceHeight(node, x, z), z);
    }

    private int NearestNode(Vector3 p, float maxDistance)
    {
        float fx = (p.X - _originX) / _cell, fz = (p.Z - _originZ) / _cell;
        // rings beyond the grid hold nothing, so a far query costs no more than the grid
        float reach = MathF.Min(maxDistance / _cell + 1, _width + _depth + 2 + MathF.Abs(fx) + MathF.Abs(fz));
        int cx = (int)MathF.Floor(Math.Clamp(fx, -1e6f, 1e6f)), cz = (int)MathF.Floor(Math.Clamp(fz, -1e6f, 1e6f));
        int rings = (int)MathF.Ceiling(reach);
        int best = -1;
        float bestD2 = maxDistance * maxDistance;
        for (int r = 0; r <= rings; r++)
        {
            float ringNear = (r - 1) * _cell;
            if (ringNear > 0 && ringNear * ringNear > bestD2) break;
            int zLo = Math.Max(cz - r, 0), zHi = Math.Min(cz + r, _depth - 1);
            for (int z = zLo; z <= zHi; z++)
            {
                bool edgeRow = z == cz - r || z == cz + r;
                int step = edgeRow ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += Math.Max(step, 1))
                {
                    if ((uint)x >= (uint)_width) continue;
                    int col = z * _width + x;
                    float x0 = _originX + x * _cell, z0 = _originZ + z * _cell;
                    float dx = p.X - Math.Clamp(p.X, x0, x0 + _cell), dz = p.Z - Math.Clamp(p.Z, z0, z0 + _cell);
                    float flat = dx * dx + dz * dz;
                    if (flat > bestD2) continue;
                    for (int n = _columnStart[col], end = _columnStart[col + 1]; n < end; n++)
                    {
                        if (!IsWalkableNode(n)) continue;
                        float dy = p.Y - _height[n];
                        float d2 = flat + dy * dy;
                        if (d2 <= bestD2) { best = n; bestD2 = d2; }
                    }
                }
            }
            if (r > 0 && cz - r < 0 && cz + r >= _depth && cx - r < 0 && cx + r >= _width) break;
        }
        return best;
    }

    /// <summary>Whether an agent can walk the straight line between two points without leaving walkable cells.</summary>
    public bool IsStraightPathClear(Vector3 from, Vector3 to)
    {
        if (!NavigationMath.IsFinite(from) || !NavigationMath.IsFinite(to)) return false;
        int a = NodeAt(from), b = NodeAt(to);
        return a >= 0 && b >= 0 && IsWalkableNode(a) && IsWalkableNode(b) && Walk(new Vector2(from.X, from.Z), a, new Vector2(to.X, to.Z), b);
    }

    /// <summary>Steps cell by cell along the segment (every cell it touches), following joined floors.</summary>
    private bool Walk(Vector2 a, int nodeA, Vector2 b, int nodeB)
    {
        float fx = (a.X - _originX) / _cell, fz = (a.Y - _originZ) / _cell;
        float gx = (b.X - _originX) / _cell, gz = (b.Y - _originZ) / _cell;
        int x = ColumnX(nodeA), z = ColumnZ(nodeA);
        int ex = ColumnX(nodeB), ez = ColumnZ(nodeB);
        float dx = gx - fx, dz = gz - fz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tDeltaX = dx != 0 ? MathF.Abs(1 / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? MathF.Abs(1 / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0 ? ((sx > 0 ? x + 1 - fx : fx - x) * tDeltaX) : float.PositiveInfinity;
        float tMaxZ = dz != 0 ? ((sz > 0 ? z + 1 - fz : fz - z) * tDeltaZ) : float.PositiveInfinity;
        int node = nodeA;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            const float Tie = 1e-5f;
            if (tMaxX < tMaxZ - Tie)
            {
                x += sx; tMaxX += tDeltaX;
                node = WalkableNeighbour(node, sx, 0);
            }
            else if (tMaxZ < tMaxX - Tie)
            {
                z += sz; tMaxZ += tDeltaZ;
                node = WalkableNeighbour(node, 0, sz);
            }
            else
            {
                // through a grid corner: both cells beside it must be open too
                if (WalkableNeighbour(node, sx, 0) < 0 || WalkableNeighbour(node, 0, sz) < 0) return false;
                x += sx; z += sz; tMaxX += tDeltaX; tMaxZ += tDeltaZ;
                node = WalkableNeighbour(node, sx, sz);
            }
            if (node < 0) return false;
        }
        return node == nodeB;
    }

    // ---- movement for agents ----

    /// <summary>Places a point on the mesh: its node and the floor height there; -1 when it is not over any walkable node.</summary>
    internal int Locate(Vector3 position, out Vector3 onMesh)
    {
        onMesh = position;
        int n = NodeAt(position);
        if (n < 0) return -1;
        onMesh = new Vector3(position.X, SurfaceHeight(n, position.X, position.Z), position.Z);
        return n;
    }

    internal bool NodeIsWalkable(int node) => (uint)node < (uint)_height.Length && IsWalkableNode(node);

    /// <summary>
    /// Moves a point on the mesh by a flat offset, sliding along blocked cells instead of entering them.
    /// A point already on a blocked node (an obstacle put down on it) may walk off it.
    /// </summary>
    internal Vector3 Move(ref int node, Vector3 from, Vector2 offset)
    {
        float length = offset.Length();
        if (length < 1e-7f || (uint)node >= (uint)_height.Length) return from;
        int steps = Math.Min(64, (int)MathF.Ceiling(length / (_cell * 0.4f)));
        var step = offset / steps;
        var p = new Vector2(from.X, from.Z);
        for (int i = 0; i < steps; i++)
        {
            if (!TryStep(ref node, ref p, step) && !TryStep(ref node, ref p, new Vector2(step.X, 0)) && !TryStep(ref node, ref p, new Vector2(0, step.Y)))
                break;
        }
        return new Vector3(p.X, SurfaceHeight(node, p.X, p.Y), p.Y);
    }

    private bool TryStep(ref int node, ref Vector2 p, Vector2 step)
    {
        if (step == Vector2.Zero) return false;
        var q = p + step;
        int x = (int)MathF.Floor((q.X - _originX) / _cell), z = (int)MathF.Floor((q.Y - _originZ) / _cell);
        int dx = x - ColumnX(node), dz = z - ColumnZ(node);
        if (dx == 0 && dz == 0) { p = q; return true; }
        if (Math.Abs(dx) > 1 || Math.Abs(dz) > 1) return false;
        bool escaping = !IsWalkableNode(node);
        int next = escaping ? Neighbour(node, dx, dz) : WalkableNeighbour(node, dx, dz);
        if (next < 0) return false;
        if (!escaping && dx != 0 && dz != 0 && (WalkableNeighbour(node, dx, 0) < 0 || WalkableNeighbour(node, 0, dz) < 0)) return false;
        node = next;
        p = q;
        return true;
    }
}
