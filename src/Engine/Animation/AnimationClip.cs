namespace Homestead.Engine;

/// <summary>What a clip does once its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>Plays once, holds its last pose and then counts as finished.</summary>
    Once,
    /// <summary>Starts over.</summary>
    Loop,
    /// <summary>Holds its last pose and keeps playing.</summary>
    Clamp,
}

/// <summary>How a track moves between two keys.</summary>
public enum KeyInterpolation { Linear, Smooth }

/// <summary>
/// Keyframes of one transform's local position and rotation. The transform is named by a path below the animated
/// object: a slash-separated path ("Hips/Spine") or a single name found anywhere below it.
/// </summary>
public sealed class TransformTrack
{
    private float[] _positionTimes = [];
    private Vector3[] _positions = [];
    private float[] _rotationTimes = [];
    private Quaternion[] _rotations = [];

    public TransformTrack(string path) { Path = path ?? ""; }

    public string Path { get; }
    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Smooth;
    public bool HasPosition => _positions.Length > 0;
    public bool HasRotation => _rotations.Length > 0;
    public float LastKeyTime => MathF.Max(_positionTimes.Length > 0 ? _positionTimes[^1] : 0, _rotationTimes.Length > 0 ? _rotationTimes[^1] : 0);

    /// <summary>Position keys; times must rise. Keys with a time or value that is not finite are dropped.</summary>
    public TransformTrack SetPositions(params (float time, Vector3 value)[] keys)
    {
        var good = keys.Where(k => float.IsFinite(k.time) && float.IsFinite(k.value.X) && float.IsFinite(k.value.Y) && float.IsFinite(k.value.Z))
            .OrderBy(k => k.time).ToArray();
        _positionTimes = [.. good.Select(k => k.time)];
        _positions = [.. good.Select(k => k.value)];
        return this;
    }

    /// <summary>Rotation keys; each is normalised and turned to the same side as the one before, so slerp takes the short way.</summary>
    public TransformTrack SetRotations(params (float time, Quaternion value)[] keys)
    {
        var good = keys.Where(k => float.IsFinite(k.time) && IsFinite(k.value) && k.value.LengthSquared() > 1e-12f)
            .OrderBy(k => k.time).ToArray();
        _rotationTimes = [.. good.Select(k => k.time)];
        _rotations = new Quaternion[good.Length];
        for (int i = 0; i < good.Length; i++)
        {
            var q = Quaternion.Normalize(good[i].value);
            if (i > 0 && Quaternion.Dot(q, _rotations[i - 1]) < 0) q = -q;
            _rotations[i] = q;
        }
        return this;
    }

    /// <summary>Rotation keys given as Euler degrees (the engine's order).</summary>
    public TransformTrack SetEuler(params (float time, Vector3 degrees)[] keys) =>
        SetRotations([.. keys.Select(k => (k.time, Rotations.FromEulerDegrees(k.degrees)))]);

    public Vector3 SamplePosition(float time) => Sample(_positionTimes, _positions, time, Interpolation, static (a, b, t) => Vector3.Lerp(a, b, t));

    public Quaternion SampleRotation(float time) => Sample(_rotationTimes, _rotations, time, Interpolation, static (a, b, t) => Quaternion.Slerp(a, b, t));

    private static T Sample<T>(float[] times, T[] values, float time, KeyInterpolation mode, Func<T, T, float, T> blend)
    {
        int n = times.Length;
        if (n == 0) return default!;
        if (n == 1 || time <= times[0]) return values[0];
        if (time >= times[n - 1]) return values[n - 1];
        int hi = Array.BinarySearch(times, time);
        if (hi >= 0) return values[hi];
        hi = ~hi;
        int lo = hi - 1;
        float span = times[hi] - times[lo];
        float t = span > 1e-8f ? (time - times[lo]) / span : 1f;
        if (mode == KeyInterpolation.Smooth) t = t * t * (3 - 2 * t);
        return blend(values[lo], values[hi], t);
    }

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}

/// <summary>
/// A named set of transform tracks with a length, a wrap mode and a playback speed. A clip may name one track as its
/// root: its sideways travel and turn about the vertical can be taken out of the pose and handed over as root motion.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<TransformTrack> _tracks = [];
    private float _length;
    private float _speed = 1f;

    public AnimationClip(string name, float length, WrapMode wrap = WrapMode.Loop)
    {
        Name = name ?? "";
        Length = length;
        Wrap = wrap;
    }

    public string Name { get; }
    public WrapMode Wrap { get; set; }

    /// <summary>Seconds; at least a millisecond, so normalised time is always defined.</summary>
    public float Length { get => _length; set => _length = float.IsFinite(value) && value > 1e-3f ? value : 1e-3f; }

    /// <summary>Playback speed factor; not finite is taken as 1.</summary>
    public float Speed { get => _speed; set => _speed = float.IsFinite(value) ? value : 1f; }

    /// <summary>The path of the track whose horizontal travel and yaw are root motion (the hips for a humanoid); null for none.</summary>
    public string? RootPath { get; set; }

    /// <summary>
    /// Whether the root's turn about the vertical is root motion. Off for clips whose hips only sway (a walk's
    /// pelvis twist), which then stays in the pose instead of swinging the whole figure.
    /// </summary>
    public bool ExtractRootYaw { get; set; } = true;

    public IReadOnlyList<TransformTrack> Tracks => _tracks;
    public bool IsLooping => Wrap == WrapMode.Loop;

    /// <summary>Adds (or returns the existing) track for a path.</summary>
    public TransformTrack Track(string path)
    {
        foreach (var t in _tracks) if (t.Path == path) return t;
        var track = new TransformTrack(path);
        _tracks.Add(track);
        return track;
    }

    public TransformTrack? FindTrack(string path)
    {
        foreach (var t in _tracks) if (t.Path == path) return t;
        return null;
    }

    /// <summary>The time inside the clip that the given playing time samples: wrapped when looping, else clamped.</summary>
    public float LocalTime(float time)
    {
        if (!float.IsFinite(time)) return 0;
        if (Wrap == WrapMode.Loop)
        {
            float t = time % _length;
            return t < 0 ? t + _length : t;
        }
        return Math.Clamp(time, 0, _length);
    }

    /// <summary>The travel of the root track from the clip's start to its end (zero without a root track).</summary>
    public Vector3 RootTravel
    {
        get
        {
            var root = RootPath is null ? null : FindTrack(RootPath);
            if (root is null || !root.HasPosition) return Vector3.Zero;
            var d = root.SamplePosition(_length) - root.SamplePosition(0);
            return new Vector3(d.X, 0, d.Z);
        }
    }

    public override string ToString() => $"clip '{Name}' ({_length:0.##} s, {Wrap})";
}
