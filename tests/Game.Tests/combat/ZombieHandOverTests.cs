using Homestead.Game.Combat.AI;

namespace Homestead.Game.Tests.Combat;

/// <summary>
/// Each hand-over between the fighting states has a margin: a condition that flickers (the player lost from sight
/// for a step, stepping in and out of reach) holds the state, and only one that lasts past the margin moves it on.
/// </summary>
public class ZombieHandOverTests
{
    public enum Flicker { Sight, Reach }

    [Theory]
    // from, to, what goes wrong for the state, seconds it must last
    [InlineData(AIStateType.Attack, AIStateType.Alerted, Flicker.Sight, 1.0f)]
    [InlineData(AIStateType.Attack, AIStateType.Pursuit, Flicker.Reach, 0.5f)]
    public void AFlickeringConditionHoldsTheState_OneThatLastsPastItsMarginHandsOver(AIStateType from, AIStateType to, Flicker what, float margin)
    {
        using var f = new ZombieFixture();
        var player = f.Player!;
        var z = f.Zombie(Vector3.Zero); // faces -z
        player.Transform.Position = new Vector3(0, 0, -0.8f);
        Assert.True(f.Host.StepUntil(() => z._currentStateType == AIStateType.Attack, 60 * 8), $"attacks: {z._currentStateType}");

        void Set(bool bad)
        {
            if (what == Flicker.Sight) player.Layer = bad ? Layers.Default : Layers.Player; // the senses look on the player's layer
            if (what == Flicker.Reach) z.inMeleeRange = !bad;
        }

        // wrong for a third of a second at a time, right in between, for four seconds
        for (int i = 0; i < 60 * 4; i++)
        {
            Set((i / 20) % 2 == 0);
            f.Host.StepFrame();
            Assert.True(z._currentStateType == from, $"frame {i}: {z._currentStateType} for a {what} lost {(i % 20 + 1) / 60f:0.00} s");
        }

        Set(false);
        f.Host.StepFrames(10);
        Set(true);
        float start = f.Rig.Runtime.Time.GameTimeF;
        Assert.True(f.Host.StepUntil(() => z._currentStateType != from, 120), $"still {from}");
        float held = f.Rig.Runtime.Time.GameTimeF - start;
        Assert.Equal(to, z._currentStateType);
        Assert.InRange(held, margin, margin + 0.1f);
    }

    [Fact]
    public void AlertedHandsThePatrolItsWaypointWellInsideTheAngleWherePatrolTurnsBackToAlerted()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var route = f.Route(new Vector3(0, 0, -6), new Vector3(6, 0, -6));
        var z = f.Zombie(Vector3.Zero, state: AIStateType.Alerted, route: route);
        var alerted = z.SceneObject.Get<Velm_AIZombieState_Alerted>()!;
        var patrol = z.SceneObject.Get<Velm_AIZombieState_Patrol>()!;
        Assert.Equal(60f, alerted.HandOverAngle());
        Assert.True(alerted.HandOverAngle() + alerted._patrolHandOverMargin <= patrol._turnOnSpotThreshold);
    }

    [Fact]
    public void APatrolStartedOnItsOwnWaypoint_WalksOnToTheNext_InsteadOfTurningOnTheSpot()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var route = f.Route(new Vector3(0, 0, 0), new Vector3(0, 0, -6));
        var z = f.Zombie(Vector3.Zero, yaw: 0, state: AIStateType.Alerted, route: route);
        z.SetTarget(AITargetType.Waypoint, null, Vector3.Zero, 0);
        z._currentWaypoint = 0;
        f.Host.StepFrames(5); // reached while alerted: the patrol hears of no arrival
        var seen = new List<AIStateType>();
        z.SceneObject.Get<Velm_AIZombieState_Alerted>()!.OnExitState();
        z.SceneObject.Get<Velm_AIZombieState_Patrol>()!.OnEnterState();
        for (int i = 0; i < 60 * 4; i++)
        {
            var next = z.currentState is Velm_AIZombieState_Patrol p ? p.OnUpdate() : z._currentStateType;
            if (seen.Count == 0 || seen[^1] != next) seen.Add(next);
            f.Host.StepFrame();
        }
        Assert.Equal(1, z._currentWaypoint);
        Assert.DoesNotContain(AIStateType.Alerted, seen);
    }
    [Fact]
    public void AWaypointReachedWhileAlerted_TurnsToTheNextFirst_SoThePatrolItHandsOverToHolds()
    {
        using var f = new ZombieFixture(withPlayer: false);
        // the next waypoint lies behind the zombie standing on its current one
        var next = new Vector3(0, 0, 6);
        var route = f.Route(new Vector3(0, 0, 0), next);
        var z = f.Zombie(Vector3.Zero, yaw: 0, state: AIStateType.Alerted, route: route);
        z.SetTarget(AITargetType.Waypoint, null, Vector3.Zero, 0);
        z._currentWaypoint = 0;
        var changes = new List<(int Frame, AIStateType State)>();
        float nearest = float.MaxValue;
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            if (changes.Count == 0 || changes[^1].State != z._currentStateType) changes.Add((frame, z._currentStateType));
            nearest = MathF.Min(nearest, Vector3.Distance(z.Transform.Position, next));
            f.Host.StepFrame();
        }
        // turned while alerted, then one hand-over to a patrol that walks to the next waypoint: no patrol of a frame
        // or two that finds the corner behind it and hands straight back
        Assert.Equal([AIStateType.Alerted, AIStateType.Patrol], changes.Take(2).Select(c => c.State));
        int patrolFrames = (changes.Count > 2 ? changes[2].Frame : 60 * 9) - changes[1].Frame;
        Assert.True(patrolFrames > 120, $"the patrol held {patrolFrames} frames: {string.Join(" ", changes)}");
        Assert.True(nearest < 1.5f, $"came no nearer than {nearest} m to the next waypoint");
    }
}
