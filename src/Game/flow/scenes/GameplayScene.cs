using Homestead.Game.Art;
using Homestead.Game.Furnishing;
using Homestead.Game.Platform;
using Homestead.Game.Platform.Template;
using Homestead.Game.Player;
using Homestead.Game.Ui;
using Homestead.Game.World;

namespace Homestead.Game.Flow;

/// <summary>The gameplay scene "_House_Gameplay": the house of the level being played, the player, the HUD and the pause panel.</summary>
public static class GameplayScene
{
    public const int LevelCount = 3;
    /// <summary>Physics and render layers of the scene.</summary>
    public const int PlayerLayer = 9, WeaponLayer = 10;
    public const float EyeHeight = 1.62f;
    /// <summary>Seconds between the HUD's timed coins: the offer that follows stops the game, so it must not come too often.</summary>
    public const int TimedCoinsSeconds = 180;

    /// <summary>The house files that ship with the game.</summary>
    public static readonly string ShippedHouseFolder = Path.Combine(AppContext.BaseDirectory, "content", "houses");

    /// <summary>Where the bound game reads its house files from; tests and tools may point it elsewhere.</summary>
    public static string HouseFolder { get => GameServices.Current.HouseFolder; set => GameServices.Current.HouseFolder = value; }

    public static void Build(Scene scene)
    {
        foreach (var _ in BuildSteps(scene)) { }
    }

