/*
 * Install finds the weapon holder below the player's camera or creates one, adds the components
 * the weapons work with, builds a rig for each kind, and then adds the manager and returns a Kit.
 * The order matters: the impact templates must exist before Configure hands them to the guns, the
 * weapon table must be filled before the manager takes its starting pair, and PlacePickups looks
 * weapons up in the finished Kit. Firearms and MeleeKinds decide what is built, while Configure
 * holds the numbers for each gun. Pickups point at the weapon objects built here for the player.
 */
using Homestead.Game.Player;
using Homestead.Game.Ui;
using Homestead.Game.World;

namespace Homestead.Game.Combat.Weapons;

/// <summary>
/// Puts the weapons into the gameplay scene: the manager on the weapon holder, the four firearms and three melee
/// weapons below it, the firearm HUD and crosshair, and the weapons and ammunition lying in the house. The player
/// starts each house with the pistol and the bat in their slots.
/// </summary>
public static class WeaponsSetup
{
    /// <summary>How close the player must walk to a pickup to take it, metres.</summary>
    public const float PickupReach = 0.8f;

    /// <summary>What the scene holds after the set-up, for tests and tools.</summary>
    public sealed class Kit
    {
        public required Velm_WeaponsManager Manager;
        /// <summary>
        /// One rig root for each kind in Firearms and MeleeKinds, keyed by kind. The guns sit below
        /// the eye pivot and the melee weapons directly below the holder.
        /// </summary>
        public required Dictionary<WeaponKind, SceneObject> Weapons;
        public required SceneObject Hud;
        public List<WeaponPickup> Pickups { get; } = [];
    }

