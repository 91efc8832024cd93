using Homestead.Game.Combat.Weapons;
using Homestead.Game.Player;
using Homestead.Game.World;

namespace Homestead.Game.Ui;

/// <summary>
/// The crosshair tells the player what the aim offers: a small dot over nothing, a ring in the accent colour over
/// something in reach that can be used. A "get closer" hint comes when the player asks for something out of reach
/// (the paint key on a far wall, the interact key on a far item, trash or object to examine) and stays while the
/// aim stays on it. With a weapon drawn the furnishing hint stays hidden, and a firearm's own crosshair takes the
/// place of the dot.
/// </summary>
public class AimCrosshair : Component, IEveryFrame
{
    public Velm_RaycastManager? ray;
    public UiImage? dot, ring;
    /// <summary>The "get closer" box and its text.</summary>
    public SceneObject? hintBox;
    public Label? hint;
    public Color idleColor = new(1, 1, 1, 0.85f);
    public Color usableColor = UiKit.Accent;
    /// <summary>Seconds the hint stays after the player asked, while the aim stays on the same thing.</summary>
    public float hintSeconds = 2.5f;

    /// <summary>The player's weapons; found on the first frame when unset.</summary>
    public Velm_WeaponsManager? weapons;

    /// <summary>Whether the "get closer" hint shows now.</summary>
    public bool HintShown => _shownHint;

    private AimKind _shown = (AimKind)(-1);
    private SceneObject? _shownTarget, _asked;
    private bool _shownGun, _shownMelee, _shownHint, _armedHint, _shownArmed;
    private FarKind _askedKind;
    private float _askedFor;

    protected override void FirstFrame() => weapons ??= CurrentScene.FindFirst<Velm_WeaponsManager>(includeInactive: true);

    public void EveryFrame()
    {
        var aim = ray is { IsDestroyed: false } r ? r.Aim : AimKind.Nothing;
        var target = ray?.AimTarget;
        var far = aim == AimKind.TooFar && ray is not null ? ray.AimFar : FarKind.None;
        bool gun = weapons is { IsDestroyed: false, usingGun: true };
        bool melee = weapons is { IsDestroyed: false, usingMelee: true };

        // in reach with a weapon drawn, moving and painting wait for the weapon to be put away: asking says so
        var near = aim == AimKind.InReach && (gun || melee) && target is not null && ray is not null ? ray.FarKindOf(target) : FarKind.None;
        var asked = far != FarKind.None ? far : near is FarKind.Item or FarKind.Surface ? near : FarKind.None;
        if (asked != FarKind.None && Asked(asked)) { _asked = target; _askedFor = hintSeconds; _askedKind = asked; _armedHint = near != FarKind.None; }
        if (_asked is not null && (_asked != target || (_armedHint ? near : far) == FarKind.None)) _asked = null;
        if (_asked is not null) _askedFor -= Time.RealDeltaTime;
        bool hintOn = _asked is not null && _askedFor > 0 && (_armedHint || (!gun && !melee));

        if (aim == _shown && target == _shownTarget && gun == _shownGun && melee == _shownMelee && hintOn == _shownHint && _armedHint == _shownArmed) return;
        _shownArmed = _armedHint;
        _shown = aim;
        _shownTarget = target;
        _shownGun = gun;
        _shownMelee = melee;
        _shownHint = hintOn;
        dot?.SceneObject.SetActive(!gun);
        if (dot is not null)
        {
            dot.Color = aim == AimKind.InReach ? usableColor : idleColor;
            if (dot.Layout is { } d) d.Size = aim == AimKind.InReach ? new(8, 8) : new(6, 6);
        }
        ring?.SceneObject.SetActive(aim == AimKind.InReach);
        hintBox?.SetActive(hintOn);
        if (hint is not null) hint.Text = _armedHint ? ArmedText(_askedKind) : HintText(far);
    }

    /// <summary>The hint for a far thing of each kind.</summary>
    public static string HintText(FarKind far) => far switch
    {
        FarKind.Item => "Get closer to move it",
        FarKind.Trash => "Get closer to clean it up",
        FarKind.Examine => "Get closer to examine it",
        _ => "Get closer to paint",
    };

    /// <summary>The hint when moving or painting waits for the weapon to be put away.</summary>
    public static string ArmedText(FarKind kind) => kind == FarKind.Surface ? "Put the weapon away to paint" : "Put the weapon away to move it";

    // the paint key asks about a surface; the interact key about the rest
    private bool Asked(FarKind far)
    {
        if (Runtime is null) return false;
        var c = GameContexts.Of(this);
        return far == FarKind.Surface ? c.Pressed(GameContexts.Playing, InputNames.Paint) : c.Pressed(GameContexts.Playing, InputNames.Interact);
    }
}
