namespace Homestead.Engine;

/// <summary>The engine's animation pass: runs after step routines and before the after-animation callbacks.</summary>
internal interface IAnimationPass { void AnimationPass(); }

/// <summary>One clip on a <see cref="ClipPlayer"/>: its playing time, speed and blend weight.</summary>
public sealed class ClipState
{
    private readonly ClipPlayer _player;

    internal ClipState(AnimationClip clip, ClipPlayer player) { Clip = clip; _player = player; }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;

    /// <summary>Playing seconds since the start (not wrapped); a non-finite time starts the clip over.</summary>
    public float Time
    {
        get;
        set
        {
            // NaN would stick: the clip would neither advance nor reach its end
            if (!float.IsFinite(value))
            {
                _player.Runtime?.Log.Warning($"clip '{Name}' on '{_player.SceneObject?.Path}' given time {value}; started it over");
                value = 0;
            }
            field = value;
        }
    }

    /// <summary>Time as a fraction of the length; 1.5 is halfway through the second pass of a loop.</summary>
    public float NormalizedTime { get => Time / Clip.Length; set => Time = float.IsFinite(value) ? value * Clip.Length : 0; }

    /// <summary>This state's speed factor, on top of the clip's own.</summary>
    public float Speed { get; set { field = float.IsFinite(value) ? value : 1f; } } = 1f;

    public float Weight { get; internal set; }
    public bool Playing { get; internal set; }

    internal float PreviousTime;
    internal float TargetWeight;
    internal float FadeRate;
    internal BoundClip? Bound;
}

/// <summary>
/// Plays named clips on its object and the transforms below it: play, cross-fade, stop, rewind. For weapons, the
/// weapon holder and props. A clip that plays once stops by itself at its end and leaves its last pose in place.
/// </summary>
public sealed class ClipPlayer : Component, IAnimationPass
{
    private List<ClipState> _states = [];
    private AnimationChannels? _channels;
    private Pose _pose = new();
    private int _poseVersion = -1;

    /// <summary>Clips given before the object runs; added on creation.</summary>
    public List<AnimationClip> Clips = [];

    /// <summary>Played when the component is created, if set.</summary>
    public string? DefaultClip;

    public IReadOnlyList<ClipState> States => _states;

    protected internal override void WhenCreated()
    {
        foreach (var c in Clips) AddClip(c);
        if (DefaultClip is not null) Play(DefaultClip);
    }

    protected internal override void AfterCopy(CopyMap map)
    {
        // each copy keeps its own states and binds to its own transforms
        Clips = [.. Clips];
        _states = [];
        _pose = new();
        _channels = null;
        _poseVersion = -1;
    }

    public void AddClip(AnimationClip? clip)
    {
        if (clip is null) return;
        int existing = IndexOf(clip.Name);
        var state = new ClipState(clip, this);
        if (existing >= 0) _states[existing] = state; else _states.Add(state);
        if (!Clips.Contains(clip)) Clips.Add(clip);
    }

    public ClipState? this[string name] => IndexOf(name) is var i and >= 0 ? _states[i] : null;
    public AnimationClip? GetClip(string name) => this[name]?.Clip;
    public bool HasClip(string name) => IndexOf(name) >= 0;

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlaying()
    {
        foreach (var s in _states) if (s.Playing) return true;
        return false;
    }

    /// <summary>Whether the named clip is playing (false for a clip it does not have).</summary>
    public bool IsPlaying(string? name) => name is not null && this[name] is { Playing: true };

    /// <summary>Plays the clip from its start at full weight and stops every other.</summary>
    public bool Play(string? name)
    {
        var target = Find(name, "play");
        if (target is null) return false;
        foreach (var s in _states)
        {
            if (s == target) continue;
            s.Playing = false; s.Weight = 0; s.TargetWeight = 0; s.FadeRate = 0;
        }
        Start(target);
        target.Weight = 1; target.TargetWeight = 1; target.FadeRate = 0;
        return true;
    }

