using Homestead.Game.Art;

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
    public WeaponKind Kind;
    /// <summary>The part the clips move as a whole (below the sway and the recoil pivot).</summary>
    public Transform? Model;
    /// <summary>Where a melee blow starts, looking along the view, so it lands where the crosshair points.</summary>
    public Transform? HitPoint;
    /// <summary>The weapon's local position that puts its sights on the centre of the view (for the aim).</summary>
    public Vector3 AimPosition;
    /// <summary>The sway that lets the weapon lag behind the look.</summary>
    public SwayWeapon? Sway;
}

/// <summary>Builds weapon models, their clips and sounds, and the impact effects of every surface.</summary>
public static partial class WeaponKits
{
    /// <summary>How far in front of the eye a melee blow starts, metres.</summary>
    public const float BlowStart = 0.15f;

    /// <summary>The eye (the nearest camera at or above the parent) in the parent's space; the game's own offset when there is none.</summary>
    private static Vector3 EyeIn(Transform parent)
    {
        for (var t = parent; t is not null; t = t.Parent)
            if (t.SceneObject.Get<Camera>() is not null) return parent.InverseTransformPoint(t.Position);
        return new Vector3(-0.22f, 0.2f, 0.35f);
    }

    /// <summary>A weapon below <paramref name="parent"/>, on the parent's layer, inactive.</summary>
    public static WeaponRig Build(Scene scene, WeaponKind kind, Transform parent)
    {
        var root = scene.Create(kind.ToString(), parent);
        root.Layer = parent.SceneObject.Layer;
        root.SetActive(false);
        var anim = root.Add<ClipPlayer>();
        var rig = new WeaponRig { Root = root, Anim = anim, Kind = kind };
        var model = WeaponBodies.For(kind);
        bool melee = IsMelee(kind);

        // root (the weapon component, aimed and drawn) > sway > recoil pivot > model (moved by the clips) > parts
        var sway = Child(scene, "Sway", root.Transform, Vector3.Zero);
        rig.Sway = sway.Add<SwayWeapon>();
        var kick = Child(scene, "Kick", sway.Transform, model.Hip);
        var body = Child(scene, "Model", kick.Transform, model.RestPosition);
        body.Transform.LocalEulerAngles = model.RestEuler;
        var parts = model.Shape.Build(scene, body.Transform);
        rig.Model = body.Transform;

        if (melee)
        {
            var eye = EyeIn(parent);
            rig.HitPoint = Child(scene, "HitPoint", root.Transform, eye + new Vector3(0, 0, -BlowStart)).Transform;
            anim.Clips = WeaponClips.Melee(kind, model.RestPosition, model.RestEuler);
            rig.Swing = WeaponSounds.Swing(kind);
            rig.Hit = WeaponSounds.HitOn(SceneObject.Untagged);
        }
        else
        {
            rig.KickPivot = kick.Transform;
            kick.Add<Velm_StabilizeKickback>(k => { k.myTransform = kick.Transform; k.returnSpeed = kind == WeaponKind.Rifle ? 6f : 4f; });
            rig.Muzzle = Child(scene, "Muzzle", parts["Body"], model.Muzzle).Transform;
            rig.MuzzleFlash = MuzzleFlash(scene, rig.Muzzle, kind);
            // the weapon's origin goes where the sights line up with the eye, a hand's length in front of it
            var eye = EyeIn(parent);
            rig.AimPosition = new Vector3(eye.X - model.Hip.X, eye.Y - model.SightHeight - model.Hip.Y, eye.Z - model.Hip.Z - (kind == WeaponKind.Sniper ? 0.3f : 0.26f));
            anim.Clips = WeaponClips.Firearm(kind, parts);
            rig.Fire = WeaponSounds.Shot(kind);
            rig.Reload = WeaponSounds.Reload(kind);
            rig.Empty = WeaponSounds.Empty;
            rig.SwitchMode = WeaponSounds.SwitchMode;
        }
        rig.Draw = WeaponSounds.Draw;
        rig.PutDown = WeaponSounds.PutDown;
        return rig;
    }

    public static bool IsMelee(WeaponKind kind) => kind is WeaponKind.Bat or WeaponKind.Axe or WeaponKind.Knife;

