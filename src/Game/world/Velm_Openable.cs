namespace Homestead.Game.World;

/// <summary>
/// What doors and drawers share: whether they give way, a sound source for their noises, and the opening and
/// closing that moves them over a fraction of a second.
/// </summary>
public abstract class Velm_Openable : Component, IEveryFrame
{
    public SafeMode DoorState = SafeMode.Open;
    /// <summary>Seconds an opening or closing takes.</summary>
    public float moveSeconds = 0.6f;
    public SoundSource? audioSource;
    public SoundClip? openClip, closeClip;
    /// <summary>Stands open when the level starts.</summary>
    public bool startOpen;

    public bool isOpen { get; private set; }
    public bool isMoving => _t != (isOpen ? 1f : 0f);

    /// <summary>How far open it stands, 0 closed to 1 open.</summary>
    public float Openness => _t;

    private float _t;

    protected override void FirstFrame()
    {
        if (!startOpen) return;
        isOpen = true;
        _t = 1;
        Pose(1);
    }

    /// <summary>Opens a closed one and closes an open one (the message "PerformAction"); a locked or jammed one stays.</summary>
    public void PerformAction()
    {
        if (DoorState != SafeMode.Open) return;
        isOpen = !isOpen;
        PlayAudioClip(isOpen ? openClip : closeClip);
    }

    /// <summary>Opens it unless it is open already or will not give way (a zombie pushing through).</summary>
    public void Open()
    {
        if (!isOpen) PerformAction();
    }

    /// <summary>Plays a clip on its own sound source (the message "PlayAudioClip").</summary>
    public void PlayAudioClip(SoundClip? clip)
    {
        if (clip is not null) audioSource?.PlayOneShot(clip);
    }

    public void EveryFrame()
    {
        float target = isOpen ? 1f : 0f;
        if (_t == target) return;
        float step = moveSeconds > 0 ? Time.DeltaTime / moveSeconds : 1f;
        _t = _t < target ? MathF.Min(target, _t + step) : MathF.Max(target, _t - step);
        // eased, so it starts and stops softly
        Pose(_t * _t * (3 - 2 * _t));
    }

    /// <summary>Moves it to a share of the way open (0 closed, 1 open).</summary>
    protected abstract void Pose(float open);
}
