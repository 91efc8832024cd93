namespace Homestead.Game.Player;

/// <summary>Boards over a doorway or window that the player's weapons can break down.</summary>
public class Velm_Barricade : Component
{
    public int health = 100;
    /// <summary>Shown while the barricade stands; hidden once it breaks (the broken boards may stay).</summary>
    public SceneObject? intact;

    public bool Broken => health <= 0;

    /// <summary>A blow from a weapon; a broken barricade takes no more.</summary>
    public void ApplyDamage(int damage)
    {
        if (health <= 0 || damage <= 0) return;
        health = Math.Max(0, health - damage);
        if (health == 0) intact?.SetActive(false);
    }
}
