/*
 * Kills the player in the gameplay scene and answers the death panel, through to the scene that
 * follows. Play starts a level, DieAndWaitForThePanel goes from the blow to a visible panel, and
 * Answer finds a button on it. The buttons appear before they accept a press, so a test waits for
 * Interactable before the click that counts.
 */
using Homestead.Engine.Preferences;
using Homestead.Game.Flow;
using Homestead.Game.Player;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Player;

/// <summary>Dying in a house: the screen darkens, the panel's Retry and Home leave the stored furniture and coins as they were.</summary>
public class DeathPanelTests
{
    /// <summary>
    /// The rig comes first because Constants works on the game bound to this thread, and the level
    /// is set before the load that builds it. The caller disposes the rig.
    /// </summary>
    private static GameRig Play()
    {
        var rig = new GameRig();
        Constants.CurrentLevel = 0;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrame();
        return rig;
    }

    /// <summary>
    /// Sorted by key, so that two snapshots can be compared entry by entry.
    /// </summary>
    private static List<(string, PreferenceType, string)> Stored(GameRig rig) =>
        [.. rig.Prefs.Entries().Where(e => e.Key == "Coins" || e.Key.StartsWith("itemDataIndex_", StringComparison.Ordinal)).OrderBy(e => e.Key)];

    /// <summary>
    /// The panel must still be hidden one frame after the blow and appear within 300 frames; by
    /// then the HUD canvas is gone, the cursor is free and the dialog context is on top.
    /// </summary>
    private static SceneObject DieAndWaitForThePanel(GameRig rig)
    {
        rig.Runtime.FindByName("Player")!.Get<Velm_PlayerHealth>()!.TakeDamage(1_000_000);
        rig.Host.StepFrame();
        var panel = rig.Runtime.FindByName("DeathCanvas")!.Transform.Find("DeathPanel")!.SceneObject;
        Assert.False(panel.ActiveSelf);
        Assert.True(rig.Host.StepUntil(() => panel.ActiveInHierarchy, 300));
        Assert.Null(rig.Runtime.FindByName("Canvas"));
        Assert.False(rig.Runtime.Input.CursorLocked);
        Assert.Same(GameContexts.Dialog, GameContexts.Of(rig.Runtime.FindByName("PlayerDead")!.Get<DeathScreen>()!).Top);
        return panel;
    }

    private static Button Answer(SceneObject panel, string name) => panel.Transform.Find($"Box/{name}")!.SceneObject.Get<Button>()!;

    [Fact]
    public void APressAsThePanelShows_DoesNothing_TheAnswersTakeOneAMomentLater()
    {
        using var rig = Play();
        var panel = DieAndWaitForThePanel(rig);
        // a player still clicking to fire as they die
        Assert.False(Answer(panel, "Retry").Click());
        rig.Host.StepFrames(20);
        Assert.False(Answer(panel, "Retry").Click());
        Assert.Equal(GameScenes.Gameplay, rig.Runtime.Scenes.ActiveName);
        Assert.True(rig.Host.StepUntil(() => Answer(panel, "Home").Interactable, 60));
        Assert.True(Answer(panel, "Home").Click());
        Assert.True(rig.Host.StepUntil(() => rig.Runtime.Scenes.ActiveName == MainMenuScene.Name, 600));
    }

    [Theory]
    [InlineData("Retry", GameScenes.Gameplay)]
    [InlineData("Home", MainMenuScene.Name)]
    public void DeathPanel_LeadsBackToTheLevelOrHome_KeepingWhatWasStored(string button, string scene)
    {
        using var rig = Play();
        Constants.Coins = 345;
        rig.Prefs.SetInt("StartReward", 1); // the welcome reward was had long ago, so the menu adds nothing
        // Without stored furniture the comparison at the end would prove nothing about it.
        Assert.Contains(Stored(rig), e => e.Item1.StartsWith("itemDataIndex_", StringComparison.Ordinal));
        var before = Stored(rig);

        var panel = DieAndWaitForThePanel(rig);
        Assert.True(rig.Host.StepUntil(() => Answer(panel, button).Interactable, 60));
        Assert.True(Answer(panel, button).Click());
        // For Retry the active scene is Gameplay from the start, so its name alone would pass at
        // once; the death canvas disappearing shows that the level was left and loaded again.
        Assert.True(rig.Host.StepUntil(() => rig.Runtime.Scenes.ActiveName == scene && rig.Runtime.FindByName("DeathCanvas") is null, 600));
        rig.Host.StepFrames(2);

        Assert.Equal(before, Stored(rig));
        Assert.Equal(345, Constants.Coins);
        if (scene == GameScenes.Gameplay) Assert.Equal(100f, rig.Runtime.FindByName("Player")!.Get<Velm_PlayerHealth>()!.Health);
    }
}