    /// <summary>
    /// The build in steps of a few tens of milliseconds, so a loading panel's wait can build the house a step a frame
    /// (the scene takes no callbacks until it is loaded).
    /// </summary>
    public static IEnumerable<object?> BuildSteps(Scene scene)
    {
        var log = scene.Runtime?.Log;
        // the manager is created first, so that its level set-up runs before anything else reads it
        var managerObject = scene.Create("GameManager");

        scene.Create("Lighting").Add<SceneLighting>(l =>
        {
            l.AmbientColor = new Color(0.16f, 0.16f, 0.2f);
            l.FogColor = Color.FromHex(0x070A14);
            l.FogDensity = 0.03f;
            l.ClearColor = Color.FromHex(0x070A14);
        });

        var env = scene.Create("Enviroment");
        var catalogue = FurnitureCatalogue.Entries;
        var textures = SurfaceTextures.All;
        // only the house being played is read and built; the other levels' slots hold empty stand-ins, so the
        // manager's per-level arrays keep their shape
        int level = PlayedLevel(Profile.Constants.CurrentLevel);
        var levels = new SceneObject[LevelCount];
        var starts = new Transform[LevelCount];
        var defaults = new SceneObject[LevelCount];
        HouseLayout? playedLayout = null;
        BuiltHouse? playedHouse = null;
        for (int i = 0; i < LevelCount; i++)
        {
            if (i == level)
            {
                var layout = LoadHouse(i, log);
                var house = HouseBuilder.Build(scene, layout, $"Level{i}",
                    name => SurfaceTexture(name, log),
                    (id, parent) => ItemHolder.CopyDefaultItem(scene, catalogue, id, parent));
                FurnishingHud.AddTextureHolders(house, textures);
                HidingPlaces.Build(scene, layout, house.Root.Transform);
                yield return null;
                // placed furniture finds it by itself and blocks its cells
                scene.Create("Navigation").Add<NavigationWorld>(w => w.Mesh = HouseNavigation.Bake(layout, house, log));
                (levels[i], starts[i], defaults[i]) = (house.Root, house.PlayerStart, house.DefaultItems);
                (playedLayout, playedHouse) = (layout, house);
            }
            else
            {
                var empty = scene.Create($"Level{i}");
                empty.SetActive(false);
                (levels[i], starts[i], defaults[i]) = (empty, empty.Transform, empty);
            }
            levels[i].Transform.SetParent(env.Transform);
        }
        env.SetActive(false);
        yield return null;

        var sounds = scene.Create("Sounds");
        // levels by how loud each clip is, so a chime is no louder than a shot
        SoundSource Sound(string name, SoundClip clip, float volume) => scene.Create(name, sounds.Transform).Add<SoundSource>(s => { s.Clip = clip; s.Volume = volume; });
        var click = Sound("Click", SoundSynth.Click, 0.8f);
        var place = Sound("Place", SoundSynth.Place, 0.55f);
        var destroy = Sound("Destroy", SoundSynth.Get("discard") ?? SoundSynth.Hit, 0.5f);
        var pick = Sound("Pick", SoundSynth.Pickup, 0.3f);
        TemplateLayer.ButtonSound = click;

        var player = BuildPlayer(scene);

        var canvas = UiKit.Canvas(scene, "Canvas");
        var hud = BuildHud(scene, canvas.Transform);
        PlayerHealthSetup.Install(scene, player, canvas.Transform);
        var furnishing = FurnishingHud.Build(scene, canvas.Transform, new() { View = player.Transform.Find("Camera")!, Entries = catalogue, Textures = textures });
        hud.Crosshair!.ray = furnishing.Ray;
        yield return null;
        if (playedLayout is not null && playedHouse is not null) WorldSetup.Install(scene, player, canvas.Transform, playedLayout, playedHouse);
        yield return null;
        hud.Store!.Transform.SetAsLastSibling(); // the store opens over the catalogue
        var loading = CommonScreens.LoadingPanel(scene, canvas.Transform);
        var settings = SettingsPanelBuilder.Build(scene, canvas.Transform);
        var pause = BuildPausePanel(scene, canvas.Transform, loading, settings);
        hud.PauseButton!.Get<Button>()!.OnClick.Add(pause.buttonGamePause);
        Combat.Weapons.WeaponsSetup.Install(scene, player, canvas.Transform, playedLayout, playedHouse);
        yield return null;
        var touch = scene.Create("TouchControls", canvas.Transform);
        touch.Add<TouchControls>();
        touch.Transform.SiblingIndex = 0; // under the rest of the HUD
        // the questions dim the whole HUD below them: the placement bar, the shop button and the weapon panel too
        furnishing.DiscardQuestion.Transform.SetParent(canvas.Transform, keepWorld: false);
        furnishing.DiscardQuestion.Transform.SetAsLastSibling();
        hud.Offer!.Transform.SetAsLastSibling();
        pause.panel!.Transform.SetAsLastSibling();
        settings.Transform.SetAsLastSibling(); // opened from the pause panel, over it
        loading.Transform.SetAsLastSibling();

        player.Add<Velm_PauseManager>(p => p.pausePopup = pause);
        player.Add<Velm_ControlMode>(m => m.touchControls = touch);
        // what Back closes, topmost first; each frees the cursor while open
        GameContexts.Guard(pause.panel!, GameContexts.Paused, pause.panel!.Transform.Find("Box/Resume")?.SceneObject);
        GameContexts.Guard(hud.Store!, GameContexts.Panel);
        GameContexts.Guard(hud.Offer!, GameContexts.Dialog, hud.CancelButton!.SceneObject);
        GameContexts.Guard(settings, GameContexts.Panel);
        var order = furnishing.PlaceOrder.Transform;
        player.Add<Velm_FurnishingKeys>(k =>
        {
            k.placeOrder = furnishing.PlaceOrder;
            k.placeButton = furnishing.PlaceButton;
            k.rotateLeft = order.Find("RotateLeft")?.SceneObject;
            k.rotateRight = order.Find("RotateRight")?.SceneObject;
            k.discard = order.Find("Discard")?.SceneObject;
            k.editButton = furnishing.EditButton;
            k.shopButton = furnishing.ShopButton;
            k.paintButton = furnishing.TextureButton;
            k.placer = furnishing.Placer;
        });

        var gate = canvas.Add<OfferGate>();
        var gm = managerObject.Add<GameManager>(g =>
        {
            g.Enviroment = env;
            g.player = player;
            g.levels = levels;
            g.playerPositionPerLevel = starts;
            g.defaultItemsPerLevel = defaults;
            g.audio_Click = click;
            g.audio_Placeitem = place;
            g.audio_DestroyITem = destroy;
            g.audio_PickItem = pick;
        });
        gm.itemHolder = managerObject.Add<ItemHolder>(h => h.FillCatalogue(catalogue, textures));
        canvas.Add<UI_Managger>(u =>
        {
            u.cashInScroller = hud.CashInScroller;
            u.cashInStore = hud.CashInStore;
            u.cashTimmer = hud.Timer;
            u.cashTimmerCaption = hud.TimerCaption;
            u.timeToAdCash = TimedCoinsSeconds;
            u.cashToAdd = 60;
            u.cashAddAnimation = hud.CashAdd;
            u.timerRewardPanel = hud.Offer;
            u.rewardPanelText = hud.OfferText;
            u.Store = hud.Store;
            u.btnBuyItemToPlace = furnishing.BuyButton;
            u.placeItem = furnishing.PlaceButton;
            u.offerMustWait = () => gate.MustWait;
        });
        hud.ClaimButton!.OnClick.Add(() => UI_Managger.Instance?.ClaimReward());
        hud.CancelButton!.OnClick.Add(() => UI_Managger.Instance?.CancelReward());
        yield return null;
        Combat.AI.ZombieSetup.Install(scene, player, playedLayout);
    }

