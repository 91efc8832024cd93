/*
 * Drives the menus with key presses alone and checks which control holds the focus after each one.
 * Press feeds one input and steps one frame, TabTo repeats that until a named control is reached,
 * and Order lists the names in focus order. xUnit creates the class anew for each test, so the rig
 * in the field is not shared between them.
 */
using Homestead.Game.Flow;
using Homestead.Game.Platform.Template;

namespace Homestead.Game.Tests.Flow;

/// <summary>Every screen by keyboard: the focus order of each, and the way through them with Tab, arrows, Enter and Escape.</summary>
public sealed class KeyboardFocusTests : IDisposable
{
    private readonly GameRig _rig = new();

    /// <summary>
    /// With the welcome reward marked as given, its panel stays closed; opened over the menu it
    /// would get in the way of the expected focus. This has to be stored before a scene loads.
    /// </summary>
    public KeyboardFocusTests() => _rig.Prefs.SetInt("StartReward", 1);

    public void Dispose()
    {
        _rig.Dispose();
    }

    private UiFocus Focus => _rig.Runtime.Focus;
    private string? Current => Focus.Current?.SceneObject.Name;
    private List<string> Order() => Focus.Order().Select(c => c.SceneObject.Name).ToList();

    /// <summary>
    /// The frame is part of the press: focus and panels react when a frame runs, so asserts may
    /// follow directly. A dir of -1 goes the other way along an axis.
    /// </summary>
    private void Press(string name, int dir = 1)
    {
        _rig.Runtime.Input.AddPress(name, dir);
        _rig.Host.StepFrames(1);
    }

    /// <summary>
    /// Presses nothing when the focus is already there. The limit of 40 ends the search for a
    /// control that Tab cannot reach, and the assert then names where the focus stood.
    /// </summary>
    private void TabTo(string name)
    {
        for (int i = 0; i < 40 && Current != name; i++) Press(InputNames.FocusNext);
        Assert.Equal(name, Current);
    }

    private void Load(string scene)
    {
        _rig.Runtime.Scenes.Load(scene);
        _rig.Host.StepFrames(3);
    }

    [Fact]
    public void MainMenu_ReachesAHouseAndTheStoreByKeys_AndEachPanelKeepsItsOwnFocus()
    {
        Load(MainMenuScene.Name);
        // The wallet is filtered out, so this list fixes the order of the other controls only.
        Assert.Equal(["WordPuzzles", "LevelButton0", "LevelButton1", "LevelButton2", "Exit", "Rate", "MoreGames", "Privacy", "Social",
            "FreeCash", "SettingsButton", "StoreButton"], Order().Where(n => n != "Wallet"));
        Press(InputNames.NavigateY, -1); // the first key shows the focus
        Assert.True(Focus.Visible);
        TabTo("StoreButton");
        Press(InputNames.Submit);
        var store = MainMenuButton.instance!.Store!;
        Assert.True(store.ActiveSelf);
        Assert.Equal("Pack cp_1", Current);
        // While the store is open the order holds its own controls and none of the menu behind it.
        // The focus starts on the first pack although Close comes first in the order.
        Assert.Equal(["Close", "Pack cp_1", "Pack cp_2", "Pack cp_3", "Pack cp_4", "Pack cp_5", "Pack remove_ads"], Order());
        Press(InputNames.NavigateX);
        Assert.Equal("Pack cp_2", Current);
        Press(InputNames.Back);
        Assert.False(store.ActiveSelf);
        // Closing a panel gives the focus back to the button that opened it, so the player does
        // not start again from the top.
        Assert.Equal("StoreButton", Current);

        // Escape with nothing open asks to leave; its focus starts on staying
        Press(InputNames.Back);
        Assert.True(MainMenuButton.instance.popupExit!.ActiveSelf);
        Assert.Equal("No", Current);
        // Enter on the starting focus therefore means staying: the dialog closes and no quit is
        // requested.
        Press(InputNames.Submit);
        Assert.False(MainMenuButton.instance.popupExit.ActiveSelf);
        Assert.False(_rig.Runtime.QuitRequested);

        // into the first house by keys
        TabTo("LevelButton0");
        Press(InputNames.Submit);
        Assert.True(_rig.Host.StepUntil(() => _rig.Runtime.Scenes.ActiveName == Homestead.Game.Flow.MainMenuButton.GameplayScene, 300));
    }

    [Fact]
    public void Settings_EscapeWhileAKeyWaits_CancelsTheRebindOnly()
    {
        Load(MainMenuScene.Name);
        Ui_Open("SettingsButton");
        var settings = _rig.Runtime.FindFirst<SettingsPanel>()!;
        Assert.Equal("Slider", Current); // the look speed
        Assert.Contains("KeyButton", Order());
        // The focus is set straight on key button 0, the index that Listening must report after
        // Enter.
        Focus.Set(settings.keyButtons[0], show: true);
        Press(InputNames.Submit);
        Assert.Equal(0, settings.Listening);
        string before = settings.keyButtons[0].Transform.GetChild(0).SceneObject.Get<Label>()!.Text;
        Assert.Equal("press a key", before);

        // every key is the rebind's now: Tab does not move the focus
        Press(InputNames.Back);
        // -1 means that no key is awaited. The first Back ends only the waiting and leaves the
        // panel open; the second closes the panel.
        Assert.Equal(-1, settings.Listening);
        Assert.True(settings.SceneObject.ActiveSelf);
        Press(InputNames.Back);
        Assert.False(settings.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WorldMap_LevelList_AndThePuzzle_AreReachedByKeys()
    {
        // The entry is a static value read when the home scene starts, so it is set before the
        // load.
        PuzzleHome.OpenOnStart = PuzzleHome.Entry.WorldMap;
        Load(WordPuzzleScenes.Home);
        _rig.Host.StepFrames(30);
        Assert.Contains("SubWorld0_0", Order());
        Assert.Contains("Back", Order());
        TabTo("SubWorld0_0");
        Press(InputNames.Submit);
        _rig.Host.StepFrames(90);
        var levels = Order();
        Assert.Equal(["Back", "Level1"], levels); // a fresh profile: the locked levels take no focus
        Press(InputNames.NavigateY, -1);
        Assert.Equal("Level1", Current);
        Press(InputNames.Submit);
        Assert.True(_rig.Host.StepUntil(() => _rig.Runtime.Scenes.ActiveName == WordPuzzleScenes.GamePlay, 300));
        _rig.Host.StepFrames(60);
        // the how-to-play dialog of the first puzzle holds the focus on its one answer
        if (TemplateLayer.IsDialogOpen) { Assert.Equal("GotIt", Current); Press(InputNames.Back); }
        // Checked only after a dialog has been closed, because an open one keeps the focus order
        // to itself.
        Assert.Contains("Hint", Order());
        Assert.Contains("Shuffle", Order());
        Assert.Contains("Ok", Order());
    }

    /// <summary>
    /// The first press brings up the focus, and TabTo then walks on to the button and Enter opens
    /// its panel.
    /// </summary>
    private void Ui_Open(string button)
    {
        Press(InputNames.FocusNext);
        TabTo(button);
        Press(InputNames.Submit);
    }
}