    /// <summary>
    /// Call it once for a player: a few components are added only when missing, but the holder's
    /// sound source, the weapons, the HUD and the manager are added on each call. Pickups need both
    /// layout and house; with either null the Kit's list stays empty.
    /// </summary>
    public static Kit Install(Scene scene, SceneObject player, Transform canvas, HouseLayout? layout = null, BuiltHouse? house = null)
    {
        var log = scene.Runtime?.Log;
        var camera = player.Transform.Find("Camera");
        var holder = camera?.Find("WeaponHolder")?.SceneObject;
        if (camera is null || holder is null)
        {
            log?.Error("weapons: no Camera/WeaponHolder below the player; the player goes unarmed");
            // The steps below all need a holder, so one is made directly under the player and the
            // weapons are still built on it. When only the holder was missing, camera is still set
            // and its cameras go on being used.
            holder = scene.Create("WeaponHolder", player.Transform);
        }
        var mainCamera = camera?.SceneObject.Get<Camera>();
        var weaponsCamera = camera?.Find("WeaponsCamera")?.SceneObject.Get<Camera>();
        // The zoom takes the camera's field of view at this moment as its normal one, so a view
        // set later does not reach normalFOV from here.
        if (mainCamera is not null && mainCamera.SceneObject.Get<Velm_CameraZoom>() is null)
            mainCamera.SceneObject.Add<Velm_CameraZoom>(z => z.normalFOV = mainCamera.FieldOfView);
        // The search covers the whole scene, not just this camera, so that a scene which already
        // has the effects does not get them twice.
        if (mainCamera is not null && scene.FindFirst<PostEffects>(true) is null) mainCamera.SceneObject.Add<PostEffects>();
        if (player.Get<Velm_InventoryManager>() is null) player.Add<Velm_InventoryManager>();

        holder.Add<SoundSource>(s => { s.Volume = 0.8f; s.PitchVariation = 0.05f; });
        // The clips are filled in only when the player component is created here; one that is
        // already on the holder keeps its own list.
        var holderAnim = holder.Get<ClipPlayer>() ?? holder.Add<ClipPlayer>(p => p.Clips.AddRange(WeaponKits.HolderClips()));
        holder.Add<Velm_TiltShift>(t => t.Enabled = false);

        // the firearms hang from a pivot at the eye, so that their shots start where the player looks from
        var pivot = scene.Create("Guns", holder.Transform, -holder.Transform.LocalPosition);
        // Create is given no layer, so the holder's is copied to keep the pivot on the same one.
        pivot.Layer = holder.Layer;

        var hud = BuildHud(scene, canvas);
        var crosshair = canvas.Find("Crosshair")?.SceneObject;
        // A group that is already there is kept as it is. A new one does not block raycasts, so
        // the crosshair does not take clicks meant for what lies behind it.
        if (crosshair is not null && crosshair.Get<OpacityGroup>() is null) crosshair.Add<OpacityGroup>(g => g.BlocksRaycasts = false);

        // Made once, before the loop, so that the guns share one set of templates.
        var impacts = ImpactTemplates(scene);
        var weapons = new Dictionary<WeaponKind, SceneObject>();
        foreach (var kind in Firearms)
        {
            var rig = WeaponKits.Build(scene, kind, pivot.Transform);
            WeaponModels.EnsureFirearm(scene, rig, kind);
            var gun = rig.Root.Add<Velm_FireWeapon>(g =>
            {
                // The numbers for the kind come first; the lines after it add what belongs to this
                // scene. Both cameras are null when they were not found above.
                Configure(g, kind, rig, impacts);
                g.mainCamera = mainCamera;
                g.wepCamera = weaponsCamera;
                g.crosshairFirstModeHorizontal = WeaponArt.CrosshairHorizontal;
                g.crosshairFirstModeVertical = WeaponArt.CrosshairVertical;
            });
            gun.aSource = rig.Root.Add<SoundSource>(s => { s.Volume = 0.9f; s.PitchVariation = 0.04f; });
            // The gun starts in its hip pose. This has to follow Configure, which chooses the
            // pose, and the offset counts from the pivot at the eye.
            rig.Root.Transform.LocalPosition = gun.hipPosition;
            weapons[kind] = rig.Root;
        }
        foreach (var kind in MeleeKinds)
        {
            // Melee weapons hang from the holder itself, so they keep its offset from the eye, and
            // no hip pose is applied to them here.
            var rig = WeaponKits.Build(scene, kind, holder.Transform);
            WeaponModels.EnsureMelee(scene, rig, kind);
            var melee = rig.Root.Add<Velm_MeleeWeapon>();
            WeaponKits.Configure(melee, kind, rig);
            weapons[kind] = rig.Root;
        }

        // Added after both loops, because it takes its first gun and melee weapon from the table
        // they fill.
        var manager = holder.Add<Velm_WeaponsManager>(m =>
        {
            // A clip counts if either HasClip or the Clips list knows it, and the name is set only
            // then. The run and idle names follow the same rule.
            m.WalkName = holderAnim.HasClip("walk") || holderAnim.Clips.Any(c => c.Name == "walk") ? "walk" : "";
            m.RunName = holderAnim.HasClip("run") || holderAnim.Clips.Any(c => c.Name == "run") ? "run" : "";
            m.IdleName = holderAnim.HasClip("idle") || holderAnim.Clips.Any(c => c.Name == "idle") ? "idle" : "";
            m.hitmarker = WeaponArt.HitMarker;
            m.hitSound = SoundSynth.Hit;
            // The indexer throws if the kind is absent, so Pistol must stay in Firearms, and
            // likewise Bat in MeleeKinds.
            m.currentGun = weapons[WeaponKind.Pistol];
            m.currentMelee = weapons[WeaponKind.Bat];
        });

        var kit = new Kit { Manager = manager, Weapons = weapons, Hud = hud };
        if (layout is not null && house is not null) PlacePickups(scene, layout, house, kit);
        return kit;
    }

    /// <summary>
    /// A kind added here also needs a case in Configure; without one it is built with the shared
    /// settings only and no name or damage of its own.
    /// </summary>
    public static readonly ImmutableArray<WeaponKind> Firearms = [WeaponKind.Pistol, WeaponKind.Rifle, WeaponKind.Shotgun, WeaponKind.Sniper];
    /// <summary>
    /// Also read by Pickup, which treats a weapon kind outside this list as a firearm.
    /// </summary>
    public static readonly ImmutableArray<WeaponKind> MeleeKinds = [WeaponKind.Bat, WeaponKind.Axe, WeaponKind.Knife];