    /// <summary>A surface texture by name; a name the catalogue lacks (a typo in a house file) is logged and gets plaster.</summary>
    private static Texture? SurfaceTexture(string name, Log? log)
    {
        if (SurfaceTextures.Find(name) is { } t) return t;
        log?.Warning($"house: no surface texture '{name}', using plaster");
        // Still null if plaster itself is missing from the textures, hence the nullable return.
        return SurfaceTextures.Find("plaster");
    }

    /// <summary>The level the manager will play for a stored level number: a number this build lacks plays the first house.</summary>
    public static int PlayedLevel(int stored) => stored >= 0 && stored < LevelCount ? stored : 0;

    /// <summary>Reads a house file; a missing, broken or oversized one is logged and replaced by a plain room, so the level still plays.</summary>
    /// <remarks>A worker thread (which sees no game) names the folder.</remarks>
    public static HouseLayout LoadHouse(int level, Log? log, string? folder = null)
    {
        string path = Path.Combine(folder ?? HouseFolder, $"level{level}.json");
        try { return HouseLayout.Load(path); }
        catch (HouseLayoutException e)
        {
            log?.Error($"{e.Message}; level {level} gets a plain room instead");
            return HouseLayout.Parse("""
                { "name": "Plain room", "rooms": [ { "name": "Room", "x": 0, "z": 0, "width": 6, "depth": 6, "light": [1, 0.9, 0.8] } ],
                  "player": { "x": 3, "z": 4.5, "yaw": 0 } }
                """);
        }
    }

    private static SceneObject BuildPlayer(Scene scene)
    {
        var player = scene.Create("Player");
        player.Tag = "Player";
        player.Layer = PlayerLayer;
        // The inverted mask lets the body collide with all layers except those listed, so the
        // player is not blocked by its own layer, by the weapon layer or by AI body parts.
        player.Add<CharacterBody>(b => { b.Radius = 0.32f; b.Height = 1.8f; b.StepOffset = 0.3f; b.CollisionMask = ~Layers.Mask(Layers.IgnoreRaycast, PlayerLayer, WeaponLayer, Layers.AIBodyPart); });

        var camera = scene.Create("Camera", player.Transform, new Vector3(0, EyeHeight, 0));
        // Two cameras share the picture: this one leaves out the weapon layer, and WeaponsCamera
        // below draws that layer alone. That one clears only depth, so the weapon is drawn over
        // the world and nearby walls do not cut into it.
        camera.Add<Camera>(c => { c.FieldOfView = 65; c.Near = 0.05f; c.Far = 120; c.CullingMask = ~Camera.LayerBit(WeaponLayer); });
        camera.Add<Velm_HeadBob>();
        // A child of the camera, so the beam follows the view, including any head bob.
        var flashlight = scene.Create("Flashlight", camera.Transform, new Vector3(0.15f, -0.1f, 0));
        flashlight.Add<Light>(l => { l.Kind = LightKind.Spot; l.Color = Color.FromHex(0xFFF1D6); l.Intensity = 1.6f; l.Range = 14; l.SpotAngle = 38; });
        flashlight.Add<Velm_Flashlight>();

        var holder = scene.Create("WeaponHolder", camera.Transform, new Vector3(0.22f, -0.2f, -0.35f));
        holder.Layer = WeaponLayer;
        var weaponsCamera = scene.Create("WeaponsCamera", camera.Transform);
        weaponsCamera.Add<Camera>(c => { c.FieldOfView = 55; c.Near = 0.01f; c.Far = 5; c.Depth = 1; c.ClearDepthOnly = true; c.CullingMask = Camera.LayerBit(WeaponLayer); });

        // The controller needs the camera as its pivot and the head bob needs the controller, so
        // the bob is added first and gets its reference afterwards.
        var controller = player.Add<Velm_FirstPersonController>(f => f.cameraPivot = camera.Transform);
        camera.Get<Velm_HeadBob>()!.controller = controller;
        Combat.Weapons.WeaponMotionSetup.Install(player);
        return player;
    }

