/*
 * Keeps the zombie striking while the player stays seen and in melee reach. OnUpdate refreshes the
 * target from the visual threat, then stays here, returns Pursuit once reach is lost, or returns
 * Alerted when the player is not seen. OnEnterState rolls an attackType and OnExitState puts it
 * back to 0, so the roll does not outlast the state.
 */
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
    }

    public override void OnExitState()
    {
        if (_zombieStateMachine is { } z) z.attackType = 0;
    }

    public override AIStateType OnUpdate()
    {
        var z = _zombieStateMachine;
        if (z is null) return AIStateType.Attack;
        // Uses the target stored before this frame's SetTarget below; with the default distance, a
        // gap of 0.8 gives 0 and a gap of 1.2 gives _speed.
        z.speed = Vector3.Distance(z.Transform.Position, z.targetPosition) < _stoppingDistance ? 0 : _speed;
        if (z.VisualThreat.type == AITargetType.Visual_Player)
        {
            z.SetTarget(z.VisualThreat);
            if (!z.inMeleeRange) return AIStateType.Pursuit;
            TurnTowards(z.targetPosition - z.Transform.Position, _slerpSpeed);
            z.attackType = Random.Range(1, 100);
            return AIStateType.Attack;
        }
        FaceAtOnce(z.targetPosition);
        return AIStateType.Alerted;
    }

    public override void OnAnimatorIKUpdated() => _currentLookAtWeight = LookAt(_currentLookAtWeight, _lookAtWeight, _lookAtAngleThreshold);
}
