/*
 * Drives Velm_MeleeWeapon through simulated input and checks its timing, its guards and the
 * effects of a blow. Range builds a small scene with a camera, a holder, a knife and, on request,
 * a target; a test sets state on it, calls Press or Swing, and reads the results. Ears and Zombie
 * stand in as receivers that record what the blow sends. The last test instead builds the real
 * weapon kinds and compares their settings.
 */
using Homestead.Game.Combat.AI;
using Homestead.Game.Combat.Weapons;
using Homestead.Game.Player;
using Homestead.Game.World;

namespace Homestead.Game.Tests.Combat;

/// <summary>The melee weapon's swing: when it starts, and what a blow does to what it strikes.</summary>
public class MeleeWeaponTests
{
    /// <summary>Records the named messages a hit sends.</summary>
    private sealed class Ears : Component
    {
        /// <summary>
        /// Kept in order of arrival, with the argument in the text, so one list comparison checks
        /// message, amount and sequence.
        /// </summary>
        public readonly List<string> Heard = [];
        public void HitMarker() => Heard.Add("HitMarker");
        public void GetDamage(int damage) => Heard.Add($"GetDamage {damage}");
        public void GetHit() => Heard.Add("GetHit");
        public void ApplyDamage(int damage) => Heard.Add($"ApplyDamage {damage}");
    }

    private sealed class Zombie : Velm_AIZombieStateMachine
    {
        public readonly List<int> Damage = [];
        public Vector3 Force;
        /// <summary>
        /// Does not call the base method, so the zombie only records the blow. Damage keeps each
        /// call, while Force holds just the latest.
        /// </summary>
        public override void TakeDamage(Vector3 position, Vector3 force, int damage, RigidBody? bodyPart, int hitDirection)
        {
            Damage.Add(damage);
            Force = force;
        }
    }

    /// <summary>A weapon at head height looking along -Z below a holder that hears hit markers, and a target 0.5 m ahead.</summary>
    private sealed class Range : IDisposable
    {
        public readonly GameRig Rig = new(registerScenes: false);
        public readonly Scene Scene;
        public readonly Velm_MeleeWeapon Melee;
        public readonly Ears Holder;
        public readonly Velm_Hiding Hiding;

        public Range()
        {
            Scene = Rig.Scene;
            Hiding = Scene.Create("Player").Add<Velm_Hiding>();
            // Stands at the same point as the holder and looks along -Z, so its centre ray meets
            // the targets and gives the push direction.
            Scene.Create("WeaponsCamera", null, new Vector3(0, 1, 0)).Add<Camera>();
            var holder = Scene.Create("Holder", null, new Vector3(0, 1, 0));
            Holder = holder.Add<Ears>();
            var weapon = Scene.Create("Knife", holder.Transform);
            // The short clips set the timeline of the tests: an attack winds up for 0.15 s and a
            // draw blocks swings for 0.3 s.
            var anim = weapon.Add<ClipPlayer>(p => p.Clips =
                [new AnimationClip("Draw", 0.3f, WrapMode.Once), new AnimationClip("Attack1", 0.15f, WrapMode.Once), new AnimationClip("Attack2", 0.15f, WrapMode.Once)]);
            weapon.Add<SoundSource>();
            Melee = weapon.Add<Velm_MeleeWeapon>(m =>
            {
                m.weaponAnim = anim;
                m.attackAnim = "Attack1";
                m.secondaryAttackAnim = "Attack2";
                m.meleeSounds = [SoundSynth.Swing];
                m.Default = WeaponKits.ImpactTemplate(Scene, SceneObject.Untagged);
                // Each string must be the exact name of a public field on the weapon as well as a
                // surface tag, or the lookup gives null and the setup throws.
                foreach (var s in new[] { "Wood", "Metal", "Concrete", "Dirt", "Blood" })
                    typeof(Velm_MeleeWeapon).GetField(s)!.SetValue(m, WeaponKits.ImpactTemplate(Scene, s));
            });
        }

        public SceneObject Target(string tag, Vector3? at = null)
        {
            // The box is 0.2 deep and centred at -0.6, which puts its near face at -0.5.
            var o = Scene.Create("Target", null, at ?? new Vector3(0, 1, -0.6f));
            o.Tag = tag;
            o.Add<BoxVolume>(v => v.Size = new Vector3(1, 1, 0.2f));
            return o;
        }

        public void Press() => Rig.Host.Input.Tap(InputNames.WeaponShoot);

        public void Swing()
        {
            // Half a second covers the 0.15 s wind-up and the blow, but not a long cooldown; tests
            // that set one rely on that.
            Press();
            Rig.Host.AdvanceSeconds(0.5f);
        }