    /// <summary>The HUD widgets the scene's components point at.</summary>
    public sealed class Hud
    {
        public Label? CashInScroller, CashInStore, Timer, TimerCaption, OfferText;
        public SceneObject? CashAdd, Offer, Store, PauseButton;
        public Button? ClaimButton, CancelButton;
        public AimCrosshair? Crosshair;
    }

    private static Hud BuildHud(Scene scene, Transform canvas)
    {
        var hud = new Hud();
        var crosshair = UiKit.Rect(scene, "Crosshair", canvas, r => r.At(UiAnchor.Center, Vector2.Zero, new(40, 40)));
        var ring = UiKit.Image(scene, "Ring", crosshair.Transform, UiKit.Accent, r => r.At(UiAnchor.Center, Vector2.Zero, new(30, 30)), UiTextures.Ring);
        ring.SceneObject.SetActive(false);
        var dot = UiKit.Image(scene, "Dot", crosshair.Transform, new Color(1, 1, 1, 0.85f), r => r.At(UiAnchor.Center, Vector2.Zero, new(6, 6)), UiTextures.Disc);
        var hintBox = UiKit.Image(scene, "GetCloser", canvas, UiKit.Glass.WithAlpha(0.8f), r => r.At(UiAnchor.Center, new(0, 48), new(340, 34))).SceneObject;
        var hint = UiKit.Text(scene, "Text", hintBox.Transform, "", 19, r => r.Fill(2), UiKit.Ink, bold: true);
        hintBox.SetActive(false);
        crosshair.Add<ViewCentred>();
        hintBox.Add<ViewCentred>();
        hud.Crosshair = crosshair.Add<AimCrosshair>(a => { a.dot = dot; a.ring = ring; a.hintBox = hintBox; a.hint = hint; });

        // the main controls along the bottom, hidden with their own key
        var controls = UiKit.Rect(scene, "Controls", canvas, r => r.Fill());
        var line = UiKit.Image(scene, "ControlsLine", controls.Transform, UiKit.Glass.WithAlpha(0.8f), r => r.At(UiAnchor.Bottom, new(0, -14), new(920, 36))).SceneObject;
        var lineText = UiKit.Text(scene, "Text", line.Transform, "", 17, r => r.Fill(4), UiKit.Ink);
        var note = UiKit.Image(scene, "ControlsNote", controls.Transform, UiKit.Glass.WithAlpha(0.8f), r => r.At(UiAnchor.BottomLeft, new(14, -14), new(230, 30))).SceneObject;
        var noteText = UiKit.Text(scene, "Text", note.Transform, "", 15, r => r.Fill(4), UiKit.Ink);
        line.SetActive(false);
        note.SetActive(false);
        controls.Add<ControlsLine>(c => { c.line = line; c.hiddenNote = note; c.text = lineText; c.noteText = noteText; });

        var wallet = UiKit.Image(scene, "Wallet", canvas, UiKit.Glass, r => r.At(UiAnchor.TopRight, new(-20, 20), new(200, 52)));
        UiKit.Image(scene, "CoinIcon", wallet.SceneObject.Transform, Color.White, r => r.At(UiAnchor.Left, new(10, 0), new(34, 34)), Icons.Coin());
        hud.CashInScroller = UiKit.Text(scene, "Cash", wallet.SceneObject.Transform, "0", 28, r => r.Span(new(0, 0), new(1, 1), new(54, 0), new(-10, 0)), UiKit.Coin, HorizontalAlign.Left, bold: true);
        // under the shop button, left of the balance box, so it rises clear of both
        var add = UiKit.Rect(scene, "CashAdd", canvas, r => r.At(UiAnchor.TopRight, new(-236, 112), new(120, 40)));
        UiKit.Text(scene, "Amount", add.Transform, "+20", 28, r => r.Fill(), UiKit.Coin, bold: true);
        add.Add<CashAddAnimation>(a => a.rise = 30);
        add.SetActive(false);
        hud.CashAdd = add;

        var timerBox = UiKit.Image(scene, "TimerBox", canvas, UiKit.Glass, r => r.At(UiAnchor.Top, new(0, 20), new(240, 52)));
        hud.TimerCaption = UiKit.Text(scene, "Caption", timerBox.SceneObject.Transform, UI_Managger.CountingCaption, 20, r => r.Span(new(0, 0), new(0.55f, 1), new(10, 0), Vector2.Zero), UiKit.Muted, HorizontalAlign.Right);
        hud.Timer = UiKit.Text(scene, "Seconds", timerBox.SceneObject.Transform, "180", 28, r => r.Span(new(0.58f, 0), new(1, 1), Vector2.Zero, new(-10, 0)), UiKit.Ink, HorizontalAlign.Left, bold: true);

        hud.PauseButton = UiKit.Button(scene, "PauseButton", canvas, "II", r => r.At(UiAnchor.TopLeft, new(20, 20), new(56, 52)), null, UiKit.Glass, 26).SceneObject;

        var offer = UiKit.Panel(scene, "TimerRewardPanel", canvas, "Coins!", new(560, 280), out var offerBox, closeButton: false);
        hud.OfferText = UiKit.Text(scene, "Text", offerBox, "", 24, r => r.Span(new(0, 0), new(1, 0), new(30, 80), new(-30, 170)));
        hud.ClaimButton = UiKit.Button(scene, "Claim", offerBox, "Watch video", r => r.At(UiAnchor.Bottom, new(-110, -26), new(200, 58)), null, UiKit.Good);
        hud.CancelButton = UiKit.Button(scene, "Cancel", offerBox, "No thanks", r => r.At(UiAnchor.Bottom, new(110, -26), new(200, 58)), null, UiKit.GlassLight);
        hud.Offer = offer;

        var store = Monetization.MonetizationSetup.BuildHud(scene, canvas, out hud.CashInStore);
        hud.Store = store;
        return hud;
    }

