namespace Homestead.Game.Combat.AI;

/// <summary>The zombie's state machine.</summary>
public class Velm_AIZombieStateMachine : Velm_AIStateMachine
{
    public override void TakeDamage(Vector3 position, Vector3 force, int damage, RigidBody? bodyPart, int hitDirection) { }
}