    /// <summary>The kind a house file names ("rifle"), or null.</summary>
    public static WeaponKind? KindOf(string? name) =>
        Enum.TryParse<WeaponKind>(name, ignoreCase: true, out var k) && Enum.IsDefined(k) ? k : null;

    /// <summary>The per-weapon numbers: modes, rates, damage, capacities, spread, reload kind, scope.</summary>
    public static void Configure(Velm_FireWeapon g, WeaponKind kind, WeaponRig rig, IReadOnlyDictionary<string, SceneObject?> impacts)
    {
        g.weaponAnim = rig.Anim;
        g.kickGO = rig.KickPivot;
        g.muzzleFlash = rig.MuzzleFlash;
        // A light on the flash object itself wins over one below it. With no flash at all the
        // light is null too.
        g.muzzleLight = rig.MuzzleFlash?.Get<Light>() ?? rig.MuzzleFlash?.FindInChildren<Light>(true);
        // The rig's own sound is preferred, and a synthesised one fills the gap, so these fields
        // are set even for a rig that carries no sounds.
        g.soundFire = rig.Fire ?? SoundSynth.Gunshot;
        g.soundReload = rig.Reload ?? SoundSynth.Reload;
        g.soundEmpty = rig.Empty ?? SoundSynth.EmptyClick;
        g.switchModeSound = rig.SwitchMode ?? SoundSynth.Click;
        g.attachmentUse = SoundSynth.Click;
        // Unlike the sounds above, these two have no fallback and stay null when the rig has none.
        g.soundDraw = rig.Draw;
        g.soundPutdown = rig.PutDown;
        // A surface missing from the table gives null here instead of an exception.
        g.Concrete = impacts.GetValueOrDefault("Concrete");
        g.Wood = impacts.GetValueOrDefault("Wood");
        g.Metal = impacts.GetValueOrDefault("Metal");
        g.Dirt = impacts.GetValueOrDefault("Dirt");
        g.Blood = impacts.GetValueOrDefault("Blood");
        g.Untagged = impacts.GetValueOrDefault("Untagged");
        // metres from the eye; the weapon camera's narrow view puts the hip low and to the right
        g.hipPosition = new Vector3(0.14f, -0.12f, -0.3f);
        // With x at 0 the gun sits on the line of sight. Both poses are defaults that a case below
        // may replace, as the pistol does.
        g.aimPosition = new Vector3(0f, -0.045f, -0.24f);
        // Cases set only what they need to; other fields keep the component's own values. The
        // rifle, for example, sets no inaccuracy.
        switch (kind)
        {
            case WeaponKind.Pistol:
                g.WeaponName = "Pistol";
                g.firstMode = fireMode.semi; g.secondMode = fireMode.none;
                // One chained assignment keeps fireRate equal to the first mode's rate; change
                // them together in each case.
                g.fireRateFirstMode = g.fireRate = 0.18f;
                g.ammoMode = Ammo.Bullets; g.bulletsPerMag = 12; g.magazines = 4;
                g.damage = 34; g.range = 120; g.force = 120;
                g.baseInaccuracyHIP = 1f; g.maxInaccuracyHIP = 4f;
                g.reloadTime = 1.3f; g.drawTime = 0.5f; g.putdownTime = 0.4f;
                g.kickUp = 1.6f; g.kickSideways = 0.6f;
                g.hipPosition = new Vector3(0.13f, -0.1f, -0.3f);
                g.aimPosition = new Vector3(0f, -0.04f, -0.26f);
                g.noiseRadius = 18f;
                break;
            case WeaponKind.Rifle:
                g.WeaponName = "Rifle";
                // The only gun here with a second mode, which is why it alone sets
                // fireRateSecondMode and the burst numbers.
                g.firstMode = fireMode.auto; g.secondMode = fireMode.burst;
                g.fireRateFirstMode = g.fireRate = 0.1f; g.fireRateSecondMode = 0.35f;
                g.shotsPerBurst = 3; g.burstTime = 0.07f;
                g.ammoMode = Ammo.Magazines; g.bulletsPerMag = 30; g.magazines = 3;
                g.damage = 28; g.range = 200; g.force = 160;
                g.reloadTime = 1.8f; g.drawTime = 0.7f; g.putdownTime = 0.5f;
                g.kickUp = 0.8f; g.kickSideways = 0.5f;
                g.hasLaser = true;
                g.noiseRadius = 25f;
                break;
            case WeaponKind.Shotgun:
                g.WeaponName = "Shotgun";
                g.firstMode = fireMode.shotgun; g.secondMode = fireMode.none;
                g.fireRateFirstMode = g.fireRate = 0.9f;
                g.pelletsPerShot = 8;
                g.ammoMode = Ammo.Bullets; g.bulletsPerMag = 6; g.magazines = 3;
                g.damage = 14; g.range = 40; g.force = 60;
                // The spread stays wide even when aimed, with a base of 2 against 3 from the hip,
                // so aiming tightens the shot only a little.
                g.baseInaccuracyHIP = 3f; g.maxInaccuracyHIP = 6f; g.baseInaccuracyAIM = 2f; g.maxInaccuracyAIM = 3f;
                g.reloadTime = 2.2f; g.drawTime = 0.8f; g.putdownTime = 0.6f;
                g.kickUp = 4f; g.kickSideways = 1.5f;
                g.hasTacticalLight = true;
                g.noiseRadius = 25f;
                break;
            case WeaponKind.Sniper:
                g.WeaponName = "Sniper rifle";
                g.firstMode = fireMode.semi; g.secondMode = fireMode.none;
                g.fireRateFirstMode = g.fireRate = 1.2f;
                g.ammoMode = Ammo.Magazines; g.bulletsPerMag = 5; g.magazines = 3;
                g.damage = 150; g.range = 250; g.force = 300;
                // Aiming is what makes this gun precise: its base inaccuracy falls from 2 at the
                // hip to 0.005, a factor of 400.
                g.baseInaccuracyHIP = 2f; g.maxInaccuracyHIP = 6f; g.baseInaccuracyAIM = 0.005f; g.maxInaccuracyAIM = 0.3f;
                g.aimMode = Aim.Sniper; g.scopeTexture = WeaponArt.Scope; g.FOV = 25;
                g.reloadTime = 2.4f; g.drawTime = 0.9f; g.putdownTime = 0.6f;
                g.kickUp = 3f; g.kickSideways = 0.8f;
                g.noiseRadius = 35f;
                break;
        }
        var root = rig.Root;
        // These two checks follow the switch because the cases set the flags: the rifle gets a
        // laser and the shotgun a light.
        if (g.hasLaser) g.laserObj = [WeaponModels.Laser(root)];
        if (g.hasTacticalLight) g.tacticallightObj = [WeaponModels.TacticalLight(root)];
    }

