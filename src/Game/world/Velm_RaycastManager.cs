using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Platform;
using Homestead.Game.Player;

namespace Homestead.Game.World;

/// <summary>
/// The player's interaction ray: tells the HUD what the player aims at. This part holds the furnishing duties
/// (edit and add controls on items, the texture control on walls, floors and ceilings); the object duties hook in
/// through the partial methods below.
/// </summary>
public partial class Velm_RaycastManager : Component, IEveryFrame
{
    /// <summary>Layer of placed furniture, which the aim must reach.</summary>
    public const int PlacedItemLayer = item.PlacedLayer;

    /// <summary>Length of the aim ray, metres.</summary>
    public float distance = 2;
    /// <summary>Layers the aim ray can hit: the default layer, placed furniture and the small things lying about.</summary>
    public int layerMaskInteract = Layers.Mask(Layers.Default, PlacedItemLayer, WorldSetup.PickupLayer);
    /// <summary>Result of the last aim ray; the edit action works on it.</summary>
    public RayHit hit;
    /// <summary>While this is active the aim rests and every furnishing control is hidden.</summary>
    public SceneObject? checkObject;
    public SceneObject? buttonEditItem, buttonAdd, buttonChangeTexture;
    /// <summary>Tag of floors.</summary>
    public string FloorTag = "Concrete";
    /// <summary>Tag of ceilings.</summary>
    public string RoofTag = "Roof";
    /// <summary>Text that a wall's tag contains ("wall" + the room name).</summary>
    public string WallTag = "wall";

    /// <summary>How far past <see cref="distance"/> the aim still notices something usable, for the "get closer" hint; metres.</summary>
    public float hintDistance = 6f;

    /// <summary>Whether something usable (an item, a wall, floor or ceiling) is under the aim, and whether it is in reach.</summary>
    public AimKind Aim { get; private set; }
    /// <summary>The usable object under the aim, in reach or not; null when <see cref="Aim"/> is nothing.</summary>
    public SceneObject? AimTarget { get; private set; }
    /// <summary>What the far target is, for the "get closer" hint; <see cref="FarKind.None"/> unless <see cref="Aim"/> is too far.</summary>
    public FarKind AimFar { get; private set; }

    /// <summary>Catalogue category to show, from the tag of the item aimed at last.</summary>
    public static int ScrollerIndex { get => Game.ScrollerIndex; set => Game.ScrollerIndex = value; }
    /// <summary>The wall, floor or ceiling aimed at now: the target of the texture choice.</summary>
    public static SceneObject? currentMaterialTextureChange { get => Game.currentMaterialTextureChange; set => Game.currentMaterialTextureChange = value; }

    /// <summary>An object is being examined; reading a paper and using a security camera never happen in this game.</summary>
    public static bool ExaminingObject { get => Game.ExaminingObject; set => Game.ExaminingObject = value; }
    public static bool ReadingPaper { get => Game.ReadingPaper; set => Game.ReadingPaper = value; }
    public static bool UsingSecurityCam { get => Game.UsingSecurityCam; set => Game.UsingSecurityCam = value; }

    // the shared names above are the bound game's, which outlives the scene as they always did
    private static GameContext Game => GameServices.Current;

    /// <summary>The object the last aim ray hit, if any.</summary>
    public SceneObject? AimedObject => hit.Volume is null ? null : hit.Transform.SceneObject;

    public void EveryFrame()
    {
        // the aim rests while an item is being placed; under a panel it keeps its target (the texture choice paints it)
        bool resting = GameContexts.Of(this).IsActive(GameContexts.Placing) || checkObject is { ActiveInHierarchy: true };
        if (resting || !CastAim())
        {
            hit = default;
            HideFurnishingControls();
            OnAimLost();
            LookFurther(resting);
            return;
        }
        var target = hit.Transform.SceneObject;
        bool usable = IsUsable(target);
        Aim = usable ? AimKind.InReach : AimKind.Nothing;
        AimTarget = usable ? target : null;
        AimFar = FarKind.None;
        OnAimHit(target);
        ShowItemControls(target);
        OnAimChecks(target);
        ShowSurfaceControls(target);
    }

