namespace Homestead.Game.Art;

/// <summary>
/// Pieces gathered by material and merged into one mesh each, so a model costs one draw per material. The furniture,
/// the weapons and the hiding places are all assembled on it.
/// </summary>
internal sealed class PartsByMaterial
{
    private readonly List<(Material Material, List<(Mesh, Matrix4x4)> Pieces)> _groups = [];
    private readonly Matrix4x4? _frame;

    /// <param name="frame">Applied after every piece's pose (a moving part's pivot); none leaves the poses as they are.</param>
    public PartsByMaterial(Matrix4x4? frame = null) { _frame = frame; }

    /// <summary>A piece, posed in the model's space; materials are told apart by reference, not by their looks.</summary>
    public PartsByMaterial Add(Material m, Mesh mesh, Matrix4x4 pose)
    {
        int g = _groups.FindIndex(x => ReferenceEquals(x.Material, m));
        if (g < 0) { _groups.Add((m, [])); g = _groups.Count - 1; }
        _groups[g].Pieces.Add((mesh, _frame is { } f ? pose * f : pose));
        return this;
    }

    /// <summary>A box by its centre and size, turned by Euler degrees about its centre; uvs tile every <paramref name="tile"/> metres, or show the whole texture per face.</summary>
    public PartsByMaterial Box(Material m, Vector3 center, Vector3 size, Vector3 euler = default, float? tile = null) =>
        Add(m, MeshFactory.Box(size, tile), Pose(center, euler));

    /// <summary>A cylinder from one point to another (a leg, a rail, a barrel).</summary>
    public PartsByMaterial Rod(Material m, Vector3 from, Vector3 to, float radius, int slices) =>
        Add(m, MeshFactory.Cylinder(radius, (to - from).Length(), slices), Matrix4x4.CreateFromQuaternion(Along(from, to)) * Matrix4x4.CreateTranslation((from + to) / 2));

    /// <summary>The box round every piece as posed, from the vertices (a turned box's own box would be loose).</summary>
    public BoundingBox Bounds()
    {
        var box = BoundingBox.Empty;
        foreach (var (_, pieces) in _groups)
            foreach (var (mesh, pose) in pieces)
                box = box.Encapsulate(PosedBounds(mesh, pose));
        return box;
    }

    /// <summary>The box round one mesh as posed, from its vertices; empty for a mesh with none.</summary>
    public static BoundingBox PosedBounds(Mesh mesh, Matrix4x4 pose)
    {
        if (mesh.VertexCount == 0) return BoundingBox.Empty;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            var w = Vector3.Transform(p, pose);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return new BoundingBox(min, max);
    }

    /// <summary>Each material with its pieces merged into one mesh, in the order the materials first came.</summary>
    public IEnumerable<(Material Material, Mesh Mesh)> Merge()
    {
        foreach (var (material, pieces) in _groups) yield return (material, MeshFactory.Combine([.. pieces]));
    }

    /// <summary>A translation, turned first by Euler degrees when any are given.</summary>
    public static Matrix4x4 Pose(Vector3 center, Vector3 euler) =>
        euler == default
            ? Matrix4x4.CreateTranslation(center)
            : Matrix4x4.CreateFromQuaternion(Rotations.FromEulerDegrees(euler)) * Matrix4x4.CreateTranslation(center);

    /// <summary>The turn that lays the up axis along the line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion Along(Vector3 from, Vector3 to)
    {
        var dir = (to - from) / (to - from).Length();
        var cross = Vector3.Cross(Vector3.UnitY, dir);
        return cross.LengthSquared() < 1e-10f
            ? (dir.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(cross), MathF.Acos(Math.Clamp(dir.Y, -1, 1)));
    }
}
