namespace Homestead.Game.Player;

/// <summary>A boarded-up opening that shots and blows wear down; at no health it falls apart and lets the way free.</summary>
public class Velm_Barricade : Component
{
    public float health = 100f;
    /// <summary>Shown while the barricade stands; hidden when it breaks.</summary>
    public SceneObject? boards;

    public bool Broken => health <= 0;

    /// <summary>Receives "ApplyDamage" from weapons.</summary>
    public void ApplyDamage(int amount)
    {
        if (health <= 0 || amount <= 0) return;
        health = MathF.Max(0, health - amount);
        if (health > 0) return;
        boards?.SetActive(false);
        foreach (var v in SceneObject.GetAll<Volume>()) v.Enabled = false;
    }
}
