/*
 * Tests the zombies' state machine, first with scripted states and then with whole zombies. Enemy
 * builds a scene with a machine and one FakeState per requested type and runs a frame, so a test
 * starts after the machine has collected its states. FakeState answers each update with the type
 * in Next and logs the calls it gets, which lets a test steer a transition and read back what
 * happened. The later tests use ZombieFixture to check root motion links and the limbs' blows with
 * real animation and physics. Each rig or fixture belongs to its test, which disposes it.
 */
using Homestead.Game.Combat.AI;
using Homestead.Game.Player;

namespace Homestead.Game.Tests.Combat;

public class AIStateMachineTests
{
    /// <summary>A state that reports its type and asks for whatever the test sets.</summary>
    private sealed class FakeState : Velm_AIState
    {
        public AIStateType Type = AIStateType.Idle;
        /// <summary>
        /// The machine's next update reads this as the wanted state. While it equals Type the state
        /// asks to stay; setting it from a test requests the transition on the next frame.
        /// </summary>
        public AIStateType Next = AIStateType.Idle;
        /// <summary>
        /// Shows whether the machine registered this state, since the base class's field is filled
        /// by a hand-over and not by this class.
        /// </summary>
        public bool HasMachine => _stateMachine is not null;
        /// <summary>
        /// Holds enters, exits and destination reports in call order. Updates are not logged, so an
        /// empty list alone does not prove that the state was never updated.
        /// </summary>
        public List<string> Calls = [];
        public override AIStateType GetStateType() => Type;
        public override AIStateType OnUpdate() => Next;
        public override void OnEnterState() => Calls.Add("enter");
        public override void OnExitState() => Calls.Add("exit");
        public override void OnDestinationReached(bool isReached) => Calls.Add($"reached {isReached}");
    }

    /// <summary>
    /// The order of states is the order in which the components are added, which the tests rely on
    /// when they index GetAll. The caller must dispose the returned rig.
    /// </summary>
    private static (GameRig Rig, Velm_AIStateMachine Machine, SceneObject Enemy) Enemy(AIStateType initial, params AIStateType[] states)
    {
        var rig = new GameRig(registerScenes: false);
        var scene = rig.Runtime.Scenes.CreateEmpty("AI");
        // Created before the enemy, so the registry is already in the scene when the machine first
        // runs.
        scene.Create("Registry").Add<GameSceneManager>();
        var enemy = scene.Create("Enemy");
        var machine = enemy.Add<Velm_AIStateMachine>(m => m._currentStateType = initial);
        // Both values are set as the component is added, before the frame below in which the
        // machine reads GetStateType.
        foreach (var t in states) enemy.Add<FakeState>(s => { s.Type = t; s.Next = t; });
        rig.Host.StepFrame();
        return (rig, machine, enemy);
    }

    [Fact]
    public void WithoutAStateOfItsInitialType_TheEnemyStaysInert()
    {
        var (rig, machine, enemy) = Enemy(AIStateType.Patrol, AIStateType.Idle);
        using var _ = rig;
        var idle = enemy.Get<FakeState>()!;
        // A bait: were the idle state updated, the machine's type would change to Pursuit. That it
        // is still Patrol after three frames shows the state is not asked.
        idle.Next = AIStateType.Pursuit;
        rig.Host.StepFrames(3);
        Assert.Null(machine.currentState);
        Assert.Equal(AIStateType.Patrol, machine._currentStateType);
        Assert.Empty(idle.Calls);
    }

    [Fact]
    public void AnUnknownNextType_FallsBackToIdle_ButIsRecorded()
    {
        var (rig, machine, enemy) = Enemy(AIStateType.Alerted, AIStateType.Idle, AIStateType.Alerted);
        using var _ = rig;
        var states = enemy.GetAll<FakeState>().ToArray();
        // No Feeding state exists here, so the machine leaves Alerted and enters Idle, while its
        // recorded type keeps the value that was asked for.
        states[1].Next = AIStateType.Feeding;
        rig.Host.StepFrame();
        Assert.Same(states[0], machine.currentState);
        Assert.Equal(AIStateType.Feeding, machine._currentStateType);
        Assert.Equal(["enter", "exit"], states[1].Calls);
        Assert.Equal(["enter"], states[0].Calls);
    }

