using Homestead.Game.Art;

namespace Homestead.Game.Tests.Art;

/// <summary>The one builder the furniture, the weapons and the hiding places merge their pieces with.</summary>
public class PartsByMaterialTests
{
    public static TheoryData<Vector3, Vector3> Rods => new()
    {
        { new(0, 0, 0), new(0, 2, 0) },      // straight up: no turn
        { new(0, 2, 0), new(0, 0, 0) },      // straight down: the half turn
        { new(1, 0.5f, 0), new(-1, 0.5f, 0) },
        { new(0.2f, 0.1f, -0.3f), new(-0.4f, 0.9f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Rods))]
    public void Rod_RunsFromOnePointToTheOther(Vector3 from, Vector3 to)
    {
        const float radius = 0.05f;
        var mesh = new PartsByMaterial().Rod(new Material("m", Color.White), from, to, radius, 12).Merge().Single().Mesh;
        var dir = Vector3.Normalize(to - from);
        float length = (to - from).Length();
        foreach (var p in mesh.Positions)
        {
            float along = Vector3.Dot(p - from, dir);
            float off = (p - from - along * dir).Length();
            Assert.InRange(along, -1e-4f, length + 1e-4f);
            Assert.InRange(off, 0, radius + 1e-4f);
        }
        // both end caps lie on the end points
        Assert.Contains(mesh.Positions, p => Vector3.Distance(p, from) < 1e-4f);
        Assert.Contains(mesh.Positions, p => Vector3.Distance(p, to) < 1e-4f);
    }

    [Fact]
    public void Pieces_MergeByMaterialReference_InTheOrderMaterialsFirstCame()
    {
        var wood = new Material("wood", Color.White);
        var metal = new Material("metal", Color.White);
        var otherWood = new Material("wood", Color.White); // alike, yet a material of its own
        var parts = new PartsByMaterial(Matrix4x4.CreateTranslation(0, -1, 0))
            .Box(metal, new(0, 1, 0), Vector3.One)
            .Box(wood, new(2, 1, 0), Vector3.One, new Vector3(0, 45, 0))
            .Box(metal, new(-2, 1, 0), Vector3.One)
            .Box(otherWood, Vector3.Zero, Vector3.One);

        var merged = parts.Merge().ToList();
        Assert.Equal([metal, wood, otherWood], merged.Select(m => m.Material));
        int box = MeshFactory.Box(Vector3.One).VertexCount;
        Assert.Equal([2 * box, box, box], merged.Select(m => m.Mesh.VertexCount));

        // the frame moves every piece; the turned box reaches out by half its diagonal
        var bounds = parts.Bounds();
        Assert.Equal(-2.5f, bounds.Min.X, 4);
        Assert.Equal(2 + MathF.Sqrt(0.5f), bounds.Max.X, 4);
        Assert.Equal(-1.5f, bounds.Min.Y, 4);
        Assert.Equal(0.5f, bounds.Max.Y, 4);
    }
}
