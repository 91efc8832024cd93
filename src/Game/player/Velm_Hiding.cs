namespace Homestead.Game.Player;

/// <summary>Whether the player is hiding; set by hiding zones.</summary>
public class Velm_Hiding : Component
{
    public bool Hiding;
}
