namespace Homestead.Game.World;

/// <summary>Something the aim can name but not examine: a door, a drawer, a car.</summary>
public class Velm_InteractObject : Component
{
    public string ItemName = "";
    /// <summary>What Interact does here, for the hint under the name ("E  Get in").</summary>
    public string Hint = "";
}
