/*
 * Builds box, plane, cylinder, sphere and capsule geometry in code and merges existing meshes into
 * new ones. The shape methods fill a private Builder, mostly through the helpers Face, Cap and
 * Rings, and Build hands its lists to the Mesh constructor, which checks the indices and computes
 * the bounds. Merging skips the Builder and writes into arrays sized beforehand. Nothing is shared
 * between calls. Triangles refer to vertices by the order they were added, so the loops that add
 * vertices and those that index them must change together.
 */
namespace Homestead.Engine;

/// <summary>
/// Ready-made meshes, centred on the origin, with outward normals and counter-clockwise front faces.
/// Uvs run 0..1 over each face unless a tile size is given: then they count tiles of that many metres,
/// so walls of different lengths share one material without stretching its texture.
/// </summary>
public static class MeshFactory
{
    public static Mesh Box(Vector3 size, float? tileSize = null)
    {
        var b = new Builder();
        var h = size * 0.5f;
        // Six separate quads, 24 vertices in all, so each face keeps its own flat normal and uvs.
        // The half sizes must follow the axes given for u and v: the +X face runs u along -Z, so
        // it takes h.Z as halfU. A box of size (4, 3, 2) with tileSize 2 gets uvs up to 1 by 1.5
        // there and up to 2 by 1.5 on the Z faces.
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y, tileSize);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y, tileSize);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h.Y, h.X, h.Z, tileSize);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z, tileSize);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y, tileSize);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y, tileSize);
        return b.Build("box");
    }

    public static Mesh Box(float size) => Box(new Vector3(size));

    /// <summary>A flat rectangle facing +Y (seen from above), width along X and length along Z. One-sided.</summary>
    public static Mesh Plane(float width, float length, float? tileSize = null)
    {
        var b = new Builder();
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, 0, width / 2, length / 2, tileSize);
        return b.Build("plane");
    }

    /// <summary>Upright along Y, from -height/2 to +height/2, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int slices = 24)
    {
        slices = Math.Max(3, slices);
        var b = new Builder();
        float hy = height / 2;
        // One column more than there are slices: the last stands where the first does but carries
        // u = 1 instead of 0, so the texture does not run backwards across the final slice.
        for (int i = 0; i <= slices; i++)
        {
            float a = i / (float)slices * MathF.Tau;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float u = i / (float)slices;
            b.Vertex(n * radius + new Vector3(0, -hy, 0), n, new Vector2(u, 1));
            b.Vertex(n * radius + new Vector3(0, hy, 0), n, new Vector2(u, 0));
        }
        for (int i = 0; i < slices; i++)
        {
            // Column i holds vertices 2i (bottom) and 2i + 1 (top), so slice 3 joins vertices 6 to
            // 9. There is no start offset, so the side must be added before the caps.
            int bl = i * 2, tl = bl + 1, br = bl + 2, tr = bl + 3;
            b.Triangle(bl, br, tr); b.Triangle(bl, tr, tl);
        }
        Cap(b, radius, hy, slices, up: true);
        Cap(b, radius, -hy, slices, up: false);
        return b.Build("cylinder");
    }

    public static Mesh Sphere(float radius, int rings = 16, int slices = 24)
    {
        rings = Math.Max(2, rings);
        slices = Math.Max(3, slices);
        var b = new Builder();
        var angles = new float[rings + 1];
        for (int j = 0; j <= rings; j++) angles[j] = j / (float)rings * MathF.PI;
        Rings(b, radius, slices, angles, j => 0f, j => j / (float)rings);
        return b.Build("sphere");
    }

    /// <summary>Upright along Y; <paramref name="height"/> is the full height including both rounded ends.</summary>
    public static Mesh Capsule(float radius, float height, int slices = 24, int ringsPerEnd = 8)
    {
        slices = Math.Max(3, slices);
        ringsPerEnd = Math.Max(1, ringsPerEnd);
        // Half the straight section between the rounded ends. A height below twice the radius
        // leaves none, and the result is a sphere of that radius, taller than asked.
        float half = MathF.Max(0, height - 2 * radius) / 2;
        float total = 2 * radius + 2 * half;
        var b = new Builder();
        int n = ringsPerEnd + 1;
        // Both ends have their own equator row at a quarter turn. Those two rows share an angle
        // but are shifted apart, and the strip Rings puts between them is the straight wall.
        var angles = new float[n * 2];
        for (int j = 0; j < n; j++)
        {
            angles[j] = j / (float)ringsPerEnd * MathF.PI / 2;
            angles[n + j] = MathF.PI / 2 + j / (float)ringsPerEnd * MathF.PI / 2;
        }
        float Shift(int j) => j < n ? half : -half;
        // v follows the height down the capsule, not the angle, so the texture keeps its scale
        // from ends to wall. With radius 0.5 and height 2, half is 0.5 and total 2, and the
        // equator rows get v = 0.25 and 0.75.
        Rings(b, radius, slices, angles, Shift, j => (total / 2 - Shift(j) - radius * MathF.Cos(angles[j])) / total);
        return b.Build("capsule");
    }

    /// <summary>Merges meshes placed by their (row-vector) transforms into one mesh with one sub-mesh.</summary>
    public static Mesh Combine(params (Mesh mesh, Matrix4x4 transform)[] parts) => CombineParts(parts, separate: false);

    /// <summary>Like <see cref="Combine"/>, but each part becomes its own sub-mesh, to take its own material slot.</summary>
    public static Mesh CombineSeparate(params (Mesh mesh, Matrix4x4 transform)[] parts) => CombineParts(parts, separate: true);

    /// <summary>
    /// A part's indices are taken as one run, so any sub-meshes it had are merged. The source
    /// meshes are only read.
    /// </summary>
    private static Mesh CombineParts((Mesh mesh, Matrix4x4 transform)[] parts, bool separate)
    {
        int vertices = 0, indices = 0;
        bool anyColors = false;
        foreach (var (m, _) in parts) { vertices += m.VertexCount; indices += m.Indices.Length; anyColors |= m.Colors is not null; }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = anyColors ? new Color[vertices] : null;
        var idx = new int[indices];
        var counts = new List<int>();
        int v0 = 0, i0 = 0;
        foreach (var (m, t) in parts)
        {
            // The inverse transpose keeps normals perpendicular to the surface under uneven
            // scaling. A transform that cannot be inverted, such as one flattening an axis, falls
            // back to itself.
            var normalMatrix = Matrix4x4.Invert(t, out var inv) ? Matrix4x4.Transpose(inv) : t;
            for (int i = 0; i < m.VertexCount; i++)
            {
                pos[v0 + i] = Vector3.Transform(m.Positions[i], t);
                var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                nrm[v0 + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                uv[v0 + i] = m.Uvs[i];
                // Once one part has colours the whole mesh needs them, so parts without any are
                // filled with white, which leaves their look unchanged.
                if (col is not null) col[v0 + i] = m.Colors?[i] ?? Color.White;
            }
            // a mirroring transform turns the faces inside out unless the winding flips too
            bool flip = t.GetDeterminant() < 0;
            for (int k = 0; k < m.Indices.Length; k += 3)
            {
                idx[i0 + k] = m.Indices[k] + v0;
                idx[i0 + k + 1] = m.Indices[flip ? k + 2 : k + 1] + v0;
                idx[i0 + k + 2] = m.Indices[flip ? k + 1 : k + 2] + v0;
            }
            // An empty part still records its zero, so later parts keep their material slots.
            counts.Add(m.Indices.Length);
            v0 += m.VertexCount;
            i0 += m.Indices.Length;
        }
        var result = new Mesh("combined", pos, nrm, uv, idx, col);
        if (separate && counts.Count > 1) result.SetSubMeshes([.. counts]);
        return result;
    }

    // A quad on the side of a box: centre n*depth, spanning u*halfU and v*halfV; u x v = n keeps it counter-clockwise.
    private static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v, float depth, float halfU, float halfV, float? tile)
    {
        var c = n * depth;
        // A missing, zero or negative tile size stretches the texture once over the face.
        float su = tile is > 0 ? halfU * 2 / tile.Value : 1, sv = tile is > 0 ? halfV * 2 / tile.Value : 1;
        int s = b.Vertex(c - u * halfU - v * halfV, n, new Vector2(0, sv));
        b.Vertex(c + u * halfU - v * halfV, n, new Vector2(su, sv));
        b.Vertex(c + u * halfU + v * halfV, n, new Vector2(su, 0));
        b.Vertex(c - u * halfU + v * halfV, n, new Vector2(0, 0));
        b.Triangle(s, s + 1, s + 2);
        b.Triangle(s, s + 2, s + 3);
    }

    private static void Cap(Builder b, float radius, float y, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        // The rim is added again instead of reusing the side's vertices, because the cap needs a
        // flat normal for a hard edge.
        int center = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= slices; i++)
        {
            float a = i / (float)slices * MathF.Tau;
            float sx = MathF.Sin(a), cz = MathF.Cos(a);
            b.Vertex(new Vector3(sx * radius, y, cz * radius), n, new Vector2(0.5f + sx * 0.5f, 0.5f - cz * 0.5f * (up ? 1 : -1)));
        }
        for (int i = 0; i < slices; i++)
        {
            int p = center + 1 + i, q = p + 1;
            // Angles run from +Z towards +X, which is counter-clockwise seen from above, so the
            // lower cap swaps two corners to face down.
            if (up) b.Triangle(center, p, q); else b.Triangle(center, q, p);
        }
    }

    // Latitude rings from the top (angle 0) down; each ring can be shifted along Y.
    private static void Rings(Builder b, float radius, int slices, float[] angles, Func<int, float> yOffset, Func<int, float> v)
    {
        int first = b.Count;
        int rows = angles.Length;
        for (int j = 0; j < rows; j++)
        {
            float phi = angles[j];
            for (int i = 0; i <= slices; i++)
            {
                float theta = i / (float)slices * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.Vertex(n * radius + new Vector3(0, yOffset(j), 0), n, new Vector2(i / (float)slices, v(j)));
            }
        }
        int stride = slices + 1;
        for (int j = 0; j < rows - 1; j++)
        {
            for (int i = 0; i < slices; i++)
            {
                // Rows lie stride vertices apart, since each repeats its first vertex at the seam
                // with u = 1.
                int tl = first + j * stride + i, tr = tl + 1, bl = tl + stride, br = bl + 1;
                // the pole rows would give zero-area triangles
                if (angles[j + 1] < MathF.PI - 1e-4f) b.Triangle(bl, br, tr);
                // This triangle has its level edge on the upper row, which shrinks to a point at
                // the top pole; the one before has it on the lower row. The small tolerance
                // absorbs rounding in the angles.
                if (angles[j] > 1e-4f) b.Triangle(bl, tr, tl);
            }
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _pos = [];
        private readonly List<Vector3> _nrm = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<int> _idx = [];

        public int Count => _pos.Count;

        /// <summary>
        /// Returns the new vertex's index, which callers use as the base for those that follow.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _pos.Add(p); _nrm.Add(n); _uv.Add(uv);
            return _pos.Count - 1;
        }

        public void Triangle(int a, int b, int c) { _idx.Add(a); _idx.Add(b); _idx.Add(c); }

        public Mesh Build(string name) => new(name, [.. _pos], [.. _nrm], [.. _uv], [.. _idx]);
    }
}
