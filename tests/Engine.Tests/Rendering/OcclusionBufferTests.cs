namespace Homestead.Engine.Tests.Rendering;

public class OcclusionBufferTests
{
    // the eye at the origin looking along -z, as a camera does
    private static readonly Matrix4x4 View = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9, 0.05f, 100);

    /// <summary>A wall across the view at the distance, from x0 to x1, facing the eye (or away from it).</summary>
    private static OcclusionBuffer WithWall(float distance, float x0, float x1, bool facingEye = true)
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(View);
        Vector3[] corners = [new(x0, -5, -distance), new(x1, -5, -distance), new(x1, 5, -distance), new(x0, 5, -distance)];
        int[] front = [0, 1, 2, 0, 2, 3];
        buffer.AddOccluder(corners, facingEye ? front : [.. front.Reverse()]);
        return buffer;
    }

    private static BoundingBox Box(float x, float z, float half = 0.4f) => new(new Vector3(x - half, -half, z - half), new Vector3(x + half, half, z + half));

    [Theory]
    [InlineData(0f, -8f, false)]   // straight behind the wall
    [InlineData(0f, -2f, true)]    // in front of it
    [InlineData(0f, -4.2f, true)]  // poking through it
    [InlineData(6f, -8f, true)]    // past the wall's end, seen beside it
    public void ABoxBehindTheWallIsHidden_AndOnlyThen(float x, float z, bool visible)
    {
        var buffer = WithWall(4, -2, 2);
        Assert.Equal(visible, buffer.IsVisible(Box(x, z)));
    }

    [Fact]
    public void ADoorwayInTheWall_ShowsWhatIsBehindIt()
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(View);
        // two wall pieces with a metre-wide gap at x = -0.5..0.5
        Vector3[] left = [new(-6, -5, -4), new(-0.5f, -5, -4), new(-0.5f, 5, -4), new(-6, 5, -4)];
        Vector3[] right = [new(0.5f, -5, -4), new(6, -5, -4), new(6, 5, -4), new(0.5f, 5, -4)];
        buffer.AddOccluder(left, [0, 1, 2, 0, 2, 3]);
        buffer.AddOccluder(right, [0, 1, 2, 0, 2, 3]);
        Assert.True(buffer.IsVisible(Box(0, -9, 0.3f)));
        Assert.False(buffer.IsVisible(Box(-3, -9, 0.3f)));
    }

    [Fact]
    public void AWallSeenFromBehind_OrCrossingTheEye_HidesNothingItShouldNot()
    {
        Assert.True(WithWall(4, -4, 4, facingEye: false).IsVisible(Box(0, -8)));
        // a wall through the eye's own position is cut at the near plane; a box around the eye is always seen
        var buffer = new OcclusionBuffer();
        buffer.Begin(View);
        buffer.AddOccluder([new(-1, -5, 3), new(1, -5, -3), new(1, 5, -3), new(-1, 5, 3)], [0, 1, 2, 0, 2, 3]);
        Assert.True(buffer.IsVisible(Box(0, 0, 1)));
    }
}
