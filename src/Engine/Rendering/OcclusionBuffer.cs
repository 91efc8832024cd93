namespace Homestead.Engine;

/// <summary>
/// A small depth picture of the big fixed surfaces (walls, floors, ceilings), drawn on the CPU each frame, against
/// which a box is tested before it is sent to the GPU: furniture in the next room, behind a wall, is skipped.
/// Software GL transforms every vertex on one thread, so what is not sent at all is the cheapest.
/// The test is conservative: a box counts as hidden only when every pixel it covers has a nearer surface.
/// </summary>
public sealed class OcclusionBuffer
{
    private const float NearW = 1e-3f;

    private float[] _depth = [], _drawn = [], _rowFar = [];
    private Vector4[] _clip = new Vector4[256];
    private bool _eroded;
    private Matrix4x4 _viewProjection;
    private readonly List<Vector4> _poly = new(8), _clipped = new(8);

    public OcclusionBuffer(int width = 256, int height = 144)
    {
        Width = Math.Max(8, width);
        Height = Math.Max(8, height);
        _depth = new float[Width * Height];
        _drawn = new float[Width * Height];
        _rowFar = new float[Width * Height];
    }

    private static readonly Vector<float> Lanes = LaneIndices();

    private static Vector<float> LaneIndices()
    {
        Span<float> k = stackalloc float[Vector<float>.Count];
        for (int i = 0; i < k.Length; i++) k[i] = i;
        return new Vector<float>(k);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The nearest depth drawn at a pixel (before the edges are widened), for tests.</summary>
    internal float DrawnDepth(int x, int y) => _drawn[y * Width + x];
    /// <summary>Triangles drawn into the buffer since <see cref="Begin"/>.</summary>
    public int Occluders { get; private set; }

    /// <summary>Clears the picture for a view (row-vector view * projection, depth 0 near .. 1 far).</summary>
    public void Begin(in Matrix4x4 viewProjection)
    {
        _viewProjection = viewProjection;
        Array.Fill(_drawn, float.MaxValue);
        _eroded = false;
        Occluders = 0;
    }

    /// <summary>Draws the front faces (counter-clockwise) of world-space triangles.</summary>
    public void AddOccluder(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        // each vertex is shared by several triangles: into clip space once
        if (_clip.Length < positions.Length) _clip = new Vector4[Math.Max(positions.Length, _clip.Length * 2)];
        var clip = _clip.AsSpan(0, positions.Length);
        for (int i = 0; i < positions.Length; i++) clip[i] = Vector4.Transform(new Vector4(positions[i], 1), _viewProjection);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= positions.Length || (uint)b >= positions.Length || (uint)c >= positions.Length) continue;
            Triangle(clip[a], clip[b], clip[c]);
        }
    }

    /// <summary>False when every pixel the box covers lies behind a surface already drawn.</summary>
    public bool IsVisible(in BoundingBox box)
    {
        if (box.IsEmpty) return false;
        if (!_eroded) Erode();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, nearest = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = Vector4.Transform(new Vector4(corner, 1), _viewProjection);
            // a corner at or behind the eye: the box surrounds the camera, or nearly
            if (p.W <= NearW) return true;
            float x = (p.X / p.W * 0.5f + 0.5f) * Width, y = (0.5f - p.Y / p.W * 0.5f) * Height;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            nearest = MathF.Min(nearest, p.Z / p.W);
        }
        if (!float.IsFinite(minX + maxX + minY + maxY + nearest)) return true;
        // one pixel of slack all round, for the rounding of both pictures
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(minY) - 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY) + 1);
        if (x0 > x1 || y0 > y1) return false;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x <= x1; x++)
                if (_depth[row + x] >= nearest) return true;
        }
        return false;
    }

    // every pixel takes the farthest depth around it: a surface's edge shrinks by a pixel, so what shows past it
    // by less than a pixel of this picture (beside a door frame) still counts as seen
    // (the 3x3 maximum in two passes, along the rows and then down the columns)
    private void Erode()
    {
        _eroded = true;
        int w = Width, h = Height;
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                float far = _drawn[row + x];
                if (x > 0) far = MathF.Max(far, _drawn[row + x - 1]);
                if (x < w - 1) far = MathF.Max(far, _drawn[row + x + 1]);
                _rowFar[row + x] = far;
            }
        }
        for (int y = 0; y < h; y++)
        {
            int row = y * w, up = Math.Max(0, y - 1) * w, down = Math.Min(h - 1, y + 1) * w;
            for (int x = 0; x < w; x++)
                _depth[row + x] = MathF.Max(_rowFar[row + x], MathF.Max(_rowFar[up + x], _rowFar[down + x]));
        }
    }

    private void Triangle(Vector4 pa, Vector4 pb, Vector4 pc)
    {
        // wholly outside one side of the view
        if (pa.X > pa.W && pb.X > pb.W && pc.X > pc.W) return;
        if (pa.X < -pa.W && pb.X < -pb.W && pc.X < -pc.W) return;
        if (pa.Y > pa.W && pb.Y > pb.W && pc.Y > pc.W) return;
        if (pa.Y < -pa.W && pb.Y < -pb.W && pc.Y < -pc.W) return;
        if (pa.W <= NearW && pb.W <= NearW && pc.W <= NearW) return;
        _poly.Clear();
        _poly.Add(pa); _poly.Add(pb); _poly.Add(pc);
        if (pa.W <= NearW || pb.W <= NearW || pc.W <= NearW) ClipNear();
        if (_poly.Count < 3) return;
        Span<Vector3> s = stackalloc Vector3[8];
        int n = Math.Min(8, _poly.Count);
        for (int i = 0; i < n; i++)
        {
            var p = _poly[i];
            s[i] = new Vector3((p.X / p.W * 0.5f + 0.5f) * Width, (0.5f - p.Y / p.W * 0.5f) * Height, Math.Max(0, p.Z / p.W));
        }
        // screen y runs down, so a counter-clockwise front face has a negative signed area here
        float area = 0;
        for (int i = 0; i < n; i++) { var p = s[i]; var q = s[(i + 1) % n]; area += p.X * q.Y - q.X * p.Y; }
        if (!(area < 0)) return;
        Occluders++;
        for (int i = 1; i + 1 < n; i++) Raster(s[0], s[i], s[i + 1]);
    }

    // the near plane cut of the polygon in _poly, as a polygon again
    private void ClipNear()
    {
        _clipped.Clear();
        for (int i = 0; i < _poly.Count; i++)
        {
            var p = _poly[i]; var q = _poly[(i + 1) % _poly.Count];
            bool pin = p.W > NearW, qin = q.W > NearW;
            if (pin) _clipped.Add(p);
            if (pin != qin) _clipped.Add(Vector4.Lerp(p, q, (NearW - p.W) / (q.W - p.W)));
        }
        _poly.Clear();
        _poly.AddRange(_clipped);
    }

    // pixels whose centre is inside take the nearer depth; each row walks only the span the three edges leave
    // (found with a pixel to spare, then tested pixel by pixel), not the whole bounding box
    private void Raster(Vector3 a, Vector3 b, Vector3 c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = Edge(a, b, c.X, c.Y);
        if (!(MathF.Abs(area) > 1e-6f) || x0 > x1 || y0 > y1) return;
        float inv = 1 / area;
        // the edge weights change by a constant from one pixel to the next along a row
        float s0 = -(c.Y - b.Y) * inv, s1 = -(a.Y - c.Y) * inv, s2 = -(b.Y - a.Y) * inv;
        // and from one row to the next
        float r0 = (c.X - b.X) * inv, r1 = (a.X - c.X) * inv, r2 = (b.X - a.X) * inv;
        float i0 = s0 != 0 ? 1 / s0 : 0, i1 = s1 != 0 ? 1 / s1 : 0, i2 = s2 != 0 ? 1 / s2 : 0;
        float px = x0 + 0.5f, py0 = y0 + 0.5f;
        float v0 = Edge(b, c, px, py0) * inv, v1 = Edge(c, a, px, py0) * inv, v2 = Edge(a, b, px, py0) * inv;
        for (int y = y0; y <= y1; y++, v0 += r0, v1 += r1, v2 += r2)
        {
            int row = y * Width;
            float w0 = v0, w1 = v1, w2 = v2;
            float from = 0, to = x1 - x0;
            if (!Span(w0, s0, i0, ref from, ref to) || !Span(w1, s1, i1, ref from, ref to) || !Span(w2, s2, i2, ref from, ref to)) continue;
            // a span that is not a number (a degenerate edge) falls back to the whole row
            int last = x1 - x0;
            int k0 = float.IsFinite(from) ? Math.Max(0, (int)MathF.Floor(MathF.Min(from, last)) - 1) : 0;
            int k1 = float.IsFinite(to) ? Math.Min(last, (int)MathF.Ceiling(MathF.Max(to, 0)) + 1) : last;
            int k = k0;
            if (Vector.IsHardwareAccelerated)
            {
                // several pixels at once, with the same sums as one at a time
                for (; k + Vector<float>.Count - 1 <= k1; k += Vector<float>.Count)
                {
                    var kk = Lanes + new Vector<float>(k);
                    var u0 = new Vector<float>(w0) + new Vector<float>(s0) * kk;
                    var u1 = new Vector<float>(w1) + new Vector<float>(s1) * kk;
                    var u2 = new Vector<float>(w2) + new Vector<float>(s2) * kk;
                    var z = u0 * a.Z + u1 * b.Z + u2 * c.Z;
                    int i = row + x0 + k;
                    var old = new Vector<float>(_drawn.AsSpan(i));
                    var inside = Vector.GreaterThanOrEqual(u0, Vector<float>.Zero) & Vector.GreaterThanOrEqual(u1, Vector<float>.Zero)
                        & Vector.GreaterThanOrEqual(u2, Vector<float>.Zero) & Vector.LessThan(z, old);
                    Vector.ConditionalSelect(inside, z, old).CopyTo(_drawn.AsSpan(i));
                }
            }
            for (; k <= k1; k++)
            {
                float u0 = w0 + s0 * k, u1 = w1 + s1 * k, u2 = w2 + s2 * k;
                if (u0 < 0 || u1 < 0 || u2 < 0) continue;
                float z = u0 * a.Z + u1 * b.Z + u2 * c.Z;
                int i = row + x0 + k;
                if (z < _drawn[i]) _drawn[i] = z;
            }
        }
    }

    // narrows [from, to] (pixels along the row) to where w + s k is not negative; false when nothing is left
    private static bool Span(float w, float s, float invS, ref float from, ref float to)
    {
        if (s > 0) from = MathF.Max(from, -w * invS);
        else if (s < 0) to = MathF.Min(to, -w * invS);
        else if (w < 0) return false;
        return !(from > to + 1);
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
