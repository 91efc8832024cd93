/*
 * Drives the weapons inside the loaded gameplay scene rather than a bare one, so input, HUD, item
 * placing, panels and pickups are tested together. The tests build their own rig, and most begin
 * with DrawPistol, because the firearm has to be drawn before a shot or an aim means anything.
 * They then tap or press named buttons, step frames so the scene can react, and read the manager
 * and the gun. The on-screen button test replays a script instead, and the last test only parses
 * JSON and needs no scene.
 */
using Homestead.Game.Combat.Weapons;
using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Player;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Combat;

/// <summary>The weapons in the gameplay scene: the starting kit, who owns the left button, pickups in the house.</summary>
public class WeaponsInHouseTests
{
    private static GameRig House(int level = 0) => GameRig.InHouse(level);

    private static Velm_WeaponsManager Manager(GameRig rig) => rig.Runtime.FindFirst<Velm_WeaponsManager>()!;

    /// <summary>
    /// The same button also puts the gun away, so call this once per rig. The one-second wait
    /// outlasts the draw, and the assert makes a pistol that never came up fail here instead of as
    /// a wrong bullet count later.
    /// </summary>
    private static Velm_FireWeapon DrawPistol(GameRig rig)
    {
        rig.Host.Input.Tap("FiregunSwitch");
        rig.Host.AdvanceSeconds(1f);
        var gun = Manager(rig).currentGun!.Get<Velm_FireWeapon>()!;
        Assert.True(gun.selected);
        return gun;
    }

    [Fact]
    public void EachHouse_StartsWithThePistolAndTheBat_AndTheHudShowsThePistol()
    {
        using var rig = House();
        var m = Manager(rig);
        Assert.Equal("Pistol", m.currentGun!.Name);
        Assert.Equal("Bat", m.currentMelee!.Name);
        Assert.Equal("Player", m.SceneObject.Transform.Parent!.Parent!.SceneObject.Name);

        var gun = DrawPistol(rig);
        rig.Host.StepFrame();
        Assert.True(m.IsIdle && !m.IsWalk && !m.IsRun);
        // The loaded count is fixed at 12, while the spare count is read from the gun, so changing
        // the number of magazines does not break this test.
        Assert.Equal($"12 / {gun.magazines}", rig.Runtime.FindByName("ammoCount")!.Get<Label>()!.Text);
        Assert.Equal("semi", rig.Runtime.FindByName("fireMode")!.Get<Label>()!.Text);
        Assert.Equal("Pistol", rig.Runtime.FindByName("weaponName")!.Get<Label>()!.Text);
    }

    [Fact]
    public void AClickThatPlacesAnItem_NeverFires_AndOneWithNothingBeingPlacedDoes()
    {
        using var rig = House();
        var gun = DrawPistol(rig);
        Constants.Coins = 10_000;
        var placer = PlaceItem.instance!;
        placer.SetItemToPlace(rig.Runtime.FindFirst<ItemHolder>()!.Items[0], false, 1);
        placer.BuyandSpawnItem();
        rig.Host.StepFrame();
        // Read once the item is being placed, so the comparison below covers the click alone.
        int left = gun.bulletsLeft;

        rig.Host.Input.Tap("WeaponShoot");
        rig.Host.StepFrames(3);
        Assert.Equal(left, gun.bulletsLeft);

        // whether or not the item could stand there, once nothing is being placed the button fires
        if (placer.PlaceOrder is { ActiveSelf: true })
        {
            // the key asks first; the answer throws it away
            rig.Host.Input.Tap("Discard");
            // The confirmation needs a frame to open before its button can be clicked.
            rig.Host.StepFrame();
            rig.Runtime.FindAll<Button>().First(b => b.Name == "DiscardYes").Click();
        }
        rig.Host.StepFrames(2);
        // Guards the second half: the click below proves something only once the placing context
        // is gone.
        Assert.False(rig.Runtime.Contexts.IsActive(GameContexts.Placing));
        rig.Host.Input.Tap("WeaponShoot");
        rig.Host.StepFrame();
        Assert.Equal(left - 1, gun.bulletsLeft);
    }

    [Theory]
    [InlineData("Store")]
    [InlineData("pause")]
    public void WithAPanelOrThePauseOpen_TheWeaponsDoNothing(string panel)
    {
        using var rig = House();
        var gun = DrawPistol(rig);
        // Pausing goes through the popup's own handler. The panel is switched on directly, and the
        // search includes inactive objects because a closed panel would otherwise not be found.
        if (panel == "pause") rig.Runtime.FindFirst<Popup>()!.buttonGamePause();
        else rig.Runtime.FindAll<UiRect>(includeInactive: true).First(r => r.Name == panel).SceneObject.SetActive(true);
        rig.Host.StepFrame();
        int left = gun.bulletsLeft;
        foreach (var button in (string[])["WeaponShoot", "WeaponReload", "MeleeSwitch", "FiregunSwitch"])
        {
            rig.Host.Input.Tap(button);
            rig.Host.StepFrame();
        }
        rig.Host.StepFrames(30);
        Assert.Equal(left, gun.bulletsLeft);
        Assert.False(gun.reloading);
        // FiregunSwitch would have put the pistol away and MeleeSwitch would have brought out the
        // bat, so these two asserts show that both taps were ignored.
        Assert.True(Manager(rig).usingGun);
        Assert.False(Manager(rig).usingMelee);
    }

