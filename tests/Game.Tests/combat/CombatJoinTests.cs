/*
 * Tests the weapons and the zombies' AI in one scene: the noise of a shot, the damage and hit
 * marker from a shot that lands, the body part a weapon's ray reports, and the animator link that
 * sets the cinematic flag. Shots go through WeaponsRig, which taps the input and steps the game as
 * in play. The ray and the flag are tested on a ZombieFixture by direct calls, with no weapon
 * fired.
 */
using Homestead.Game.Combat.AI;
using Homestead.Game.Combat.Weapons;
using Homestead.Game.World;

namespace Homestead.Game.Tests.Combat;

/// <summary>Where the weapons meet the zombies: shots are heard, and rays find the limbs inside the body's volume.</summary>
public class CombatJoinTests
{
    [Theory]
    [InlineData(false, 20f)]
    [InlineData(true, 5f)]
    public void AShot_IsHeardWhereTheShooterStands_ASilencerCutsItsReach_AnEmptyClickIsNot(bool silencer, float radius)
    {
        // The callback adjusts the gun's settings; the short draw time keeps DrawReady brief.
        using var w = new WeaponsRig(g => { g.firstMode = fireMode.semi; g.drawTime = 0.2f; g.noiseRadius = 20f; g.withSilencer = silencer; });
        w.Scene.Create("AI").Add<GameSceneManager>();
        w.Player.Transform.Position = new Vector3(1, 0, 2);
        w.DrawReady();
        w.Tap("WeaponShoot");
        // Looks for emitters that are sounding, since one that has fallen silent may still be in
        // the scene. Exactly one must sound for a single shot.
        var noise = Assert.Single(w.Scene.FindAll<Velm_AISoundEmitter>(), n => n.isSounding);
        Assert.Equal(radius, noise.radius, 0.5f);
        Assert.Equal(new Vector3(1, 0, 2), noise.Transform.Position);

        // Lets the first noise die out; otherwise it would hide whether the empty click makes one.
        w.Seconds(1f);
        Assert.DoesNotContain(w.Scene.FindAll<Velm_AISoundEmitter>(), n => n.isSounding);
        w.Gun.bulletsLeft = 0;
        w.Tap("WeaponShoot");
        Assert.DoesNotContain(w.Scene.FindAll<Velm_AISoundEmitter>(), n => n.isSounding);
    }

    [Theory]
    [InlineData(fireMode.semi, 1, 50)]
    [InlineData(fireMode.shotgun, 8, 14)]
    public void AShotAtAZombie_HurtsItAndShowsTheHitMarker_EachPelletByItself(fireMode mode, int pellets, int damage)
    {
        using var w = new WeaponsRig(g =>
        {
            g.firstMode = mode; g.secondMode = fireMode.none; g.drawTime = 0.2f; g.damage = damage; g.pelletsPerShot = pellets;
            g.baseInaccuracyHIP = 1f; g.maxInaccuracyHIP = 1f; // every pellet lands on the body three metres off
        });
        w.Scene.Create("AI").Add<GameSceneManager>();
        // facing the player, chest at the muzzle's height
        var zombie = ZombieSetup.Zombie(w.Scene, "Zombie", 0, new Vector3(0, 0.4f, -3), 180, AIStateType.Idle, null, false);
        w.Step();
        w.DrawReady();
        Assert.Equal(0f, w.Manager.alphaHit);

        w.Tap("WeaponShoot");
        // Adds the health lost from 100 to the two body tallies. One 50-point bullet in the chest
        // gives 0 + 50 + 0 = 50.
        int dealt = 100 - zombie.health + zombie.upperBodyDamage + zombie.lowerBodyDamage;
        // a head reaching 0 swallows the rest of what hit it, so count at least one pellet's worth for each limb hit
        Assert.True(dealt >= damage, $"dealt {dealt}");
        // Whole pellets leave no remainder, as 5 x 14 = 70 does. Health stops at 0, though, so a
        // head that takes all 8 pellets loses 100 and not 112, and 100 is no multiple of 14; hence
        // the exception.
        Assert.True(dealt % damage == 0 || zombie.health == 0, $"dealt {dealt}, not whole pellets of {damage}");
        if (pellets > 1) Assert.True(dealt > damage, $"one pellet's worth ({dealt}) from {pellets} pellets");
        w.Seconds(0.1f);
        Assert.True(w.Manager.alphaHit > 0, "the hit marker shows");
    }

    public static TheoryData<string> Weapons => new() { "firearm", "bat" };

    /// <summary>
    /// Each weapon brings its own layer mask, and both masks must let the ray through the main
    /// capsule to a limb.
    /// </summary>
    [Theory]
    [MemberData(nameof(Weapons))]
    public void TheWeaponsRay_PassesTheZombiesMainVolume_AndTheBlowLandsOnALimb(string weapon)
    {
        using var f = new ZombieFixture(withPlayer: false);
        var zombie = f.Zombie(Vector3.Zero);
        int mask = Velm_FireWeapon.ShotMask;
        if (weapon == "bat")
        {
            var rig = WeaponKits.Build(f.Scene, WeaponKind.Bat, f.Scene.Create("WeaponHolder").Transform);
            var melee = rig.Root.Add<Velm_MeleeWeapon>();
            WeaponKits.Configure(melee, WeaponKind.Bat, rig);
            // Read after Configure, so the mask tested is the one the kit gives the bat.
            mask = melee.layersToAffect;
        }
        // at the chest, from in front: the main capsule is met first along this ray
        Assert.True(f.Scene.Physics.Raycast(new Vector3(0, 1.2f, -1.5f), Vector3.UnitZ, out var hit, 3f, mask));
        Assert.NotNull(hit.Body);
        // The body hit is a child object, so its machine is searched for up the parents.
        Assert.Same(zombie, hit.Transform.SceneObject.FindInParents<Velm_AIZombieStateMachine>());
        Assert.Contains(hit.Body!.SceneObject.Tag, new[] { Velm_AIZombieStateMachine.LowerBodyTag, Velm_AIZombieStateMachine.UpperBodyTag });

        // Feeds the ray's own result into the damage call. The 30 points must arrive in the body
        // tallies, which shows that the limb's tag is one TakeDamage knows.
        zombie.TakeDamage(hit.Point, Vector3.UnitZ * 5, 30, hit.Body, 0);
        Assert.True(zombie.lowerBodyDamage + zombie.upperBodyDamage == 30);
    }

    [Fact]
    public void TheCinematicSwitch_SetsTheMachinesFlag_OnEnterAndOnExit_AndDoesNothingBeforeItIsHandedTheMachine()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var zombie = f.Zombie(Vector3.Zero);
        var animator = zombie.animator!;
        // The two values are what the link writes to the flag on entering and on leaving; they do
        // not switch the events on or off.
        var link = new Velm_CinematicEnabler { OnEnter = true, OnExit = false };

        link.StateEntered(animator, AnimationStateInfo.None, 0);
        Assert.False(zombie.cinematicEnabled);

        link.stateMachine = zombie;
        // The same call as before the hand-over, so the changed result comes from the machine
        // alone.
        link.StateEntered(animator, AnimationStateInfo.None, 0);
        Assert.True(zombie.cinematicEnabled);
        link.StateExited(animator, AnimationStateInfo.None, 0);
        Assert.False(zombie.cinematicEnabled);
    }
}
