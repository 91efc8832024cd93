namespace Homestead.Engine;

/// <summary>How a positional sound fades between its minimum and maximum distance.</summary>
public enum RollOff
{
    /// <summary>Full inside the minimum, falling in a straight line to silence at the maximum.</summary>
    Linear,
    /// <summary>minimum ÷ distance, as sound spreads in the open; held at its level beyond the maximum.</summary>
    Inverse,
}

/// <summary>
/// Plays sounds from an object: one main clip (looping or not) plus any number of overlapping one-shots.
/// Stops everything when disabled or destroyed. When <see cref="Spatial"/>, every frame its volume falls off with the
/// distance to the listener (<see cref="AudioListener.Current"/>) and it pans towards the side it is on.
/// </summary>
public sealed class SoundSource : Component, IAfterEveryFrame
{
    public SoundClip? Clip;
    public bool Loop;
    public bool PlayOnCreate;
    public bool Mute;
    /// <summary>The volume setting it follows (<see cref="AudioMix"/>).</summary>
    public SoundGroup Group = SoundGroup.Effects;
    /// <summary>Heard from its position rather than inside the listener's head.</summary>
    public bool Spatial;
    /// <summary>Metres: full volume up to the minimum; the roll-off ends at the maximum.</summary>
    public float MinDistance = 1f, MaxDistance = 30f;
    public RollOff RollOff = RollOff.Inverse;
    /// <summary>
    /// Each one-shot plays up to this share higher or lower (0.05: ±5 %), drawn from the sounds' seeded random
    /// (<see cref="AudioMix.Random"/>), so a sound repeated many times a second does not sound the same every time.
    /// </summary>
    public float PitchVariation;

    private float _volume = 1f;
    private float _pitch = 1f;
    private int _voice;
    private List<(int Voice, float Scale)> _oneShots = [];
    private float _gain = 1f, _pan, _muffle;

    /// <summary>The distance factor applied last (1 when not spatial).</summary>
    public float SpatialGain => Spatial ? _gain : 1f;
    /// <summary>-1 left .. 1 right, as applied last.</summary>
    public float SpatialPan => Spatial ? _pan : 0f;
    /// <summary>0 .. 1: how dull it sounds, as applied last; a sound behind the listener loses its treble, so behind is told from ahead.</summary>
    public float SpatialMuffle => Spatial ? _muffle : 0f;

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
        UpdateSpatial(rt);
        _voice = rt.Audio.Play(Clip, Effective(1f), _pitch, Loop);
        if (Spatial && _voice != 0) { rt.Audio.SetPan(_voice, _pan); rt.Audio.SetMuffle(_voice, _muffle); }
    }

    /// <summary>Plays a clip (the main clip when none is given) over whatever is playing, at a share of the volume.</summary>
    public void PlayOneShot(SoundClip? clip = null, float volumeScale = 1f)
    {
        if (Runtime is not { } rt || !IsActiveAndEnabled) return;
        clip ??= Clip;
        if (clip is null) return;
        for (int i = _oneShots.Count - 1; i >= 0; i--) if (!rt.Audio.IsPlaying(_oneShots[i].Voice)) _oneShots.RemoveAt(i);
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        UpdateSpatial(rt);
        float pitch = _pitch;
        if (PitchVariation > 0 && float.IsFinite(PitchVariation))
        {
            float v = Math.Min(PitchVariation, 0.5f);
            pitch *= 1f + rt.Mix.Random.Range(-v, v);
        }
        int voice = rt.Audio.Play(clip, Effective(scale), pitch, false);
        if (Spatial && voice != 0) { rt.Audio.SetPan(voice, _pan); rt.Audio.SetMuffle(voice, _muffle); }
        _oneShots.Add((voice, scale));
    }

    void IAfterEveryFrame.AfterEveryFrame()
    {
        if (!Spatial || Runtime is not { } rt || (_voice == 0 && _oneShots.Count == 0)) return;
        UpdateSpatial(rt);
        if (_voice != 0)
        {
            rt.Audio.SetVolume(_voice, Effective(1f));
            rt.Audio.SetPan(_voice, _pan);
            rt.Audio.SetMuffle(_voice, _muffle);
        }
        foreach (var (v, s) in _oneShots)
        {
            rt.Audio.SetVolume(v, Effective(s));
            rt.Audio.SetPan(v, _pan);
            rt.Audio.SetMuffle(v, _muffle);
        }
    }

    /// <summary>The distance factor 0..1 at <paramref name="distance"/> metres.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, RollOff rollOff)
    {
        float min = float.IsFinite(minDistance) ? Math.Max(minDistance, 1e-3f) : 1f;
        float max = float.IsFinite(maxDistance) ? Math.Max(maxDistance, min) : float.MaxValue;
        if (float.IsNaN(distance) || distance <= min) return 1f;
        if (rollOff == RollOff.Linear)
            return distance >= max ? 0f : max <= min ? 1f : 1f - (distance - min) / (max - min);
        return min / Math.Min(distance, max);
    }

    /// <summary>-1 when the point is straight to the listener's left, 1 to its right, 0 ahead, behind or on top of it.</summary>
    public static float PanFor(Vector3 listener, Vector3 listenerRight, Vector3 point)
    {
        var to = point - listener;
        float len = to.Length();
        float rightLen = listenerRight.Length();
        if (!(len > 1e-4f) || !(rightLen > 1e-6f) || !float.IsFinite(len)) return 0f;
        return Math.Clamp(Vector3.Dot(to, listenerRight) / (len * rightLen), -1f, 1f);
    }

    /// <summary>0 for a point ahead of or beside the listener, rising to 0.8 straight behind it.</summary>
    public static float MuffleFor(Vector3 listener, Vector3 listenerForward, Vector3 point)
    {
        var to = point - listener;
        float len = to.Length();
        float fwdLen = listenerForward.Length();
        if (!(len > 1e-4f) || !(fwdLen > 1e-6f) || !float.IsFinite(len)) return 0f;
        float behind = -Vector3.Dot(to, listenerForward) / (len * fwdLen);
        return Math.Clamp(behind, 0f, 1f) * 0.8f;
    }

    private void UpdateSpatial(Runtime rt)
    {
        if (!Spatial) return;
        var ear = AudioListener.Current(rt);
        if (ear is null) { _gain = 1f; _pan = 0f; _muffle = 0f; return; }
        var at = Transform.Position;
        var earAt = ear.Position;
        _gain = Attenuation(Vector3.Distance(at, earAt), MinDistance, MaxDistance, RollOff);
        _pan = PanFor(earAt, ear.Right, at);
        _muffle = MuffleFor(earAt, ear.Forward, at);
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

    private float Effective(float scale) => Mute ? 0f : _volume * scale * SpatialGain * (Runtime is { } rt ? rt.Mix.VolumeOf(Group) : 1f);
}
