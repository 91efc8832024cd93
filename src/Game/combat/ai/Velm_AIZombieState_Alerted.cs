namespace Homestead.Game.Combat.AI;

/// <summary>
/// Looks round for what disturbed it: turns towards a sound or light (more surely the cleverer it is), goes after a
/// sound once it faces it, chases a seen player who is not hiding, and heads back to its waypoint after a while.
/// </summary>
public class Velm_AIZombieState_Alerted : Velm_AIZombieState
{
    public float _maxDuration = 10;
    public float _waypointAngleThreshold = 90;
    public float _threatAngleThreshold = 10;
    public float _directionChangeTime = 1.5f;
    /// <summary>Degrees per second of turning on the spot.</summary>
    public float _slerpSpeed = 45;
    public float _timer, _directionChangeTimer;
    public SceneObject? player;

    public override AIStateType GetStateType() => AIStateType.Alerted;

    /// <summary>Degrees the hand-over to the patrol keeps inside the patrol's own turn-on-spot threshold.</summary>
    public float _patrolHandOverMargin = 20;

    /// <summary>
    /// Degrees within which the waypoint is handed to the patrol: short of the patrol's own turn-on-spot threshold
    /// by a margin. At the same angle, a corner on the edge bounced the zombie between the two states every frame.
    /// </summary>
    public float HandOverAngle() =>
        GetComponent<Velm_AIZombieState_Patrol>() is { } patrol
            ? MathF.Max(0, MathF.Min(_waypointAngleThreshold, patrol._turnOnSpotThreshold - _patrolHandOverMargin))
            : _waypointAngleThreshold;

    protected override void FirstFrame() => player = CurrentScene.FindByName(Velm_AIZombieStateMachine.PlayerName);

    public override void OnEnterState()
    {
        Log.Info("Entering Alerted State");
        var z = _zombieStateMachine;
        if (z is null) return;
        ResetMovement();
        z.speed = 0;
        _timer = _maxDuration;
        _directionChangeTimer = 0;
    }

    public override AIStateType OnUpdate()
    {
        var z = _zombieStateMachine;
        if (z is null) return AIStateType.Alerted;
        float dt = Time.DeltaTime;
        _timer -= dt;
        _directionChangeTimer += dt;
        if (_timer <= 0)
        {
            SetDestination(z.GetWaypointPosition(false));
            Resume();
            _timer = _maxDuration;
        }

        // a hidden player is not chased from here
        if (player is { IsLive: true } && !IsHiding(player) && z.VisualThreat.type == AITargetType.Visual_Player)
        {
            z.SetTarget(z.VisualThreat);
            return AIStateType.Pursuit;
        }
        if (z.AudioThreat.type == AITargetType.Audio)
        {
            z.SetTarget(z.AudioThreat);
            _timer = _maxDuration;
        }
        // a light overrides a sound heard in the same frame
        if (z.VisualThreat.type == AITargetType.Visual_Light)
        {
            z.SetTarget(z.VisualThreat);
            _timer = _maxDuration;
        }
        if (z.AudioThreat.type == AITargetType.None && z.VisualThreat.type == AITargetType.Visual_Food && z.targetType == AITargetType.None)
        {
            z.SetTarget(z.VisualThreat);
            return AIStateType.Pursuit;
        }

        var forward = Flat(z.Transform.Forward);
        if (z.targetType is AITargetType.Audio or AITargetType.Visual_Light && !z.isTargetReached)
        {
            float angle = FindSignedAngle(forward, Flat(z.targetPosition - z.Transform.Position));
            if (z.targetType == AITargetType.Audio && MathF.Abs(angle) < _threatAngleThreshold) return AIStateType.Pursuit;
            if (_directionChangeTimer > _directionChangeTime)
            {
                z.seeking = Random.Value < z.intelligence ? Sign(angle) : Sign(Random.Range(-1f, 1f));
                _directionChangeTimer = 0;
            }
        }
        else if (z.targetType == AITargetType.Waypoint && z.navAgent is { PathPending: false } agent)
        {
            // reached while turning here: turn to the next one before handing over, or the patrol would take the
            // reached waypoint, find the next corner behind it and hand straight back a frame or two later
            // (the distance too: the flag is renewed by the physics step, which a fast frame may not have had)
            if (z.isTargetReached && Flat(z.targetPosition - z.Transform.Position).Length() <= z._stoppingDistance + 0.25f)
            {
                SetDestination(z.GetWaypointPosition(true));
                return AIStateType.Alerted;
            }
            float angle = FindSignedAngle(forward, Flat(agent.SteeringTarget - z.Transform.Position));
            if (MathF.Abs(angle) < HandOverAngle()) return AIStateType.Patrol;
            if (_directionChangeTimer > _directionChangeTime)
            {
                z.seeking = Sign(angle);
                _directionChangeTimer = 0;
            }
        }
        else if (_directionChangeTimer > _directionChangeTime)
        {
            z.seeking = Sign(Random.Range(-1f, 1f));
            _directionChangeTimer = 0;
        }

        if (!z.useRootRotation)
            z.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, dt * _slerpSpeed * z.seeking * MathF.PI / 180f) * z.Transform.Rotation;
        return AIStateType.Alerted;
    }
}
