namespace Homestead.Game.Combat.AI;

/// <summary>
/// Chases its target along the navigation mesh: repaths to a moving player more often the nearer it is, attacks
/// in melee reach, feeds on food it reaches, and gives up after a while or when the way is lost.
/// </summary>
public class Velm_AIZombieState_Pursuit : Velm_AIZombieState
{
    public float _speed = 1;
    public float _lookAtWeight = 0.7f;
    public float _lookAtAngleThreshold = 15;
    public float _slerpSpeed = 5;
    public float _repathDistanceMultiplier = 0.035f;
    public float _repathVisualMinDuration = 0.05f, _repathVisualMaxDuration = 5;
    public float _repathAudioMinDuration = 0.25f, _repathAudioMaxDuration = 5;
    public float _maxDuration = 40;
    public float _timer, _repathTimer, _currentLookAtWeight;
    /// <summary>Seconds a player reached but not seen is still looked for here before the zombie turns alerted.</summary>
    public float _lostSightTime = 1.0f;
    public float _unseenTimer;

    public override AIStateType GetStateType() => AIStateType.Pursuit;

    /// <summary>Seconds between repaths to a threat this far away.</summary>
    public static float RepathInterval(float distance, float multiplier, float min, float max) => Math.Clamp(distance * multiplier, min, max);

    public override void OnEnterState()
    {
        Log.Info("Entering Pursuit State");
        var z = _zombieStateMachine;
        if (z is null) return;
        ResetMovement();
        _timer = 0;
        _repathTimer = 0;
        _unseenTimer = 0;
        SetDestination(z.targetPosition);
        Resume();
        _currentLookAtWeight = 0;
    }

    public override AIStateType OnUpdate()
    {
        var z = _zombieStateMachine;
        if (z is null) return AIStateType.Pursuit;
        float dt = Time.DeltaTime;
        _timer += dt;
        _repathTimer += dt;
        _unseenTimer = z.VisualThreat.type == AITargetType.Visual_Player ? 0 : _unseenTimer + dt;
        if (_timer > _maxDuration) return AIStateType.Patrol;

        if (z.targetType == AITargetType.Visual_Player && z.inMeleeRange) return AIStateType.Attack;
        if (z.isTargetReached)
            switch (z.targetType)
            {
                case AITargetType.Audio:
                case AITargetType.Visual_Light:
                    z.ClearTarget();
                    return AIStateType.Alerted;
                case AITargetType.Visual_Food:
                    Log.Info("Food Reached");
                    return AIStateType.Feeding;
            }

        var agent = z.navAgent;
        if (agent is null) return AIStateType.Alerted;
        // a search still running has no status yet: only a finished one that failed loses the way
        if (agent.IsPathStale || (!agent.HasPath && !agent.PathPending) || (!agent.PathPending && agent.PathStatus != NavigationPathStatus.Complete))
            return AIStateType.Alerted;

        if (agent.PathPending) z.speed = 0;
        else
        {
            z.speed = _speed;
            if (!z.useRootRotation && z.targetType == AITargetType.Visual_Player && z.VisualThreat.type == AITargetType.Visual_Player && z.isTargetReached)
                FaceAtOnce(z.targetPosition);
            else if (!z.useRootRotation && !z.isTargetReached)
                TurnTowards(agent.DesiredVelocity, _slerpSpeed);
            // a player reached and lost from sight for a step (beside it, behind a swinging arm) is not yet gone
            else if (z.isTargetReached && (z.targetType != AITargetType.Visual_Player || _unseenTimer > _lostSightTime))
                return AIStateType.Alerted;
        }

        var visual = z.VisualThreat;
        if (visual.type == AITargetType.Visual_Player)
        {
            Repath(z, visual, _repathVisualMinDuration, _repathVisualMaxDuration);
            z.SetTarget(visual);
            return AIStateType.Pursuit;
        }
        // seen before and not now: on to where it was last seen
        if (z.targetType == AITargetType.Visual_Player) return AIStateType.Pursuit;

        if (visual.type == AITargetType.Visual_Light)
        {
            if (z.targetType is AITargetType.Audio or AITargetType.Visual_Food) { z.SetTarget(visual); return AIStateType.Alerted; }
            if (z.targetType == AITargetType.Visual_Light)
            {
                if (z.targetColliderID == (visual.collider?.InstanceId ?? -1))
                {
                    Repath(z, visual, _repathVisualMinDuration, _repathVisualMaxDuration);
                    z.SetTarget(visual);
                    return AIStateType.Pursuit;
                }
                z.SetTarget(visual);
                return AIStateType.Alerted;
            }
            return AIStateType.Pursuit;
        }

        var audio = z.AudioThreat;
        if (audio.type == AITargetType.Audio)
        {
            if (z.targetType == AITargetType.Visual_Food) { z.SetTarget(audio); return AIStateType.Alerted; }
            if (z.targetType == AITargetType.Audio)
            {
                if (z.targetColliderID == (audio.collider?.InstanceId ?? -1))
                {
                    Repath(z, audio, _repathAudioMinDuration, _repathAudioMaxDuration);
                    z.SetTarget(audio);
                    return AIStateType.Pursuit;
                }
                z.SetTarget(audio);
                return AIStateType.Alerted;
            }
            return AIStateType.Pursuit;
        }
        return AIStateType.Pursuit;
    }

    /// <summary>
    /// Sets a new destination only if the threat has moved and enough time has passed since the
    /// last one. With the default multiplier, a player 10 away allows a repath after 0.35 s; at 1
    /// away the product 0.035 is raised to the 0.05 minimum, and a sound at that distance waits
    /// 0.25 s.
    /// </summary>
    private void Repath(Velm_AIZombieStateMachine z, in AITarget threat, float min, float max)
    {
        if (z.targetPosition != threat.position && _repathTimer > RepathInterval(threat.distance, _repathDistanceMultiplier, min, max))
        {
            SetDestination(threat.position);
            _repathTimer = 0;
        }
    }

    public override void OnAnimatorIKUpdated() => _currentLookAtWeight = LookAt(_currentLookAtWeight, _lookAtWeight, _lookAtAngleThreshold);
}
