using Homestead.Game.Combat.AI;

namespace Homestead.Game.World;

/// <summary>
/// On a state of an enemy's animation: switches the enemy's cinematic mode when the state is entered and when it
/// is left, so a scripted moment plays without the enemy's own steering.
/// </summary>
public class Velm_CinematicEnabler : IAnimationStateListener // joined at merge: derives from Velm_AIStateMachineLink
{
    public bool OnEnter, OnExit;

    protected Velm_AIStateMachine? _stateMachine;

    /// <summary>The enemy's state machine hands itself over when it starts.</summary>
    public Velm_AIStateMachine? stateMachine { set => _stateMachine = value; }

    /// <summary>The value the enemy's cinematic flag was last given.</summary>
    public bool? LastSet { get; private set; }

    public void StateEntered(AnimationController controller, AnimationStateInfo state, int layer) => Set(OnEnter);
    public void StateExited(AnimationController controller, AnimationStateInfo state, int layer) => Set(OnExit);

    private void Set(bool value)
    {
        if (_stateMachine is null) return;
        LastSet = value; // joined at merge: _stateMachine.cinematicEnabled = value
    }
}