    /// <summary>The per-weapon settings of a melee weapon of that kind (damage, reach, clips, sounds) from its rig.</summary>
    public static void Configure(Velm_MeleeWeapon melee, WeaponKind kind, WeaponRig rig)
    {
        melee.weaponAnim = rig.Anim;
        melee.DrawSound = rig.Draw;
        melee.PutDownSound = rig.PutDown;
        melee.drawAnim = "Draw";
        melee.putDownAnim = "PutDown";
        melee.attackAnim = "Attack1";
        melee.secondaryAttackAnim = "Attack2";
        melee.hitPosition = rig.HitPoint;
        melee.meleeSounds = rig.Swing is { } swing ? [swing] : [];
        // an enemy's main volume encloses its limbs: a blow must pass it to find the limb it struck
        melee.layersToAffect = ~Layers.Mask(Layers.IgnoreRaycast, Layers.Player, Layers.Weapon, Layers.AIEntity, Layers.AITrigger, Layers.VisualAggravator);
        melee.soundsVolume = 0.8f;
        // the reach counts from where the blow starts, just in front of the eye
        (melee.weaponName, melee.damage, melee.meleeRange, melee.force, melee.cooldown) = kind switch
        {
            // heavy and slow; splits what it strikes
            WeaponKind.Axe => ("Axe", 95, 1.6f, 220f, 0.45f),
            // quick and short, light on damage
            WeaponKind.Knife => ("Knife", 35, 1.15f, 60f, 0.05f),
            // the longest reach and the hardest push
            _ => ("Baseball bat", 50, 1.75f, 320f, 0.25f),
        };
        var scene = rig.Root.Scene;
        if (scene is not null)
        {
            melee.Default = ImpactTemplate(scene, SceneObject.Untagged);
            melee.Concrete = ImpactTemplate(scene, "Concrete");
            melee.Wood = ImpactTemplate(scene, "Wood");
            melee.Metal = ImpactTemplate(scene, "Metal");
            melee.Dirt = ImpactTemplate(scene, "Dirt");
            melee.Blood = ImpactTemplate(scene, "Blood");
        }
        if (rig.Root.Get<SoundSource>() is null) rig.Root.Add<SoundSource>(s => s.Volume = melee.soundsVolume);
    }

    /// <summary>The weapon holder's movement clips: "walk", "run", "idle" and "static".</summary>
    public static IReadOnlyList<AnimationClip> HolderClips() => WeaponClips.Holder();

    /// <summary>A model of a weapon or an ammunition box lying in the house, for pick-ups.</summary>
    public static SceneObject PickupModel(Scene scene, WeaponKind? kind, Transform? parent = null)
    {
        var root = scene.Create(kind?.ToString() ?? "Ammo", parent);
        if (parent is not null) root.Layer = parent.SceneObject.Layer;
        if (kind is { } k)
        {
            var model = WeaponBodies.For(k);
            var body = Child(scene, "Model", root.Transform, Vector3.Zero);
            // lying on its side on the floor or a table, resting on its widest part
            body.Transform.LocalRotation = Rotations.FromEulerDegrees(0, 0, 90);
            body.Transform.LocalPosition = new Vector3(0, k == WeaponKind.Bat ? 0.036f : 0.025f, 0);
            model.Shape.Build(scene, body.Transform);
        }
        else AmmoBox(scene, root.Transform);
        return root;
    }

    private static void AmmoBox(Scene scene, Transform parent)
    {
        var shape = new WeaponShape();
        var box = Palette.Paint(0x4B5A2E);
        var label = Palette.Paint(0xD8C27A);
        var lid = Palette.Metal(0x3A4626);
        shape.Box(box, new(0, 0.06f, 0), new(0.22f, 0.12f, 0.1f))
             .Box(lid, new(0, 0.125f, 0), new(0.225f, 0.012f, 0.105f))
             .Box(lid, new(0, 0.138f, 0), new(0.08f, 0.012f, 0.02f))
             .Box(label, new(0, 0.06f, 0.0505f), new(0.1f, 0.05f, 0.002f))
             .Box(AmmoBrass, new(0.05f, 0.14f, 0.03f), new(0.012f, 0.03f, 0.012f));
        shape.Build(scene, parent);
    }

    private static readonly Material AmmoBrass = Palette.Metal(0xC09040);

    private static SceneObject Child(Scene scene, string name, Transform parent, Vector3 at)
    {
        var o = scene.Create(name, parent, at);
        o.Layer = parent.SceneObject.Layer;
        return o;
    }
}
