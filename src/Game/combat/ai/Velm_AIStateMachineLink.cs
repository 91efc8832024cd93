namespace Homestead.Game.Combat.AI;

/// <summary>A behaviour on states of an enemy's animation controller that needs the enemy's AI machine.</summary>
public abstract class Velm_AIStateMachineLink : IAnimationStateListener
{
    protected Velm_AIStateMachine? _stateMachine;

    /// <summary>Handed over by the machine on its first frame.</summary>
    public Velm_AIStateMachine stateMachine { set => _stateMachine = value; }

    public virtual void StateEntered(AnimationController controller, AnimationStateInfo state, int layer) { }
    public virtual void StateExited(AnimationController controller, AnimationStateInfo state, int layer) { }
}
