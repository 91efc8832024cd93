/*
 * Checks how a zombie's body takes hits, falls and gets up, and how its senses and its hunger
 * respond. Each test that needs a zombie builds its own fixture and calls TakeDamage,
 * OnTriggerEvent or ColliderIsVisible directly, so the immediate result can be asserted before any
 * frame runs. Frames are stepped only where time matters: the wait on the ground, the blend back
 * to animation, moved bodies and falling satisfaction. The numbers in the tests are tied together,
 * since the waits are chosen to end before or after the 3 s lie and the roughly 4.6 s it takes to
 * stand again.
 */
using Homestead.Game.Combat.AI;

namespace Homestead.Game.Tests.Combat;

public class ZombieBodyTests
{
    /// <summary>
    /// The tests choose where a hit lands by passing this body to TakeDamage. First throws if no
    /// part has the tag, so a renamed tag fails at once.
    /// </summary>
    private static RigidBody Part(Velm_AIZombieStateMachine z, string tag) => z.bodyParts.First(b => b.Tag == tag);

    [Fact]
    public void ALowerBodyHit_KnocksDown_GetsUpAfterTheWait_BlendsAndTurnsAlerted()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero, state: AIStateType.Idle);
        var legs = Part(z, Velm_AIZombieStateMachine.LowerBodyTag);
        double hitAt = f.Rig.Runtime.Time.GameTime;
        z.TakeDamage(legs.Transform.Position, new Vector3(0, 0, 40), 20, legs, 0);
        // No frame has run since the hit, so TakeDamage itself must drop the state, switch the
        // animator off and hand the body parts to physics.
        Assert.Equal(AIBoneControlType.Ragdoll, z.boneControlType);
        Assert.Equal(AIStateType.None, z._currentStateType);
        Assert.Null(z.currentState);
        Assert.False(z.animator!.Enabled);
        Assert.All(z.bodyParts, b => Assert.False(b.IsKinematic));

        var story = new ZombieStory(f.Host);
        var checks = new List<string>();
        // The count guards record each moment once and in order: the blend only while the list is
        // empty, standing only after the blend was seen. Invariant formatting keeps the decimal
        // point the same under any culture.
        f.Host.AfterFrame += _ =>
        {
            // what holds the moment the wait is over, and the moment the blend is
            if (z.boneControlType == AIBoneControlType.RagdollToAnim && checks.Count == 0)
                checks.Add(FormattableString.Invariant($"blending: animator {z.animator.Enabled}, kinematic {z.bodyParts.All(b => b.IsKinematic)}, waited {z.ragdollEndTime - hitAt:F2} s"));
            if (z.boneControlType == AIBoneControlType.Animated && checks.Count == 1)
                checks.Add(FormattableString.Invariant($"up: agent {z.navAgent!.Enabled}, collider {z.mainCollider!.Enabled}, after {f.Rig.Runtime.Time.GameTime - hitAt:F2} s"));
        };
        f.Host.StepFrames(60 * 6);
        // the wait (3 s), the blend's start (0.1 s) and the blend (1.5 s)
        ZombieStory.AssertTells(
        [
            "  181 Zombie 3  gets up (blending)",
            "  278 Zombie 3  Alerted",
            "  278 Zombie 3  stands (animated)",
        ], story.Lines);
        // The stages add up to 3 + 0.1 + 1.5 = 4.6 s. Each ends on a whole frame, which is why
        // 4.62 s is measured.
        Assert.Equal(["blending: animator True, kinematic True, waited 3.00 s", "up: agent True, collider True, after 4.62 s"], checks);
        Assert.Equal(AIStateType.Alerted, z._currentStateType);
    }

    [Fact]
    public void AHitWhileLying_RestartsTheWait_AndAHeadShotThenKillsForGood()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero);
        var legs = Part(z, Velm_AIZombieStateMachine.LowerBodyTag);
        z.TakeDamage(legs.Transform.Position, Vector3.Zero, 10, legs, 0);
        f.Host.AdvanceSeconds(2f);
        var chest = Part(z, Velm_AIZombieStateMachine.UpperBodyTag);
        z.TakeDamage(chest.Transform.Position, Vector3.Zero, 10, chest, 0);
        f.Host.AdvanceSeconds(2f);
        // Four seconds after the first hit but only two after the second. Had the wait not
        // restarted, it would have ended at 3 s and the zombie would be getting up by now.
        Assert.Equal(AIBoneControlType.Ragdoll, z.boneControlType);
        Assert.Equal(10, z.upperBodyDamage);

        var head = Part(z, Velm_AIZombieStateMachine.HeadTag);
        z.TakeDamage(head.Transform.Position, Vector3.Zero, 100, head, 0);
        // Five seconds is longer than the lie and the blend together, so a zombie able to rise
        // would be standing.
        f.Host.AdvanceSeconds(5f);
        Assert.Equal(AIBoneControlType.Ragdoll, z.boneControlType);
        Assert.Equal(AIStateType.Dead, z._currentStateType);
    }

    [Fact]
    public void AHeadShotOf100_KillsAFreshZombie_WithoutGettingUp()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero, state: AIStateType.Patrol);
        var head = Part(z, Velm_AIZombieStateMachine.HeadTag);
        z.TakeDamage(head.Transform.Position, new Vector3(0, 0, -10), 100, head, 0);
        Assert.Equal(0, z.health);
        Assert.Equal(AIStateType.Dead, z._currentStateType);
        Assert.Equal(AIBoneControlType.Ragdoll, z.boneControlType);
        f.Host.AdvanceSeconds(6f);
        Assert.Equal(AIBoneControlType.Ragdoll, z.boneControlType);
        // Death is kept only as the state type: no state object is left to run.
        Assert.Null(z.currentState);
    }

    [Fact]
    public void LegsAt90_Crawl_AndEveryLaterHitKnocksDown()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero);
        var legs = Part(z, Velm_AIZombieStateMachine.LowerBodyTag);
        var chest = Part(z, Velm_AIZombieStateMachine.UpperBodyTag);
        // an upper-body hit on a standing zombie only flinches it
        z.TakeDamage(chest.Transform.Position, Vector3.Zero, 5, chest, 0);
        Assert.Equal(AIBoneControlType.Animated, z.boneControlType);

        // One point short of the 90 at which crawling begins, so this hit only knocks the zombie
        // down.
        z.TakeDamage(legs.Transform.Position, Vector3.Zero, 89, legs, 0);
        Assert.False(z.animator!.GetBool(ZombieAnimatorNames.Crawling));
        f.Host.AdvanceSeconds(5f);
        Assert.Equal(AIBoneControlType.Animated, z.boneControlType);
        // Leg damage adds up over hits: 89 + 1 = 90 sets the crawl. The zombie had to be standing
        // again first, which the five seconds above allow for.
        z.TakeDamage(legs.Transform.Position, Vector3.Zero, 1, legs, 0);
        Assert.True(z.isCrawling);
        Assert.True(z.animator.GetBool(ZombieAnimatorNames.Crawling));
        Assert.Equal(90f, z.animator.GetFloat(ZombieAnimatorNames.LowerBodyDamage));
        f.Host.AdvanceSeconds(5f);
        Assert.Equal(AIBoneControlType.Animated, z.boneControlType);

        // The chest hit that merely made it flinch while standing now knocks it down, although it
        // is weaker (1 instead of 5).
        z.TakeDamage(chest.Transform.Position, Vector3.Zero, 1, chest, 0);
        Assert.Equal(AIBoneControlType.Ragdoll, z.boneControlType);
    }

    // from a zombie facing -z: angle > 0 means the hit point lies to its right, < 0 to its left (see the signed angle)
    [Theory]
    [InlineData("Upper Body", 0, 30f, 6)]
    [InlineData("Upper Body", 0, 20f, 5)]
    [InlineData("Upper Body", 0, 0f, 5)]
    [InlineData("Upper Body", 0, -20f, 5)]
    [InlineData("Upper Body", 0, -21f, 4)]
    [InlineData("Upper Body", -1, 30f, 4)]
    [InlineData("Upper Body", 1, -30f, 6)]
    [InlineData("Head", 0, 11f, 1)]
    [InlineData("Head", 0, 10f, 2)]
    [InlineData("Head", 0, -10f, 2)]
    [InlineData("Head", 0, -11f, 3)]
    [InlineData("Head", -1, 30f, 3)]
    [InlineData("Head", 1, -30f, 1)]
    [InlineData("Lower Body", 0, 30f, 0)]
    [InlineData(null, 0, 30f, 0)]
    public void HitTypes_FollowTheAngleOfTheHit(string? tag, int hitDirection, float angle, int hitType) =>
        Assert.Equal(hitType, Velm_AIZombieStateMachine.HitTypeOf(tag, hitDirection, angle));

    /// <summary>
    /// Complements the table above by leaving the angle to TakeDamage. The hit direction is passed
    /// as 0 because -1 or 1 would decide the side whatever the angle. Both points lie a quarter
    /// turn from the facing, well past the 20 degrees that still count as the middle.
    /// </summary>
    [Fact]
    public void AHitFromTheSide_WorksOutItsAngleFromTheHitPoint()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero, yaw: 0);
        var chest = Part(z, Velm_AIZombieStateMachine.UpperBodyTag);
        // a point on its left (-x): the turn from the hit to its facing (-z) is clockwise, a negative angle
        z.TakeDamage(new Vector3(-1, 1.3f, 0), Vector3.Zero, 1, chest, 0);
        Assert.Equal(4, z.animator!.GetInt(ZombieAnimatorNames.HitType));
        z.TakeDamage(new Vector3(1, 1.3f, 0), Vector3.Zero, 1, chest, 0);
        Assert.Equal(6, z.animator.GetInt(ZombieAnimatorNames.HitType));
    }

    /// <summary>
    /// The factor is distance / radius * (2 - hearing), and a sound is heard while it stays within
    /// 1. With radius 10, 6 m at hearing 0.5 gives 0.6 * 1.5 = 0.9 and is heard; 7 m gives 1.05 and
    /// is not. Full hearing reaches just the radius, so 10.5 m is also 1.05.
    /// </summary>
    [Theory]
    [InlineData(6f, 1.0f, true)]
    [InlineData(6f, 0.5f, true)]
    [InlineData(7f, 0.5f, false)]
    [InlineData(10.5f, 1.0f, false)]
    public void ASound_IsHeardWithinItsReachScaledByHearing(float distance, float hearing, bool heard)
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero);
        z._hearing = hearing;
        var sound = f.Stimulus<SphereVolume>(Velm_AIZombieState.SoundTag, z.sensorPosition + new Vector3(distance, 0, 0), v => { v.IsTrigger = true; v.Radius = 10; });
        // Cleared so that the threat read below can only come from the event sent here.
        z.AudioThreat.Clear();
        z.currentState!.OnTriggerEvent(AITriggerEventType.Stay, sound);
        Assert.Equal(heard ? AITargetType.Audio : AITargetType.None, z.AudioThreat.type);
        if (heard) Assert.Equal(distance, z.AudioThreat.distance, 0.001f);
        Assert.Equal(distance / 10 * (2 - hearing), Velm_AIZombieState.HearingFactor(distance, 10, hearing), 0.0001f);
    }

    /// <summary>
    /// Along the 12 m beam, 5.9 m is just under half its length and 6.1 m just over. The last row
    /// keeps 5.9 m and lowers only the intelligence, which is enough for the beam to go unnoticed.
    /// </summary>
    [Theory]
    [InlineData(5.9f, 0.5f, true)]
    [InlineData(6.1f, 0.5f, false)]
    [InlineData(5.9f, 0.4f, false)]
    public void AFlashlightBeam_IsNoticedWithinSightAndWitsOfItsLength(float distance, float intelligence, bool noticed)
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero);
        z._intelligence = intelligence;
        // a 12 m beam: noticed up to half its length away while sight and wits are 0.5
        var beam = f.Stimulus<BoxVolume>(FlashlightStimulus.FlashlightTag, z.sensorPosition + new Vector3(0, 0, -distance), b => { b.IsTrigger = true; b.Size = new Vector3(2, 2, 12); });
        z.VisualThreat.Clear();
        z.currentState!.OnTriggerEvent(AITriggerEventType.Enter, beam);
        Assert.Equal(noticed ? AITargetType.Visual_Light : AITargetType.None, z.VisualThreat.type);
    }

    /// <summary>
    /// The limit of 0.9 is inclusive: 0.9 still smells the food and 0.91 does not. The last row is
    /// hungry enough but already has a sound as its audio threat, which takes precedence.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, true)]
    [InlineData(0.9f, false, true)]
    [InlineData(0.91f, false, false)]
    [InlineData(0.5f, true, false)]
    public void Food_IsIgnoredByAFullZombie_OrOneHearingASound(float satisfaction, bool sound, bool smelt)
    {
        // This fixture keeps its player because nothing is visible to a zombie without one, not
        // even food straight ahead.
        using var f = new ZombieFixture();
        var z = f.Zombie(Vector3.Zero);
        var food = f.Stimulus<BoxVolume>(Velm_AIZombieState.FoodTag, new Vector3(0, 0.1f, -3), b => b.Size = new Vector3(0.5f, 0.2f, 0.4f));
        z.satisfaction = satisfaction;
        z.VisualThreat.Clear();
        z.AudioThreat.Clear();
        if (sound) z.AudioThreat.Set(AITargetType.Audio, null, Vector3.One, 3);
        z.currentState!.OnTriggerEvent(AITriggerEventType.Stay, food);
        Assert.Equal(smelt ? AITargetType.Visual_Food : AITargetType.None, z.VisualThreat.type);
    }

    [Fact]
    public void WithNoObjectNamedPlayer_NothingIsEverVisible()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero);
        var food = f.Stimulus<BoxVolume>(Velm_AIZombieState.FoodTag, new Vector3(0, 0.1f, -3), b => b.Size = new Vector3(0.5f, 0.2f, 0.4f));
        var state = (Velm_AIZombieState)z.currentState!;
        Assert.False(state.ColliderIsVisible(food, out _, Layers.All));

        var stand = f.Scene.Create("Player", null, new Vector3(0, 0, 20));
        // Assigned by hand because the object was created after the zombie. It stands 20 m behind,
        // away from the line to the food, so only its presence changes the answer.
        z.Player = stand;
        Assert.True(state.ColliderIsVisible(food, out var hit, Layers.All));
        Assert.Same(food, hit.Volume);
    }

    [Fact]
    public void ThePlayer_IsSeenInsideTheFieldOfView_AndNotBehindAWall()
    {
        using var f = new ZombieFixture();
        var z = f.Zombie(Vector3.Zero, yaw: 0);
        var body = f.Player!.Get<CharacterBody>()!;
        var state = (Velm_AIZombieState)z.currentState!;
        var cases = new List<bool>();
        // Straight ahead, 45 degrees to the side, and directly behind a zombie that faces -z; only
        // the first is in view.
        foreach (var at in new[] { new Vector3(0, 0, -3), new Vector3(3, 0, -3), new Vector3(0, 0, 3) })
        {
            f.Player.Transform.Position = at;
            // A frame passes after each move so the sight check works with the new position.
            f.Host.StepFrame();
            cases.Add(state.ColliderIsVisible(body, out _, Layers.GetMask("Player", "AI Body Part") + 1));
        }
        // Straight ahead again, where the player was seen before, so the wall halfway is what
        // hides them.
        f.Player.Transform.Position = new Vector3(0, 0, -4);
        f.Scene.Create("Wall", null, new Vector3(0, 1, -2)).Add<BoxVolume>(b => b.Size = new Vector3(3, 2, 0.2f));
        f.Host.StepFrame();
        cases.Add(state.ColliderIsVisible(body, out _, Layers.GetMask("Player", "AI Body Part") + 1));
        Assert.Equal([true, false, false, false], cases);
    }

    /// <summary>
    /// Doubling the speed multiplies the loss by eight: 0.001 * 1 at speed 1, 0.001 * 8 at speed 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.001f)]
    [InlineData(2f, 0.008f)]
    public void Satisfaction_FallsWithTheCubeOfTheSpeed(float speed, float perSecond)
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero);
        z.satisfaction = 0.5f;
        float before = z.satisfaction;
        // The speed is set again before each frame so that a value written during the last one
        // cannot count. Sixty frames make one second, hence the division by 1.
        for (int i = 0; i < 60; i++) { z.speed = speed; f.Host.StepFrame(); }
        Assert.Equal(perSecond, (before - z.satisfaction) / 1f, 0.0002f);
    }
}
