/*
 * Follows the player from start-up through the main menu into a house or out of the game. OpenMenu
 * loads the menu scene and hands back its new instance; the tests press its buttons by calling
 * their handlers and read the outcome from preferences, coins, the active scene and the quit
 * request. Delays are checked on the game clock by stepping the host. Several outcomes hang on the
 * StartReward preference, which decides whether the menu greets the player as new.
 */
using Homestead.Game.Flow;
using Homestead.Game.Platform.Template;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Flow;

public class MenuFlowTests
{
    /// <summary>
    /// The instance can be used right after the load, without a frame. Each load makes a new menu,
    /// so a test that opens it twice must go on with the value returned last.
    /// </summary>
    private static MainMenuButton OpenMenu(GameRig rig)
    {
        rig.Runtime.Scenes.Load("MainMenu");
        return MainMenuButton.instance!;
    }

    [Fact]
    public void FirstStart_GrantsWelcomeReward_SecondStartDoesNot()
    {
        using var rig = new GameRig();
        var menu = OpenMenu(rig);
        Assert.Equal(1, rig.Prefs.GetInt("StartReward"));
        Assert.Equal(500, Constants.Coins);
        Assert.Equal("100", menu.cash!.Text); // written before the grant; the welcome panel refreshes it
        Assert.True(menu.popupWelcomeReward!.ActiveSelf);

        Constants.Coins = 320;
        menu = OpenMenu(rig);
        Assert.Equal(320, Constants.Coins);
        Assert.Equal("320", menu.cash!.Text);
        Assert.False(menu.popupWelcomeReward!.ActiveSelf);
    }

    /// <summary>
    /// The welcome lifts the balance to 500 and no further: 120 becomes 500, 2400 stays. At exactly
    /// 500 it would pay nothing, so the panel stays closed.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(120, 500)]
    [InlineData(500, 500)]
    [InlineData(2400, 2400)]
    public void RepeatedWelcome_AfterExitDialog_NeverLowersTheBalance_AndWelcomesOnlyWhenItPays(int before, int after)
    {
        using var rig = new GameRig();
        // The stored flag keeps the first opening from granting anything, so the balance under
        // test is untouched until the exit.
        rig.Prefs.SetInt("StartReward", 1);
        Constants.Coins = before;
        var menu = OpenMenu(rig);
        menu.popupExit!.SetActive(true);
        // Leaving by Yes removes the flag, and the next opening therefore counts as a first start
        // again.
        menu.popupExit.Get<popupExit>()!.btnYes();
        Assert.True(rig.Runtime.QuitRequested);
        Assert.False(rig.Prefs.HasKey("StartReward"));

        menu = OpenMenu(rig);
        Assert.Equal(after, Constants.Coins);
        Assert.Equal(after > before, menu.popupWelcomeReward!.ActiveSelf);
    }

    [Fact]
    public void LevelButton_StoresLevel_ThenLoadsTheHouseAfterTheDelay()
    {
        using var rig = new GameRig();
        var menu = OpenMenu(rig);
        rig.Runtime.Scenes.BackgroundLoadSeconds = 0.2f;
        menu.LevelNumber(2);
        Assert.Equal(2, rig.Prefs.GetInt("Level"));
        var loading = menu.loading!.Get<Loading>()!;
        Assert.True(loading.SceneObject.ActiveInHierarchy);
        Assert.Equal("0 %", loading.LoadingCounter!.Text);

        // At 0.75 s the 0.8 s wait is still running, so no load has begun and the bar must stand
        // at zero.
        rig.Host.AdvanceSeconds(0.75f);
        Assert.Null(loading.a);
        Assert.Equal(0f, loading.loadingBar!.FillAmount);

        Assert.True(rig.Host.StepUntil(() => rig.Runtime.Scenes.ActiveName == GameScenes.Gameplay, 120));
        // No frame ran before the click, so the clock itself is the time taken: 0.8 s of wait plus
        // 0.2 s of load is about 1.0 s.
        Assert.InRange(rig.Runtime.Time.GameTime, 0.8, 1.3);
    }

