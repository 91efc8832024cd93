namespace Homestead.Game.Combat.AI;

/// <summary>On an enemy's sensor volume: hands what enters, stays in and leaves it to the enemy's machine.</summary>
public class Velm_AISensor : Component, ITriggerHandler
{
    private Velm_AIStateMachine? _parentStateMachine;

    public Velm_AIStateMachine? parentStateMachine { get => _parentStateMachine; set => _parentStateMachine = value; }

    public void TriggerEnter(Volume other) => _parentStateMachine?.OnTriggerEvent(AITriggerEventType.Enter, other);
    public void TriggerStay(Volume other) => _parentStateMachine?.OnTriggerEvent(AITriggerEventType.Stay, other);
    public void TriggerExit(Volume other) => _parentStateMachine?.OnTriggerEvent(AITriggerEventType.Exit, other);
}
