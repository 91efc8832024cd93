/*
 * Entering draws a new wait and drops the old target; each update then looks for threats before it
 * advances the clock, and a finished wait leads to Alerted, not straight to Patrol.
 */
namespace Homestead.Game.Combat.AI;

/// <summary>Stands still for a random while, then sets off for its first waypoint; any threat wakes it at once.</summary>
public class Velm_AIZombieState_Idle : Velm_AIZombieState
{
    public Vector2 _idleTimeRange = new(10, 60);
    public float _idleTime, _timer;

    public override AIStateType GetStateType() => AIStateType.Idle;

    public override void OnEnterState()
    {
        Log.Info("Entering Idle State");
        var z = _zombieStateMachine;
        if (z is null) return;
        _idleTime = Random.Range(_idleTimeRange.X, _idleTimeRange.Y);
        _timer = 0;
        ResetMovement();
        z.speed = 0;
        z.ClearTarget();
    }

    public override AIStateType OnUpdate()
    {
        var z = _zombieStateMachine;
        if (z is null) return AIStateType.Idle;
        if (TakeThreat(z, anyFood: true) is { } next) return next;

        _timer += Time.DeltaTime;
        if (_timer > _idleTime)
        {
            // Set before leaving, since Alerted picks no waypoint on entry, only when its own
            // timer runs out; it turns towards this one, then hands over to Patrol.
            SetDestination(z.GetWaypointPosition(false));
            Resume();
            return AIStateType.Alerted;
        }
        return AIStateType.Idle;
    }
}
