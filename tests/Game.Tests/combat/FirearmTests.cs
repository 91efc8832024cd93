/*
 * Drives a firearm through named inputs on a stepped clock and reads the outcome from its
 * counters, impacts, sounds, labels and drawn textures. A test sets up the gun in the WeaponsRig
 * callback, calls DrawReady to get past the draw, and then taps or holds inputs while stepping
 * frames. Round counts that a test needs at an exact value are written after DrawReady, because
 * the gun's start works out its reserve itself. Frames last a sixtieth of a second, so expected
 * times and rates can be turned into frame counts.
 */
using Homestead.Game.Combat.AI;
using Homestead.Game.Combat.Weapons;

namespace Homestead.Game.Tests.Combat;

/// <summary>The firearm on a fake clock: fire modes and their rates, reloads, spread, the HUD, aim and attachments.</summary>
public class FirearmTests
{
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.15f, 2)]
    public void Semi_TwoPresses_FireOnceWithinTheRate_AndTwiceBeyondIt(float apart, int shots)
    {
        using var w = new WeaponsRig(g => { g.firstMode = fireMode.semi; g.fireRateFirstMode = 0.1f; g.drawTime = 0.2f; });
        w.DrawReady();
        int before = w.Gun.bulletsLeft;
        w.Tap("WeaponShoot");
        // A tap spends a frame itself, so one is taken off the wait. With a rate of 0.1 s, presses
        // 0.05 apart give one shot and 0.15 apart give two.
        w.Seconds(apart - WeaponsRig.Frame);
        w.Tap("WeaponShoot");
        Assert.Equal(shots, before - w.Gun.bulletsLeft);
        // Every shot that leaves the gun also marks the concrete, so a round spent without a ray
        // would be noticed.
        Assert.Equal(shots, w.Impacts("Concrete"));
    }

    [Fact]
    public void Auto_HeldForOneSecond_FiresAboutTenShots_AtMostOnePerFrame()
    {
        using var w = new WeaponsRig(g => { g.firstMode = fireMode.auto; g.fireRateFirstMode = 0.1f; g.drawTime = 0.2f; });
        w.DrawReady();
        int before = w.Gun.bulletsLeft;
        var perFrame = new List<int>();
        w.Input.Press("WeaponShoot");
        // Sixty frames make one second. At 0.1 s per shot that is ten shots, give or take one for
        // where the frames fall.
        for (int i = 0; i < 60; i++)
        {
            int left = w.Gun.bulletsLeft;
            w.Step();
            perFrame.Add(left - w.Gun.bulletsLeft);
        }
        w.Input.Release("WeaponShoot");
        Assert.InRange(before - w.Gun.bulletsLeft, 9, 11);
        // A late shot is not made up for by firing two in one frame.
        Assert.All(perFrame, n => Assert.InRange(n, 0, 1));
    }

    [Fact]
    public void Burst_WithTwoRoundsLeft_FiresTwoShotsApart_WithoutAClick_ThenTheNextPressClicks()
    {
        using var w = new WeaponsRig(g => { g.firstMode = fireMode.burst; g.drawTime = 0.2f; g.soundEmpty = SoundSynth.EmptyClick; });
        w.DrawReady();
        w.Gun.bulletsLeft = 2;
        var shotTimes = new List<float>();
        w.Tap("WeaponShoot");
        // The first shot may fall inside the tap, before the loop below starts to compare counts.
        if (w.Gun.bulletsLeft == 1) shotTimes.Add(w.Now);
        for (int i = 0; i < 30; i++)
        {
            int left = w.Gun.bulletsLeft;
            w.Step();
            if (w.Gun.bulletsLeft < left) shotTimes.Add(w.Now);
        }
        Assert.Equal(0, w.Gun.bulletsLeft);
        Assert.Equal(2, w.Impacts("Concrete"));
        // The gap between burst shots comes to four or five frames.
        Assert.InRange(shotTimes[1] - shotTimes[0], 0.06f, 0.09f);
        // A burst that runs dry ends quietly and clears its flag; only a fresh press on an empty
        // gun clicks.
        Assert.Equal(0, w.Played(SoundSynth.EmptyClick.Name));
        Assert.False(w.Gun.bursting);

        w.Tap("WeaponShoot");
        Assert.Equal(1, w.Played(SoundSynth.EmptyClick.Name));
        Assert.Equal(0.3f, w.Audio.Requests.Last(r => r.Clip == SoundSynth.EmptyClick.Name).Volume, 3);
    }

    [Fact]
    public void Shotgun_ASecondPressWithinTheRate_PlaysTheShot_ButFiresNoPelletsAndSpendsNothing()
    {
        using var w = new WeaponsRig(g =>
        {
            g.firstMode = fireMode.shotgun; g.secondMode = fireMode.none; g.fireRateFirstMode = 0.8f; g.pelletsPerShot = 8;
            g.drawTime = 0.2f; g.soundFire = SoundSynth.Gunshot;
        });
        w.DrawReady();
        int before = w.Gun.bulletsLeft;
        w.Tap("WeaponShoot");
        Assert.Equal(before - 1, w.Gun.bulletsLeft);
        // One round is spent for the whole shell, but each of the eight pellets leaves its own
        // mark.
        Assert.Equal(8, w.Impacts("Concrete"));

        // Still well inside the 0.8 s rate, so the second press may not fire.
        w.Seconds(0.2f);
        w.Tap("WeaponShoot");
        Assert.Equal(before - 1, w.Gun.bulletsLeft);
        Assert.Equal(8, w.Impacts("Concrete"));
        Assert.Equal(2, w.Played(SoundSynth.Gunshot.Name));
        // Even the press that fired nothing is stamped as a shot on this frame.
        Assert.Equal(w.Rig.Runtime.Time.FrameCount, w.Gun.m_LastFrameShot);
    }

    /// <summary>
    /// Magazines mode swaps the whole magazine and loses what was in it: 7 rounds and 2 spares
    /// become 50 and 1. Bullets mode tops up: 10 rounds with 30 in reserve become 40 and 0, and
    /// with 250 in reserve 40 are taken, leaving 210. A volume of -1 marks the rows where no reload
    /// starts, for want of a spare or because the magazine is full.
    /// </summary>
    [Theory]
    // mode, per magazine, reserve at start, rounds left, reserve then, expected rounds, expected reserve, reload volume
    [InlineData(Ammo.Magazines, 50, 2, 7, 2, 50, 1, 1f)]
    [InlineData(Ammo.Magazines, 50, 0, 7, 0, 7, 0, -1f)]
    [InlineData(Ammo.Bullets, 50, 5, 10, 30, 40, 0, 1f)]
    [InlineData(Ammo.Bullets, 50, 5, 10, 250, 50, 210, 0.7f)]
    [InlineData(Ammo.Bullets, 50, 5, 50, 250, 50, 250, -1f)]
    public void Reload_MovesAmmunitionByItsMode(Ammo mode, int perMag, int startReserve, int left, int reserve, int expectLeft, int expectReserve, float volume)
    {
        using var w = new WeaponsRig(g =>
        {
            g.ammoMode = mode; g.bulletsPerMag = perMag; g.magazines = startReserve; g.reloadTime = 1.5f; g.drawTime = 0.2f;
            g.soundReload = SoundSynth.Reload;
        });
        w.DrawReady();
        if (mode == Ammo.Bullets) Assert.Equal(startReserve * perMag, w.Gun.magazines); // the start counts rounds
        // Set after the draw, since the start would overwrite the reserve with its own product.
        w.Gun.bulletsLeft = left;
        w.Gun.magazines = reserve;
        w.Tap("WeaponReload");
        w.Seconds(1.4f);
        if (volume > 0) Assert.Equal(left, w.Gun.bulletsLeft); // not before the reload time
        // Brings the total to about 1.6 s, just past the reload time of 1.5.
        w.Seconds(0.2f);
        Assert.Equal(expectLeft, w.Gun.bulletsLeft);
        Assert.Equal(expectReserve, w.Gun.magazines);
        Assert.False(w.Gun.reloading);
        var sounds = w.Audio.Requests.Where(r => r.Clip == SoundSynth.Reload.Name).ToList();
        if (volume < 0) Assert.Empty(sounds);
        else Assert.Equal(volume, Assert.Single(sounds).Volume, 3);
    }

    [Fact]
    public void AmmoAdded_BeforeTheFirstDraw_IsCountedInMagazinesByTheStart()
    {
        using var w = new WeaponsRig(g => { g.ammoMode = Ammo.Bullets; g.magazines = 5; g.bulletsPerMag = 50; g.drawTime = 0.2f; });
        w.Manager.AddAmmos(30);
        w.DrawReady();
        // Ammunition added this early is multiplied along with the rest: 35 magazines of 50 give
        // 1750 rounds.
        Assert.Equal((5 + 30) * 50, w.Gun.magazines);
    }

    [Fact]
    public void Spread_GrowsPerShotFrame_GrowsWhileRunning_AndShrinksStandingStill()
    {
        using var w = new WeaponsRig(g => { g.firstMode = fireMode.semi; g.drawTime = 0.2f; g.baseInaccuracyHIP = 1.5f; g.maxInaccuracyHIP = 5f; });
        w.DrawReady();
        Assert.Equal(1.5f, w.Gun.triggerTime, 4); // at the base after standing still

        w.Tap("WeaponShoot");
        // One shot adds 0.2 to the spread. The next frame at rest takes off 0.5, which would give
        // 1.2, so the base of 1.5 holds it.
        Assert.Equal(1.7f, w.Gun.triggerTime, 4);
        w.Step();
        Assert.Equal(1.5f, w.Gun.triggerTime, 4); // -0.5, held at the base

        // the body's speed reaches the firearm a frame late, so each change is given a frame first
        var mover = w.Player.Add<BodyMover>(m => m.velocity = new Vector3(0, 0, -4));
        w.Step(2);
        float running = w.Gun.triggerTime;
        w.Step(2);
        // Running adds 0.5 a frame, so two frames add 1.
        Assert.Equal(running + 1f, w.Gun.triggerTime, 3);
        // Ten more frames would add 5, enough to run into the maximum of 5 from any value in
        // range.
        w.Step(10);
        Assert.Equal(5f, w.Gun.triggerTime, 3);
        mover.velocity = new Vector3(0, 0, -3); // exactly 3 holds the value
        w.Step(2);
        Assert.Equal(5f, w.Gun.triggerTime, 2);
        mover.velocity = Vector3.Zero;
        w.Step(2);
        float standing = w.Gun.triggerTime;
        w.Step(2);
        // Standing still takes off the same 0.5 a frame. Both readings must lie above the base, or
        // the clamp would hide part of the drop.
        Assert.Equal(standing - 1f, w.Gun.triggerTime, 3);
    }

    /// <summary>
    /// Two fifths of 50 is 20, and the limit itself is included: 20 is red and 21 is white.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void AmmoLabel_TurnsRedAtTwoFifthsOfTheMagazine(int left, bool red)
    {
        using var w = new WeaponsRig(g => { g.bulletsPerMag = 50; g.drawTime = 0.2f; g.WeaponName = "Rifle"; });
        // The labels must be in the scene before the gun is drawn and starts writing to them.
        var labels = HudLabels(w);
        w.DrawReady();
        w.Gun.bulletsLeft = left;
        w.Gun.magazines = 3;
        // The label is written during a frame, so the new counts need one step to show.
        w.Step();
        Assert.Equal(red ? Velm_FireWeapon.LowAmmo : Color.White, labels.Ammo.Color);
        Assert.Equal($"{left} / 3", labels.Ammo.Text);
        Assert.Equal("semi", labels.Mode.Text);
        Assert.Equal("Rifle", labels.Name.Text);
    }

    [Fact]
    public void AFirearmWithoutModes_WritesItsName_ButNeitherAmmunitionNorMode()
    {
        using var w = new WeaponsRig(g => { g.firstMode = fireMode.none; g.secondMode = fireMode.none; g.drawTime = 0.2f; g.WeaponName = "Flare"; });
        var labels = HudLabels(w);
        w.DrawReady();
        Assert.Equal("Flare", labels.Name.Text);
        Assert.Equal("", labels.Ammo.Text);
        Assert.Equal("", labels.Mode.Text);
    }

    [Fact]
    public void Sniper_AimSlidesIn_ScopesAtAimSpeed_ZoomsAt80DegreesASecond_AndShowsTheModelAgainWithoutItsFlash()
    {
        using var w = new WeaponsRig(g =>
        {
            g.aimMode = Aim.Sniper; g.aimPosition = new Vector3(0, -0.1f, -0.3f); g.drawTime = 0.2f;
            g.scopeTexture = Texture.Solid("scope", Color.Black); g.crosshairFirstModeHorizontal = Texture.Solid("bar", Color.White);
        });
        // Both renderers sit under the gun, and they are added before the draw so that scoping can
        // hide them.
        var body = Renderer(w.GunObject, "body");
        var flash = Renderer(w.GunObject, "muzzle_flash");
        w.DrawReady();
        var gui = new List<GuiContext.TextureCommand>();
        // Keeps only the latest frame's texture commands, so the asserts below see one frame and
        // not a running total.
        w.Rig.Host.AfterFrame += g => { gui.Clear(); gui.AddRange(g.Commands); };

        w.Input.Press("WeaponAim");
        w.Step(6); // 0.1 s
        Assert.True(w.Gun.aiming);
        Assert.False(w.Gun.inScope);
        // Six frames at 80 degrees a second take off 8, from 65 to 57.
        Assert.Equal(65 - 6 * 80 * WeaponsRig.Frame, w.MainCamera.FieldOfView, 2);
        Assert.True(body.Enabled);
        w.Step(10); // 0.267 s
        Assert.True(Vector3.Distance(w.Gun.aimPosition, w.GunObject.Transform.LocalPosition) < 1e-5f);
        // Sixteen frames in, the slide has ended and the scope is up, with the model hidden behind
        // it.
        Assert.True(w.Gun.inScope);
        Assert.False(body.Enabled);
        Assert.False(flash.Enabled);
        // The scope fills the screen and is the only texture drawn, so the crosshair bars are gone
        // meanwhile.
        Assert.Equal(new Rect(0, 0, 1280, 720), Assert.Single(gui).Screen);
        w.Step(10);
        // The 25 degrees from 65 to 40 need 0.3125 s, or 19 frames; 26 have passed, so the zoom
        // has stopped at its end.
        Assert.Equal(40, w.MainCamera.FieldOfView, 3);

        w.Input.Release("WeaponAim");
        w.Step();
        Assert.False(w.Gun.aiming);
        Assert.True(body.Enabled);
        // Showing the model again must skip the flash, or leaving the scope would light up the
        // muzzle.
        Assert.False(flash.Enabled);
        Assert.Equal(4, gui.Count); // the bars are back
        w.Seconds(0.3f);
        Assert.True(Vector3.Distance(w.Gun.hipPosition, w.GunObject.Transform.LocalPosition) < 1e-5f);
    }

    [Fact]
    public void CrosshairBars_MoveOutBySpreadTimesTheSizeSetting()
    {
        var at0 = Velm_FireWeapon.CrosshairBars(1280, 720, 14, 14, 0);
        var at2 = Velm_FireWeapon.CrosshairBars(1280, 720, 14, 14, 2 * 6f);
        // The centre is (640, 360) and a bar is 14 wide, so the right bar starts at 640 + 7 and
        // the left one at 640 - 7 - 14 = 619.
        Assert.Equal(new Rect(647, 353, 14, 14), at0[0]);
        Assert.Equal(new Rect(619, 353, 14, 14), at0[2]);
        // A spread of 2 at a size setting of 6 moves each bar 12 outwards. The indices run right,
        // down, left, up.
        Assert.Equal(12, at2[0].X - at0[0].X);
        Assert.Equal(12, at2[1].Y - at0[1].Y);
        Assert.Equal(-12, at2[2].X - at0[2].X);
        Assert.Equal(-12, at2[3].Y - at0[3].Y);
    }

    [Theory]
    [InlineData(true, false, 1, true, false)]   // both attachments: the laser only
    [InlineData(false, true, 1, false, true)]
    [InlineData(true, false, 2, false, false)]  // a second use switches it off
    public void AttachmentButton_TogglesTheLaserFirst_AfterFourTenths(bool laser, bool light, int uses, bool laserOn, bool lightOn)
    {
        using var w = new WeaponsRig(g => { g.drawTime = 0.2f; g.hasLaser = laser; g.hasTacticalLight = true; });
        // A gun with a laser carries the light as well, so the laser rows show which of the two
        // the button picks.
        w.Gun.hasTacticalLight = light || laser;
        var laserObj = w.Scene.Create("laser", w.GunObject.Transform);
        var lightObj = w.Scene.Create("light", w.GunObject.Transform);
        // Both start switched off, so one use switches on and two uses end at off again.
        laserObj.SetActive(false); lightObj.SetActive(false);
        w.Gun.laserObj = [laserObj];
        w.Gun.tacticallightObj = [lightObj];
        w.DrawReady();
        for (int i = 0; i < uses; i++)
        {
            w.Tap("WeaponAttachment");
            // 0.35 s is still short of the 0.4 s delay; the 0.1 s after it goes past.
            w.Seconds(0.35f);
            if (i == 0) Assert.False(laserObj.ActiveSelf || lightObj.ActiveSelf);
            w.Seconds(0.1f);
        }
        Assert.Equal(laserOn, laserObj.ActiveSelf);
        Assert.Equal(lightOn, lightObj.ActiveSelf);
    }

    [Theory]
    // the toggle starts 0.15 s after the press and, as with the button, lands 0.4 s later
    [InlineData(0.1f, 1)]   // a tap: one toggle
    [InlineData(1.0f, 6)]   // held: about one every 0.15 s
    public void DpadDown_TogglesTheAttachment_OnceForATap_AndRepeatedlyWhileHeld(float held, int toggles)
    {
        using var w = new WeaponsRig(g => { g.drawTime = 0.2f; g.hasLaser = true; });
        var laserObj = w.Scene.Create("laser", w.GunObject.Transform);
        laserObj.SetActive(false);
        w.Gun.laserObj = [laserObj];
        w.DrawReady();
        int changes = 0;
        bool was = laserObj.ActiveSelf;
        float pressedAt = w.Now, firstAt = -1;
        w.Input.SetAxis("DpadY", -1);
        // Two seconds cover the longest hold of one second and the toggles that land after the
        // release.
        for (int i = 0; i < 120; i++)
        {
            if (w.Now - pressedAt >= held) w.Input.SetAxis("DpadY", 0);
            w.Step();
            // Counts changes of state in either direction, and notes when the first one landed.
            if (laserObj.ActiveSelf != was) { changes++; was = laserObj.ActiveSelf; if (firstAt < 0) firstAt = w.Now - pressedAt; }
        }
        // A hold of one second at 0.15 s each makes about six toggles, with one either way for
        // frame timing; a tap must give exactly one.
        Assert.InRange(changes, toggles - 1, toggles + 1);
        if (toggles == 1) Assert.Equal(1, changes);
        // 0.15 s before the start and 0.4 s until it lands make 0.55 s, plus a little for whole
        // frames.
        Assert.InRange(firstAt, 0.54f, 0.6f);
    }

    [Fact]
    public void ABulletIntoAnEnemyTaggedZombieLimb_DamagesThroughBothRoutes()
    {
        using var w = new WeaponsRig(g => { g.drawTime = 0.2f; g.damage = 40; });
        // At height 1.6 and 3 in front, the limb stands in the line of fire and stops the bullet
        // before the concrete.
        var zombie = w.Scene.Create("Zombie", null, new Vector3(0, 1.6f, -3));
        var brain = zombie.Add<RecordingZombie>();
        var limb = w.Scene.Create("Chest", zombie.Transform);
        // The tag and the layer each open one route to the damage. The limb has no receiver of its
        // own, so both have to find the brain on its parent.
        limb.Tag = "Enemy";
        limb.Layer = Layers.AIBodyPart;
        limb.Add<BoxVolume>(b => b.Size = new Vector3(0.6f, 0.8f, 0.3f));
        // Gives the new volume a frame to come into play before the shot.
        w.Step();
        w.DrawReady();

        w.Tap("WeaponShoot");
        w.Seconds(0.1f);
        // Each route delivers the full 40 once, and each leaves its own blood mark, hence two.
        Assert.Equal([40], brain.Damage);
        Assert.Equal([40], brain.GetDamageArgs);
        Assert.Equal(1, brain.GetHits);
        Assert.Equal(2, w.Impacts("Blood"));
        Assert.Equal(0, w.Impacts("Concrete"));
        Assert.True(w.Manager.alphaHit > 0);
    }

    /// <summary>
    /// House tags are turned into their material, while a tag without a mapping comes back
    /// unchanged, as Untagged and Player do.
    /// </summary>
    [Theory]
    [InlineData("Concrete", "Concrete")]
    [InlineData("wallLivingRoom", "Concrete")]
    [InlineData("Roof", "Concrete")]
    [InlineData("Ground", "Dirt")]
    [InlineData("Metal", "Metal")]
    [InlineData("Untagged", "Untagged")]
    [InlineData("Player", "Player")]
    public void ImpactSurface_ReadsTheHouseTagsAsWhatTheyAreMadeOf(string tag, string surface)
    {
        using var w = new WeaponsRig();
        var o = w.Scene.Create("thing");
        o.Tag = tag;
        Assert.Equal(surface, ImpactSurfaces.Of(o));
    }

    [Fact]
    public void WhileHiding_TheFireButtonDoesNothing_ButReloadStillWorks()
    {
        using var w = new WeaponsRig(g => { g.drawTime = 0.2f; g.reloadTime = 0.2f; g.magazines = 2; });
        w.DrawReady();
        // Set after the draw, so only the fire and reload buttons are put to the test.
        w.Hiding.Hiding = true;
        w.Gun.bulletsLeft = 10;
        w.Tap("WeaponShoot");
        Assert.Equal(10, w.Gun.bulletsLeft);
        w.Tap("WeaponReload");
        w.Seconds(0.3f);
        // The reload ran to its end in hiding and refilled the magazine from 10 to 50.
        Assert.Equal(50, w.Gun.bulletsLeft);
    }

    /// <summary>
    /// The object names are what ties each label to its part of the HUD, so they must stay as
    /// written.
    /// </summary>
    private static (Label Name, Label Ammo, Label Mode) HudLabels(WeaponsRig w)
    {
        Label L(string name) => w.Scene.Create(name).Add<Label>();
        return (L("weaponName"), L("ammoCount"), L("fireMode"));
    }

    private static MeshRenderer Renderer(SceneObject gun, string name)
    {
        var o = gun.Scene!.Create(name, gun.Transform);
        // Has a real mesh, though the tests look only at whether the renderer is enabled.
        return o.Add<MeshRenderer>(r => r.Mesh = MeshFactory.Box(0.1f));
    }
}

/// <summary>A zombie that remembers what reached it.</summary>
public class RecordingZombie : Velm_AIZombieStateMachine
{
    public List<int> Damage { get; } = [];
    public List<int> GetDamageArgs { get; } = [];
    public int GetHits;
    /// <summary>
    /// Records the amount without calling the base, so the zombie takes no harm and changes no
    /// state.
    /// </summary>
    public override void TakeDamage(Vector3 position, Vector3 force, int damage, RigidBody? bodyPart, int hitDirection) => Damage.Add(damage);
    /// <summary>
    /// Not an override, so this list fills only when something calls the method by this name, apart
    /// from TakeDamage.
    /// </summary>
    public void GetDamage(int amount) => GetDamageArgs.Add(amount);
    public void GetHit() => GetHits++;
}
