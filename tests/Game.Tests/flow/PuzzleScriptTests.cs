using Homestead.Game.Flow;
using Homestead.Game.Platform.Template;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Flow;

/// <summary>scripts/puzzle.txt played headless from the first scene, as a player would.</summary>
public class PuzzleScriptTests
{
    [Fact]
    public void MenuToWordPuzzles_SolvesTwo_OneWithAHint_AndComesBack()
    {
        using var rig = new GameRig();
        // Set before the first scene loads, so the whole run reads and writes the template
        // preferences under one key.
        TemplateLayer.PrefsKey = Enumerable.Repeat((byte)3, 32).ToArray();
        var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", "puzzle.txt"));
        var coins = new List<int>();
        var wins = new HashSet<SceneObject>();
        rig.Runtime.Scenes.Load(0);
        rig.Host.BeforeFrame += frame =>
        {
            script.Apply(frame, rig.Runtime);
            // Adds a value only when it differs from the last one, so the list holds the steps of
            // the counter and not one entry per frame.
            if (rig.Runtime.FindByName("Coins")?.Get<Label>() is { } l && int.TryParse(l.Text, out int c) && coins.LastOrDefault() != c) coins.Add(c);
            // A win dialog stays open for many frames; the set keeps it once, so its count is the
            // number of separate dialogs.
            if (TemplateLayer.OpenDialog is { } d && d.Get<WinDialog>() is not null) wins.Add(d);
        };
        rig.Host.StepFrames((int)script.LastFrame + 5);

        Assert.True(rig.Runtime.QuitRequested);
        Assert.Equal(MainMenuScene.Name, rig.Runtime.Scenes.ActiveName);
        Assert.Equal(2, wins.Count);
        // 500 welcome coins, a hint for 5, then 20 for each new puzzle, counted up on the way
        Assert.Equal(500 - PuzzleBoard.HINT_COST + 2 * WinDialog.FirstTimeCoins, Constants.Coins);
        Assert.Contains(495, coins);
        Assert.Contains(535, coins);
        Assert.Contains(coins, c => c is > 495 and < 515); // the counter rose, it did not jump
        Assert.Equal((0, 0, 2), GameProgress.Unlocked);
        // The balance can show 495 only if the hint was bought before the first win, as 500 - 5.
        // The first puzzle is therefore the one with the hint and gets two stars, the second gets
        // three.
        Assert.Equal(2, GameProgress.Stars(0, 0, 0));
        Assert.Equal(3, GameProgress.Stars(0, 0, 1));
    }
}
