namespace Homestead.Game.World;

/// <summary>What the player walks on: its footstep sounds and how fast one may go there.</summary>
public sealed class GroundType
{
    /// <summary>The tag of the surfaces of this kind.</summary>
    public string name = "";
    public List<SoundClip> footstepsounds = [];
    public float walkSpeed = 5;
    public float runSpeed = 10;
    public bool canRunHere = true;
}