    /// <summary>
    /// The firearm HUD: name, ammunition and fire mode in one row at the top left, beside the pause button; the
    /// bottom corners belong to the gun, the controls line and the touch stick.
    /// </summary>
    private static SceneObject BuildHud(Scene scene, Transform canvas)
    {
        var box = UiKit.Image(scene, "FiregunHUD", canvas, UiKit.Glass.WithAlpha(0.85f), r => r.At(UiAnchor.TopLeft, new(88, 20), new(300, 52))).SceneObject;
        // The box starts fully transparent and lets raycasts through, so it neither shows nor
        // takes input until something raises its alpha.
        box.Add<OpacityGroup>(g => { g.Alpha = 0; g.BlocksRaycasts = false; });
        box.Add<Velm_UIFade>();
        UiKit.Text(scene, "weaponName", box.Transform, "", 18, r => r.Span(new(0, 0), new(0, 1), new(12, 0), new(118, 0)), UiKit.Muted, HorizontalAlign.Left, bold: true);
        UiKit.Text(scene, "ammoCount", box.Transform, "", 27, r => r.Span(new(0, 0), new(0, 1), new(120, 0), new(232, 0)), Color.White, HorizontalAlign.Left, bold: true);
        // Held to the right edge, unlike the other two texts: in a box 300 wide, -72 to -12 means
        // 228 to 288, and it moves along if the width changes.
        UiKit.Text(scene, "fireMode", box.Transform, "", 18, r => r.Span(new(1, 0), new(1, 1), new(-72, 0), new(-12, 0)), UiKit.Accent, HorizontalAlign.Right, bold: true);
        return box;
    }

