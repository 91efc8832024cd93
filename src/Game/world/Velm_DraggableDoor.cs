namespace Homestead.Game.World;

/// <summary>A door on a free hinge that the player swings by holding it and pulling or pushing.</summary>
public class Velm_DraggableDoor : Component
{
    public SafeMode DoorState = SafeMode.Open;
    public SoundSource? audioSource;

    public RigidBody? Body { get; private set; }

    protected override void WhenCreated()
    {
        Body = SceneObject.Get<RigidBody>();
        // one that will not give way is held fast, not just left unheld
        if (Body is not null && DoorState != SafeMode.Open) Body.IsKinematic = true;
    }

    /// <summary>Plays a clip on its own sound source (the message "PlayAudioClip").</summary>
    public void PlayAudioClip(SoundClip? clip)
    {
        if (clip is not null) audioSource?.PlayOneShot(clip);
    }
}