    private static Popup BuildPausePanel(Scene scene, Transform canvas, SceneObject loading, SceneObject settings)
    {
        var panel = UiKit.Panel(scene, "PausePanel", canvas, "Paused", new(460, 516), out var box, closeButton: false);
        // The popup lives on its own object beside the panel, so hiding the panel does not disable
        // the component that opens it.
        var popup = scene.Create("Popup", canvas).Add<Popup>(p => { p.panel = panel; p.loading = loading; });
        (string Name, string Caption, Action Click, Color Face)[] rows =
        [
            ("Resume", "Resume", popup.ButtonGameUnPause, UiKit.Good),
            ("Settings", "Settings", () => settings.SetActive(true), UiKit.GlassLight),
            ("Restart", "Restart", popup.ButtonRestart, UiKit.GlassLight),
            ("Home", "Main menu", popup.buttonHome, UiKit.GlassLight),
            ("Quit", "Quit game", popup.buttonExitGame, UiKit.Bad),
        ];
        // Row i starts 96 + i * 78 from the top: Resume at 96 and Quit at 408, which ends at 470
        // in a panel 516 high. A sixth row would end at 548 and need a taller panel. Build finds
        // the first button by the path Box/Resume, so its name matters too.
        for (int i = 0; i < rows.Length; i++)
            UiKit.Button(scene, rows[i].Name, box, rows[i].Caption, r => r.At(UiAnchor.Top, new(0, 96 + i * 78), new(320, 62)), rows[i].Click, rows[i].Face);
        return popup;
    }
}