    /// <summary>
    /// One decimal at most, and none when it would be zero: 0.125 gives "12.5 %", a third is cut to
    /// "33.3 %", and 0.5 gives "50 %".
    /// </summary>
    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(0.5f, "50 %")]
    [InlineData(0.9f, "90 %")]
    [InlineData(1f / 3f, "33.3 %")]
    [InlineData(0.125f, "12.5 %")]
    [InlineData(1f, "100 %")]
    public void PercentText(float progress, string expected) => Assert.Equal(expected, Loading.PercentText(progress));

    [Fact]
    public void LoadingDelay_HoldsWhileTimeScaleIsZero()
    {
        using var rig = new GameRig();
        var menu = OpenMenu(rig);
        rig.Runtime.Time.TimeScale = 0;
        menu.LevelNumber(1);
        // The host runs for three seconds, well over the 0.8 s wait, but game time stands still at
        // scale 0 and the menu must remain.
        rig.Host.AdvanceSeconds(3);
        Assert.Equal("MainMenu", rig.Runtime.Scenes.ActiveName);
        Assert.Null(menu.loading!.Get<Loading>()!.a);
    }

    [Fact]
    public void LaterStart_OpensTheMenuAtOnce_EvenFromAPausedGame()
    {
        using var rig = new GameRig();
        // The stored consent makes this a later start, which passes from the start-up scene at
        // index 0 to the menu without asking.
        rig.Prefs.SetInt("isConsentYes", 1);
        rig.Runtime.Time.TimeScale = 0;
        rig.Runtime.Scenes.Load(0);
        rig.Host.StepFrames(2);
        Assert.Equal("MainMenu", rig.Runtime.Scenes.ActiveName);
        Assert.Equal(1, rig.Runtime.Time.TimeScale);
        Assert.Equal(60, rig.Runtime.TargetFrameRate);
    }

    [Fact]
    public void BackKey_OpensQuitPopupOrQuits_UnlessADialogIsOpen()
    {
        using var rig = new GameRig();
        var scene = rig.Scene;
        var popup = scene.Create("Quit?");
        popup.SetActive(false);
        var first = scene.Create("Start-up").Add<FirstSceneController>(f => f.quitPopup = popup);

        var dialog = scene.Create("Dialog");
        // The open dialog is static state. While it is set the Back key belongs to the dialog and
        // the quit popup must stay shut; the finally block clears it so that a failed assert
        // cannot leave it set for other tests.
        TemplateLayer.OpenDialog = dialog;
        try
        {
            rig.Host.Input.Tap("Back");
            rig.Host.StepFrame();
            Assert.False(popup.ActiveSelf);

            TemplateLayer.OpenDialog = null;
            rig.Host.Input.Tap("Back");
            rig.Host.StepFrame();
            Assert.True(popup.ActiveSelf);
            Assert.True(rig.Runtime.Log.Contains("Show Exitpopup"));

            // Without a popup to show there is nothing to confirm, so the same call requests the
            // quit at once.
            first.quitPopup = null;
            first.QuitPopup();
            Assert.True(rig.Runtime.QuitRequested);
        }
        finally { TemplateLayer.OpenDialog = null; }
    }

    [Fact]
    public void BackKeyOnTheMainMenu_OpensTheExitConfirmation()
    {
        using var rig = new GameRig();
        rig.Prefs.SetInt("StartReward", 1);
        var menu = OpenMenu(rig);
        rig.Host.Input.Tap("Back");
        rig.Host.StepFrame();
        Assert.True(menu.popupExit!.ActiveSelf);
        Assert.False(rig.Runtime.QuitRequested);
        menu.popupExit.Get<popupExit>()!.btnNo();
        Assert.False(menu.popupExit.ActiveSelf);
        // No keeps the flag that Yes would remove, so staying does not earn another welcome.
        Assert.True(rig.Prefs.HasKey("StartReward"));
    }

    [Fact]
    public void LoadingOverlay_ShowsOnlyOnFirstEntry()
    {
        using var rig = new GameRig();
        // The flag is static and outlives a rig, so it is reset here; an earlier test could
        // otherwise make the first overlay hide itself.
        LoadingGame_Manager.isDisplayed = false;
        var a = rig.Scene.Create("Overlay").Add<LoadingGame_Manager>();
        rig.Host.StepFrame();
        Assert.True(a.SceneObject.ActiveSelf);
        var b = rig.Scene.Create("Overlay again").Add<LoadingGame_Manager>();
        rig.Host.StepFrame();
        // The first overlay has set the flag by now, so the second one switches itself off within
        // its first frame.
        Assert.False(b.SceneObject.ActiveSelf);
        a.OpenLink("https://example.org/help");
        // Opening a link does two things: it hides the overlay and passes the address unchanged to
        // the platform, whose null version only records it.
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(["https://example.org/help"], ((NullPlatformServices)rig.Runtime.Platform).Opened);
    }
}