    /// <summary>Fades the clip in and every other out, over the given seconds. A clip already playing keeps its time; one that is not starts from its start.</summary>
    public bool CrossFade(string? name, float seconds = 0.3f)
    {
        var target = Find(name, "cross-fade to");
        if (target is null) return false;
        if (!(seconds > 1e-4f) || !float.IsFinite(seconds)) return Play(name);
        float rate = 1f / seconds;
        foreach (var s in _states)
        {
            if (s == target || !s.Playing) continue;
            s.TargetWeight = 0; s.FadeRate = rate;
        }
        if (!target.Playing)
        {
            Start(target);
            target.Weight = 0;
        }
        target.TargetWeight = 1; target.FadeRate = rate;
        return true;
    }

    /// <summary>Stops every clip; the pose stays where it is.</summary>
    public void Stop()
    {
        foreach (var s in _states) { s.Playing = false; s.Weight = 0; }
    }

    public void Stop(string? name)
    {
        if (name is not null && this[name] is { } s) { s.Playing = false; s.Weight = 0; }
    }

    /// <summary>Sets every clip's time back to its start.</summary>
    public void Rewind()
    {
        foreach (var s in _states) s.Time = s.PreviousTime = 0;
    }

    public void Rewind(string? name)
    {
        if (name is not null && this[name] is { } s) s.Time = s.PreviousTime = 0;
    }

    /// <summary>Moves the playing clips forward by the given seconds and poses the transforms.</summary>
    public void Advance(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        bool any = false;
        foreach (var s in _states)
        {
            if (!s.Playing) continue;
            s.PreviousTime = s.Time;
            s.Time += seconds * s.Speed * s.Clip.Speed;
            if (s.FadeRate > 0)
            {
                s.Weight = s.TargetWeight > s.Weight
                    ? MathF.Min(s.TargetWeight, s.Weight + s.FadeRate * seconds)
                    : MathF.Max(s.TargetWeight, s.Weight - s.FadeRate * seconds);
                if (s.Weight == s.TargetWeight) s.FadeRate = 0;
                if (s.Weight <= 0 && s.TargetWeight <= 0) { s.Playing = false; continue; }
            }
            any = true;
        }
        if (!any) return;
        Sample();
        // a once clip poses its last frame, then stops
        foreach (var s in _states)
        {
            if (!s.Playing || s.Clip.Wrap != WrapMode.Once) continue;
            bool forward = s.Speed * s.Clip.Speed >= 0;
            if (forward ? s.Time >= s.Clip.Length : s.Time <= 0) s.Playing = false;
        }
    }

    private void Sample()
    {
        var channels = _channels ??= new AnimationChannels(Transform) { MissingPath = p => Runtime?.Log.Warning($"{Name}: clip track '{p}' names no transform") };
        // every clip binds on the first pass, so the rest pose is the one the object had before any clip moved it
        foreach (var s in _states)
            s.Bound ??= channels.Bind(s.Clip);
        if (_poseVersion != channels.Version) { _pose.Resize(channels.Count); _poseVersion = channels.Version; }
        _pose.Clear();
        foreach (var s in _states)
            if (s.Playing) _pose.Add(s.Bound!, s.PreviousTime, s.Time, s.Weight, extractRoot: false);
        _pose.Finish(channels, fillFromRest: true);
        channels.Write(_pose);
    }

    void IAnimationPass.AnimationPass() => Advance(Time.DeltaTime);

    private void Start(ClipState s)
    {
        s.Time = s.PreviousTime = s.Speed * s.Clip.Speed < 0 ? s.Clip.Length : 0;
        s.Playing = true;
    }

    private ClipState? Find(string? name, string what)
    {
        if (name is not null && this[name] is { } s) return s;
        Runtime?.Log.Warning($"{Name}: no clip '{name}' to {what}");
        return null;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return i;
        return -1;
    }
}
