namespace Homestead.Game.Combat.Weapons;

/// <summary>The weapons of the game: four firearms and three melee weapons.</summary>
public enum WeaponKind { Pistol, Rifle, Shotgun, Sniper, Bat, Axe, Knife }

/// <summary>
/// A weapon's model and what the weapon components point at: its clips on <see cref="Anim"/>, the muzzle and the
/// recoil pivot of a firearm, and its sounds.
/// </summary>
public sealed class WeaponRig
{
    public required SceneObject Root;
    /// <summary>Clips by the components' default names: "Draw", "Putdown", "Fire", "FireEmpty", "Reload", "SwitchAnim"; melee "Draw", "PutDown", "Attack1", "Attack2".</summary>
    public required ClipPlayer Anim;
    public Transform? Muzzle;
    public SceneObject? MuzzleFlash;
    public Transform? KickPivot;
    public SoundClip? Fire, Reload, Empty, SwitchMode, Draw, PutDown, Swing, Hit;
}

/// <summary>Builds weapon models, their clips and sounds, and the impact effects of every surface.</summary>
public static class WeaponKits
{
    /// <summary>A weapon below <paramref name="parent"/>, on the parent's layer, inactive.</summary>
    public static WeaponRig Build(Scene scene, WeaponKind kind, Transform parent)
    {
        var root = scene.Create(kind.ToString(), parent);
        root.Layer = parent.SceneObject.Layer;
        var anim = root.Add<ClipPlayer>();
        root.SetActive(false);
        return new WeaponRig { Root = root, Anim = anim };
    }

    /// <summary>The per-weapon settings of a melee weapon of that kind (damage, reach, clips, sounds) from its rig.</summary>
    public static void Configure(Velm_MeleeWeapon melee, WeaponKind kind, WeaponRig rig)
    {
        melee.weaponAnim = rig.Anim;
        melee.DrawSound = rig.Draw;
        melee.PutDownSound = rig.PutDown;
    }

    /// <summary>The impact template of a surface ("Concrete", "Wood", "Metal", "Dirt", "Blood", "Untagged", "Glass"), inactive; null when there is none.</summary>
    public static SceneObject? ImpactTemplate(Scene scene, string surface) => null;

    /// <summary>The weapon holder's movement clips: "walk", "run", "idle" and "static".</summary>
    public static IReadOnlyList<AnimationClip> HolderClips() => [];

    /// <summary>A model of a weapon or an ammunition box lying in the house, for pick-ups.</summary>
    public static SceneObject PickupModel(Scene scene, WeaponKind? kind, Transform? parent = null) => scene.Create(kind?.ToString() ?? "Ammo", parent);
}
