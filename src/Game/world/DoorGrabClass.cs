namespace Homestead.Game.World;

/// <summary>How a draggable door is held: reach, throw strength, hold distance and how far it may trail, in metres.</summary>
public sealed class DoorGrabClass
{
    public float DoorPickupRange = 2;
    public float DoorThrow = 10;
    public float DoorDistance = 2;
    public float DoorMaxGrab = 3;
    /// <summary>Played when a locked or jammed door is tried.</summary>
    public SoundClip? Locked;
}
