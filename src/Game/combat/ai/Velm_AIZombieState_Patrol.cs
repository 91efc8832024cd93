namespace Homestead.Game.Combat.AI;

/// <summary>Walks its waypoints; stops to turn on the spot at a sharp corner; goes for the player, a light, a sound or near food.</summary>
public class Velm_AIZombieState_Patrol : Velm_AIZombieState
{
    /// <summary>Degrees off its facing past which the next corner is turned to on the spot.</summary>
    public float _turnOnSpotThreshold = 80;
    public float _slerpSpeed = 5;
    public float _speed = 1;

    public override AIStateType GetStateType() => AIStateType.Patrol;

    public override void OnEnterState()
    {
        Log.Info("Entering Patrol State");
        var z = _zombieStateMachine;
        if (z is null) return;
        ResetMovement();
        SetDestination(z.GetWaypointPosition(false));
        Resume();
    }

    public override AIStateType OnUpdate()
    {
        var z = _zombieStateMachine;
        if (z is null) return AIStateType.Patrol;
        if (TakeThreat(z, anyFood: false) is { } next) return next;

        var agent = z.navAgent;
        if (agent is null || agent.PathPending) { z.speed = 0; return AIStateType.Patrol; }
        z.speed = _speed;
        // standing on its waypoint already (reached while in another state, so no arrival came here): on to the
        // next one. Left there, the corner under its feet lay at any angle and turned it on the spot time after time
        if (z.targetType == AITargetType.Waypoint && z.isTargetReached)
        {
            SetDestination(z.GetWaypointPosition(true));
            return AIStateType.Patrol;
        }
        var toCorner = agent.SteeringTarget - z.Transform.Position;
        toCorner.Y = 0;
        if (UnsignedAngle(z.Transform.Forward, toCorner) > _turnOnSpotThreshold) return AIStateType.Alerted;

        TurnTowards(agent.DesiredVelocity, _slerpSpeed);
        if (agent.IsPathStale || !agent.HasPath || agent.PathStatus != NavigationPathStatus.Complete)
            SetDestination(z.GetWaypointPosition(true));
        return AIStateType.Patrol;
    }

    public override void OnDestinationReached(bool isReached)
    {
        var z = _zombieStateMachine;
        if (z is null || !isReached) return;
        if (z.targetType == AITargetType.Waypoint) SetDestination(z.GetWaypointPosition(true));
    }
}
