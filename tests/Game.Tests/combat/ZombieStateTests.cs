/*
 * Tests the zombie's states one rule at a time in the bare yard: when each is left, for which next
 * state, and which way the zombie turns. Some tests step frames and watch the machine change
 * state; others set a threat or target by hand and call a state's OnUpdate directly, whose return
 * value is the state to go to next. Timers and speeds are overwritten on the state components to
 * make waits short or exact. At yaw 0 a zombie faces -Z, which the positions here rely on.
 */
using Homestead.Game.Combat.AI;
using Homestead.Game.Player;

namespace Homestead.Game.Tests.Combat;

public class ZombieStateTests
{
    /// <summary>
    /// The states are components on the zombie's own object, so one can be fetched and called even
    /// while it is not the current state.
    /// </summary>
    private static T State<T>(Velm_AIZombieStateMachine z) where T : Velm_AIZombieState => z.SceneObject.Get<T>()!;

    [Fact]
    public void Idle_TurnsAlertedAfterItsTime_HeadingForTheFirstWaypoint_ThenPatrols()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var route = f.Route(new Vector3(0, 0, -8), new Vector3(6, 0, -8));
        var z = f.Zombie(Vector3.Zero, yaw: 180, route: route); // facing away from the waypoint
        var idle = State<Velm_AIZombieState_Idle>(z);
        // Equal ends leave nothing to chance: the idle time is exactly 1 s. The state was already
        // entered in the fixture's first frame, so OnEnterState is called again to pick up the new
        // range.
        idle._idleTimeRange = new Vector2(1, 1);
        idle.OnEnterState();
        f.Host.AdvanceSeconds(0.9f);
        Assert.Equal(AIStateType.Idle, z._currentStateType);
        // Idle at 0.9 s and gone within 20 more frames, a third of a second, which brackets the 1
        // s from both sides.
        Assert.True(f.Host.StepUntil(() => z._currentStateType != AIStateType.Idle, 20));
        Assert.Equal(AIStateType.Alerted, z._currentStateType);
        Assert.Equal(AITargetType.Waypoint, z.targetType);
        Assert.Equal(0, z._currentWaypoint);

