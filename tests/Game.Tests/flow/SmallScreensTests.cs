/*
 * Tries out small components one by one: quit panels, template buttons, the screen fader, designer
 * helpers, panel animations and the bounce counter. Rig gives most tests an empty scene and fixed
 * settings for the template preferences; a test then builds the objects it needs, calls their
 * handlers or steps frames, and looks at the outcome. Tests that depend on real panels or faders
 * load a full scene instead.
 */
using Homestead.Game.Flow;
using Homestead.Game.Platform;
using Homestead.Game.Platform.Template;

namespace Homestead.Game.Tests.Flow;

/// <summary>The quit panels, the template buttons and the designers' small components.</summary>
public class SmallScreensTests
{
    /// <summary>
    /// The cipher and key are static, so they are set for each rig and don't depend on which test
    /// ran before. The empty scene is made last and handed out for the test to fill.
    /// </summary>
    private static GameRig Rig(out Scene scene)
    {
        var rig = new GameRig();
        TemplateLayer.PrefsCipher = TemplateLayer.CipherKind.Rijndael;
        TemplateLayer.PrefsKey = Enumerable.Repeat((byte)9, 32).ToArray();
        scene = rig.Runtime.Scenes.CreateEmpty();
        return rig;
    }

    [Fact]
    public void PromotedGames_ExactlyOneShows_AndOpeningsVary()
    {
        using var rig = Rig(out var scene);
        var panel = scene.Create("QuitGame");
        var games = Enumerable.Range(0, 4).Select(i => scene.Create($"Game{i}", panel.Transform)).ToArray();
        // Hidden before the manager is added, so that each opening in the loop below is a real
        // change from hidden to shown.
        panel.SetActive(false);
        var manager = panel.Add<QuitGame_Manager>(m => m.Games = games);
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            panel.SetActive(true);
            Assert.Single(games, g => g.ActiveSelf);
            seen.Add(games.Single(g => g.ActiveSelf).Name);
            panel.SetActive(false);
        }
        // If the four games are equally likely, twenty openings with the same one have a chance of
        // 4 in 4 to the power 20, so this won't fail by bad luck.
        Assert.True(seen.Count > 1);
        manager.OpenLink("https://example.org/game");
        Assert.Contains("https://example.org/game", ((NullPlatformServices)rig.Runtime.Platform).Opened);
    }

    [Fact]
    public void QuitPanels_YesQuits_NoOnlyHides()
    {
        using var rig = Rig(out var scene);
        var plain = scene.Create("Quit").Add<QuitDialog>();
        plain.OnClickNo();
        Assert.False(plain.SceneObject.ActiveSelf);
        Assert.False(rig.Runtime.QuitRequested);

        var canvas = scene.Create("Canvas");
        canvas.Add<Canvas>();
        var dialogs = canvas.Add<TemplateDialogs>();
        var original = scene.Create("QuitGameDialog", canvas.Transform);
        original.Add<QuitGameDialog>();
        dialogs.Register(DialogType.QuitGame, original);
        var d = (QuitGameDialog)TemplateLayer.ShowDialog(DialogType.QuitGame)!;
        rig.Host.StepFrame();
        d.OnNoClick();
        Assert.False(rig.Runtime.QuitRequested);
        // The dialog has to be shown again, because answering no closed the first one. Yes and no
        // are thus each tried on a freshly opened dialog.
        d = (QuitGameDialog)TemplateLayer.ShowDialog(DialogType.QuitGame)!;
        rig.Host.StepFrame();
        d.OnYesClick();
        Assert.True(rig.Runtime.QuitRequested);

        plain.OnClickYes();
    }

    [Fact]
    public void TemplateButtons_Pause_Play_Rate()
    {
        using var rig = Rig(out var scene);
        var canvas = scene.Create("Canvas");
        canvas.Add<Canvas>();
        var dialogs = canvas.Add<TemplateDialogs>();
        foreach (var type in new[] { DialogType.Pause, DialogType.Settings })
        {
            var o = scene.Create(type + "Dialog", canvas.Transform);
            o.Add<Dialog>();
            dialogs.Register(type, o);
        }
        // Opened first so that the pause button finds another dialog in its way and has to replace
        // it.
        TemplateLayer.ShowDialog(DialogType.Settings);
        scene.Create("Pause").Add<ButtonPause>().OnClick();
        Assert.Equal("PauseDialog", TemplateLayer.OpenDialog!.Name);
        // FindAll leaves out inactive objects unless asked, so a single result means that Settings
        // is gone and the registered originals are hidden.
        Assert.Single(scene.FindAll<Dialog>());

        scene.Create("Rate").Add<ButtonRate>().OnClick();
        Assert.Contains(TemplateLayer.StorePageUrl, ((NullPlatformServices)rig.Runtime.Platform).Opened);
        Assert.Equal(1, rig.Prefs.GetInt("isRated"));

        // no fader in the scene: the load happens at once
        scene.Create("Play").Add<ButtonPlay>(p => { p.gotoIndex = 1; p.useScreenFader = true; }).OnClick();
        rig.Host.StepFrame();
        Assert.Equal(MainMenuScene.Name, rig.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void ButtonPlay_WithTheFader_FadesOut_ThenLoads_AndTheNextSceneFadesIn()
    {
        using var rig = Rig(out _);
        rig.Runtime.Scenes.Load(WordPuzzleScenes.Home);
        rig.Host.StepFrames(2);
        var fader = rig.Runtime.FindFirst<ScreenFader>()!;
        var scene = rig.Runtime.ActiveScene!;
        scene.Create("Play").Add<ButtonPlay>(p => { p.gotoIndex = 1; p.useScreenFader = true; }).OnClick();
        // Two checks in time: after 0.2 s the fade is partly done and the old scene is still
        // active, after 0.5 s in all the next scene has been loaded.
        rig.Host.AdvanceSeconds(0.2f);
        Assert.Equal(WordPuzzleScenes.Home, rig.Runtime.Scenes.ActiveName);
        Assert.InRange(fader.SceneObject.Get<OpacityGroup>()!.Alpha, 0.2f, 0.9f);
        rig.Host.AdvanceSeconds(0.3f);
        Assert.Equal(MainMenuScene.Name, rig.Runtime.Scenes.ActiveName);
        // Looked up again because the main menu has its own fader, which starts nearly opaque so
        // the change of scene isn't seen as a jump.
        var menuFader = rig.Runtime.FindFirst<ScreenFader>()!.SceneObject.Get<OpacityGroup>()!;
        Assert.True(menuFader.Alpha > 0.5f);
        rig.Host.AdvanceSeconds(0.5f);
        Assert.Equal(0f, menuFader.Alpha);
        // Even at zero opacity the fader would swallow clicks meant for the menu if it went on
        // blocking raycasts.
        Assert.False(menuFader.BlocksRaycasts);
    }

    [Fact]
    public void DesignerPieces_Hand_Speed_Destroyer_AndDevelopmentSwitches()
    {
        using var rig = Rig(out var scene);
        var hand = scene.Create("HandObject");
        var tip = scene.Create("Tip", hand.Transform);
        tip.SetActive(false);
        // Gets no reference to the hand, so it has to find it in the scene by itself; the hand is
        // therefore created first.
        var h = scene.Create("Tutorial").Add<HandAnimation>();

        var figure = scene.Create("Figure");
        figure.Add<ClipPlayer>(p => p.Clips.Add(new AnimationClip("wave", 1f)));
        figure.Add<animSpeed>(a => a.clipName = "wave");

        var dialog = scene.Create("Dialog");
        var destroyer = scene.Create("Destroyer").Add<DisableObj>(d => d.dialog = dialog);

        SecurePrefs.SetInt("other", 1);
        rig.Prefs.SetInt("Coins", 250);
        scene.Create("Dev").Add<DevelopmentOnly>(d =>
        {
            d.setRuby = true; d.ruby = 40;
            d.unlockWorld = true; d.worldValue = 2;
            d.unlockLevel = true; d.levelValue = 5;
        });
        rig.Host.StepFrame();

        h.OnClickCross();
        Assert.True(tip.ActiveSelf);
        Assert.Equal(0.2f, figure.Get<ClipPlayer>()!["wave"]!.Speed);
        destroyer.DestroyDialog();
        // The destroyed dialog is checked only after another frame, which gives the removal time
        // to take effect.
        rig.Host.StepFrame();
        Assert.False(dialog.IsLive);
        Assert.Equal(40, GameProgress.Ruby);
        // World 2 and level 5 come from the switches above; the middle number isn't set by them
        // and stays 0.
        Assert.Equal((2, 0, 5), GameProgress.Unlocked);

        // Comes after the other checks, so the wipe can't disturb the values they read.
        scene.Create("Wipe").Add<DevelopmentOnly>(d => d.clearAllPrefs = true);
        rig.Host.StepFrame();
        Assert.False(SecurePrefs.HasKey("other"));
        Assert.Equal(250, rig.Prefs.GetInt("Coins")); // the profile is left alone
    }

    [Fact]
    public void VersionRecord_KeepsTheVersion_AndTheOneBefore()
    {
        using var rig = Rig(out _);
        TemplateLayer.Version = "1.0.0";
        // Nothing was stored before the first version, so there is no previous one. Setting the
        // second version moves 1.0.0 into that place.
        Assert.Equal("", VersionRecord.Previous);
        TemplateLayer.Version = "1.1.0";
        Assert.Equal("1.0.0", VersionRecord.Previous);
        Assert.Equal("1.1.0", VersionRecord.Stored);
    }

    [Theory]
    [InlineData("Store")]
    [InlineData("popupFreeCash")]
    [InlineData("popupMoreGame")]
    [InlineData("popupPrivcyPolicy")]
    [InlineData("popupFacebook")]
    [InlineData("RateUsPopup")]
    [InlineData("popupExit")]
    [InlineData("popupWelcomeReward")]
    [InlineData("Popup")] // the purchase popup
    public void MenuPanels_FadeAndGrowIn_EachTimeTheyAreShown(string name)
    {
        using var rig = new GameRig();
        // Keeps the welcome panel from opening with the menu; it is one of the panels tested and
        // has to start hidden.
        rig.Prefs.SetInt("StartReward", 1);
        rig.Runtime.Scenes.Load(MainMenuScene.Name);
        rig.Host.StepFrame();
        // The panels are hidden when the menu opens, hence includeInactive. Names are matched
        // exactly, so they must be spelled as in the scene.
        var store = rig.Runtime.FindAll<Ui.PanelPop>(includeInactive: true).Single(p => p.SceneObject.Name == name);
        var box = store.box!;
        // Taken before the first showing, while the box still has its full size; both showings
        // must end at exactly this value.
        var size = box.Size;
        // The second round proves that the animation starts over, and that it grows back to the
        // full size and not to a size left over from the first.
        for (int showing = 0; showing < 2; showing++)
        {
            store.SceneObject.SetActive(true);
            rig.Host.StepFrame();
            Assert.True(box.Size.X < size.X);
            Assert.True(store.SceneObject.Get<OpacityGroup>()!.Alpha < 1);
            rig.Host.AdvanceSeconds(0.3f);
            Assert.Equal(size, box.Size);
            Assert.Equal(1f, store.SceneObject.Get<OpacityGroup>()!.Alpha);
            store.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Keeps every report in order, so the test can tell one landing from several and see which
    /// object it came from.
    /// </summary>
    private sealed class Reports : IBounceConnector
    {
        public List<(string Name, float Speed)> Got { get; } = [];
        public void Report(string objectName, float impactSpeed) => Got.Add((objectName, impactSpeed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BounceCounter_ReportsTheLanding_OnceAndOnlyWhenTracking(bool track)
    {
        using var rig = Rig(out var scene);
        var floor = scene.Create("Floor");
        floor.Add<BoxVolume>(b => b.Size = new Vector3(10, 1, 10));
        // The floor is 1 thick, so a centre at -0.5 puts its top at 0. The ball's centre at 3 less
        // its radius of 0.3 leaves a fall of 2.7.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var ball = scene.Create("Ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.Add<SphereVolume>(s => s.Radius = 0.3f);
        ball.Add<RigidBody>();
        var reports = new Reports();
        ball.Add<BounceCounter>(b => { b.conn = reports; b.trackBounces = track; });

        // The fall takes about three quarters of a second; the rest of the time the ball lies on
        // the floor, where repeated contact must not be reported as further bounces.
        rig.Host.AdvanceSeconds(3f);
        if (!track) { Assert.Empty(reports.Got); return; }
        var (name, speed) = Assert.Single(reports.Got); // resting on the floor afterwards is no new bounce
        Assert.Equal("Ball", name);
        Assert.InRange(speed, 5f, 9f); // dropped 2.7 m: about 7 m/s at the floor
    }
}