    [Fact]
    public void TwoStatesOfOneType_TheFirstIsUsed_TheSecondNeverGetsTheMachine()
    {
        var (rig, machine, enemy) = Enemy(AIStateType.Idle, AIStateType.Idle, AIStateType.Idle);
        using var _ = rig;
        var states = enemy.GetAll<FakeState>().ToArray();
        Assert.Same(states[0], machine.currentState);
        Assert.True(states[0].HasMachine);
        Assert.False(states[1].HasMachine);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Waypoints_RunInOrder_OrAtRandomWithoutRepeats(bool random)
    {
        var (rig, machine, enemy) = Enemy(AIStateType.Idle);
        using var _ = rig;
        var route = enemy.Scene!.Create("Route").Add<Velm_AIWaypointNetwork>();
        // The points lie at x = 0, 2, 4 and 6, all different, so a matching position proves that
        // the index and the place returned belong together.
        for (int i = 0; i < 4; i++) route.Waypoints.Add(enemy.Scene.Create($"W{i}", route.Transform, new Vector3(i * 2, 0, 0)).Transform);
        machine._waypointNetwork = route;
        machine._randomPatrol = random;

        var seen = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            // The first call passes false and reads the current point without moving on; the later
            // ones advance. In order this gives 0, 1, 2, 3 and then wraps to 0.
            var p = machine.GetWaypointPosition(i > 0);
            seen.Add(machine._currentWaypoint);
            Assert.Equal(route.Waypoints[machine._currentWaypoint]!.Position, p);
            Assert.Equal(AITargetType.Waypoint, machine.targetType);
        }
        if (!random) Assert.Equal([0, 1, 2, 3, 0], seen.Take(5));
        else
        {
            // Only neighbours are compared: forty picks among four points must come back to each
            // other, just not twice running.
            for (int i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
            Assert.Equal(4, seen.Distinct().Count());
        }
    }

    [Fact]
    public void ATarget_RecordsItsTime_AndClearedReportsInfinityAndTimeZero()
    {
        var (rig, machine, _) = Enemy(AIStateType.Idle, AIStateType.Idle);
        using var __ = rig;
        // Moves the clock off zero, so that a recorded time can be told from the zero of a cleared
        // target.
        rig.Host.AdvanceSeconds(1);
        machine.SetTarget(AITargetType.Audio, null, new Vector3(1, 0, 0), 1);
        Assert.Equal(rig.Runtime.Time.GameTimeF, machine.target.time);
        machine.ClearTarget();
        Assert.Equal(AITargetType.None, machine.targetType);
        Assert.Equal(float.PositiveInfinity, machine.target.distance);
        Assert.Equal(0, machine.target.time);
        Assert.Equal(-1, machine.targetColliderID);
        // A new target starts at the same infinity, so any finite distance counts as nearer than
        // no target.
        Assert.Equal(float.PositiveInfinity, new AITarget().distance);
    }

    [Fact]
    public void TheTargetVolume_MarksTheTargetReached_AnotherVolumeDoesNot()
    {
        var (rig, machine, enemy) = Enemy(AIStateType.Idle, AIStateType.Idle);
        using var _ = rig;
        var scene = enemy.Scene!;
        enemy.Add<BoxVolume>(b => b.Size = new Vector3(0.6f, 1.8f, 0.6f));
        // Ten metres off, out of the enemy's reach, while the other trigger lies around the enemy.
        // Only the wrong volume overlaps at first.
        var target = scene.Create("Target", null, new Vector3(10, 0, 0)).Add<SphereVolume>(v => v.IsTrigger = true);
        scene.Create("Other", null, Vector3.Zero).Add<SphereVolume>(v => { v.IsTrigger = true; v.Radius = 2; });
        machine._targetTrigger = target;
        rig.Host.StepFrames(3);
        var state = enemy.Get<FakeState>()!;
        Assert.False(machine.isTargetReached);
        Assert.DoesNotContain(state.Calls, c => c.StartsWith("reached"));

        // Setting the target at the origin brings the target volume onto the enemy, and the
        // physics steps that follow report the overlap.
        machine.SetTarget(AITargetType.Waypoint, null, Vector3.Zero, 0);
        rig.Host.StepFrames(3);
        Assert.True(machine.isTargetReached);
        // One report for three frames inside: the state hears of the arrival, not of each step
        // spent there.
        Assert.Equal(["reached True"], state.Calls.Where(c => c.StartsWith("reached")));
        machine.ClearTarget();
        rig.Host.StepFrames(3);
        Assert.False(machine.isTargetReached);
        Assert.Equal(["reached True", "reached False"], state.Calls.Where(c => c.StartsWith("reached")));
    }

    [Fact]
    public void RootMotionRequests_AddOnlyAfterTheHandOver_AndOverlappingStatesSum()
    {
        var (rig, machine, _) = Enemy(AIStateType.Idle, AIStateType.Idle);
        using var __ = rig;
        // Entered without a machine, so it has asked for nothing; its exit, which comes after the
        // hand-over, must then have nothing to take back.
        var early = new Velm_RootMotionConfigurator { _rootPosition = 1 };
        early.StateEntered(null!, default, 0);
        early.stateMachine = machine;
        early.StateExited(null!, default, 0);
        Assert.False(machine.useRootPosition);

        var a = new Velm_RootMotionConfigurator { _rootPosition = 1, stateMachine = machine };
        var b = new Velm_RootMotionConfigurator { _rootPosition = 1, _rootRotation = 1, stateMachine = machine };
        var counts = new List<(bool Position, bool Rotation)>();
        a.StateEntered(null!, default, 0);
        b.StateEntered(null!, default, 0);
        // Both links ask for position and b alone for rotation, so the sums are 2 and 1. After a
        // leaves they are 1 and 1, and after b leaves 0 and 0.
        counts.Add((machine.useRootPosition, machine.useRootRotation));
        a.StateExited(null!, default, 0);
        counts.Add((machine.useRootPosition, machine.useRootRotation));
        b.StateExited(null!, default, 0);
        b.StateExited(null!, default, 0); // a second exit takes nothing back
        counts.Add((machine.useRootPosition, machine.useRootRotation));
        Assert.Equal([(true, true), (true, true), (false, false)], counts);
        // Also shows that no exit left a debt: with a sum of -1, this single request would only
        // reach 0 and the flag would stay off.
        machine.AddRootMotionRequest(1, 0);
        Assert.True(machine.useRootPosition);
    }

    [Fact]
    public void TheMachine_HandsItselfToTheControllersLinks()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var zombie = f.Zombie(new Vector3(0, 0, 0));
        Assert.NotEmpty(zombie.animator!.Listeners<Velm_RootMotionConfigurator>());
        // the locomotion state plays from the first pass on; its link could only ask once it had the machine
        Assert.True(zombie.useRootPosition);
        // The hand-over must not turn on more than the link asks for; locomotion takes only its
        // position from the animation.
        Assert.False(zombie.useRootRotation);
    }

