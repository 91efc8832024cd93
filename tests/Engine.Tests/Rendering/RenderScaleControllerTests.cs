/*
 * Feeds a RenderScaleController made-up frame times and checks the scale it settles on. Where the
 * load depends on the scale, the test closes the loop: FrameMs turns the present scale into a
 * time, Add takes it with the budget, and the next pass reads the scale that came of it. Other
 * tests pass fixed or broken times, or look only at the limits the constructor sets.
 */
namespace Homestead.Engine.Tests.Rendering;

public class RenderScaleControllerTests
{
    /// <summary>
    /// About 16.67 ms, one frame at 60 a second.
    /// </summary>
    private const double Budget = 1000.0 / 60;

    /// <summary>Frames whose time grows with the pixels drawn: a fixed part and a part per share of the pixels.</summary>
    private static double FrameMs(float scale, double fixedMs, double fullMs) => fixedMs + fullMs * scale * scale;

    [Fact]
    public void FramesWithRoom_KeepTheQualitysOwnScale()
    {
        var c = new RenderScaleController(0.45f, 0.65f);
        for (int i = 0; i < 600; i++) c.Add(FrameMs(c.Scale, 3, 8), Budget);
        // At 0.65 a frame takes 3 + 8 * 0.4225 = 6.4 ms, far below the budget, so there is no
        // reason to leave the ceiling.
        Assert.Equal(0.65f, c.Scale);
    }

    [Fact]
    public void SlowFrames_BringItDownUntilTheyFit_InSmallSteps_AndItStaysThere()
    {
        // 1920x1080 at 65 % would take 4 + 30 * 0.42 = 16.7 ms; 53 % just fits (12.5 ms, three quarters of the budget)
        var c = new RenderScaleController(0.45f, 0.65f);
        float last = c.Scale;
        var seen = new List<float>();
        for (int i = 0; i < 900; i++)
        {
            c.Add(FrameMs(c.Scale, 4, 30), Budget);
            Assert.True(MathF.Abs(c.Scale - last) <= RenderScaleController.Step + 1e-4f, $"frame {i}: {last} to {c.Scale}");
            last = c.Scale;
            // The first 600 frames are left for coming down; only the last 300 show whether it has
            // settled.
            if (i >= 600) seen.Add(c.Scale);
        }
        Assert.InRange(FrameMs(c.Scale, 4, 30), 0, Budget * 0.75);
        // 4 + 30 * s * s reaches 12.5 ms at s = 0.532. The lower limit shows that it stops near
        // the largest size that fits and does not drop on to the floor of 0.45.
        Assert.InRange(c.Scale, 0.5f - 1e-4f, 0.533f);
        // settled: one size, or two neighbouring steps at most
        Assert.True(seen.Max() - seen.Min() <= RenderScaleController.Step + 1e-4f, $"{seen.Min()}..{seen.Max()}");
    }

    [Fact]
    public void FramesTooSlowForAnyScale_StopAtTheFloor_AndComeBackUpWhenTheyGetFaster()
    {
        var c = new RenderScaleController(0.45f, 0.65f);
        // The time stays at 60 ms whatever the scale, so no step down ever helps.
        for (int i = 0; i < 300; i++) c.Add(60, Budget);
        Assert.Equal(0.45f, c.Scale);
        for (int i = 0; i < 60; i++) c.Add(FrameMs(c.Scale, 2, 6), Budget);
        Assert.True(c.Scale < 0.65f, "comes back slowly, not at once");
        for (int i = 0; i < 1200; i++) c.Add(FrameMs(c.Scale, 2, 6), Budget);
        Assert.Equal(0.65f, c.Scale);
    }

    [Fact]
    public void OneHitch_LeavesTheScaleAlone_AndBrokenTimesAreIgnored()
    {
        var c = new RenderScaleController(0.45f, 0.65f);
        for (int i = 0; i < 100; i++) c.Add(8, Budget);
        c.Add(5000, Budget);
        for (int i = 0; i < 30; i++) c.Add(8, Budget);
        Assert.Equal(0.65f, c.Scale);
        // A NaN or an infinity that got into an average would stay there, so one bad time could
        // spoil all later frames.
        foreach (double bad in new[] { double.NaN, double.PositiveInfinity, -1 }) c.Add(bad, Budget);
        c.Add(8, double.NaN);
        c.Add(8, 0);
        Assert.True(double.IsFinite(c.AverageMs));
    }

    [Theory]
    [InlineData(0.45f, 0.65f, 0.45f, 0.65f)]
    [InlineData(0.9f, 0.65f, 0.65f, 0.65f)]   // a floor over the ceiling: held at the ceiling
    [InlineData(float.NaN, 0.65f, 0.65f, 0.65f)]
    [InlineData(0.1f, 3f, 0.25f, 1f)]
    public void FloorAndCeiling_AreHeldToTheRange(float floor, float ceiling, float expectedFloor, float expectedCeiling)
    {
        var c = new RenderScaleController(floor, ceiling);
        Assert.Equal(expectedFloor, c.Floor);
        Assert.Equal(expectedCeiling, c.Ceiling);
        Assert.Equal(expectedCeiling, c.Scale);
    }
}
