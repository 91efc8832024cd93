using Homestead.Game.Combat.Weapons;
using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Platform.Template;
using Homestead.Game.Profile;

namespace Homestead.Game.Platform;

/// <summary>
/// Everything one game keeps for as long as its runtime runs, beside the scenes: the outside services it talks to,
/// the settings, the main-loop executor, and the values the game's static names (the pending reward, the item to
/// place, the interaction flags...) stand for. The runtime owns it; static names reach it through
/// <see cref="GameServices"/>, components through their runtime.
/// </summary>
public sealed class GameContext
{
    private GameContext(Runtime runtime)
    {
        Runtime = runtime;
        Executor = new MainLoopExecutor(runtime);
    }

    /// <summary>The game of a runtime, made on first use.</summary>
    public static GameContext Of(Runtime runtime) => runtime.Owned(static r => new GameContext(r));

    public Runtime Runtime { get; }

    /// <summary>Runs actions handed over from other threads at the start of the next frame.</summary>
    public MainLoopExecutor Executor { get; }

    internal GameSettings? Settings;

    internal readonly OutsideServices.State Outside = new();
    internal readonly AdServices.State Ads = new();
    internal readonly TemplateLayer.State Template = new();

    // the template layer's preferences
    internal string? LevelFolder;
    internal LevelTable? Levels;
    internal string? LevelsFolder;
    internal byte[]? SessionKey;
    internal string PreviousVersion = "";

    // the monetization set-up: the rate prompt, the feed and the update check are made once per run
    internal bool MonetizationInstalled;

    // the advertising front end
    internal IPurchaseClient? ObservedPurchaseClient;
    internal string? rewardType;
    internal int reward;
    internal Action<string, int>? RewardFulfilled;
    internal Action? RewardedVideoClosed;

    // the more-games feed
    internal string[] MoreGameLinks = [];
    internal Texture?[] moreGameImage = [];

    // screens
    internal string HouseFolder = GameplayScene.ShippedHouseFolder;
    internal bool DevelopmentBuild;
    internal bool LoadingOverlayDisplayed;
    internal PuzzleHome.Entry PuzzleOpenOnStart = PuzzleHome.Entry.Home;

    // furnishing and the interaction ray
    internal SceneObject? itemToPlace;
    internal List<ItemPrefData> itemPrefsData = [];
    internal int ScrollerIndex;
    internal SceneObject? currentMaterialTextureChange;
    internal bool ExaminingObject, ReadingPaper, UsingSecurityCam, raycastingObj;

    // weapons: the firearm whose crosshair and ammo line are on screen, the impact templates of every surface and
    // the marks of each scene (dropped with the scene)
    internal Velm_FireWeapon? HudOwner;
    internal readonly Dictionary<string, SceneObject> ImpactTemplates = [];
    internal readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, ImpactEffects> ImpactMarks = new();
}
