using Homestead.Game.Combat.AI;

namespace Homestead.Game.World;

/// <summary>
/// On a state of an enemy's animation: switches the enemy's cinematic mode when the state is entered and when it
/// is left, so a scripted moment plays without the enemy's own steering.
/// </summary>
public class Velm_CinematicEnabler : Velm_AIStateMachineLink
{
    public bool OnEnter, OnExit;

    public override void StateEntered(AnimationController controller, AnimationStateInfo state, int layer) => Set(OnEnter);
    public override void StateExited(AnimationController controller, AnimationStateInfo state, int layer) => Set(OnExit);

    private void Set(bool value)
    {
        if (_stateMachine is not null) _stateMachine.cinematicEnabled = value;
    }
}
