using Homestead.Bench;
using Homestead.Game.Flow;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Flow;

/// <summary>The window bench measures the quality and difficulty it is asked for, from the same random state each time.</summary>
public class WindowBenchCaseTests
{
    [Theory]
    [InlineData(RenderQuality.Low, Difficulty.Hard)]
    [InlineData(RenderQuality.Medium, Difficulty.Normal)]
    [InlineData(RenderQuality.High, Difficulty.Peaceful)]
    public void Case_LoadsTheHouseAtTheQualityAndDifficultyAsked(RenderQuality quality, Difficulty difficulty)
    {
        using var rig = new GameRig();
        var options = WindowBench.Options.Parse([quality.ToString().ToLowerInvariant(), "--difficulty", difficulty.ToString()], TextWriter.Null);
        // a case after another, as the bench runs them: the settings were read from the save before
        foreach (int extra in new[] { 0, WindowBench.ExtraItems })
        {
            WindowBench.PrepareCase(rig.Runtime, options, 2, extra);
            rig.Runtime.Scenes.Load(GameScenes.Gameplay);
            rig.Host.StepFrames(3);
            Assert.Equal(quality, rig.Runtime.Display.Quality);
            Assert.Equal(difficulty, GameSettings.For(rig.Runtime).Difficulty);
        }
    }

    [Fact]
    public void Case_StartsFromTheSameRandomStateWhateverRanBefore()
    {
        using var rig = new GameRig();
        var options = WindowBench.Options.Parse([], TextWriter.Null);
        WindowBench.PrepareCase(rig.Runtime, options, 1, 0);
        int first = rig.Runtime.Random.Next(1 << 30);
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrames(30);
        WindowBench.PrepareCase(rig.Runtime, options, 1, 0);
        Assert.Equal(first, rig.Runtime.Random.Next(1 << 30));
    }
}
