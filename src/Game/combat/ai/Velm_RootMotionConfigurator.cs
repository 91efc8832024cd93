namespace Homestead.Game.Combat.AI;

/// <summary>
/// Asks the AI for the animation's root position and rotation while its state plays. Every state takes back what
/// it asked for when it ends, so cross-fading states sum their requests and the counters return to 0.
/// </summary>
public sealed class Velm_RootMotionConfigurator : Velm_AIStateMachineLink
{
    public int _rootPosition;
    public int _rootRotation;
    public bool _rootMotionProcessed;

    public override void StateEntered(AnimationController controller, AnimationStateInfo state, int layer)
    {
        if (_stateMachine is null) return;
        _stateMachine.AddRootMotionRequest(_rootPosition, _rootRotation);
        _rootMotionProcessed = true;
    }

    public override void StateExited(AnimationController controller, AnimationStateInfo state, int layer)
    {
        if (_stateMachine is null || !_rootMotionProcessed) return;
        _stateMachine.AddRootMotionRequest(-_rootPosition, -_rootRotation);
        _rootMotionProcessed = false;
    }
}