    [Fact]
    public void PutAwayWhileAiming_LeavesNoBlurNorHiddenCrosshairBehind()
    {
        using var rig = House();
        DrawPistol(rig);
        var blur = Manager(rig).SceneObject.Get<Velm_TiltShift>()!;
        var crosshair = rig.Runtime.FindByName("Crosshair")!.Get<OpacityGroup>()!;
        rig.Host.Input.Press("WeaponAim");
        rig.Host.StepFrames(20);
        Assert.True(blur.Enabled);
        Assert.Equal(0, crosshair.Alpha);

        rig.Host.Input.Tap("FiregunSwitch");
        rig.Host.AdvanceSeconds(1f);
        // Released only after the pistol is away, and no frame runs before the asserts, so the
        // blur and crosshair must have been reset by putting the gun away, not by letting go of
        // the button.
        rig.Host.Input.Release("WeaponAim");
        Assert.False(Manager(rig).usingGun);
        Assert.False(blur.Enabled);
        Assert.Equal(1, crosshair.Alpha);
    }

    [Fact]
    public void TheOnScreenButtons_Fire_Reload_AndAim()
    {
        // Built without House because the preferences and the level must be set before the
        // gameplay scene loads.
        using var rig = new GameRig();
        rig.Prefs.SetInt("FirtTime0", 1);
        rig.Prefs.SetInt(Velm_ControlMode.TouchControlsKey, 1);
        Constants.CurrentLevel = 0;
        var script = InputScript.Parse("""
            wait scene _House_Gameplay
            +5 tap FiregunSwitch
            +60 click TouchShoot
            +20 click TouchShoot
            +20 click TouchReload
            +100 click TouchAim
            +30 quit
            """);
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        var shots = new List<int>();
        rig.Host.BeforeFrame += frame => script.Apply(frame, rig.Runtime);
        Velm_FireWeapon? gun = null;
        rig.Host.AfterFrame += _ =>
        {
            // Looked up on each frame until found, including inactive objects, since a pistol not
            // yet drawn is inactive.
            gun ??= rig.Runtime.FindAll<Velm_FireWeapon>(includeInactive: true).FirstOrDefault(g => g.WeaponName == "Pistol");
            // Records a count only when it changes: 12, 12, 11, 11, 10, 12 becomes 12, 11, 10, 12,
            // which is two shots and a reload.
            if (gun is { selected: true } && (shots.Count == 0 || shots[^1] != gun.bulletsLeft)) shots.Add(gun.bulletsLeft);
        };
        rig.Host.StepFrames((int)script.LastFrame + 5);
        Assert.Equal([12, 11, 10, 12], shots);
        Assert.True(gun!.aiming); // AIM toggles: one tap holds it
    }

    [Fact]
    public void WalkingOverTheRifle_PutsItInTheSlot_InHandWhenThePistolWas()
    {
        using var rig = House();
        DrawPistol(rig);
        var pickup = rig.Runtime.FindAll<WeaponPickup>().Single(p => p.itemName == "Rifle");
        var player = rig.Runtime.FindByName("Player")!;
        // Takes the pickup's X and Z but keeps the player's own height, so the body is neither
        // sunk into the floor nor lifted off it.
        player.Transform.Position = pickup.Transform.Position with { Y = player.Transform.Position.Y };
        rig.Host.AdvanceSeconds(2f);
        var m = Manager(rig);
        Assert.Equal("Rifle", m.currentGun!.Name);
        Assert.True(m.usingGun);
        Assert.True(m.currentGun.ActiveSelf);
        Assert.False(rig.Runtime.FindAll<Velm_FireWeapon>(includeInactive: true).Single(g => g.Name == "Pistol").SceneObject.ActiveSelf);
        Assert.True(pickup.IsDestroyed || !pickup.SceneObject.IsLive);
    }

    [Theory]
    [InlineData("""{ "kind": "cannon", "x": 1, "z": 1 }""", "kind 'cannon'")]
    [InlineData("""{ "kind": "rifle", "x": 1e9, "z": 1 }""", "outside")]
    [InlineData("""{ "kind": "rifle", "x": 1, "z": 1, "storey": 3 }""", "storey 3")]
    public void AHouseFile_WithABadWeapon_IsRefusedWithTheReason(string weapon, string reason)
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // weapon.
        string json = $$"""
            { "name": "t", "rooms": [ { "name": "R", "x": 0, "z": 0, "width": 4, "depth": 4 } ],
              "player": { "x": 2, "z": 2 }, "weapons": [ {{weapon}} ] }
            """;
        var e = Assert.Throws<Homestead.Game.World.HouseLayoutException>(() => Homestead.Game.World.HouseLayout.Parse(json));
        Assert.Contains(reason, e.Message);
    }
}
