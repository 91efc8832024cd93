namespace Homestead.Game.Combat.AI;

/// <summary>The state machine every enemy carries.</summary>
public class Velm_AIStateMachine : Component
{
    /// <summary>Damage from the player's weapons; the zombie overrides it.</summary>
    public virtual void TakeDamage(Vector3 position, Vector3 force, int damage, RigidBody? bodyPart, int hitDirection) { }
}
