/*
 * Builds the two word puzzle scenes entirely in code. Register hands BuildHome and BuildGamePlay
 * to the scene manager under the names by which the scenes are later loaded. Each builder starts
 * with Stage, which makes the camera, sounds, canvas and sky. It then adds its screens and dialogs
 * through the helpers, and ends with Fader so that the black cover is the last child of the
 * canvas. Parts are joined by setting fields and click handlers, so a helper often creates a
 * component first and fills in its references once the other objects exist. The scenes pass state
 * to each other through statics such as PuzzleHome.OpenOnStart.
 */
using Homestead.Game.Art;
using Homestead.Game.Platform.Template;
using Homestead.Game.Profile;
using Homestead.Game.Ui;

namespace Homestead.Game.Flow;

/// <summary>
/// The word puzzles: the home scene (home screen, world map, level list) and the puzzle scene with its board
/// and dialogs. They come after the house game in build order, and share its coins.
/// </summary>
public static class WordPuzzleScenes
{
    /// <summary>
    /// These names are the keys for Register, IndexOf and LoadScene alike, so refer to a scene
    /// through the constant and never by a copied string.
    /// </summary>
    public const string Home = "03_WordHome";
    public const string GamePlay = "04_GamePlay";

    /// <summary>
    /// Used for the sub-world cards; the alpha of 0.92 lets a little of the sky show through.
    /// </summary>
    private static readonly Color Face = new(0.12f, 0.13f, 0.17f, 0.92f);

