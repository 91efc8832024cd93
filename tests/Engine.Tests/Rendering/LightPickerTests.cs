namespace Homestead.Engine.Tests.Rendering;

public class LightPickerTests
{
    private static readonly BoundingBox Room = new(new Vector3(0, 0, 0), new Vector3(4, 3, 4));

    private static uint Pick(int max, params (Vector3 At, float Range, float Strength)[] lights) =>
        LightPicker.Pick(Room, lights.Select(l => l.At).ToArray(), lights.Select(l => l.Range).ToArray(), lights.Select(l => l.Strength).ToArray(), max);

    [Fact]
    public void TakesOnlyLightsWhoseSphereReachesTheBox()
    {
        uint mask = Pick(4,
            (new Vector3(2, 2.5f, 2), 5, 1),      // inside
            (new Vector3(6, 1, 2), 2.5f, 1),      // 2 m from the side, reaches 2.5 m
            (new Vector3(9, 1, 2), 4.9f, 1),      // 5 m away: just short
            (new Vector3(2, 1, 2), float.NaN, 1), // a broken range never lights anything
            (new Vector3(2, 1, 2), 0, 1));
        Assert.Equal(0b00011u, mask);
    }

    [Fact]
    public void OverTheLimit_TheRoomsOwnLightAndTheStrongestStay()
    {
        uint mask = Pick(2,
            (new Vector3(-3, 1, 2), 8, 0.5f),  // the room next door, dim
            (new Vector3(2, 2.5f, 2), 6, 0.2f), // in the room, dimmest of all
            (new Vector3(7, 1, 2), 8, 2f),      // next door the other way, bright
            (new Vector3(2, 1, -6), 8, 0.6f));  // further off
        Assert.Equal(0b0110u, mask);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void NoRoomForLights_OrAnEmptyBox_PicksNone(int max)
    {
        Assert.Equal(0u, Pick(max, (new Vector3(2, 1, 2), 5, 1)));
        Assert.Equal(0u, LightPicker.Pick(BoundingBox.Empty, [new Vector3(2, 1, 2)], [5f], [1f], 4));
    }

    // a forearm-sized box at chest height (0.38 m across), lit from the ceiling
    private static readonly BoundingBox Limb = new(new Vector3(0, 1.0f, 0), new Vector3(0.1f, 1.35f, 0.1f));

    [Theory]
    [InlineData(2f, 0.5f, 2.5f, 0.5f, 0b01u, true)]   // close up, the lamp well away: per vertex
    [InlineData(0.3f, 0.5f, 2.5f, 0.5f, 0b01u, true)] // the eye nearly touching it
    [InlineData(30f, 0.5f, 2.5f, 0.5f, 0b01u, false)] // far: a few pixels, per pixel is cheaper
    [InlineData(2f, 0.5f, 2.5f, 0.5f, 0u, false)]     // no point lights to sum
    [InlineData(2f, 0.3f, 1.2f, 0.1f, 0b01u, false)]  // a lamp beside it: its falloff changes across the box
    [InlineData(2f, 0.5f, 2.5f, 0.5f, 0b11u, false)]  // one of the chosen lamps beside it spoils it
    public void PerVertex_OnlySmallNearBoxesWithLightsWellAway(float eyeDistance, float x, float y, float z, uint mask, bool expected)
    {
        var eye = new Vector3(0.05f, 1.6f, 0.1f + eyeDistance);
        Vector3[] lights = [new(x, y, z), new(0.15f, 1.2f, 0.05f)];
        Assert.Equal(expected, LightPicker.PerVertex(Limb, eye, mask, lights, 0.08f));
    }

    [Fact]
    public void PerVertex_NeverForLargeOrEmptyBoxes()
    {
        var eye = new Vector3(2, 1.6f, 2);
        Assert.False(LightPicker.PerVertex(Room, eye, 0b1u, [new Vector3(2, 20, 2)], 0.08f));
        Assert.False(LightPicker.PerVertex(BoundingBox.Empty, eye, 0b1u, [new Vector3(2, 20, 2)], 0.08f));
    }
}

public class RenderProfileTests
{
    [Fact]
    public void SoftwareGl_DrawsFewerPixelsAndLightsAsQualityDrops_AndAGpuKeepsFullSizeAboveLow()
    {
        var low = RenderProfile.For(RenderQuality.Low, true);
        var medium = RenderProfile.For(RenderQuality.Medium, true);
        var high = RenderProfile.For(RenderQuality.High, true);
        Assert.True(low.RenderScale < medium.RenderScale && medium.RenderScale < high.RenderScale);
        Assert.True(low.LightsPerDraw <= medium.LightsPerDraw && medium.LightsPerDraw <= high.LightsPerDraw);
        Assert.InRange(high.LightsPerDraw, 1, RenderProfile.MaxLightsPerDraw);
        Assert.Equal(1f, RenderProfile.For(RenderQuality.High, false).RenderScale);
        Assert.Equal(1f, RenderProfile.For(RenderQuality.Medium, false).RenderScale);
        // software GL follows the frame time down to a floor that rises with the quality; a GPU holds its scale
        Assert.All(new[] { low, medium, high }, p => Assert.True(p.FollowsFrameTime && p.MinRenderScale < p.RenderScale));
        Assert.True(low.MinRenderScale < medium.MinRenderScale && medium.MinRenderScale < high.MinRenderScale);
        Assert.All(Enum.GetValues<RenderQuality>(), q => Assert.False(RenderProfile.For(q, false).FollowsFrameTime));
    }

    [Fact]
    public void AQualityValueThisBuildDoesNotKnow_CountsAsMedium()
    {
        Assert.Equal(RenderProfile.For(RenderQuality.Medium, true), RenderProfile.For((RenderQuality)7, true));
    }
}
