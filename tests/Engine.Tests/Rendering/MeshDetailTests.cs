namespace Homestead.Engine.Tests.Rendering;

public class MeshDetailTests
{
    private static readonly float[] Edges = [3f, 7f];

    [Theory]
    // bands, from a renderer drawn at level 0 before
    [InlineData(0f, 0, 0)]
    [InlineData(3.2f, 0, 0)]   // past the first edge, inside its margin: holds
    [InlineData(3.4f, 0, 1)]
    [InlineData(20f, 0, 2)]    // a jump across both bands in one frame
    // coming back: held until well inside the nearer band
    [InlineData(2.8f, 1, 1)]
    [InlineData(2.6f, 1, 0)]
    [InlineData(6.5f, 2, 2)]
    [InlineData(6.2f, 2, 1)]
    [InlineData(1f, 2, 0)]
    // a level out of range (a renderer copied from another with more levels) is brought into range first
    [InlineData(5f, 9, 1)]
    [InlineData(5f, -3, 1)]
    // a broken distance keeps what was drawn
    [InlineData(float.NaN, 1, 1)]
    [InlineData(float.PositiveInfinity, 0, 2)]
    public void Choose_TakesTheBandOfTheDistance_WithAMarginAtEachEdge(float distance, int current, int expected) =>
        Assert.Equal(expected, MeshDetail.Choose(Edges, distance, current));

    [Fact]
    public void AnEyeSwayingAcrossAnEdge_DoesNotFlicker()
    {
        // a walk that stops on the edge and sways 20 cm either side of it
        int level = 0, changes = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            float d = 3f + 0.2f * MathF.Sin(frame * 0.3f);
            int next = MeshDetail.Choose(Edges, d, level);
            if (next != level) changes++;
            level = next;
        }
        Assert.Equal(0, changes);
        // walking on through the edge changes it once each way
        foreach (float d in new[] { 2f, 3.5f, 4f, 3.5f, 3f, 2.5f, 2f }) { int next = MeshDetail.Choose(Edges, d, level); if (next != level) changes++; level = next; }
        Assert.Equal(2, changes);
    }

    [Fact]
    public void MeshFor_GivesTheOwnMeshAtLevel0_AndRejectsEdgesOutOfOrder()
    {
        var near = MeshFactory.Sphere(1, 12, 18);
        var far = MeshFactory.Sphere(1, 4, 6);
        var detail = new MeshDetail([far], [5f]);
        Assert.Same(near, detail.MeshFor(0, near));
        Assert.Same(far, detail.MeshFor(1, near));
        Assert.Same(far, detail.MeshFor(3, near));
        Assert.Throws<ArgumentException>(() => new MeshDetail([far, far], [5f, 5f]));
        Assert.Throws<ArgumentException>(() => new MeshDetail([far], [float.NaN]));
        Assert.Throws<ArgumentException>(() => new MeshDetail([far], []));
    }
}
