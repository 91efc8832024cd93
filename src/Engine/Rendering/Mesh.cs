namespace Homestead.Engine;

/// <summary>A range of a mesh's indices drawn with one material slot.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangle geometry on the CPU: positions, normals, uvs, optional vertex colours and int indices, split into
/// sub-meshes (one per material slot). The backend uploads it again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private SubMesh[] _subMeshes = [];

    public Mesh(string name = "mesh") { Name = name; }

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
        : this(name)
    {
        SetData(positions, normals, uvs, indices, colors);
    }

    public string Name { get; set; }
    public Vector3[] Positions { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    /// <summary>Per-vertex colours multiplied into the material colour; null means white.</summary>
    public Color[]? Colors { get; private set; }
    /// <summary>Three per triangle, counter-clockwise seen from the front.</summary>
    public int[] Indices { get; private set; } = [];
    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;
    public BoundingBox Bounds { get; private set; }
    public int Version { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Replaces the geometry with one sub-mesh over all indices.</summary>
    public void SetData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        int n = positions.Length;
        if (normals.Length != n || uvs.Length != n || (colors is not null && colors.Length != n))
            throw new ArgumentException($"mesh '{Name}': normals, uvs and colours need one entry per position ({n})");
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': index count {indices.Length} is not a multiple of 3");
        foreach (int i in indices)
            if ((uint)i >= (uint)n) throw new ArgumentException($"mesh '{Name}': index {i} is outside the {n} vertices");
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        _subMeshes = [new SubMesh(0, indices.Length)];
        MarkChanged();
    }

    /// <summary>Splits the indices into consecutive ranges, one per material slot, given their index counts.</summary>
    public void SetSubMeshes(params int[] indexCounts)
    {
        if (indexCounts.Length == 0 || indexCounts.Sum() != Indices.Length || indexCounts.Any(c => c < 0 || c % 3 != 0))
            throw new ArgumentException($"mesh '{Name}': sub-mesh index counts must be whole triangles summing to {Indices.Length}");
        var list = new SubMesh[indexCounts.Length];
        int start = 0;
        for (int i = 0; i < indexCounts.Length; i++) { list[i] = new SubMesh(start, indexCounts[i]); start += indexCounts[i]; }
        _subMeshes = list;
        Version++;
    }

    /// <summary>Call after editing the arrays in place: recomputes the bounds and asks for a new upload.</summary>
    public void MarkChanged()
    {
        Bounds = BoundingBox.FromPoints(Positions);
        Version++;
    }

    /// <summary>Smooth normals from the triangles, weighted by their area.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Positions.Length];
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
        Version++;
    }

    public override string ToString() => $"mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
