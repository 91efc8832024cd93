/*
 * Checks the geometry from MeshFactory and the input rules of Mesh.SetData. Winding is tested
 * throughout with the cross product of two triangle edges, whose direction is the side the
 * triangle faces; it is compared with the direction away from the shape's centre and with the
 * stored normals.
 */
namespace Homestead.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// The last value is the full extent expected: a radius of 0.5 gives a width of 1, and the
    /// capsule's height of 2 includes its round ends.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Shapes => new()
    {
        { "box", MeshFactory.Box(new Vector3(2, 1, 0.5f)), new Vector3(2, 1, 0.5f) },
        { "cylinder", MeshFactory.Cylinder(0.5f, 2f, 16), new Vector3(1, 2, 1) },
        { "sphere", MeshFactory.Sphere(1f, 12, 16), new Vector3(2, 2, 2) },
        { "capsule", MeshFactory.Capsule(0.4f, 2f, 16, 6), new Vector3(0.8f, 2, 0.8f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapes_FaceOutwardCounterClockwise_AndFillTheirSize(string name, Mesh mesh, Vector3 size)
    {
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        AssertClose(size, mesh.Bounds.Size, name);
        AssertClose(Vector3.Zero, mesh.Bounds.Center, name);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, so a value near zero means
            // corners that coincide or lie in line, as can happen at a sphere's poles.
            Assert.True(face.LengthSquared() > 1e-12f, $"{name}: triangle {t / 3} has no area");
            var centroid = (a + b + c) / 3;
            // convex and centred: counter-clockwise seen from outside means the face normal points away from the centre
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{name}: triangle {t / 3} faces inward");
            var stored = mesh.Normals[mesh.Indices[t]];
            Assert.True(Vector3.Dot(stored, face) > 0, $"{name}: triangle {t / 3} disagrees with its vertex normal");
            Assert.InRange(stored.Length(), 0.999f, 1.001f);
        }
    }

    [Fact]
    public void Plane_FacesUp_AndTileSizeCountsTilesPerMetre()
    {
        var plain = MeshFactory.Plane(4, 2);
        var tiled = MeshFactory.Plane(4, 2, tileSize: 0.5f);

        Assert.All(plain.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var t = plain.Indices;
        Assert.True(Vector3.Cross(plain.Positions[t[1]] - plain.Positions[t[0]], plain.Positions[t[2]] - plain.Positions[t[0]]).Y > 0);
        // Without a tile size the texture spans the plane once. With 0.5 the coordinates are size
        // divided by tile size: 4 / 0.5 = 8 and 2 / 0.5 = 4.
        Assert.Equal(1f, plain.Uvs.Max(u => u.X));
        Assert.Equal(8f, tiled.Uvs.Max(u => u.X));
        Assert.Equal(4f, tiled.Uvs.Max(u => u.Y));
    }

    [Fact]
    public void Combine_PlacesParts_KeepsMirroredPartsOutward_AndSeparateMakesSubMeshes()
    {
        var box = MeshFactory.Box(1f);
        // Scales first, then moves, so the mirrored box is centred on x = 5. A negative scale on
        // one axis reverses winding, so Combine has to turn the triangles back.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);

        var merged = MeshFactory.Combine((box, Matrix4x4.CreateTranslation(-5, 0, 0)), (box, mirror));
        var separate = MeshFactory.CombineSeparate((box, Matrix4x4.Identity), (MeshFactory.Sphere(0.5f), Matrix4x4.CreateTranslation(0, 2, 0)));

        Assert.Equal(2 * box.VertexCount, merged.VertexCount);
        AssertClose(new Vector3(-5.5f, -0.5f, -0.5f), merged.Bounds.Min, "min");
        AssertClose(new Vector3(5.5f, 0.5f, 0.5f), merged.Bounds.Max, "max");
        Assert.Single(merged.SubMeshes);
        // Starts after the first box's indices, so only the mirrored part's triangles are visited.
        for (int t = box.Indices.Length; t < merged.Indices.Length; t += 3)
        {
            var (a, b, c) = (merged.Positions[merged.Indices[t]], merged.Positions[merged.Indices[t + 1]], merged.Positions[merged.Indices[t + 2]]);
            // The part's own centre is subtracted, as outward must be judged from (5, 0, 0) and
            // not from the middle of the merged mesh.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - new Vector3(5, 0, 0)) > 0, "a mirrored part turned inside out");
            Assert.True(Vector3.Dot(merged.Normals[merged.Indices[t]], Vector3.Cross(b - a, c - a)) > 0, "mirrored normals point inward");
        }
        Assert.Equal(2, separate.SubMeshes.Count);
        Assert.Equal(new SubMesh(0, box.Indices.Length), separate.SubMeshes[0]);
        // The second range has to end exactly at the last index, so no triangles are left undrawn.
        Assert.Equal(separate.Indices.Length, separate.SubMeshes[1].IndexStart + separate.SubMeshes[1].IndexCount);
    }

    [Fact]
    public void SetData_RejectsMismatchedArraysAndIndicesOutOfRange()
    {
        var m = new Mesh("bad");
        Vector3[] p = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector2[] uv = [Vector2.Zero, Vector2.Zero, Vector2.Zero];

        // One fault per call: one normal for three positions, then index 3 where the highest valid
        // is 2, then two indices, which make no whole triangle.
        Assert.Throws<ArgumentException>(() => m.SetData(p, [Vector3.UnitZ], uv, [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => m.SetData(p, p, uv, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => m.SetData(p, p, uv, [0, 1]));
        // Accepted data must raise Version, which lets a holder of older data notice the change.
        int before = m.Version;
        m.SetData(p, p, uv, [0, 1, 2]);
        Assert.True(m.Version > before);
    }

    /// <summary>
    /// Allows a distance of 0.0001, since sines and cosines in the round shapes leave small float
    /// errors.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
}
