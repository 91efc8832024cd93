/*
 * Checks the weapons manager in the bare scene of WeaponsRig, where one gun, one bat and a
 * flashlight hang under the camera. Each test sets draw and put-away times or adds clips first,
 * then presses switch buttons and steps just far enough to land before or after a wait ends. The
 * waits run on game time, so the chosen seconds and frame counts matter: changing a clip length or
 * a time means changing the matching step as well.
 */
using Homestead.Game.Combat.Weapons;

namespace Homestead.Game.Tests.Combat;

/// <summary>Which weapon is in hand: the switch buttons, the put-away before a draw, the hit marker.</summary>
public class WeaponsManagerTests
{
    [Fact]
    public void BothSwitchButtonsInOneFrame_DrawTheMelee_ThenPutItAwayForTheFirearm()
    {
        using var w = new WeaponsRig(g => g.drawTime = 0.5f);
        w.MeleeAnim!.AddClip(new AnimationClip("Draw", 0.4f, WrapMode.Once));
        w.MeleeAnim.AddClip(new AnimationClip("PutDown", 0.5f, WrapMode.Once));

        w.Input.Press("MeleeSwitch");
        w.Input.Press("FiregunSwitch");
        // Both buttons are down in this single frame, so the melee weapon counts as in use while
        // its put-down clip already plays.
        w.Step();
        w.Input.Release("MeleeSwitch");
        w.Input.Release("FiregunSwitch");

        Assert.True(w.Manager.usingMelee);
        Assert.True(w.MeleeAnim.IsPlaying("PutDown"));
        Assert.False(w.MeleeAnim.IsPlaying("Draw"));
        Assert.False(w.GunObject.ActiveSelf);

        // Just past the bat's half-second put-down, but well inside the gun's own half-second
        // draw, which is why Gun.draw is still true below.
        w.Seconds(0.52f);
        Assert.False(w.MeleeObject!.ActiveSelf);
        Assert.False(w.Manager.usingMelee);
        Assert.True(w.Manager.usingGun);
        Assert.True(w.GunObject.ActiveSelf);
        Assert.True(w.Gun.draw);
    }

    [Fact]
    public void FiregunSwitch_WithTheFlashlightInHand_PutsTheLightAwayAndThenDrawsTheFirearm()
    {
        using var w = new WeaponsRig();
        w.Flashlight.SetOn(true);
        w.Step();
        Assert.True(w.Manager.usingFlashlight);

        w.Tap("FiregunSwitch");
        Assert.False(w.Manager.usingGun); // the manager draws nothing itself
        Assert.False(w.GunObject.ActiveSelf);

        // Steps slightly past the put-away time, since the gun appears only once the light is
        // gone.
        w.Seconds(w.Flashlight.putAwayTime + 0.02f);
        Assert.False(w.Flashlight.isOn);
        Assert.True(w.Manager.usingGun);
        Assert.True(w.GunObject.ActiveSelf);
    }

    [Fact]
    public void MeleeSwitch_DuringTheFirearmDrawClip_IsIgnored()
    {
        using var w = new WeaponsRig(g => g.drawTime = 1f);
        w.GunAnim.AddClip(new AnimationClip("Draw", 1f, WrapMode.Once));
        w.Tap("FiregunSwitch");
        w.Step();
        Assert.True(w.Manager.animatingGun);

        w.Tap("MeleeSwitch");
        // About eight frames, or 0.13 s, have passed since the first tap, so the one-second draw
        // clip is still playing when the melee button is refused.
        w.Step(5);
        Assert.True(w.Manager.usingGun);
        Assert.False(w.Manager.usingMelee);
        Assert.True(w.GunObject.ActiveSelf);
    }

    [Theory]
    [InlineData("MeleeSwitch", Velm_WeaponsManager.NoMelee)]
    [InlineData("FiregunSwitch", Velm_WeaponsManager.NoFiregun)]
    public void ASwitchForAnEmptySlot_ShowsANotice_AndChangesNothing(string button, string notice)
    {
        using var w = new WeaponsRig();
        w.Manager.SetWeapon(null);
        w.Manager.SetMelee(null);
        w.Tap(button);
        Assert.Equal([notice], w.Notices.Shown);
        Assert.False(w.Manager.usingGun || w.Manager.usingMelee);
    }

    [Fact]
    public void AFirearmPutAwayAndDrawnAgain_StillFires()
    {
        // both waits of a put-away end in the same frame; the firearm's last step must not be lost with it
        using var w = new WeaponsRig(g => { g.drawTime = 0.3f; g.putdownTime = 0.3f; });
        w.DrawReady();
        w.Tap("FiregunSwitch");
        // Longer than the 0.3 s put-down, so both of its waits have ended; the same margin covers
        // the draw further down.
        w.Seconds(0.4f);
        Assert.False(w.GunObject.ActiveSelf);
        Assert.False(w.Gun.putdown);

        w.Tap("FiregunSwitch");
        w.Seconds(0.4f);
        int before = w.Gun.bulletsLeft;
        w.Tap("WeaponShoot");
        Assert.Equal(before - 1, w.Gun.bulletsLeft);
    }

    [Fact]
    public void HitMarker_ShowsAfterAFiftiethOfASecond_WithItsSound_AndFadesOverOneSecond()
    {
        using var w = new WeaponsRig();
        w.Manager.hitSound = SoundSynth.Hit;
        var drawn = new List<(float Time, GuiContext.TextureCommand Command)>();
        w.Rig.Host.AfterFrame += gui =>
        {
            // The marker is drawn anew each frame, so every frame that shows it adds one entry
            // with its time and tint.
            foreach (var c in gui.Commands) if (c.Texture == w.Manager.hitmarker) drawn.Add((w.Now, c));
        };
        float hitAt = w.Now;
        w.Manager.HitMarker();

        w.Step(2); // 0.033 s: not yet
        Assert.Equal(0, w.Manager.alphaHit);
        w.Step(2);
        Assert.True(w.Manager.alphaHit > 0.95f);
        var sound = Assert.Single(w.Audio.Requests, r => r.Clip == SoundSynth.Hit.Name);
        Assert.Equal(0.2f, sound.Volume, 3);
        // A 32-pixel square centred on a 1280 by 720 screen, with its corner at 624, 344.
        Assert.Equal(new Rect(1280 / 2 - 16, 720 / 2 - 16, 32, 32), drawn[0].Command.Screen);

        w.Seconds(1.05f);
        Assert.True(w.Manager.alphaHit <= 0);
        float last = drawn[^1].Time - hitAt;
        Assert.InRange(last, 0.95f, 1.1f);
        // Pairs each draw with the next one, so the opacity must fall strictly from frame to
        // frame; a single equal pair fails the test.
        Assert.True(drawn.Zip(drawn.Skip(1)).All(p => p.Second.Command.Tint.A < p.First.Command.Tint.A));
    }
}