    /// <summary>
    /// Only the builder methods are handed over here; nothing is created until one of them is
    /// called with a scene.
    /// </summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(Home, BuildHome);
        scenes.Register(GamePlay, BuildGamePlay);
    }

    /// <summary>The main menu's way in: a "Word puzzles" button that plays the home scene with the fade.</summary>
    public static void AddMenuButton(Scene scene, Transform canvas)
    {
        // No click handler is passed here, because the ButtonPlay that handles the click has to
        // sit on the button's own object and so can only be added after it.
        var b = UiKit.Button(scene, "WordPuzzles", canvas, "Word puzzles", r => r.At(UiAnchor.TopRight, new(-24, 92), new(220, 56)), face: UiKit.AccentDark, fontSize: 22);
        // The target is looked up by name in the running scene manager, so Register must have run
        // by then and the scene must already have its Runtime.
        var play = b.SceneObject.Add<ButtonPlay>(p => { p.gotoIndex = scenes(scene).IndexOf(Home); p.useScreenFader = true; });
        b.OnClick.Add(play.OnClick);
        // Gives the menu's canvas the cover that useScreenFader relies on. Anything added to that
        // canvas afterwards would come after the cover in sibling order.
        Fader(scene, canvas);
        static SceneManager scenes(Scene s) => s.Runtime!.Scenes;
    }

    // ---- shared pieces ----

    private static void Sounds(Scene scene)
    {
        var sounds = scene.Create("Sounds");
        // Makes one child object per sound, at volume 0.8 and in the effects group unless told
        // otherwise. The win and music sources get their own volume below.
        SoundSource Sound(string name, SoundClip clip, SoundGroup group = SoundGroup.Effects) =>
            scene.Create(name, sounds.Transform).Add<SoundSource>(s => { s.Clip = clip; s.Volume = 0.8f; s.Group = group; });
        // These slots are static and are overwritten whenever either scene is built, so they refer
        // to the sources of the scene built last and can outlive it.
        TemplateLayer.ButtonSound = Sound("Click", SoundSynth.Click);
        TemplateLayer.WinSound = Sound("Win", SoundSynth.Coin);
        // the chime is a held tone: at the clicks' level it stood 22 dB over the music
        TemplateLayer.WinSound.Volume = 0.4f;
        TemplateLayer.MusicSource = Sound("Music", SoundSynth.Click, SoundGroup.Music);
        TemplateLayer.MusicSource.Volume = 0.7f;
        // The helper has to be given a clip, so the click is passed in above. Clearing it keeps
        // the click from being played as music and leaves the source empty until other code
        // assigns a track.
        TemplateLayer.MusicSource.Clip = null;
    }

    /// <summary>What both scenes open with: the camera, the sounds, the canvas with its dialogs, and the sky behind.</summary>
    private static (SceneObject Canvas, TemplateDialogs Dialogs) Stage(Scene scene)
    {
        scene.Create("Camera").Add<Camera>(c => c.ClearColor = Color.FromHex(0x14161C));
        Sounds(scene);
        var canvas = UiKit.Canvas(scene, "Canvas");
        var dialogs = canvas.Add<TemplateDialogs>();
        // Comes before the builders add anything to the canvas, so the sky is behind every later
        // sibling.
        UiKit.Image(scene, "Background", canvas.Transform, Color.White, r => r.Fill(), PuzzleArt.Sky(0));
        return (canvas, dialogs);
    }

    /// <summary>
    /// A black image over the whole canvas that is also a raycast target, so it can take clicks as
    /// well as hide the scene. Call this last in a builder: it becomes the last sibling only among
    /// the children that exist at that moment.
    /// </summary>
    private static SceneObject Fader(Scene scene, Transform canvas)
    {
        var f = UiKit.Rect(scene, "ScreenFader", canvas, r => r.Fill());
        f.Add<UiImage>(i => { i.Color = Color.Black; i.RaycastTarget = true; });
        f.Add<OpacityGroup>();
        f.Add<ScreenFader>();
        f.Transform.SetAsLastSibling();
        return f;
    }

    /// <summary>
    /// The panel comes without its own close button, so each dialog has to add a button that leads
    /// out. Root carries the dialog component and is what gets registered; box is the parent for
    /// the contents.
    /// </summary>
    private static (SceneObject Root, Transform Box) DialogPanel(Scene scene, Transform canvas, string name, string title, Vector2 size)
    {
        var root = UiKit.Panel(scene, name, canvas, title, size, out var box, closeButton: false);
        return (root, box);
    }

    /// <summary>
    /// The offset is measured from the parent's top right corner, so a negative x moves the pill
    /// inwards.
    /// </summary>
    private static Label CoinPill(Scene scene, Transform parent, Vector2 at)
    {
        var pill = UiKit.Image(scene, "Wallet", parent, UiKit.Glass, r => r.At(UiAnchor.TopRight, at, new(180, 56)));
        UiKit.Image(scene, "CoinIcon", pill.SceneObject.Transform, Color.White, r => r.At(UiAnchor.Left, new(12, 0), new(34, 34)), Icons.Coin());
        // The number starts at 56, clear of the icon that ends at 12 + 34 = 46, and stops 12 short
        // of the right edge, which leaves 180 - 56 - 12 = 112 for the digits. The text set here is
        // the balance at build time; the CoinCounter on the same object takes over from there.
        var cash = UiKit.Text(scene, "Coins", pill.SceneObject.Transform, Constants.Coins.ToString(), 30,
            r => r.Span(new(0, 0), new(1, 1), new(56, 0), new(-12, 0)), UiKit.Coin, HorizontalAlign.Left, bold: true);
        cash.SceneObject.Add<CoinCounter>();
        return cash;
    }

    /// <summary>
    /// Both scenes call this with their own canvas, so a change here shows up in each of them.
    /// </summary>
    private static void SettingsDialog(Scene scene, Transform canvas, TemplateDialogs dialogs)
    {
        var (root, box) = DialogPanel(scene, canvas, "SettingsDialog", "Settings", new(520, 300));
        var dialog = root.Add<Dialog>();
        // Declared before the call because the click handler refers to the very button that the
        // call returns; C# would reject the capture if the variable had no value yet.
        Button? sound = null;
        sound = UiKit.Button(scene, "Sound", box, SoundCaption(), r => r.At(UiAnchor.Center, new(0, 0), new(300, 62)), () =>
        {
            Constants.IsSound = !Constants.IsSound;
            // The static reference may point at a source whose scene is gone, hence the
            // IsDestroyed test. Only the music is muted here; for other sounds this handler just
            // flips Constants.IsSound.
            if (TemplateLayer.MusicSource is { IsDestroyed: false } m) m.Mute = !Constants.IsSound;
            // The caption is the button's first child, an order several places here depend on: the
            // sub-world cards and the level button template reach it the same way.
            if (sound?.SceneObject.Transform.GetChild(0).SceneObject.Get<Label>() is { } l) l.Text = SoundCaption();
            TemplateLayer.PlayButtonSound();
        }, UiKit.GlassLight);
        var close = UiKit.Button(scene, "Close", box, "Close", r => r.At(UiAnchor.Bottom, new(0, -24), new(200, 56)), dialog.Close, UiKit.Good);
        dialogs.Register(DialogType.Settings, root, close.SceneObject);
        static string SoundCaption() => Constants.IsSound ? "Sound: on" : "Sound: off";
    }

    // ---- the home scene ----

    public static void BuildHome(Scene scene)
    {
        var (canvas, dialogs) = Stage(scene);
        var c = canvas.Transform;

        var templates = UiKit.Rect(scene, "Templates", c, r => r.Fill());
        var levelButton = LevelButtonTemplate(scene, templates.Transform);
        // Only the parent is switched off. That hides the template while its own active flag stays
        // as it was built.
        templates.SetActive(false);
        canvas.Add<MonoUtils>(m => m.levelButton = levelButton);

        // home screen
        var home = UiKit.Rect(scene, "HomeScreen", c, r => r.Fill());
        var hc = home.Add<HomeController>();
        // Sits on the canvas rather than on a screen, so hiding a screen does not switch it off.
        // It is created before the screens because their buttons need its methods; its references
        // to them are filled in further down.
        var puzzleHome = canvas.Add<PuzzleHome>();
        UiKit.Image(scene, "Shade", home.Transform, new Color(0.05f, 0.06f, 0.09f, 0.72f), r => r.At(UiAnchor.Center, new(0, 0), new(640, 520)));
        UiKit.Text(scene, "Title", home.Transform, "WORD PUZZLES", 72, r => r.At(UiAnchor.Center, new(0, -190), new(900, 90)), bold: true);
        UiKit.Text(scene, "Subtitle", home.Transform, "Find every word hidden in the letters. Coins go to the same purse as the house.", 24,
            r => r.At(UiAnchor.Center, new(0, -120), new(600, 70)), UiKit.Ink);
        UiKit.Button(scene, "Worlds", home.Transform, "Play puzzles", r => r.At(UiAnchor.Center, new(0, -10), new(360, 80)), puzzleHome.ShowWorldMap, UiKit.Accent, 32);
        UiKit.Button(scene, "HomeSettings", home.Transform, "Settings", r => r.At(UiAnchor.Center, new(0, 90), new(360, 64)), () => hc.OnClick(HomeController.SETTINGS), UiKit.GlassLight);
        UiKit.Button(scene, "BackToHouse", home.Transform, "Back to the house", r => r.At(UiAnchor.Center, new(0, 170), new(360, 64)), () => hc.OnClick(HomeController.PLAY), UiKit.Bad);
        // The short dimming played when a sub-world is chosen: black going from 0.6 to 0 in half a
        // second. It lets clicks through in both the image and the group. It starts inactive
        // because WorldItem switches it off and on again to replay it.
        var flash = UiKit.Rect(scene, "ChoiceFlash", c, r => r.Fill());
        flash.Add<UiImage>(i => { i.Color = Color.Black; i.RaycastTarget = false; });
        flash.Add<OpacityGroup>(g => g.BlocksRaycasts = false);
        flash.Add<SimpleFade>(f => { f.alphaSizeFrom = 0.6f; f.alphaSizeTo = 0; f.time = 0.5f; f.easeType = Platform.Tweens.EaseType.easeOutQuad; });
        flash.SetActive(false);

        // The level list comes first because WorldMap hands it to every card as the original to
        // copy.
        var levelList = LevelList(scene, c, puzzleHome);
        var worldMap = WorldMap(scene, c, puzzleHome, levelList, flash);
        puzzleHome.homeScreen = home;
        puzzleHome.worldMap = worldMap;
        puzzleHome.levelList = levelList;
        CoinPill(scene, c, new(-24, 20));
        SettingsDialog(scene, c, dialogs);
        // The coin pill and the settings dialog were added after the flash, so it is moved above
        // them here; Fader then goes above the flash.
        flash.Transform.SetAsLastSibling();
        Fader(scene, c);
    }

    /// <summary>
    /// A strip across the full width, 96 high; the screens start their content at 120 to stay clear
    /// of it. The title label is handed out because the level list gets its title later through its
    /// controller, while the world map's is fixed.
    /// </summary>
    private static SceneObject TopBar(Scene scene, Transform parent, string title, string back, Action onBack, out Label titleLabel)
    {
        var bar = UiKit.Image(scene, "TopBar", parent, UiKit.Glass, r => r.Span(new(0, 0), new(1, 0), new(0, 0), new(0, 96))).SceneObject;
        UiKit.Button(scene, "Back", bar.Transform, back, r => r.At(UiAnchor.Left, new(24, 0), new(190, 56)), onBack, UiKit.GlassLight, 22);
        titleLabel = UiKit.Text(scene, "Title", bar.Transform, title, 40, r => r.At(UiAnchor.Center, Vector2.Zero, new(640, 60)), bold: true);
        return bar;
    }

    private static SceneObject WorldMap(Scene scene, Transform canvas, PuzzleHome home, SceneObject levelList, SceneObject flash)
    {
        var map = UiKit.Rect(scene, "WorldMap", canvas, r => r.Fill());
        map.Add<OpacityGroup>(g => g.FadeInSeconds = UiKit.PanelFadeSeconds);
        // The back key and the bar's button share one handler, so both lead to the home screen.
        var controller = map.Add<WorldController>(w => w.onBack = home.ShowHome);
        TopBar(scene, map.Transform, "Choose a world", "< Home", home.ShowHome, out _);
        var pages = UiKit.Rect(scene, "Pages", map.Transform, r => r.Span(new(0, 0), new(1, 1), new(120, 120), new(-120, -90)));
        var table = LevelTable.Current;
        for (int w = 0; w < table.NumWorlds; w++)
        {
            // WorldItem takes its world number from this page's sibling index, two levels above
            // the card. Pages must therefore hold nothing but the world pages, in table order.
            var page = UiKit.Rect(scene, $"World{w}", pages.Transform, r => r.Fill());
            page.Add<OpacityGroup>();
            UiKit.Text(scene, "WorldName", page.Transform, $"World {w + 1}: {table.WorldName(w)}", 40, r => r.At(UiAnchor.Top, new(0, 10), new(900, 60)), bold: true);
            var entries = UiKit.Rect(scene, "Entries", page.Transform, r => r.At(UiAnchor.Center, new(0, 40), new(900, 320)));
            int subs = table.NumSubWorlds(w);
            // The 900 wide row is shared out evenly. Max keeps a world without sub-worlds from
            // dividing by zero.
            float pitch = 900f / Math.Max(1, subs);
            for (int s = 0; s < subs; s++)
            {
                // The centre of slot s, measured from the middle of the row. With three sub-worlds
                // the pitch is 300 and the centres are -300, 0 and 300; with one, the pitch is 900
                // and the card stands at 0.
                float x = -450 + pitch * (s + 0.5f);
                // The card's sibling index in Entries is its sub-world number, so add nothing else
                // to that parent. The width leaves a gap of at least 30 and stops at 380: three
                // cards are 270 wide, two are 380 although 420 would fit.
                var card = UiKit.Button(scene, $"SubWorld{w}_{s}", entries.Transform, "", r => r.At(UiAnchor.Center, new(x, 0), new(MathF.Min(380, pitch - 30), 300)), face: Face);
                // Hides the button's built-in caption, since the card shows its own labels. It
                // stays in place as child 0.
                card.SceneObject.Transform.GetChild(0).SceneObject.SetActive(false);
                var ct = card.SceneObject.Transform;
                var numBack = UiKit.Image(scene, "NumberBack", ct, UiKit.Accent, r => r.At(UiAnchor.Top, new(0, 22), new(84, 84)), PuzzleArt.Disc());
                var num = UiKit.Text(scene, "Number", numBack.SceneObject.Transform, (s + 1).ToString(), 40, r => r.Fill(), Color.White, bold: true);
                var name = UiKit.Text(scene, "Name", ct, table.SubWorldName(w, s), 32, r => r.At(UiAnchor.Top, new(0, 120), new(340, 46)), bold: true);
                var progress = UiKit.Text(scene, "Progress", ct, "", 28, r => r.At(UiAnchor.Top, new(0, 172), new(340, 40)), UiKit.Muted);
                var playIcon = UiKit.Image(scene, "Play", ct, UiKit.Ink, r => r.At(UiAnchor.Bottom, new(0, -20), new(56, 56)), PuzzleArt.Play());
                // The name label is given twice: as itemName it is dimmed when the sub-world is
                // locked, and as subWorldName its text is stored as the current sub-world's name
                // on a click.
                var item = card.SceneObject.Add<WorldItem>(i =>
                {
                    i.itemName = name; i.itemNumber = num; i.itemNumberBack = numBack;
                    i.play = playIcon; i.playUnactive = PuzzleArt.Lock(); i.button = card;
                    i.processText = progress; i.subWorldName = name;
                    i.worldLevel = levelList; i.worldDestroy = map; i.screenFaderObj = flash;
                });
                card.OnClick.Add(item.OnButtonClick);
            }
        }
        // The scroller and its arrow buttons need each other: the buttons take its methods as
        // handlers, so it is made first and receives the buttons and the page label afterwards.
        var snap = map.Add<SnapScroll>(p => p.content = pages.Get<UiRect>());
        var prev = UiKit.Button(scene, "PreviousWorld", map.Transform, "<", r => r.At(UiAnchor.Left, new(30, 40), new(70, 120)), snap.Previous, UiKit.GlassLight, 40);
        var next = UiKit.Button(scene, "NextWorld", map.Transform, ">", r => r.At(UiAnchor.Right, new(-30, 40), new(70, 120)), snap.Next, UiKit.GlassLight, 40);
        var label = UiKit.Text(scene, "Page", map.Transform, "", 26, r => r.At(UiAnchor.Bottom, new(0, -40), new(200, 40)), UiKit.Muted);
        snap.previous = prev; snap.next = next; snap.pageLabel = label;
        // Must be set before the controller's first frame, which jumps to the page of the unlocked
        // world and silently skips that when the field is null.
        controller.snapScroll = snap;
        map.SetActive(false);
        return map;
    }

    private static SceneObject LevelList(Scene scene, Transform canvas, PuzzleHome home)
    {
        var list = UiKit.Rect(scene, "LevelList", canvas, r => r.Fill());
        list.Add<OpacityGroup>(g => g.FadeInSeconds = UiKit.PanelFadeSeconds);
        var controller = list.Add<SelectLevelController>(s => s.onBack = home.ShowWorldMap);
        TopBar(scene, list.Transform, "", "< Worlds", home.ShowWorldMap, out var title);
        // down to the bottom edge, which moves up above a banner
        var view = UiKit.Rect(scene, "Scroll", list.Transform, r => r.Span(new(0.5f, 0), new(0.5f, 1), new(-360, 120), new(360, -20)));
        var area = view.Add<ScrollArea>();
        var content = UiKit.Rect(scene, "Content", view.Transform, r => r.Span(new(0, 0), new(1, 0), new(0, 0), new(0, 274)));
        // Three columns take 3 * 200 + 2 * 30 = 660 of the view's 720, so a wider cell or a fourth
        // column also needs a wider view.
        var grid = content.Add<GridLayout>(g => { g.CellSize = new(200, 124); g.Spacing = new(30, 26); g.Columns = 3; g.Padding = new(25, 20); g.FitHeight = false; });
        area.Content = content.Get<UiRect>();
        // Stands 15 to the right of the view, which ends at 360, and shares its top and bottom
        // insets; move the two together.
        UiKit.ScrollBar(scene, "ScrollBar", list.Transform, area, r => r.Span(new(0.5f, 0), new(0.5f, 1), new(375, 120), new(385, -20)));
        controller.mainContent = content.Get<UiRect>();
        controller.scrollContent = content.Get<UiRect>();
        controller.contentGridGroup = grid;
        controller.scrollRect = area;
        controller.title = title;
        list.SetActive(false);
        return list;
    }

    private static SceneObject LevelButtonTemplate(Scene scene, Transform parent)
    {
        var b = UiKit.Button(scene, "LevelButton", parent, "", r => r.At(UiAnchor.TopLeft, Vector2.Zero, new(200, 124)), face: UiKit.Accent);
        var o = b.SceneObject;
        o.Get<UiImage>()!.Texture = PuzzleArt.Tile();
        var caption = o.Transform.GetChild(0).SceneObject.Get<Label>()!;
        caption.FontSize = 46;
        // The caption leaves the bottom 30 of the tile free for the stars.
        caption.SceneObject.Get<UiRect>()!.Span(new(0, 0), new(1, 1), new(0, 0), new(0, -30));
        var lockIcon = UiKit.Image(scene, "Lock", o.Transform, UiKit.Ink, r => r.At(UiAnchor.Center, new(0, -12), new(54, 54)), PuzzleArt.Lock());
        var stars = new UiImage[3];
        // The stars are centred at -34, 0 and 34, which leaves 4 between images 30 wide.
        for (int i = 0; i < 3; i++)
            stars[i] = UiKit.Image(scene, $"Star{i}", o.Transform, Color.White, r => r.At(UiAnchor.Bottom, new((i - 1) * 34, -8), new(30, 30)), Icons.Star());
        var lb = o.Add<LevelButton>(l => { l.number = caption; l.button = b; l.face = o.Get<UiImage>(); l.lockIcon = lockIcon; l.stars = stars; });
        b.OnClick.Add(lb.OnClick);
        return o;
    }

    // ---- the puzzle scene ----

    public static void BuildGamePlay(Scene scene)
    {
        var (canvas, dialogs) = Stage(scene);
        var c = canvas.Transform;
        UiKit.Image(scene, "Shade", c, new Color(0, 0, 0, 0.18f), r => r.Fill());
        // the shop dialog's packs are bought as the house's are, and thanked for the same way
        Monetization.MonetizationSetup.BuildPurchases(scene);

        // templates the board copies
        var templates = UiKit.Rect(scene, "Templates", c, r => r.Fill());
        var letter = UiKit.Image(scene, "Letter", templates.Transform, Color.White, r => r.At(UiAnchor.Center, Vector2.Zero, new(86, 86)), PuzzleArt.Disc()).SceneObject;
        UiKit.Text(scene, "Char", letter.Transform, "", 50, r => r.Fill(), bold: true);
        var cell = UiKit.Image(scene, "Cell", templates.Transform, Color.White, r => r.At(UiAnchor.Center, Vector2.Zero, new(56, 56)), PuzzleArt.Tile()).SceneObject;
        UiKit.Text(scene, "Char", cell.Transform, "", 36, r => r.Fill(), Color.White, bold: true);
        var line = UiKit.Rect(scene, "Line", templates.Transform, r => r.At(UiAnchor.Top, Vector2.Zero, new(100, 56)));
        // As in the home scene, the parent is switched off and not the templates themselves.
        templates.SetActive(false);
        canvas.Add<MonoUtils>(m =>
        {
            m.letter = letter; m.cell = cell; m.lineWord = line;
            m.bg = [PuzzleArt.Sky(0), PuzzleArt.Sky(1), PuzzleArt.Sky(2)];
            m.tiles = [PuzzleArt.Tile(), PuzzleArt.Tile(), PuzzleArt.Tile()];
        });

        // Created early so that the handlers below can use it. Its label, board, answers and bonus
        // text are assigned as those pieces are built.
        var main = canvas.Add<MainController>();
        void ToLevels()
        {
            // Set before loading, because this static is what tells the home scene to open on the
            // level list instead of its home screen.
            PuzzleHome.OpenOnStart = PuzzleHome.Entry.LevelList;
            TemplateLayer.LoadScene(Home, true);
        }
        main.onBack = ToLevels;

        // top bar: back, title, coins, pause
        var bar = UiKit.Image(scene, "TopBar", c, UiKit.Glass, r => r.Span(new(0, 0), new(1, 0), new(0, 0), new(0, 80))).SceneObject;
        // Passes ToLevels to Leave instead of calling it, so the controller has its say first; the
        // Levels button in the pause dialog calls it directly.
        UiKit.Button(scene, "Back", bar.Transform, "< Levels", r => r.At(UiAnchor.Left, new(20, 0), new(170, 52)), () => { TemplateLayer.PlayButtonSound(); main.Leave(ToLevels); }, UiKit.GlassLight, 22);
        main.levelNameText = UiKit.Text(scene, "LevelName", bar.Transform, "", 36, r => r.At(UiAnchor.Center, Vector2.Zero, new(640, 56)), bold: true);
        // Pause covers 20 to 80 from the right edge, so the pill at 100 leaves a gap of 20. In
        // height, 12 + 56 + 12 fills the bar's 80.
        var coins = CoinPill(scene, bar.Transform, new(-100, 12));
        var pause = UiKit.Button(scene, "Pause", bar.Transform, "II", r => r.At(UiAnchor.Right, new(-20, 0), new(60, 52)), face: UiKit.GlassLight, fontSize: 26);
        var pauseButton = pause.SceneObject.Add<ButtonPause>();
        pause.OnClick.Add(pauseButton.OnClick);

        // the answers at the top; the wheel and its buttons in a block on the bottom edge, which moves up above a banner
        var answersRect = UiKit.Rect(scene, "Answers", c, r => r.At(UiAnchor.Top, new(0, 92), new(1100, 248), pivot: UiAnchor.Top));
        var answers = answersRect.Add<AnswerArea>(a => { a.cell = cell; a.lineWord = line; a.area = answersRect.Get<UiRect>(); a.emptyColor = new Color(0.08f, 0.1f, 0.16f, 0.55f); });
        // Positions inside the block count from its top: the preview takes 0 to 50 and the wheel
        // 58 to 308, so the height of 310 just holds them.
        var block = UiKit.Rect(scene, "Board", c, r => r.At(UiAnchor.Bottom, new(0, -10), new(1100, 310), pivot: UiAnchor.Bottom)).Transform;
        var previewBox = UiKit.Image(scene, "Preview", block, UiKit.Accent, r => r.At(UiAnchor.Top, Vector2.Zero, new(460, 50), pivot: UiAnchor.Top), PuzzleArt.Tile());
        var previewText = UiKit.Text(scene, "Word", previewBox.SceneObject.Transform, "", 30, r => r.Fill(), Color.White, bold: true);
        previewBox.SceneObject.SetActive(false);
        UiKit.Image(scene, "WheelBack", block, new Color(1, 1, 1, 0.2f), r => r.At(UiAnchor.Top, new(0, 58), new(250, 250), pivot: UiAnchor.Top), PuzzleArt.Disc());
        // Has the same place and size as the disc made just before it, so the disc lies behind the
        // letters; change both together.
        var wheel = UiKit.Rect(scene, "Wheel", block, r => r.At(UiAnchor.Top, new(0, 58), new(250, 250), pivot: UiAnchor.Top));
        var board = wheel.Add<PuzzleBoard>(b =>
        {
            b.letter = letter; b.answers = answers; b.preview = previewText; b.previewBox = previewBox.SceneObject;
            b.radius = 86; b.letterSize = 70;
        });
        main.board = board;
        main.answers = answers;
        // This caption follows the constant, while the how-to-play and shop texts spell the price
        // out as 5 and have to be edited by hand.
        UiKit.Button(scene, "Hint", block, $"Hint  ({PuzzleBoard.HINT_COST})", r => r.At(UiAnchor.Top, new(-330, 84), new(220, 64)), () => board.Hint(), UiKit.AccentDark, 24);
        UiKit.Text(scene, "Help", block, "Drag across the letters, or click them and press OK. Typing works too; Backspace takes a letter back.", 19,
            r => r.At(UiAnchor.Top, new(-330, 160), new(320, 100)), UiKit.Ink);
        UiKit.Button(scene, "Shuffle", block, "Shuffle", r => r.At(UiAnchor.Top, new(330, 76), new(200, 56)), board.Shuffle, UiKit.GlassLight, 22);
        UiKit.Button(scene, "Ok", block, "OK", r => r.At(UiAnchor.Top, new(330, 146), new(200, 56)), () => board.Submit(), UiKit.Good, 24);
        main.bonusText = UiKit.Text(scene, "BonusWords", block, "", 22, r => r.At(UiAnchor.Top, new(330, 214), new(260, 36)), UiKit.Coin, bold: true);

        WinDialogPanel(scene, c, dialogs);
        HowToPlayDialog(scene, c, dialogs);
        PauseDialog(scene, c, dialogs, ToLevels);
        LeaveDialog(scene, c, dialogs);
        ShopDialog(scene, c, dialogs);
        SettingsDialog(scene, c, dialogs);
        _ = coins;
        // the rate prompt opens here too when the solved puzzles reach its count
        Monetization.MonetizationSetup.BuildRatePromptHere(scene);
        Fader(scene, c);
    }

    private static void LeaveDialog(Scene scene, Transform canvas, TemplateDialogs dialogs)
    {
        var (root, box) = DialogPanel(scene, canvas, "LeaveDialog", "Leave this puzzle?", new(580, 320));
        UiKit.Text(scene, "Text", box, "The words you found and the hints you bought stay on this puzzle for when you come back.", 24,
            r => r.Span(new(0, 0), new(1, 0), new(36, 84), new(-36, 180)), UiKit.Ink);
        var ask = root.Add<YesNoDialog>();
        UiKit.Button(scene, "Leave", box, "Leave", r => r.At(UiAnchor.Bottom, new(-125, -28), new(220, 60)), ask.OnYesClick, UiKit.Bad);
        var stay = UiKit.Button(scene, "Stay", box, "Stay", r => r.At(UiAnchor.Bottom, new(125, -28), new(220, 60)), ask.OnNoClick, UiKit.Good);
        dialogs.Register(DialogType.LeaveLevel, root, stay.SceneObject);
    }

    private static void WinDialogPanel(Scene scene, Transform canvas, TemplateDialogs dialogs)
    {
        // The panel title is left empty because the heading is a separate label that can be
        // animated on its own.
        var (root, box) = DialogPanel(scene, canvas, "WinDialog", "", new(560, 400));
        var title = UiKit.Text(scene, "WinTitle", box, "WELL DONE!", 56, r => r.At(UiAnchor.Top, new(0, 40), new(480, 80)), UiKit.Coin, bold: true);
        // Has to be on the label itself: the animator reads the size of the UiRect on its own
        // object when created and scales to that size.
        var anim = title.SceneObject.Add<TitleAnimator>();
        UiKit.Image(scene, "Coin", box, Color.White, r => r.At(UiAnchor.Center, new(-46, -6), new(56, 56)), Icons.Coin());
        var total = UiKit.Text(scene, "Total", box, "", 40, r => r.At(UiAnchor.Center, new(56, -6), new(140, 60)), UiKit.Coin, HorizontalAlign.Left, bold: true);
        total.SceneObject.Add<CoinCounter>(k => k.countSeconds = 1.2f);
        var received = UiKit.Text(scene, "RecievedCoins", box, "", 30, r => r.At(UiAnchor.Center, new(0, 60), new(480, 44)), bold: true);
        // WinDialog credits the coins and moves the progress on in its first frame, so this root
        // must not become active before the puzzle is solved. Both references have to be set by
        // then.
        var win = root.Add<WinDialog>(w => { w.titleAnim = anim; w.RecievedCoins = received; });
        var next = UiKit.Button(scene, "Next", box, "Next puzzle", r => r.At(UiAnchor.Bottom, new(0, -26), new(260, 64)), win.NextClick, UiKit.Good, 26);
        dialogs.Register(DialogType.Win, root, next.SceneObject);
    }

    private static void HowToPlayDialog(Scene scene, Transform canvas, TemplateDialogs dialogs)
    {
        var (root, box) = DialogPanel(scene, canvas, "HowToPlay", "How to play", new(620, 380));
        UiKit.Text(scene, "Text", box,
            "Spell words with the letters on the wheel: drag across them, or click them one by one and press OK. " +
            "Each word you find fills its row. Stuck? A hint shows a letter for 5 coins.", 24,
            r => r.Span(new(0, 0), new(1, 1), new(36, 80), new(-36, -100)), UiKit.Ink);
        var ok = root.Add<OkDialog>();
        var b = UiKit.Button(scene, "GotIt", box, "Got it", r => r.At(UiAnchor.Bottom, new(0, -26), new(220, 60)), ok.OnOkClick, UiKit.Good);
        dialogs.Register(DialogType.HowToPlay, root, b.SceneObject);
    }

    private static void PauseDialog(Scene scene, Transform canvas, TemplateDialogs dialogs, Action toLevels)
    {
        var (root, box) = DialogPanel(scene, canvas, "PauseDialog", "Paused", new(460, 400));
        var d = root.Add<Dialog>();
        var resume = UiKit.Button(scene, "Resume", box, "Resume", r => r.At(UiAnchor.Top, new(0, 100), new(300, 62)), d.Close, UiKit.Good);
        // Closes the dialog before the scene change, in the same order as WinDialog.NextClick.
        UiKit.Button(scene, "Levels", box, "Levels", r => r.At(UiAnchor.Top, new(0, 180), new(300, 62)), () => { d.Close(); TemplateLayer.PlayButtonSound(); toLevels(); }, UiKit.GlassLight);
        var menu = UiKit.Button(scene, "MainMenu", box, "Back to the house", r => r.At(UiAnchor.Top, new(0, 260), new(300, 62)), face: UiKit.Bad);
        // A scene index written out, unlike AddMenuButton, which looks its target up by name.
        // Check it when the order of the registered scenes changes.
        var play = menu.SceneObject.Add<ButtonPlay>(p => { p.gotoIndex = 1; p.useScreenFader = true; });
        menu.OnClick.Add(play.OnClick);
        dialogs.Register(DialogType.Pause, root, resume.SceneObject);
    }

    private static void ShopDialog(Scene scene, Transform canvas, TemplateDialogs dialogs)
    {
        var (root, box) = DialogPanel(scene, canvas, "ShopDialog", "Coin store", new(620, 470));
        var d = root.Add<Dialog>();
        UiKit.Text(scene, "Text", box, "A hint costs 5 coins. Top up your purse:", 22, r => r.At(UiAnchor.Top, new(0, 78), new(560, 34)), UiKit.Muted);
        string[] packs = ["cp_1", "cp_2", "cp_3"];
        // Matched to packs by position, so keep both arrays the same length and order. The amounts
        // only feed the captions; the purchase call receives nothing but the sku.
        int[] amounts = [100, 300, 800];
        for (int i = 0; i < packs.Length; i++)
        {
            // A fresh variable for each pass, so each click handler keeps its own pack. The
            // handlers would all share i, which is 3 once the loop ends and past the end of the
            // array.
            string sku = packs[i];
            // A product that is not found, or has no price, leaves this empty, and the button then
            // reads just "100 coins".
            string price = Platform.StoreProducts.Find(sku)?.Price is { } p ? "   " + p : "";
            UiKit.Button(scene, $"Pack {sku}", box, $"{amounts[i]} coins{price}", r => r.At(UiAnchor.Top, new(0, 126 + i * 70), new(400, 58)), () =>
            {
                TemplateLayer.PlayButtonSound();
                // Without an ads manager no purchase is started and the player only sees the
                // message.
                if (Monetization.AdsManager.Instance is { } ads) ads.InAppPurchases(sku);
                else TemplateLayer.Toast("Check your internet connection and try again", 1.5f);
            }, UiKit.GlassLight);
        }
        var close = UiKit.Button(scene, "Close", box, "Close", r => r.At(UiAnchor.Bottom, new(0, -24), new(200, 56)), d.Close, UiKit.Bad);
        dialogs.Register(DialogType.Shop, root, close.SceneObject);
    }
}
