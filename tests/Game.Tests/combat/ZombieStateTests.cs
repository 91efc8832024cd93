/*
 * Checks how a zombie's states hand over to one another, with a single zombie in a fixture built
 * afresh by the test that needs it. The tests work in two ways. Some step the host frame by frame
 * and compare the ZombieStory told with exact frame numbers, so whatever shifts the timing by a
 * frame fails them. Others plant a threat or target on the state machine and call a state's
 * OnUpdate directly, reading the decision from the returned state type, the chosen target or the
 * seeking side. In those, the fields must be set before the call, with no frame stepped in
 * between.
 */
using Homestead.Game.Combat.AI;
using Homestead.Game.Player;

namespace Homestead.Game.Tests.Combat;

public class ZombieStateTests
{
    /// <summary>
    /// The states are components on the zombie's own scene object, so a test can fetch and question
    /// one that the machine is not currently in.
    /// </summary>
    private static T State<T>(Velm_AIZombieStateMachine z) where T : Velm_AIZombieState => z.SceneObject.Get<T>()!;

    [Fact]
    public void Idle_TurnsAlertedAfterItsTime_HeadingForTheFirstWaypoint_ThenPatrols()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var route = f.Route(new Vector3(0, 0, -8), new Vector3(6, 0, -8));
        var z = f.Zombie(Vector3.Zero, yaw: 180, route: route); // facing away from the waypoint
        var idle = State<Velm_AIZombieState_Idle>(z);
        // Equal ends leave one possible idle time, a second, and the state is entered again by
        // hand so that the new range counts. That gives the change at frame 62.
        idle._idleTimeRange = new Vector2(1, 1);
        idle.OnEnterState();
        var story = new ZombieStory(f.Host);
        // A watch takes its starting value here and writes a line when the value changes. Watches
        // run after the state check, in the order added, which fixes the order of the four rows at
        // frame 62.
        story.Watch(z.SceneObject.Name, "targets", () => z.targetType);
        story.Watch(z.SceneObject.Name, "heads for waypoint", () => z._currentWaypoint);
        // a second of idling from frame 1, then it turns on the spot until the waypoint lies within 90 degrees of its
        // facing, and walks on to the next waypoint
        story.Watch(z.SceneObject.Name, "has it within 90 degrees", () => Velm_AIState.UnsignedAngle(z.Transform.Forward, (z.targetPosition - z.Transform.Position) with { Y = 0 }) < 90);
        // 720 frames, enough to pass the last expected row at 675.
        f.Host.StepFrames(60 * 12);
        ZombieStory.AssertTells(
        [
            "   62 Zombie 4  Alerted",
            "   62 Zombie 4  targets Waypoint",
            "   62 Zombie 4  heads for waypoint 0",
            "   62 Zombie 4  has it within 90 degrees False",
            "  230 Zombie 4  has it within 90 degrees True",
            "  255 Zombie 4  Patrol",
            "  675 Zombie 4  heads for waypoint 1",
        ], story.Lines);
    }

    [Fact]
    public void APatrolCornerMoreThan80DegreesOff_TurnsOnTheSpotThenPatrolsAgain()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var route = f.Route(new Vector3(8, 0, 0), new Vector3(-8, 0, 0));
        // Yaw 0 faces -z, so a corner on +x is 90 degrees round, past the 80 degree limit.
        var z = f.Zombie(Vector3.Zero, yaw: 0, state: AIStateType.Patrol, route: route); // waypoint 0 lies 90 degrees to its right
        // its first frame in patrol already found the corner too far round
        var seen = new List<AIStateType> { z._currentStateType };
        for (int i = 0; i < 60 * 8; i++)
        {
            f.Host.StepFrame();
            // Notes a state only when it differs from the last one noted, so a further change
            // within the eight seconds would lengthen the list and fail the comparison.
            if (seen.Count == 0 || seen[^1] != z._currentStateType) seen.Add(z._currentStateType);
        }
        Assert.Equal([AIStateType.Alerted, AIStateType.Patrol], seen);
        // Waypoint 0 is at x = 8 and waypoint 1 at x = -8, so a positive x also shows that it went
        // for the right one.
        Assert.True(z.Transform.Position.X > 1, "then walks to the corner");
    }

    [Fact]
    public void Pursuit_GivesUpAfter40Seconds()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero, state: AIStateType.Alerted);
        var pursuit = State<Velm_AIZombieState_Pursuit>(z);
        pursuit._speed = 0; // never arrives
        // The last argument is the distance to the target: (10, 0, 10) is about 14 m away.
        z.SetTarget(AITargetType.Audio, null, new Vector3(10, 0, 10), 14);
        var story = new ZombieStory(f.Host);
        // the frame after it gives up: the sound it was sent to still stands and would start the chase again
        f.Host.StepFrames(2598 - (int)f.Rig.Runtime.Time.FrameCount);
        // 40 seconds at 60 frames a second are 2400 frames, so a chase begun at frame 197 ends at
        // about 2598.
        ZombieStory.AssertTells(
        [
            "  197 Zombie 3  Pursuit",
            " 2598 Zombie 3  Patrol",
        ], story.Lines);
        // The timer is read on the very frame the chase ends; the 0.1 s of slack covers the frame
        // that carries it past 40.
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
        z.VisualThreat.Set(AITargetType.Visual_Player, f.Player.Get<CharacterBody>(), new Vector3(0, 0.9f, -3), 3);
        // Calling OnUpdate directly returns the decision on the threat just set, without stepping
        // the rest of the game.
        Assert.Equal(next, z.currentState!.OnUpdate());

        // the other states do not look at it
        z.VisualThreat.Set(AITargetType.Visual_Player, f.Player.Get<CharacterBody>(), new Vector3(0, 0.9f, -3), 3);
        // Idle and Patrol are asked in both rows, and answer Pursuit even when the player is
        // hiding.
        Assert.Equal(AIStateType.Pursuit, State<Velm_AIZombieState_Idle>(z).OnUpdate());
        z.VisualThreat.Set(AITargetType.Visual_Player, f.Player.Get<CharacterBody>(), new Vector3(0, 0.9f, -3), 3);
        Assert.Equal(AIStateType.Pursuit, State<Velm_AIZombieState_Patrol>(z).OnUpdate());
    }

    [Theory]
    // first match wins: a light over a sound, a sound over food
    [InlineData(AIStateType.Idle, AITargetType.Visual_Light, 0f, true, AIStateType.Alerted, AITargetType.Visual_Light)]
    [InlineData(AIStateType.Patrol, AITargetType.Visual_Light, 0f, true, AIStateType.Alerted, AITargetType.Visual_Light)]
    [InlineData(AIStateType.Idle, AITargetType.Visual_Food, 0.2f, true, AIStateType.Alerted, AITargetType.Audio)]
    [InlineData(AIStateType.Patrol, AITargetType.Visual_Food, 0.2f, true, AIStateType.Alerted, AITargetType.Audio)]
    // half full: a resting zombie goes for any food it sees, a patrolling one only for food within half its sensor
    // (None: the ladder lets it be, and its rounds go on)
    [InlineData(AIStateType.Idle, AITargetType.Visual_Food, 0.8f, false, AIStateType.Pursuit, AITargetType.Visual_Food)]
    [InlineData(AIStateType.Patrol, AITargetType.Visual_Food, 0.8f, false, AIStateType.None, AITargetType.None)]
    [InlineData(AIStateType.Patrol, AITargetType.Visual_Food, 0.2f, false, AIStateType.Pursuit, AITargetType.Visual_Food)]
    public void IdleAndPatrol_TakeTheFirstThreatOfTheLadder(AIStateType state, AITargetType visual, float share, bool sound, AIStateType next, AITargetType target)
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero, state: state);
        f.Host.StepFrames(2);
        z.satisfaction = 0.5f;
        float reach = z.sensorRadius;
        // The threat is placed at a share of the sensor's own radius, so the rows hold whatever
        // that radius is: 0.8 lies beyond half of it, 0.2 within, and 0 at the zombie itself.
        z.VisualThreat.Set(visual, null, new Vector3(0, 0, -reach * share), reach * share);
        if (sound) z.AudioThreat.Set(AITargetType.Audio, null, new Vector3(2, 0, 0), 2);
        var current = state == AIStateType.Idle ? (Velm_AIZombieState)State<Velm_AIZombieState_Idle>(z) : State<Velm_AIZombieState_Patrol>(z);
        var returned = current.OnUpdate();
        // None in a row stands for "not drawn to the food". The state returned may be any but
        // Pursuit, since the patrol carries on by its own rules.
        if (next == AIStateType.None) Assert.NotEqual(AIStateType.Pursuit, returned);
        else Assert.Equal(next, returned);
        // A light and a sound both lead to Alerted, so only the target tells which of the two won.
        Assert.Equal(target, z.targetType);
    }

    /// <summary>
    /// The interval is distance times 0.035, held between 0.05 and 5 seconds: 20 m gives 0.7, 1 m
    /// gives 0.035 and is raised to 0.05, 500 m gives 17.5 and is cut to 5.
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
        var story = new ZombieStory(f.Host);
        int layer = z.animator!.LayerIndex(ZombieAnimatorNames.CinematicLayer);
        // The feeding animation trails the state by 30 frames at both ends: 56 to 86 when it
        // starts, 5001 to 5031 when it stops.
        story.Watch(z.SceneObject.Name, "eating", () => z.animator.CurrentStateInfo(layer).IsName(ZombieAnimatorNames.FeedingState));
        float hungry = float.NaN;
        // NaN means not yet recorded, so each value is taken once, at its first occurrence.
        double eatingFrom = double.NaN, eatingTo = double.NaN;
        f.Host.AfterFrame += _ =>
        {
            if (z._currentStateType == AIStateType.Feeding && float.IsNaN(hungry)) hungry = z.satisfaction;
            if (double.IsNaN(eatingFrom) && z.animator.CurrentStateInfo(layer).IsName(ZombieAnimatorNames.FeedingState)) eatingFrom = f.Rig.Runtime.Time.GameTime;
            // Waits for the hungry reading, or the Alerted state before the meal would already
            // count as its end.
            if (double.IsNaN(eatingTo) && !float.IsNaN(hungry) && z._currentStateType != AIStateType.Feeding) eatingTo = f.Rig.Runtime.Time.GameTime;
        };
        f.Host.StepFrames(60 * 100);
        ZombieStory.AssertTells(
        [
            "   56 Zombie 4  Feeding",
            "   86 Zombie 4  eating True",
            " 5001 Zombie 4  Alerted",
            " 5031 Zombie 4  eating False",
        ], story.Lines);
        // Satisfaction rises 0.005 a second, so 0.5 to 0.9 would take 80 seconds. The real start
        // is measured because it can differ from 0.5: eating from frame 86 to 5001 is about 81.9
        // seconds, a start near 0.49.
        Assert.Equal((0.9 - hungry) / 0.005, eatingTo - eatingFrom, 0.5);
        Assert.False(z.feeding);
    }

    [Fact]
    public void SignOfZero_IsPlusOne_SoALightStraightAheadTurnsToThePlusSide()
    {
        // Unlike Math.Sign, which gives 0 for 0, this must give a side, or a target dead ahead
        // would leave the zombie with no direction to turn.
        Assert.Equal(1, Velm_AIZombieState.Sign(0));
        Assert.Equal(-1, Velm_AIZombieState.Sign(-0.001f));
        Assert.Equal(0, Velm_AIState.FindSignedAngle(Vector3.UnitX, Vector3.UnitX));

        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero, yaw: 0, state: AIStateType.Alerted);
        z._intelligence = 1;
        var alerted = State<Velm_AIZombieState_Alerted>(z);
        // Yaw 0 faces -z, so this light is exactly ahead and the signed angle to it is zero.
        z.SetTarget(AITargetType.Visual_Light, null, new Vector3(0, 0, -9), 9);
        alerted._directionChangeTimer = 10;
        alerted.OnUpdate();
        Assert.Equal(1, z.seeking);
    }

    /// <summary>
    /// Mirror cases: a sound on the left (x = -6) gives seeking 1, one on the right gives -1, with
    /// the same timing for both.
    /// </summary>
    [Theory]
    [InlineData(-6f, 1, 91, 161)]
    [InlineData(6f, -1, 91, 161)]
    public void Alerted_TurnsOnTheSpotTowardsASound_ThenGoesAfterIt(float x, int side, int turns, int goes)
    {
        using var f = new ZombieFixture(withPlayer: false);
        var z = f.Zombie(Vector3.Zero, yaw: 0, state: AIStateType.Alerted);
        z._intelligence = 1;
        z.SetTarget(AITargetType.Audio, null, new Vector3(x, 0, 0), 6);
        var story = new ZombieStory(f.Host);
        story.Watch(z.SceneObject.Name, "seeking", () => z.seeking);
        float yaw = float.NaN;
        f.Host.AfterFrame += _ =>
        {
            // Takes the yaw once, on the first frame of Pursuit, before the chase can turn the
            // zombie further.
            if (!float.IsNaN(yaw) || z._currentStateType != AIStateType.Pursuit) return;
            yaw = z.Transform.EulerAngles.Y;
            // Brings the angle into -180 to 180, so a right turn reading 270 becomes -90;
            // multiplied by side -1 it is 90, and one range serves both rows.
            if (yaw > 180) yaw -= 360;
        };
        f.Host.StepFrames(60 * 4);
        // The width of 5 matches the story's frame column. Pursuit comes before "seeking 0" in the
        // same frame because state changes are written before watches.
        ZombieStory.AssertTells([$"{turns,5} Zombie 3  seeking {side}", $"{goes,5} Zombie 3  Pursuit", $"{goes,5} Zombie 3  seeking 0"], story.Lines);
        // the turn clip's root motion turns it, by the engine's yaw: positive to the left
        Assert.InRange(yaw * side, 70f, 100f);
    }
}
