/*
 * Drives a Velm_PlayerHealth inside a stepped game and checks what a change of health does to the
 * vignette, the heart, the player object and the HUD. Most tests build a Rig, which lays out a
 * small scene by hand and runs one frame, then set Health or call a damage method and step again,
 * because bands, regeneration and death by a fall show up only once frames run. Limb supplies
 * contact damage from the physics step. The landing test builds its own scene instead, with a
 * floor, a character body and the walking controller.
 */
using Homestead.Game.Player;

namespace Homestead.Game.Tests.Player;

/// <summary>The player's health on a fixed 1/60 s clock: bands, contact damage, regeneration, falls and death.</summary>
public class PlayerHealthTests
{
    /// <summary>
    /// The health component is handed only its regeneration values and its replacement. The heart,
    /// the camera effects and the canvas are never passed to it, yet the tests see them change, so
    /// the layout of this scene is part of the setup. The Rig owns the GameRig, and a test releases
    /// both with one using.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameRig Game = new(registerScenes: false);
        public readonly SceneObject Player;
        public readonly Velm_PlayerHealth Health;
        public readonly HeartPulse Heart;
        public readonly PostEffects Profile;
        public readonly SceneObject Hud;

        public Rig(bool regeneration = false, float speed = 0)
        {
            var scene = Game.Scene;
            Hud = scene.Create("Canvas");
            Heart = scene.Create("Heart", Hud.Transform).Add<HeartPulse>();
            scene.Create("Circle", Hud.Transform).Add<UiImage>();
            Player = scene.Create("Player");
            Player.Tag = "Player";
            Profile = scene.Create("Camera", Player.Transform).Add<PostEffects>();
            var dead = SceneObject.CreateTemplate("PlayerDead");
            Health = Player.Add<Velm_PlayerHealth>(h => { h.Regeneration = regeneration; h.RegenerationSpeed = speed; h.deadReplacement = dead; });
            // Runs one frame before any test code, so a test starts from a component that has
            // already been through a frame at full health.
            Game.Host.StepFrame();
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>Calls the damage operation every physics step, as a zombie's limb does while it touches the player.</summary>
    private sealed class Limb : Component, IPhysicsStep
    {
        public Velm_PlayerHealth? Target;
        /// <summary>
        /// Passed on unscaled at each physics step. TakeDamage reads it as points per second, so 10
        /// held for one second costs about 10 points, not 10 a step.
        /// </summary>
        public float Rate;
        public void PhysicsStep() => Target?.TakeDamage(Rate);
    }

    /// <summary>
    /// In the last row 10 selects the 0.5 and 3 band, and neither 50 nor 95 selects another, so
    /// that band is still in force at 95 health.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 95 }, 0f, 1f)]              // just below full: the full-health band stays
    [InlineData(new float[] { 80 }, 0.2f, 1.5f)]
    [InlineData(new float[] { 60 }, 0.3f, 2f)]
    [InlineData(new float[] { 40 }, 0.4f, 2.5f)]
    [InlineData(new float[] { 10 }, 0.5f, 3f)]
    [InlineData(new float[] { 80, 70 }, 0.2f, 1.5f)]      // exactly on a bound: the last band stays
    [InlineData(new float[] { 10, 50, 95 }, 0.5f, 3f)]
    public void HealthBands_SetVignetteAndHeartSpeed_WithStrictBounds(float[] healths, float vignette, float heartSpeed)
    {
        using var rig = new Rig();
        foreach (var h in healths)
        {
            rig.Health.Health = h;
            // A frame for each value, since the band is chosen during the frame and carries over
            // to the next value. Stepping once after the loop would test the last value alone.
            rig.Game.Host.StepFrame();
        }
        Assert.Equal(vignette, rig.Health.vignetteEffect);
        Assert.Equal(heartSpeed, rig.Heart.speed);
        // The effect may still be on its way to the target, so a range is checked: with a vignette
        // of 0.2 it lies from 0.3 to 0.5, plus a little for rounding.
        Assert.InRange(rig.Profile.VignetteIntensity, 0.3f, 0.3f + vignette + 1e-4f);
        Assert.Equal(healths[^1] / 100f, rig.Health.fillValue, 4);
    }

    [Fact]
    public void ContactDamage_IsARatePerSecond_WhateverTheStepsPerSecond()
    {
        using var rig = new Rig();
        // Half of SoundSynth.Rate samples lasts half a second, so a second of contact holds two
        // full plays, and a third may begin right at its end.
        var grunt = new SoundClip("grunt", new float[SoundSynth.Rate / 2]);
        rig.Health.HurtsSounds = [grunt];
        rig.Health.Hurts_audioSource = rig.Player.Add<SoundSource>();
        rig.Game.Scene.Create("Limb").Add<Limb>(l => { l.Target = rig.Health; l.Rate = 10; });
        rig.Game.Host.AdvanceSeconds(1f);
        // At 60 steps a second one step costs about 0.17 points, so the tolerance of 0.25 allows
        // one step more or less.
        Assert.Equal(90f, rig.Health.Health, 0.25f);
        Assert.False(rig.Health.IsDead);
        // a grunt each half second of contact, each heard to its end, not one started over every step
        var played = ((SilentAudio)rig.Game.Runtime.Audio).Played.Count(n => n == "grunt");
        Assert.InRange(played, 2, 3);
    }

    [Fact]
    public void Regeneration_HealsOverTime_NeverPastTheCeiling()
    {
        using var rig = new Rig(regeneration: true, speed: 10);
        rig.Health.Health = 50;
        rig.Game.Host.AdvanceSeconds(1f);
        Assert.Equal(60f, rig.Health.Health, 0.3f);
        // Ten more seconds at 10 points a second would take 60 to 160, so the exact 100 below
        // comes from the ceiling.
        rig.Game.Host.AdvanceSeconds(10f);
        Assert.Equal(100f, rig.Health.Health);
    }

    [Fact]
    public void DamageToZero_KillsAtOnce_AFallAtTheNextFrame()
    {
        using var rig = new Rig();
        // A fall takes its points whole and at once, 100 - 150 = -50, but death and the return to
        // 0 wait for the next frame.
        rig.Health.FallingDamage(150);
        Assert.False(rig.Health.IsDead);
        Assert.Equal(-50f, rig.Health.Health);
        rig.Game.Host.StepFrame();
        Assert.True(rig.Health.IsDead);
        Assert.Equal(0f, rig.Health.Health);

        using var other = new Rig();
        // Scaled by the step time, this rate still takes about 1667 points in 1/60 s, far past the
        // 100 there are, and no frame is needed for the death.
        other.Health.TakeDamage(100_000);
        Assert.True(other.Health.IsDead);
    }

    [Fact]
    public void Death_SwapsThePlayerForItsReplacement_AndTakesTheHudAway_Once()
    {
        using var rig = new Rig();
        rig.Player.Transform.Position = new Vector3(2, 0, -3);
        // The limb sits on an object of its own, so it outlives the player and goes on calling
        // TakeDamage through the remaining frames. A second death would leave a second PlayerDead.
        rig.Game.Scene.Create("Limb").Add<Limb>(l => { l.Target = rig.Health; l.Rate = 1_000_000; });
        rig.Game.Host.StepFrames(3);
        Assert.False(rig.Player.IsLive);
        Assert.False(rig.Hud.IsLive);
        var dead = rig.Game.Scene.AllObjects().Where(o => o.Name == "PlayerDead").ToList();
        Assert.Single(dead);
        Assert.Equal(new Vector3(2, 0, -3), dead[0].Transform.Position);
    }

    [Fact]
    public void NonFiniteDamage_IsIgnored()
    {
        using var rig = new Rig();
        // A NaN let into the health would stay there through all later arithmetic, and since
        // ordered comparisons with NaN are false, no threshold would catch it.
        rig.Health.TakeDamage(float.NaN);
        rig.Health.FallingDamage(float.PositiveInfinity);
        rig.Game.Host.StepFrame();
        Assert.Equal(100f, rig.Health.Health);
    }

    [Theory]
    [InlineData(0.5f, 100f, 100f)]   // a step down: unhurt
    [InlineData(6f, 35f, 60f)]       // a storey and more: hurt
    [InlineData(12f, 0f, 0f)]        // dead, on the frame after the landing
    public void Landing_HurtsByTheSpeedPastTheSafeOne(float drop, float least, float most)
    {
        using var rig = new GameRig(registerScenes: false);
        // The floor is one metre thick and centred at -0.5, so its top is at 0 and the drop is the
        // player's height above it.
        rig.Scene.Create("Floor", null, new Vector3(0, -0.5f, 0)).Add<BoxVolume>(v => v.Size = new Vector3(20, 1, 20));
        var player = rig.Scene.Create("Player", null, new Vector3(0, drop, 0));
        player.Tag = "Player";
        player.Add<CharacterBody>(b => { b.Radius = 0.3f; b.Height = 1.8f; });
        player.Add<Velm_FirstPersonController>();
        var health = player.Add<Velm_PlayerHealth>(h => h.FallingDamageMultiplier = 10);
        rig.Host.AdvanceSeconds(2.5f);
        Assert.InRange(health.Health, least, most);
        // An upper limit of 0 doubles as the mark of the deadly row, so only the 12 m drop expects
        // IsDead.
        Assert.Equal(most == 0, health.IsDead);
    }
}
