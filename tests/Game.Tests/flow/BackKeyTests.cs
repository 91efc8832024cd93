/*
 * Pins down what one press of Escape does in the menu, in the house and during a scene load. The
 * key raises two actions at once, and the rule tested throughout is that one press undoes one
 * layer only: a panel, the pause or the quit question, whichever lies on top. Tests open panels
 * directly or through the game's own buttons, press, and then compare what is visible and whether
 * time runs.
 */
using Homestead.Game.Flow;
using Homestead.Game.Player;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Flow;

/// <summary>Escape (Back and Pause at once) on every screen: the topmost panel first, then the screen itself.</summary>
public class BackKeyTests
{
    /// <summary>
    /// Both taps are queued before the single frame, so the handlers of Back and Pause see them
    /// together. With a frame between them they would count as two presses, and a double reaction
    /// would go unnoticed.
    /// </summary>
    private static void Escape(GameRig rig)
    {
        rig.Host.Input.Tap("Back");
        rig.Host.Input.Tap("Pause");
        rig.Host.StepFrame();
    }

    /// <summary>A widget by name, shown or not.</summary>
    private static SceneObject Widget(GameRig rig, string name) =>
        rig.Runtime.FindAll<UiRect>(includeInactive: true).Select(r => r.SceneObject).First(o => o.Name == name);

    /// <summary>
    /// Lists those of the given widgets that are really visible, in the order given; an empty
    /// string means none. ActiveInHierarchy also counts a widget under a hidden parent as hidden. A
    /// name that does not exist throws in Widget instead of passing as hidden.
    /// </summary>
    private static string Shown(GameRig rig, params string[] names) =>
        string.Join(" ", names.Where(n => Widget(rig, n).ActiveInHierarchy));

    [Theory]
    [InlineData("popupMoreGame")]
    [InlineData("Store")]
    [InlineData("popupFreeCash")]
    public void Menu_WithAPanel_ClosesThePanel_ThenOffersToQuit(string panel)
    {
        using var rig = new GameRig();
        // Marks the start reward as taken; without it the welcome popup, tested below, would lie
        // over the panel.
        rig.Prefs.SetInt("StartReward", 1);
        rig.Runtime.Scenes.Load(MainMenuScene.Name);
        Widget(rig, panel).SetActive(true);

        Escape(rig);
        // Asks about both widgets at once: the panel must be gone, and the same press must not
        // have opened the quit question.
        Assert.Equal("", Shown(rig, panel, "popupExit"));
        Escape(rig);
        Assert.Equal("popupExit", Shown(rig, panel, "popupExit"));
        Escape(rig); // the question itself: the cautious answer
        Assert.Equal("", Shown(rig, panel, "popupExit"));
        Assert.False(rig.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData("Back")]
    [InlineData("Submit")]
    public void Menu_FirstStart_BackOrEnterCollectsTheWelcome_AndOpensNothingUnderIt(string key)
    {
        using var rig = new GameRig();
        rig.Runtime.Scenes.Load(MainMenuScene.Name);
        var menu = MainMenuButton.instance!;
        Assert.True(menu.popupWelcomeReward!.ActiveSelf);

        if (key == "Back") Escape(rig);
        else { rig.Host.Input.Tap(key); rig.Host.StepFrame(); }
        // Neither the welcome nor the quit question may show: the key that closes the one must not
        // reach the menu beneath it.
        Assert.Equal("", Shown(rig, "popupWelcomeReward", "popupExit"));
        Assert.Equal(Constants.Coins.ToString(), menu.cash!.Text); // closed the way Collect closes it
    }

    /// <summary>
    /// CurrentLevel is static and may hold another test's value, so it is set before each load. The
    /// caller disposes the rig.
    /// </summary>
    private static GameRig House()
    {
        var rig = new GameRig();
        Constants.CurrentLevel = 0;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrame();
        return rig;
    }

    [Fact]
    public void House_WithTheCatalogue_ClosesIt_ThenPauses_ThenResumes()
    {
        using var rig = House();
        var catalogue = Widget(rig, "ItemScroller");
        rig.Host.Input.Tap("Catalogue");
        rig.Host.StepFrame();
        Assert.True(catalogue.ActiveSelf);

        Escape(rig);
        Assert.False(catalogue.ActiveSelf);
        // Back has closed the catalogue, so the Pause action of the same press must be swallowed.
        Assert.False(Velm_PauseManager.IsPaused);
        Escape(rig);
        Assert.True(Velm_PauseManager.IsPaused);
        Assert.Equal(0, rig.Runtime.Time.TimeScale);
        Escape(rig);
        Assert.False(Velm_PauseManager.IsPaused);
        Assert.Equal(1, rig.Runtime.Time.TimeScale);
        // Resuming must not bring back the catalogue that the first press closed.
        Assert.False(catalogue.ActiveSelf);
    }

    [Fact]
    public void House_PausedOverTheStore_ResumesFirst_ThenClosesTheStore()
    {
        using var rig = House();
        var store = Widget(rig, "Store");
        // The store opens first and the pause comes on top of it, so the presses have to undo them
        // in reverse order.
        store.SetActive(true);
        rig.Runtime.FindFirst<Popup>()!.buttonGamePause(); // the HUD's pause button, clicked over the store

        Escape(rig);
        Assert.False(Velm_PauseManager.IsPaused);
        Assert.True(store.ActiveSelf);
        Escape(rig);
        Assert.False(store.ActiveSelf);
        Assert.False(Velm_PauseManager.IsPaused);
    }

    [Theory]
    [InlineData("Home", "MainMenu")]
    [InlineData("Restart", "_House_Gameplay")]
    public void PauseDuringTheLoadingDelay_DoesNotHoldTheLoad(string button, string scene)
    {
        using var rig = House();
        rig.Runtime.Scenes.BackgroundLoadSeconds = 0.1f;
        var popup = rig.Runtime.FindFirst<Popup>()!;
        // Kept because a restart loads a scene of the same name: only a different scene object
        // proves that the load took place.
        var before = rig.Runtime.ActiveScene;
        popup.buttonGamePause();
        Assert.True(Widget(rig, button).Get<Button>()!.Click());

        // The click has been made but the old scene is still up. Escape, Pause alone and the HUD
        // button now each try to pause, since a stopped clock could hold the delayed load for
        // ever.
        rig.Host.AdvanceSeconds(0.3f);
        Escape(rig);
        rig.Host.Input.Tap("Pause");
        rig.Host.StepFrame();
        popup.buttonGamePause(); // and the HUD's button, from code

        Assert.True(rig.Host.StepUntil(() => rig.Runtime.ActiveScene != before && rig.Runtime.Scenes.ActiveName == scene, 200));
        // The new scene must start with time running, although the game was paused when the button
        // was clicked.
        Assert.Equal(1, rig.Runtime.Time.TimeScale);
    }
}
