using Homestead.Game.Combat.Weapons;
using Homestead.Game.Furnishing;
using Homestead.Game.World;

namespace Homestead.Game.Ui;

/// <summary>
/// The crosshair tells the player what the aim offers: a small dot over nothing, a ring in the accent colour over
/// something in reach that can be used, and a "get closer" hint over something usable that is too far away. With a
/// weapon drawn the furnishing hint stays hidden, and a firearm's own crosshair takes the place of the dot.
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

    /// <summary>The player's weapons; found on the first frame when unset.</summary>
    public Velm_WeaponsManager? weapons;

    private AimKind _shown = (AimKind)(-1);
    private SceneObject? _shownTarget;
    private bool _shownGun, _shownMelee;

    protected override void FirstFrame() => weapons ??= CurrentScene.FindFirst<Velm_WeaponsManager>(includeInactive: true);

    public void EveryFrame()
    {
        var aim = ray is { IsDestroyed: false } r ? r.Aim : AimKind.Nothing;
        var target = ray?.AimTarget;
        bool gun = weapons is { IsDestroyed: false, usingGun: true };
        bool melee = weapons is { IsDestroyed: false, usingMelee: true };
        if (aim == _shown && target == _shownTarget && gun == _shownGun && melee == _shownMelee) return;
        _shown = aim;
        _shownTarget = target;
        _shownGun = gun;
        _shownMelee = melee;
        dot?.SceneObject.SetActive(!gun);
        if (dot is not null)
        {
            dot.Color = aim == AimKind.InReach ? usableColor : idleColor;
            if (dot.Layout is { } d) d.Size = aim == AimKind.InReach ? new(8, 8) : new(6, 6);
        }
        ring?.SceneObject.SetActive(aim == AimKind.InReach);
        hintBox?.SetActive(aim == AimKind.TooFar && !gun && !melee);
        if (hint is not null) hint.Text = target?.Get<item>() is not null ? "Get closer to move it" : "Get closer to paint";
    }
}
