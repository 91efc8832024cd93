using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Homestead.Engine;

/// <summary>
/// Static level geometry made of triangles (three indices each). Always static, even under a rigid body.
/// Two-sided by default: each triangle gets a back face, so rays and characters meet it from either side;
/// a one-sided mesh only stops things coming from the side its winding faces, (b-a)x(c-a).
/// </summary>
public class MeshVolume : Volume
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    private bool _twoSided = true;

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? []; ShapeChanged(); } }
    public int[] Indices { get => _indices; set { _indices = value ?? []; ShapeChanged(); } }
    public bool TwoSided { get => _twoSided; set { if (_twoSided == value) return; _twoSided = value; ShapeChanged(); } }

    /// <summary>Replaces both arrays at once; also call it after editing the arrays in place.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        _vertices = vertices ?? [];
        _indices = indices ?? [];
        ShapeChanged();
    }

    internal override bool AlwaysStatic => true;

    internal override void GetFrame(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, in Matrix4x4 toFrame)
    {
        if (_indices.Length == 0) return;
        if (_indices.Length % 3 != 0)
        {
            Runtime?.Log.Error($"MeshVolume on '{SceneObject.Path}': {_indices.Length} indices is not a whole number of triangles; no collision");
            return;
        }
        foreach (var i in _indices)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                Runtime?.Log.Error($"MeshVolume on '{SceneObject.Path}': index {i} is outside the {_vertices.Length} vertices; no collision");
                return;
            }
        }
        var points = new JVector[_vertices.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = Vector3.Transform(_vertices[i] + Center, toFrame);
            if (!FiniteGuard.Ok(p))
            {
                FiniteGuard.Reject(this, $"vertex {i}", _vertices[i]);
                return;
            }
            points[i] = JitterMath.J(p);
        }

        // a mirroring scale turns the winding round; flip it back so the front stays the front
        bool mirrored = JitterMath.Determinant3(toFrame) < 0;
        AddMesh(into, points, mirrored ? Reversed(_indices) : _indices);
        if (_twoSided) AddMesh(into, points, mirrored ? _indices : Reversed(_indices));
    }

    private void AddMesh(List<RigidBodyShape> into, JVector[] points, int[] indices)
    {
        // back faces live in their own mesh, so the edge filter's neighbour links stay those of one surface
        var mesh = new TriangleMesh(points, indices, ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new VolumeTriangle(this, mesh, i));
    }

    private static int[] Reversed(int[] indices)
    {
        var r = new int[indices.Length];
        for (int i = 0; i < indices.Length; i += 3) { r[i] = indices[i]; r[i + 1] = indices[i + 2]; r[i + 2] = indices[i + 1]; }
        return r;
    }
}