        /// <summary>
        /// Matches by object name, so it depends on marks being named "Impact" followed by the
        /// surface.
        /// </summary>
        public int Marks(string surface) => Scene.AllObjects().Count(o => o.Name == $"Impact {surface}");

        public void Dispose()
        {
            // The flag is static and outlives the rig, so leaving it set would block swings in
            // later tests.
            Velm_RaycastManager.ExaminingObject = false;
            Rig.Dispose();
        }
    }

    [Fact]
    public void TwoPresses_TwoHundredthsApart_SwingOnce_AndTheNextSwingWaitsForTheFirst()
    {
        using var range = new Range();
        var ears = range.Target("Enemy").Add<Ears>();
        // Frames of a hundredth of a second make the two steps below equal 0.02 s, well inside the
        // 0.15 s wind-up.
        range.Rig.Host.FrameSeconds = 0.01f;

        range.Press();
        range.Rig.Host.StepFrames(2);
        range.Press();
        range.Rig.Host.AdvanceSeconds(1f);
        // One blow sends two messages, so a second swing would have left four entries here.
        Assert.Equal(["GetDamage 60", "GetHit"], ears.Heard);

        range.Swing();
        Assert.Equal(4, ears.Heard.Count);
    }

    [Theory]
    [InlineData("examining")]
    [InlineData("inventory")]
    [InlineData("hiding")]
    [InlineData("drawing")]
    [InlineData("no second clip")]
    public void NoSwingStarts(string why)
    {
        using var range = new Range();
        var ears = range.Target("Enemy").Add<Ears>();
        switch (why)
        {
            case "examining": Velm_RaycastManager.ExaminingObject = true; break;
            // The range itself serves as the owner of the pushed context.
            case "inventory": GameContexts.Of(range.Melee).Push(range, GameContexts.Inventory); break;
            case "hiding": range.Hiding.Hiding = true; break;
            // Draw lasts 0.3 s and the press comes one frame into it. Swing then runs on for 0.5
            // s, so an empty list also shows that the press is not saved until the draw ends.
            case "drawing": range.Melee.weaponAnim!.Play("Draw"); break;
            // Both attack clips are needed: a missing second one stops the swing even though the
            // first is set.
            case "no second clip": range.Melee.secondaryAttackAnim = ""; break;
        }
        range.Rig.Host.StepFrame();

        range.Swing();

        Assert.Empty(ears.Heard);
        Assert.False(range.Melee.attacking);
        // A value of 1 means ready, so a refused press must not start the cooldown.
        Assert.Equal(1f, range.Melee.coolit);
    }

    [Fact]
    public void AZombieColliderTaggedEnemy_TakesTheDamageBothWays_WithTwoBloodMarksAndTwoHitMarkers()
    {
        using var range = new Range();
        var zombie = range.Scene.Create("Zombie");
        var z = zombie.Add<Zombie>();
        var ears = zombie.Add<Ears>();
        var limb = range.Target("Enemy");
        // The collider sits on the child while the receivers sit on the parent, so damage and
        // messages have to travel up the hierarchy.
        limb.Transform.SetParent(zombie.Transform);

        range.Swing();

        Assert.Equal([60], z.Damage);
        // pushed along the weapon camera's centre ray, five times over
        Assert.True(Vector3.Distance(new Vector3(0, 0, -5), z.Force) < 1e-3f, $"{z.Force}");
        Assert.Equal(["GetDamage 60", "GetHit"], ears.Heard);
        // The zombie component and the Enemy tag are handled separately, each leaving a mark and
        // sending a hit marker.
        Assert.Equal(2, range.Marks("Blood"));
        Assert.Equal(["HitMarker", "HitMarker"], range.Holder.Heard);
    }

    [Theory]
    [InlineData(50, true)]
    [InlineData(0, false)]
    public void ABarricade_IsDamagedOnlyWhileItStands_AndItsTagStillMarksIt(int health, bool standing)
    {
        using var range = new Range();
        var boards = range.Target("Wood");
        var barricade = boards.Add<Velm_Barricade>(b => b.health = health);

        range.Swing();

        // The default blow of 60 exceeds the 50 health, so the expected 0 also shows that health
        // stops there and does not become -10.
        Assert.Equal(standing ? 0f : health, barricade.health);
        Assert.Equal(standing ? ["HitMarker"] : [], range.Holder.Heard);
        // A standing barricade adds its own mark to the one from the Wood tag, giving two; a
        // fallen one leaves only the tag's.
        Assert.Equal(standing ? 2 : 1, range.Marks("Wood"));
    }

