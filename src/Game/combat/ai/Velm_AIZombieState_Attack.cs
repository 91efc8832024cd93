namespace Homestead.Game.Combat.AI;

/// <summary>Strikes at the player in melee reach, turning after it; chases again when it steps out of reach.</summary>
public class Velm_AIZombieState_Attack : Velm_AIZombieState
{
    public float _speed;
    public float _stoppingDistance = 1.0f;
    public float _lookAtWeight = 0.7f;
    public float _lookAtAngleThreshold = 15;
    public float _slerpSpeed = 5;
    public float _currentLookAtWeight;
    /// <summary>Seconds the player may be out of sight before the zombie gives up striking and looks round.</summary>
    public float _lostSightTime = 1.0f;
    /// <summary>Seconds the player may be out of reach before the zombie chases again.</summary>
    public float _leaveReachTime = 0.5f;
    public float _unseenTimer, _outOfReachTimer;

    public override AIStateType GetStateType() => AIStateType.Attack;

    public override void OnEnterState()
    {
        Log.Info("Entering Attack State");
        var z = _zombieStateMachine;
        if (z is null) return;
        z.NavAgentControl(true, false);
        z.seeking = 0;
        z.feeding = false;
        z.attackType = Random.Range(1, 100);
        z.speed = _speed;
        _currentLookAtWeight = 0;
        _unseenTimer = 0;
        _outOfReachTimer = 0;
    }

    public override void OnExitState()
    {
        if (_zombieStateMachine is { } z) z.attackType = 0;
    }

    public override AIStateType OnUpdate()
    {
        var z = _zombieStateMachine;
        if (z is null) return AIStateType.Attack;
        float dt = Time.DeltaTime;
        // measured on the level (the target is the player's middle, above the zombie's feet); close enough, the
        // strikes' own root motion must not walk the zombie on into the player
        bool close = Flat(z.targetPosition - z.Transform.Position).Length() < _stoppingDistance;
        z.speed = close ? 0 : _speed;
        z.NavAgentControl(!close, false);
        // a swing sways the eyes and the player steps about: a sight lost or a reach left for a step or two is no
        // reason to stop, and without these margins the zombie flipped to another state and back every few frames
        if (z.VisualThreat.type == AITargetType.Visual_Player)
        {
            z.SetTarget(z.VisualThreat);
            _unseenTimer = 0;
        }
        else _unseenTimer += dt;
        _outOfReachTimer = z.inMeleeRange ? 0 : _outOfReachTimer + dt;

        if (_unseenTimer > _lostSightTime)
        {
            FaceAtOnce(z.targetPosition);
            return AIStateType.Alerted;
        }
        if (_outOfReachTimer > _leaveReachTime) return AIStateType.Pursuit;
        TurnTowards(z.targetPosition - z.Transform.Position, _slerpSpeed);
        z.attackType = Random.Range(1, 100);
        return AIStateType.Attack;
    }

    public override void OnAnimatorIKUpdated() => _currentLookAtWeight = LookAt(_currentLookAtWeight, _lookAtWeight, _lookAtAngleThreshold);
}
