namespace Homestead.Engine;

/// <summary>
/// Plays sounds from an object: one main clip (looping or not) plus any number of overlapping one-shots.
/// Stops everything when disabled or destroyed.
/// </summary>
public sealed class SoundSource : Component
{
    public SoundClip? Clip;
    public bool Loop;
    public bool PlayOnCreate;
    public bool Mute;
    /// <summary>The volume setting it follows (<see cref="AudioMix"/>).</summary>
    public SoundGroup Group = SoundGroup.Effects;

    private float _volume = 1f;
    private float _pitch = 1f;
    private int _voice;
    private List<(int Voice, float Scale)> _oneShots = [];

    /// <summary>0..1; changing it also changes what is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (Runtime is not { } rt) return;
            if (_voice != 0) rt.Audio.SetVolume(_voice, Effective(1f));
            foreach (var (v, s) in _oneShots) rt.Audio.SetVolume(v, Effective(s));
        }
    }

    /// <summary>Playback speed; 2 is an octave up and half as long.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.05f, 8f);
            if (_voice != 0) Runtime?.Audio.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>The main clip or a one-shot is still sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (Runtime is not { } rt) return false;
            if (_voice != 0 && rt.Audio.IsPlaying(_voice)) return true;
            foreach (var (v, _) in _oneShots) if (rt.Audio.IsPlaying(v)) return true;
            return false;
        }
    }

    protected internal override void WhenCreated()
    {
        if (PlayOnCreate) Play();
    }

    protected internal override void WhenDisabled() => Stop();
    protected internal override void WhenDestroyed() => Stop();

    protected internal override void AfterCopy(CopyMap map)
    {
        _voice = 0;
        _oneShots = [];
    }

    /// <summary>Starts the main clip from the beginning (stopping it first if it plays).</summary>
    public void Play()
    {
        if (Runtime is not { } rt || !IsActiveAndEnabled) return;
        if (_voice != 0) rt.Audio.Stop(_voice);
        _voice = 0;
        if (Clip is null) { rt.Log.Warning($"sound source on '{SceneObject.Path}' has no clip to play"); return; }
        _voice = rt.Audio.Play(Clip, Effective(1f), _pitch, Loop);
    }

    /// <summary>Plays a clip (the main clip when none is given) over whatever is playing, at a share of the volume.</summary>
    public void PlayOneShot(SoundClip? clip = null, float volumeScale = 1f)
    {
        if (Runtime is not { } rt || !IsActiveAndEnabled) return;
        clip ??= Clip;
        if (clip is null) return;
        _oneShots.RemoveAll(o => !rt.Audio.IsPlaying(o.Voice));
        float scale = Math.Clamp(volumeScale, 0f, 1f);
        _oneShots.Add((rt.Audio.Play(clip, Effective(scale), _pitch, false), scale));
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        if (Runtime is { } rt)
        {
            if (_voice != 0) rt.Audio.Stop(_voice);
            foreach (var (v, _) in _oneShots) rt.Audio.Stop(v);
        }
        _voice = 0;
        _oneShots.Clear();
    }

    private float Effective(float scale) => Mute ? 0f : _volume * scale * (Runtime is { } rt ? AudioMix.For(rt).VolumeOf(Group) : 1f);
}