    [Fact]
    public void AChildColliderOfABody_TakesTheBodysSurface_AndTheBodyIsPushed()
    {
        using var range = new Range();
        var crate = range.Scene.Create("Crate", null, new Vector3(0, 1, -0.6f));
        crate.Tag = "Metal";
        // Gravity is off so that the velocity checked below comes from the blow alone.
        var body = crate.Add<RigidBody>(b => b.UseGravity = false);
        var side = range.Scene.Create("Side", crate.Transform);
        side.Tag = "Wood";
        side.Add<BoxVolume>(v => v.Size = new Vector3(1, 1, 0.2f));

        range.Swing();

        // The tag is read from the object holding the body, not from the collider that was struck,
        // so Metal wins over Wood.
        Assert.Equal(1, range.Marks("Metal"));
        Assert.Equal(0, range.Marks("Wood"));
        Assert.True(body.Velocity.Z < -0.1f, $"pushed along the weapon's forward, got {body.Velocity}");
    }

    [Fact]
    public void ASwingAtNothing_StillWaitsTheCooldown_ThenIsReady()
    {
        using var range = new Range();
        // The swing is busy for 0.15 s of wind-up plus 0.3 s of cooldown, 0.45 s in all. The
        // checks fall at about 0.34 s, still busy, and about 0.46 s, ready again.
        range.Melee.cooldown = 0.3f;

        range.Press();
        range.Rig.Host.StepFrame();
        Assert.True(range.Melee.attacking);
        Assert.True(range.Melee.coolit < 0.1f);
        range.Rig.Host.AdvanceSeconds(0.32f);
        Assert.True(range.Melee.attacking, "the wind-up and the cooldown are not over");
        range.Rig.Host.AdvanceSeconds(0.12f);
        Assert.False(range.Melee.attacking);
        Assert.Equal(1f, range.Melee.coolit);
        // A miss leaves no mark at all, not even the default one.
        Assert.Equal(0, range.Scene.AllObjects().Count(o => o.Name.StartsWith("Impact", StringComparison.Ordinal)));
    }

    [Fact]
    public void PutAwayMidSwing_TheWeaponSwingsAgainOnceDrawn()
    {
        using var range = new Range();
        var ears = range.Target("Enemy").Add<Ears>();
        // The whole swing would last 1.15 s, yet the second press comes after about 0.7 s. It can
        // only succeed if putting the weapon away clears the swing in progress.
        range.Melee.cooldown = 1f;
        range.Swing();
        Assert.True(range.Melee.attacking);

        range.Melee.SceneObject.SetActive(false);
        range.Rig.Host.AdvanceSeconds(0.2f);
        range.Melee.SceneObject.SetActive(true);
        range.Swing();

        Assert.Equal(4, ears.Heard.Count);
    }

    [Fact]
    public void TheKinds_SwingDifferently()
    {
        using var rig = new GameRig(registerScenes: false);
        var holder = rig.Scene.Create("Holder");
        var melee = new Dictionary<WeaponKind, (Velm_MeleeWeapon Melee, float Swing)>();
        foreach (var kind in new[] { WeaponKind.Bat, WeaponKind.Axe, WeaponKind.Knife })
        {
            var weapon = WeaponKits.Build(rig.Scene, kind, holder.Transform);
            var m = weapon.Root.Add<Velm_MeleeWeapon>();
            // Configured while the built root is still inactive, so that the component has its
            // clips and sounds before it is switched on.
            WeaponKits.Configure(m, kind, weapon);
            weapon.Root.SetActive(true);
            Assert.All(new[] { m.drawAnim, m.putDownAnim, m.attackAnim, m.secondaryAttackAnim }, c => Assert.True(weapon.Anim.HasClip(c), $"{kind} lacks {c}"));
            // The weapon keeps this length as a separate number, which must follow the clip if the
            // clip is changed.
            Assert.Equal(weapon.Anim.GetClip("PutDown")!.Length, m.putDownLenght);
            Assert.NotEmpty(m.meleeSounds);
            Assert.NotNull(m.Blood);
            // Time from one blow to the next is the first attack clip plus the cooldown, so
            // changing either can upset the order of speeds checked below.
            melee[kind] = (m, weapon.Anim.GetClip("Attack1")!.Length + m.cooldown);
        }
        Assert.True(melee[WeaponKind.Axe].Melee.damage > melee[WeaponKind.Bat].Melee.damage);
        Assert.True(melee[WeaponKind.Bat].Melee.damage > melee[WeaponKind.Knife].Melee.damage);
        Assert.True(melee[WeaponKind.Knife].Swing < melee[WeaponKind.Bat].Swing && melee[WeaponKind.Bat].Swing < melee[WeaponKind.Axe].Swing);
        Assert.True(melee[WeaponKind.Bat].Melee.meleeRange > melee[WeaponKind.Knife].Melee.meleeRange);
    }
}