    /// <summary>
    /// The limit itself does not count: 0.9 gives no hit, while 1.0 gives one for each of the ten
    /// physics steps.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0)]
    [InlineData(1.0f, 10)]
    public void ALimb_HurtsThePlayerOnlyWhileItsParameterIsAbove0_9(float value, int hits)
    {
        using var f = new ZombieFixture();
        var zombie = f.Zombie(new Vector3(0, 0, 0));
        zombie.Enabled = false; // keep the machine from setting the strike value itself
        var limb = zombie.SceneObject.FindAllInChildren<Velm_AIDamageTrigger>()[0];
        // Puts the player's feet 0.9 m below the limb, so that the limb is inside the body.
        f.Player!.Transform.Position = limb.Transform.Position - new Vector3(0, 0.9f, 0);
        f.Host.StepFrames(2);
        int before = limb.hits;
        int steps = 0;
        // Counts physics steps and not frames, because a frame may pass without one; i has no part
        // in ending the loop.
        for (int i = 0; steps < 10; i++)
        {
            // Written again before each frame, so the step that reads it finds this value.
            zombie.animator!.SetFloat(ZombieAnimatorNames.AttackStrike, value);
            double t = f.Rig.Runtime.Time.FixedTime;
            f.Host.StepFrame();
            if (f.Rig.Runtime.Time.FixedTime > t) steps++;
        }
        Assert.Equal(hits, limb.hits - before);
    }
    [Theory]
    [InlineData(Velm_AIZombieStateMachine.LowerBodyTag, 30)]
    [InlineData(Velm_AIZombieStateMachine.HeadTag, 100)]
    public void AZombieKnockedDownOrKilledMidSwing_StrikesNoMore(string part, int damage)
    {
        using var f = new ZombieFixture();
        var player = f.Player!;
        var health = player.Get<Velm_PlayerHealth>()!;
        var zombie = f.Zombie(Vector3.Zero); // faces -z, the player just ahead
        player.Transform.Position = new Vector3(0, 0, -0.8f);
        var limbs = zombie.SceneObject.FindAllInChildren<Velm_AIDamageTrigger>();
        int strike = AnimationController.Hash(ZombieAnimatorNames.AttackStrike);
        // Waits at most 480 frames for a swing that is already dangerous; a blow before that point
        // would not test the interruption.
        Assert.True(f.Host.StepUntil(() => zombie._currentStateType == AIStateType.Attack && zombie.animator!.GetFloat(strike) > 0.9f, 60 * 8),
            $"swings: state {zombie._currentStateType}");

        var body = zombie.bodyParts.First(b => b.Tag == part);
        zombie.TakeDamage(body.Transform.Position, new Vector3(0, 0, 3), damage, body, 0);
        // No frame has run since the damage, so TakeDamage itself must clear the strike value.
        Assert.Equal(0f, zombie.animator!.GetFloat(strike));
        int hits = limbs.Sum(l => l.hits);
        float left = health.Health;
        // lying (it gets up after 3 s) or dead, its hands on the player's feet
        for (int i = 0; i < 60 * 2.5f; i++)
        {
            f.Host.StepFrame();
            // Checked on each of the 150 frames, as an animation that raised the value for one
            // frame could land a blow.
            Assert.Equal(0f, zombie.animator.GetFloat(strike));
        }
        // Counted from after the blow, because the swing may have hit the player before it was
        // broken off.
        Assert.Equal(hits, limbs.Sum(l => l.hits));
        Assert.Equal(left, health.Health);
    }
}
