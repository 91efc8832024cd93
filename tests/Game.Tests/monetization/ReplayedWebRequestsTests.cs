/*
 * Feeds a short recorded script to the web replayer and checks how it treats an unreadable line.
 * Requests are matched to recorded answers by their number in order of asking, not by address. A
 * damaged line must neither stop the parsing nor shift the numbering of those after it.
 */
using Homestead.Engine.Logging;
using Homestead.Game.Platform;

namespace Homestead.Game.Tests.Monetization;

/// <summary>A recording's web lines answer the replayed requests; a damaged one is skipped with a warning.</summary>
public sealed class ReplayedWebRequestsTests : IDisposable
{
    private readonly GameRig _rig = new(registerScenes: false);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ImageSizePastIntRange_IsSkippedWithAWarning_AndTheNextLineStillAnswers()
    {
        // 99999999999 is above the int limit of 2147483647, so the first size cannot be read; the
        // second line is valid.
        var script = InputScript.Parse("0 seed 1\n1 web 1 image 99999999999 5\n1 web 2 image 3 4\n");
        var log = new Log { ToConsole = false };
        var web = new ReplayedWebRequests(script, _rig.Runtime, log);
        Assert.True(log.Contains("could not be read"));

        var first = web.GetImage("a");
        var second = web.GetImage("b");
        _rig.Host.StepFrames(2);
        // With its line skipped, request 1 stays pending instead of taking the answer meant for
        // request 2.
        Assert.False(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal((3, 4), (second.Texture!.Width, second.Texture.Height));
    }
}
