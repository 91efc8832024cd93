/*
 * Builds the whole main menu scene in a single pass, from the camera and canvas down to the draw
 * order of the panels. The panels come first, because the MainMenuButton component is handed
 * references to them and the house cards and bottom buttons in turn call that component's methods.
 * Two bottom buttons, Settings and Store, skip the component and activate their panel directly.
 * The balance label is shared: the component holds it, and the welcome panel's Collect button
 * rewrites it. The last steps register the panels with GameContexts and reorder them, so they must
 * follow the creation of everything they look up or cover.
 */
using Homestead.Game.Art;
using Homestead.Game.Ui;

namespace Homestead.Game.Flow;

/// <summary>The main menu (build index 1): the balance, the three houses and the menu's panels.</summary>
public static class MainMenuScene
{
    /// <summary>
    /// Registered by GameScenes and given to AdsManager as the next scene, so both follow a change
    /// made here.
    /// </summary>
    public const string Name = "MainMenu";

    /// <summary>
    /// The position in this list is the level number: it picks the card's picture and is what
    /// LevelNumber receives. Keep it in step with GameplayScene.LevelCount, since PlayedLevel turns
    /// a number outside 0 to 2 into 0, so a fourth entry here would not bring its own house.
    /// </summary>
    public static readonly ImmutableArray<(string Title, string Blurb)> Houses =
    [
        ("Maple Cottage", "A small cottage to start with."),
        ("Elm Street Townhouse", "Two storeys and a long hallway."),
        ("Old Farmhouse", "A porch, a barn and a dark garden."),
    ];

