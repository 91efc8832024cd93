namespace Homestead.Game.Player;

/// <summary>The player's health.</summary>
public class Velm_PlayerHealth : Component
{
    public float Health = 100, maxHealth = 100;

    /// <summary>Damage per second of contact.</summary>
    public void TakeDamage(float amount) { }
    public void FallingDamage(float amount) { }
    public void Die() { }
}
