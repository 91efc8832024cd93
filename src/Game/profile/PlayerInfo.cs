namespace Homestead.Game.Profile;

/// <summary>What the enemy AI keeps about a player: its volume, its camera and its melee trigger.</summary>
public class PlayerInfo
{
    public Volume? collider;
    public Camera? camera;
    public CapsuleVolume? meleeTrigger;
}