    public static void Build(Scene scene)
    {
        var cam = scene.Create("Menu Camera");
        cam.Add<Camera>(c => c.ClearColor = Color.FromHex(0x14161C));

        var canvas = UiKit.Canvas(scene, "Canvas");
        var c = canvas.Transform;
        UiKit.Image(scene, "Background", c, Color.White, r => r.Fill(), Icons.Backdrop());
        UiKit.Text(scene, "Title", c, "HOMESTEAD", 78, r => r.At(UiAnchor.Top, new(0, 48), new(900, 100)), UiKit.Ink, bold: true);
        UiKit.Text(scene, "Subtitle", c, "Furnish the house. Keep the night outside.", 26, r => r.At(UiAnchor.Top, new(0, 142), new(900, 40)), UiKit.Muted);

        // balance, top right
        var wallet = UiKit.Image(scene, "Wallet", c, UiKit.Glass, r => r.At(UiAnchor.TopRight, new(-24, 24), new(220, 56)));
        UiKit.Image(scene, "CoinIcon", wallet.SceneObject.Transform, Color.White, r => r.At(UiAnchor.Left, new(12, 0), new(36, 36)), Icons.Coin());
        var cash = UiKit.Text(scene, "Cash", wallet.SceneObject.Transform, "0", 30, r => r.Span(new(0, 0), new(1, 1), new(58, 0), new(-12, 0)), UiKit.Coin, HorizontalAlign.Left, bold: true);

        // panels (built before the menu component, which refers to them)
        var exit = UiKit.Panel(scene, "popupExit", c, "Leave the house?", new(560, 300), out var exitBox, closeButton: false);
        var exitText = UiKit.Text(scene, "Description", exitBox, "", 24, r => r.Span(new(0, 0), new(1, 0), new(30, 80), new(-30, 170)), UiKit.Muted);
        // Added before the Yes and No buttons because their click handlers are methods of this
        // component.
        var exitComp = exit.Add<popupExit>(p =>
        {
            p.descritions = ["The furniture will wait for you.", "The coins stay in your purse.", "Lock the door on your way out."];
            p.showRandomDescriptions = true;
            p.descriptionText = exitText;
        });
        UiKit.Button(scene, "Yes", exitBox, "Quit", r => r.At(UiAnchor.Bottom, new(-110, -28), new(190, 60)), exitComp.btnYes, UiKit.Bad);
        UiKit.Button(scene, "No", exitBox, "Stay", r => r.At(UiAnchor.Bottom, new(110, -28), new(190, 60)), exitComp.btnNo, UiKit.Good);

        // The 500 is only text; no coins are credited in this method. The Collect button is added
        // further down, once the menu component exists.
        var welcome = UiKit.Panel(scene, "popupWelcomeReward", c, "Welcome home!", new(560, 320), out var welcomeBox, closeButton: false);
        UiKit.Image(scene, "Coins", welcomeBox, Color.White, r => r.At(UiAnchor.Center, new(-150, 0), new(72, 72)), Icons.Coin());
        UiKit.Text(scene, "Text", welcomeBox, "Here are 500 coins to furnish your first house.", 26,
            r => r.At(UiAnchor.Center, new(60, 0), new(320, 110)), align: HorizontalAlign.Left);

        var shop = Monetization.MonetizationSetup.BuildMenu(scene, c);
        var (store, morePanel, privacy, social, freeCash) = (shop.Store, shop.MoreGames, shop.Privacy, shop.Social, shop.FreeCash);

        var loading = CommonScreens.LoadingPanel(scene, c);
        var settings = SettingsPanelBuilder.Build(scene, c);

        var menu = canvas.Add<MainMenuButton>(m =>
        {
            m.cash = cash;
            m.popupExit = exit;
            m.popupWelcomeReward = welcome;
            m.Store = store;
            m.popupMoreGame = morePanel;
            m.popupPrivcyPolicy = privacy;
            m.popupFacebook = social;
            m.popupFreeCash = freeCash;
            m.loading = loading;
        });
        // the welcome panel closes into the new balance
        UiKit.Button(scene, "Collect", welcomeBox, "Collect", r => r.At(UiAnchor.Bottom, new(0, -28), new(220, 60)), () =>
        {
            welcome.SetActive(false);
            // Read at the moment of the click, so the label shows the balance as it stands then,
            // not as it was when the scene was built.
            cash.Text = Profile.Constants.Coins.ToString();
        }, UiKit.Good);

        // the three houses
        var row = UiKit.Rect(scene, "Levels", c, r => r.At(UiAnchor.Center, new(0, 40), new(1080, 300)));
        for (int i = 0; i < Houses.Length; i++)
        {
            // The click handler needs its own copy: a for loop has one shared variable, so
            // capturing i would make each card pass 3, its value after the loop.
            int level = i;
            // Cards are 340 wide at a pitch of 370, leaving gaps of 30; three take 2 * 370 + 340 =
            // 1080, exactly the width of the row.
            var card = UiKit.Button(scene, $"LevelButton{i}", row.Transform, "", r => r.At(UiAnchor.Left, new(i * 370, 0), new(340, 290)),
                () => menu.LevelNumber(level), UiKit.Glass);
            // Must run before the picture and texts are added, while child 0 can only be something
            // UiKit.Button made itself.
            card.SceneObject.Transform.GetChild(0).SceneObject.SetActive(false);
            UiKit.Image(scene, "Picture", card.SceneObject.Transform, Color.White, r => r.Span(new(0, 0), new(1, 0), new(12, 12), new(-12, 160)), Icons.House(i));
            UiKit.Text(scene, "Name", card.SceneObject.Transform, Houses[i].Title, 28, r => r.Span(new(0, 0), new(1, 0), new(12, 176), new(-12, 216)), bold: true);
            UiKit.Text(scene, "Blurb", card.SceneObject.Transform, Houses[i].Blurb, 20, r => r.Span(new(0, 0), new(1, 0), new(12, 218), new(-12, 250)), UiKit.Muted);
            // Measured from the card's bottom edge: on a height of 290 it covers 252 to 282, just
            // below the blurb, which ends at 250.
            UiKit.Text(scene, "Play", card.SceneObject.Transform, "PLAY", 22, r => r.Span(new(0, 1), new(1, 1), new(12, -38), new(-12, -8)), UiKit.Accent, bold: true);
        }

        // bottom row
        (string Name, string Caption, Action Click, Color Face)[] buttons =
        [
            ("Exit", "Exit", menu.OnClickExit, UiKit.Bad),
            ("Rate", "Rate us", menu.OnClickRateus, UiKit.GlassLight),
            ("MoreGames", "More games", menu.OnClickMoreGames, UiKit.GlassLight),
            ("Privacy", "Privacy", menu.OnClickPrivcyPolicy, UiKit.GlassLight),
            ("Social", "Our page", menu.OnclickFacebook, UiKit.GlassLight),
            ("FreeCash", "Free coins", menu.OnClickbtnFreeCash, UiKit.AccentDark),
            ("SettingsButton", "Settings", () => settings.SetActive(true), UiKit.GlassLight),
            ("StoreButton", "Store", () => store.SetActive(true), UiKit.Accent),
        ];
        // Each button takes 140 plus a gap of 10, and the gap after the last is dropped: 8 * 150 -
        // 10 = 1190. The bar therefore stays centred when entries are added or removed.
        var bar = UiKit.Rect(scene, "MenuButtons", c, r => r.At(UiAnchor.Bottom, new(0, -30), new(buttons.Length * 150 - 10, 64)));
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            UiKit.Button(scene, b.Name, bar.Transform, b.Caption, r => r.At(UiAnchor.Left, new(i * 150, 0), new(140, 60)), b.Click, b.Face, 21);
        }

        WordPuzzleScenes.AddMenuButton(scene, c);

        // the back key closes the topmost panel, and with none open offers the exit confirmation
        scene.Create("Back Key").Add<FirstSceneController>(f => f.quitPopup = exit);
        // The loading panel is left out because CommonScreens.LoadingPanel has already guarded it
        // with a context of its own.
        foreach (var p in new[] { store, morePanel, privacy, social, freeCash, settings })
            Player.GameContexts.Guard(p, Player.GameContexts.Panel);
        // The button is found by its object name, so renaming "No" above would pass null here
        // without any error.
        Player.GameContexts.Guard(exit, Player.GameContexts.Dialog, exitBox.Find("No")?.SceneObject);
        // Enter collects too: the welcome has one answer
        Player.GameContexts.Guard(welcome, Player.GameContexts.Dialog, welcomeBox.Find("Collect")?.SceneObject).CloseOn = [InputNames.Back, InputNames.Submit];

        // panels draw over the rest: move them to the end of the canvas
        foreach (var p in new[] { store, morePanel, privacy, social, freeCash, settings, exit, welcome, loading })
            p.Transform.SetAsLastSibling();
    }
}