    /// <summary>The edit control: takes the aimed item up so that it follows the aim again.</summary>
    public bool ResetItem()
    {
        if (AimedObject is not { IsLive: true } target || target.Get<item>() is not { } it) return false;
        var view = Transform.Parent ?? Transform;
        if (view.SceneObject.FindInChildren<PlaceItem>() is { } placer) placer.SetItemToPlace(target, true, -1);
        else Log.Warning($"Velm_RaycastManager: no PlaceItem below '{view.SceneObject.Path}'");
        it.SelectItemToReset();
        it.SetData(view);
        GameManager.instance?.audio_PickItem?.PlayOneShot();
        return true;
    }

    /// <summary>Whether a tag is a wall, floor or ceiling that can be textured (walls by substring, case counts).</summary>
    public bool IsTexturable(string tag) =>
        tag.Contains(WallTag, StringComparison.Ordinal) || tag == FloorTag || tag == RoofTag;

    /// <summary>What the HUD can do something with: furniture, and surfaces that take a texture.</summary>
    public bool IsUsable(SceneObject target) => target.Get<item>() is not null || IsTexturable(target.Tag);

    private void LookFurther(bool resting)
    {
        Aim = AimKind.Nothing;
        AimTarget = null;
        AimFar = FarKind.None;
        if (resting || hintDistance <= distance) return;
        if (!Cast(hintDistance, out var far)) return;
        var target = far.Transform.SceneObject;
        var kind = FarKindOf(target);
        if (kind == FarKind.None) return;
        Aim = AimKind.TooFar;
        AimTarget = target;
        AimFar = kind;
    }

    /// <summary>What a target out of reach could be used for once the player is close.</summary>
    public FarKind FarKindOf(SceneObject target) =>
        target.Get<item>() is not null ? FarKind.Item
        : IsTexturable(target.Tag) ? FarKind.Surface
        : target.Tag == DestroyOnPickTag && target.Get<Velm_PickandDestroy>() is not null ? FarKind.Trash
        : target.Tag == ExamineTag && target.Get<Velm_InventoryItem>() is { itemType: ItemType.OnlyExamination } ? FarKind.Examine
        : FarKind.None;

    private bool CastAim() => Cast(distance, out hit);

    // from the holder (the head), along the aim
    private bool Cast(float reach, out RayHit result) =>
        Physics.Raycast((Transform.Parent ?? Transform).Position, Transform.Forward, out result, reach, layerMaskInteract);

    /// <summary>A weapon is in hand: moving furniture and painting wait until it is put away.</summary>
    private bool Armed => weaponManager is { IsDestroyed: false } w && (w.usingGun || w.usingMelee);

    private void ShowItemControls(SceneObject target)
    {
        bool isItem = target.Get<item>() is not null;
        buttonEditItem?.SetActive(isItem && !Armed);
        buttonAdd?.SetActive(isItem);
        if (!isItem) return;
        int category = ScrollerManager.CategoryOf(target.Tag);
        if (category >= 0) ScrollerIndex = category;
    }

    // Walls, floors and ceilings are offered alike, paused or not: the pause panel covers the controls anyway.
    private void ShowSurfaceControls(SceneObject target)
    {
        bool texturable = IsTexturable(target.Tag);
        currentMaterialTextureChange = texturable ? target : null;
        buttonChangeTexture?.SetActive(texturable && !Armed);
    }

    private void HideFurnishingControls()
    {
        buttonEditItem?.SetActive(false);
        buttonAdd?.SetActive(false);
        buttonChangeTexture?.SetActive(false);
        currentMaterialTextureChange = null;
    }

    /// <summary>The aim met something: the object duties (highlight, crosshair, name) run before the furnishing checks.</summary>
    partial void OnAimHit(SceneObject target);
    /// <summary>After the item check and before the surface check (trash and examining).</summary>
    partial void OnAimChecks(SceneObject target);
    /// <summary>The aim is suspended or meets nothing.</summary>
    partial void OnAimLost();
}

/// <summary>What the aim offers the player now.</summary>
public enum AimKind { Nothing, InReach, TooFar }

/// <summary>What a usable thing out of reach is: the "get closer" hint names what getting closer allows.</summary>
public enum FarKind { None, Item, Surface, Trash, Examine }