        // turns on the spot until the waypoint lies within 90 degrees of its facing
        Assert.True(f.Host.StepUntil(() => z._currentStateType == AIStateType.Patrol, 60 * 8));
        // Height is dropped from the direction, so that only the turn around the vertical axis
        // counts.
        var ahead = z.targetPosition - z.Transform.Position;
        Assert.True(Velm_AIState.UnsignedAngle(z.Transform.Forward, ahead with { Y = 0 }) < 90);
        Assert.True(f.Host.StepUntil(() => z._currentWaypoint == 1, 60 * 20), "walks on to the next waypoint");
    }

    [Fact]
    public void APatrolCornerMoreThan80DegreesOff_TurnsOnTheSpotThenPatrolsAgain()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var route = f.Route(new Vector3(8, 0, 0), new Vector3(-8, 0, 0));
        var z = f.Zombie(Vector3.Zero, yaw: 0, state: AIStateType.Patrol, route: route); // waypoint 0 lies 90 degrees to its right
        // its first frame in patrol already found the corner too far round
        var seen = new List<AIStateType> { z._currentStateType };
        // The whole eight seconds are recorded, but only changes are added. The two entries
        // expected below therefore also prove that it does not fall back to Alerted while walking.
        for (int i = 0; i < 60 * 8; i++)
        {
            f.Host.StepFrame();
            if (seen.Count == 0 || seen[^1] != z._currentStateType) seen.Add(z._currentStateType);
        }
        Assert.Equal([AIStateType.Alerted, AIStateType.Patrol], seen);
        Assert.True(z.Transform.Position.X > 1, "then walks to the corner");
    }

    [Fact]
    public void Pursuit_GivesUpAfter40Seconds()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero, state: AIStateType.Alerted);
        var pursuit = State<Velm_AIZombieState_Pursuit>(z);
        pursuit._speed = 0; // never arrives
        // The sound lies about 14 m off, behind and to the right, so the zombie has to turn before
        // it pursues; hence the wait of up to six seconds.
        z.SetTarget(AITargetType.Audio, null, new Vector3(10, 0, 10), 14);
        Assert.True(f.Host.StepUntil(() => z._currentStateType == AIStateType.Pursuit, 60 * 6));
        f.Host.AdvanceSeconds(39.5f);
        Assert.Equal(AIStateType.Pursuit, z._currentStateType);
        Assert.True(f.Host.StepUntil(() => z._currentStateType != AIStateType.Pursuit, 60));
        Assert.Equal(AIStateType.Patrol, z._currentStateType);
        // The timer is read after the state was left and still holds its last value: the first
        // frame past 40 s, not the moment the test noticed.
        Assert.InRange(pursuit._timer, 40f, 40.1f);
    }

    [Theory]
    [InlineData(false, AIStateType.Pursuit)]
    [InlineData(true, AIStateType.Alerted)]
    public void Alerted_DoesNotChaseAHidingPlayer(bool hiding, AIStateType next)
    {
        using var f = new ZombieFixture();
        var z = f.Zombie(Vector3.Zero, state: AIStateType.Alerted);
        f.Player!.Get<Velm_Hiding>()!.Hiding = hiding;
        // The threat is written by hand at 3 m, whatever the real player's position, and OnUpdate
        // is called without a frame in between, so the senses cannot replace it.
        z.VisualThreat.Set(AITargetType.Visual_Player, f.Player.Get<CharacterBody>(), new Vector3(0, 0.9f, -3), 3);
        Assert.Equal(next, z.currentState!.OnUpdate());

        // the other states do not look at it
        z.VisualThreat.Set(AITargetType.Visual_Player, f.Player.Get<CharacterBody>(), new Vector3(0, 0.9f, -3), 3);
        Assert.Equal(AIStateType.Pursuit, State<Velm_AIZombieState_Idle>(z).OnUpdate());
        z.VisualThreat.Set(AITargetType.Visual_Player, f.Player.Get<CharacterBody>(), new Vector3(0, 0.9f, -3), 3);
        Assert.Equal(AIStateType.Pursuit, State<Velm_AIZombieState_Patrol>(z).OnUpdate());
    }

    /// <summary>
    /// The interval is distance times 0.035, held between 0.05 and 5 s. 20 m gives 0.7 s; 1 m gives
    /// 0.035 and is raised to 0.05; 500 m gives 17.5 and is cut to 5.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.7f)]
    [InlineData(1f, 0.05f)]
    [InlineData(500f, 5f)]
    public void TheRepathInterval_GrowsWithDistance_WithinItsClamp(float distance, float seconds) =>
        Assert.Equal(seconds, Velm_AIZombieState_Pursuit.RepathInterval(distance, 0.035f, 0.05f, 5f), 0.0001f);

    [Fact]
    public void Feeding_FillsTo0_9In80SecondsOfEating_ThenAlerted()
    {
        using var f = new ZombieFixture();
        var z = f.Zombie(Vector3.Zero, state: AIStateType.Alerted);
        z.satisfaction = 0.5f;
        // food in sight draws a hungry zombie: it goes for it and feeds when it gets there
        f.Stimulus<BoxVolume>(Velm_AIZombieState.FoodTag, new Vector3(0, 0.1f, -3), b => b.Size = new Vector3(0.5f, 0.2f, 0.4f));
        Assert.True(f.Host.StepUntil(() => z._currentStateType == AIStateType.Feeding, 60 * 10), $"state {z._currentStateType}");
        // Read on arrival instead of assuming 0.5, so a change on the way does not upset the
        // expected time.
        float hungry = z.satisfaction;

        int layer = z.animator!.LayerIndex(ZombieAnimatorNames.CinematicLayer);
        Assert.True(f.Host.StepUntil(() => z.animator.CurrentStateInfo(layer).IsName(ZombieAnimatorNames.FeedingState), 120));
        // The clock starts when the feeding animation plays on the cinematic layer, not when the
        // state is entered, because the blend into it adds no satisfaction.
        double eatingFrom = f.Rig.Runtime.Time.GameTime;
        Assert.True(f.Host.StepUntil(() => z._currentStateType != AIStateType.Feeding, 60 * 90));
        Assert.Equal(AIStateType.Alerted, z._currentStateType);
        // Satisfaction grows by 0.005 a second up to 0.9, so from 0.5 it takes 0.4 / 0.005 = 80 s.
        // Half a second of error is allowed.
        Assert.Equal((0.9 - hungry) / 0.005, f.Rig.Runtime.Time.GameTime - eatingFrom, 0.5);
        Assert.False(z.feeding);
    }

    [Fact]
    public void SignOfZero_IsPlusOne_SoALightStraightAheadTurnsToThePlusSide()
    {
        // Unlike Math.Sign, which returns 0 for 0. With 0 as the turn direction, a zombie facing
        // its target exactly would have no side to turn to.
        Assert.Equal(1, Velm_AIZombieState.Sign(0));
        Assert.Equal(-1, Velm_AIZombieState.Sign(-0.001f));
        Assert.Equal(0, Velm_AIState.FindSignedAngle(Vector3.UnitX, Vector3.UnitX));

        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero, yaw: 0, state: AIStateType.Alerted);
        z._intelligence = 1;
        var alerted = State<Velm_AIZombieState_Alerted>(z);
        z.SetTarget(AITargetType.Visual_Light, null, new Vector3(0, 0, -9), 9);
        // The timer is set by hand so that a single OnUpdate call is enough to choose a side,
        // without stepping frames until a turn is due.
        alerted._directionChangeTimer = 10;
        alerted.OnUpdate();
        Assert.Equal(1, z.seeking);
    }

    /// <summary>
    /// Facing -Z, x = -6 lies to the left and expects seeking 1; x = 6 lies to the right and
    /// expects -1.
    /// </summary>
    [Theory]
    [InlineData(-6f, 1)]
    [InlineData(6f, -1)]
    public void Alerted_TurnsOnTheSpotTowardsASound_ThenGoesAfterIt(float x, int side)
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero, yaw: 0, state: AIStateType.Alerted);
        z._intelligence = 1;
        z.SetTarget(AITargetType.Audio, null, new Vector3(x, 0, 0), 6);
        Assert.True(f.Host.StepUntil(() => z.seeking != 0, 120));
        Assert.Equal(side, z.seeking);
        // the turn clip's root motion turns it, by the engine's yaw: positive to the left
        Assert.True(f.Host.StepUntil(() => z._currentStateType == AIStateType.Pursuit, 60 * 4), $"yaw {z.Transform.EulerAngles.Y}");
        float yaw = z.Transform.EulerAngles.Y;
        // Brings the angle from 0..360 to -180..180: a right turn reads as 270, becomes -90 and,
        // times side -1, gives 90. One range then serves both sides.
        if (yaw > 180) yaw -= 360;
        // The sound lies 90 degrees round; the chase may begin somewhat before the turn is
        // complete, but not after a large overshoot.
        Assert.InRange(yaw * side, 70f, 100f);
    }
}