    private static Dictionary<string, SceneObject?> ImpactTemplates(Scene scene)
    {
        // The keys must match the names Configure looks up; a surface renamed on one side only
        // would leave that gun field null. The kit's template is tried first and the fallback is
        // made only when it returns null.
        var result = new Dictionary<string, SceneObject?>();
        foreach (var surface in (string[])["Concrete", "Wood", "Metal", "Dirt", "Blood", "Untagged", "Glass"])
            result[surface] = WeaponKits.ImpactTemplate(scene, surface) ?? WeaponModels.FallbackImpact(surface);
        return result;
    }

    private static void PlacePickups(Scene scene, HouseLayout layout, BuiltHouse house, Kit kit)
    {
        // The pickups are grouped below the house's root, so they belong to the house and not to
        // the player.
        var root = scene.Create("WeaponPickups", house.Root.Transform);
        foreach (var w in layout.Weapons)
        {
            // An entry whose kind is unknown or was not built is skipped, and the rest are still
            // placed. Case does not matter in the name, and a number that matches no kind is
            // refused.
            if (KindOf(w.Kind) is not { } kind || !kit.Weapons.TryGetValue(kind, out var weapon)) continue;
            kit.Pickups.Add(Pickup(scene, root.Transform, layout, kind, w.X, w.Z, w.Storey, weapon, 0));
        }
        foreach (var a in layout.Ammo)
        {
            if (KindOf(a.Kind) is not { } kind || !kit.Weapons.TryGetValue(kind, out var weapon)) continue;
            // The null kind marks this as ammunition, while weapon says which gun it feeds: an
            // entry for "rifle" with amount 30 becomes an ammo pickup of 30 tied to the rifle.
            kit.Pickups.Add(Pickup(scene, root.Transform, layout, null, a.X, a.Z, a.Storey, weapon, a.Amount));
        }
    }

    private static WeaponPickup Pickup(Scene scene, Transform parent, HouseLayout layout, WeaponKind? kind, float x, float z, int storey, SceneObject weapon, int amount)
    {
        var model = WeaponKits.PickupModel(scene, kind, parent);
        WeaponModels.EnsurePickup(model, kind);
        // Set through Position and not LocalPosition, after the model has its parent, with the
        // storey's floor height plus 5 cm to keep it just above the floor.
        model.Transform.Position = new Vector3(x, layout.FloorHeight(storey) + 0.05f, z);
        return model.Add<WeaponPickup>(p =>
        {
            p.weapon = weapon;
            // Null is tested first because kind.Value would throw on it. The test is >= 0 since
            // Bat has index 0; Rifle gives -1 and becomes Firegun.
            p.itemType = kind is null ? ItemType.Ammo : MeleeKinds.IndexOf(kind.Value) >= 0 ? ItemType.Melee : ItemType.Firegun;
            // Guns show their WeaponName, so the sniper's ammunition reads "Sniper rifle ammo".
            // Melee weapons have no Velm_FireWeapon and take the enum name, such as "Knife".
            p.itemName = kind is null ? $"{weapon.Get<Velm_FireWeapon>()?.WeaponName ?? weapon.Name} ammo" : weapon.Get<Velm_FireWeapon>()?.WeaponName ?? kind.Value.ToString();
            p.ammosQuantity = amount;
            p.reach = PickupReach;
        });
    }
}
