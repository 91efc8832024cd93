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

    // in normalised device coordinates (the identity as view and projection): slivers, steep and flat edges,
    // spans shorter and longer than a vector of pixels, triangles past the buffer's edges, overlaps at other depths
    public static TheoryData<float[]> Triangles => new()
    {
        new[] { -0.9f, -0.8f, 0.5f, 0.95f, -0.7f, 0.5f, 0.1f, 0.9f, 0.5f },
        new[] { -1.3f, -1.2f, 0.3f, 1.4f, -1.1f, 0.6f, 0.0f, 1.5f, 0.9f },
        new[] { -0.5f, -0.9f, 0.2f, -0.48f, -0.9f, 0.2f, -0.49f, 0.9f, 0.2f },
        new[] { -0.9f, 0.01f, 0.4f, 0.9f, 0.0f, 0.4f, 0.9f, 0.02f, 0.4f },
        new[] { 0.013f, 0.017f, 0.7f, 0.052f, 0.031f, 0.1f, 0.02f, 0.083f, 0.4f },
        new[] { -0.2f, -0.6f, 0.8f, 0.7f, 0.3f, 0.1f, -0.6f, 0.5f, 0.5f, -0.8f, -0.8f, 0.3f, 0.2f, -0.75f, 0.3f, -0.3f, 0.6f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Triangles))]
    public void EveryPixelWhoseCentreATriangleCovers_TakesItsNearestDepth_AndNoOtherPixelIsDrawn(float[] corners)
    {
        var buffer = new OcclusionBuffer(61, 37);
        buffer.Begin(Matrix4x4.Identity);
        var tris = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        for (int t = 0; t + 8 < corners.Length; t += 9)
        {
            var a = new Vector3(corners[t], corners[t + 1], corners[t + 2]);
            var b = new Vector3(corners[t + 3], corners[t + 4], corners[t + 5]);
            var c = new Vector3(corners[t + 6], corners[t + 7], corners[t + 8]);
            // counter-clockwise as seen, so it is a front face
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0) (b, c) = (c, b);
            buffer.AddOccluder([a, b, c], [0, 1, 2]);
            tris.Add((a, b, c));
        }
        for (int y = 0; y < buffer.Height; y++)
            for (int x = 0; x < buffer.Width; x++)
            {
                // the pixel's centre back in device coordinates
                var p = new Vector2((x + 0.5f) / buffer.Width * 2 - 1, 1 - (y + 0.5f) / buffer.Height * 2);
                float nearest = float.MaxValue;
                bool onAnEdge = false;
                foreach (var (a, b, c) in tris)
                {
                    float area = Cross(a, b, c.X, c.Y);
                    float w0 = Cross(b, c, p.X, p.Y) / area, w1 = Cross(c, a, p.X, p.Y) / area, w2 = Cross(a, b, p.X, p.Y) / area;
                    float least = MathF.Min(w0, MathF.Min(w1, w2));
                    if (MathF.Abs(least) < 1e-3f) onAnEdge = true;
                    else if (least > 0) nearest = MathF.Min(nearest, w0 * a.Z + w1 * b.Z + w2 * c.Z);
                }
                if (onAnEdge) continue;
                float drawn = buffer.DrawnDepth(x, y);
                if (nearest == float.MaxValue) Assert.True(drawn == float.MaxValue, $"pixel {x},{y} drawn outside every triangle");
                else Assert.True(MathF.Abs(drawn - nearest) < 1e-4f, $"pixel {x},{y}: depth {drawn}, expected {nearest}");
            }
    }

    private static float Cross(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
