namespace Homestead.Engine;

/// <summary>
/// The transforms that clips drive below one animated object, with their rest poses. Tracks are resolved to
/// channel indices once per clip, so sampling walks arrays and never looks a name up.
/// </summary>
internal sealed class AnimationChannels
{
    private readonly Transform _root;
    private readonly Dictionary<string, int> _byPath = [];
    private readonly Dictionary<AnimationClip, BoundClip> _bound = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform?> _transforms = [];
    private readonly List<Vector3> _restPosition = [];
    private readonly List<Quaternion> _restRotation = [];
    private readonly List<bool> _hasPosition = [];

    public AnimationChannels(Transform root) { _root = root; }

    public int Count => _transforms.Count;
    public Transform? TransformAt(int channel) => _transforms[channel];
    public Vector3 RestPosition(int channel) => _restPosition[channel];
    public Quaternion RestRotation(int channel) => _restRotation[channel];
    public bool HasPosition(int channel) => _hasPosition[channel];

    /// <summary>Set when a new clip added channels, so pose buffers grow before the next sample.</summary>
    public int Version { get; private set; }

    /// <summary>Called with each path no transform answers to, once per path.</summary>
    public Action<string>? MissingPath;

    public BoundClip Bind(AnimationClip clip)
    {
        if (_bound.TryGetValue(clip, out var b)) return b;
        var channels = new int[clip.Tracks.Count];
        int root = -1;
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            var track = clip.Tracks[i];
            channels[i] = Channel(track.Path);
            if (channels[i] >= 0 && track.HasPosition) _hasPosition[channels[i]] = true;
            if (clip.RootPath is not null && track.Path == clip.RootPath) root = i;
        }
        b = new BoundClip(clip, channels, root);
        _bound[clip] = b;
        Version++;
        return b;
    }

    private int Channel(string path)
    {
        if (_byPath.TryGetValue(path, out int index)) return index;
        var t = Resolve(path);
        if (t is null)
        {
            MissingPath?.Invoke(path);
            _byPath[path] = -1;
            return -1;
        }
        // two paths may name the same transform: share its channel
        index = _transforms.IndexOf(t);
        if (index < 0)
        {
            index = _transforms.Count;
            _transforms.Add(t);
            _restPosition.Add(t.LocalPosition);
            _restRotation.Add(t.LocalRotation);
            _hasPosition.Add(false);
        }
        _byPath[path] = index;
        return index;
    }

    private Transform? Resolve(string path)
    {
        if (path.Length == 0) return _root;
        if (path.Contains('/')) return _root.Find(path);
        return FindBelow(_root, path);
    }

    private static Transform? FindBelow(Transform t, string name)
    {
        foreach (var c in t.Children)
            if (c.SceneObject.Name == name) return c;
        foreach (var c in t.Children)
            if (FindBelow(c, name) is { } found) return found;
        return null;
    }

    /// <summary>Writes a finished pose to the transforms.</summary>
    public void Write(Pose pose)
    {
        for (int i = 0; i < _transforms.Count; i++)
        {
            var t = _transforms[i];
            if (t is null || !t.SceneObject.IsLive) continue;
            if (_hasPosition[i]) t.LocalPosition = pose.Position[i];
            t.LocalRotation = pose.Rotation[i];
        }
    }
}

/// <summary>A clip with its tracks resolved to channels.</summary>
internal sealed class BoundClip(AnimationClip clip, int[] channels, int rootTrack)
{
    public AnimationClip Clip { get; } = clip;
    public int[] Channels { get; } = channels;
    /// <summary>Index into the clip's tracks of the root track, or -1.</summary>
    public int RootTrack { get; } = rootTrack;
}

/// <summary>A weighted sum of sampled clips over the channels, finished into local positions and rotations.</summary>
internal sealed class Pose
{
    public Vector3[] Position = [];
    public Quaternion[] Rotation = [];
    public float[] PositionWeight = [];
    public float[] RotationWeight = [];

    /// <summary>Root travel and turn (about Y, radians) of this frame, weighted, in the animated object's space.</summary>
    public Vector3 RootDelta;
    public float RootYawDelta;
    public float RootWeight;

    /// <summary>The channel whose horizontal travel went to the root delta this pass, or -1.</summary>
    public int HeldRoot = -1;

    public void Resize(int count)
    {
        if (Position.Length >= count) return;
        Array.Resize(ref Position, count);
        Array.Resize(ref Rotation, count);
        Array.Resize(ref PositionWeight, count);
        Array.Resize(ref RotationWeight, count);
    }

    public void Clear()
    {
        Array.Clear(Position);
        Array.Clear(Rotation);
        Array.Clear(PositionWeight);
        Array.Clear(RotationWeight);
        RootDelta = Vector3.Zero;
        RootYawDelta = 0;
        RootWeight = 0;
        HeldRoot = -1;
    }

    /// <summary>
    /// Adds a clip sampled at <paramref name="time"/> (playing seconds, unwrapped). With <paramref name="extractRoot"/>
    /// the root's horizontal travel and yaw since <paramref name="previousTime"/> go to the root delta and are taken out of the pose.
    /// </summary>
    public void Add(BoundClip bound, float previousTime, float time, float weight, bool extractRoot)
    {
        if (!(weight > 1e-5f)) return;
        var clip = bound.Clip;
        float local = clip.LocalTime(time);
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            int ch = bound.Channels[i];
            if (ch < 0) continue;
            var track = tracks[i];
            bool isRoot = extractRoot && i == bound.RootTrack;
            if (track.HasPosition)
            {
                var p = track.SamplePosition(local);
                if (isRoot) HeldRoot = ch;
                Position[ch] += p * weight;
                PositionWeight[ch] += weight;
            }
            if (track.HasRotation)
            {
                var q = track.SampleRotation(local);
                if (isRoot && clip.ExtractRootYaw)
                {
                    float yaw = Yaw(q) - Yaw(track.SampleRotation(0));
                    q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw) * q;
                }
                Accumulate(ref Rotation[ch], q, weight);
                RotationWeight[ch] += weight;
            }
        }
        if (extractRoot && bound.RootTrack >= 0) AddRootDelta(clip, clip.Tracks[bound.RootTrack], previousTime, time, weight);
    }

    private void AddRootDelta(AnimationClip clip, TransformTrack root, float previousTime, float time, float weight)
    {
        float a = clip.LocalTime(previousTime), b = clip.LocalTime(time);
        Vector3 move = Vector3.Zero;
        float yaw = 0;
        if (root.HasPosition) move = root.SamplePosition(b) - root.SamplePosition(a);
        if (clip.ExtractRootYaw && root.HasRotation) yaw = WrapAngle(Yaw(root.SampleRotation(b)) - Yaw(root.SampleRotation(a)));
        if (clip.IsLooping && time > previousTime)
        {
            // each pass over the loop's end adds one whole cycle of travel
            float cycles = MathF.Floor(time / clip.Length) - MathF.Floor(previousTime / clip.Length);
            if (cycles > 0)
            {
                if (root.HasPosition) move += (root.SamplePosition(clip.Length) - root.SamplePosition(0)) * cycles;
                if (clip.ExtractRootYaw && root.HasRotation) yaw += WrapAngle(Yaw(root.SampleRotation(clip.Length)) - Yaw(root.SampleRotation(0))) * cycles;
            }
        }
        RootDelta += new Vector3(move.X, 0, move.Z) * weight;
        RootYawDelta += yaw * weight;
        RootWeight += weight;
    }

    /// <summary>
    /// Fills what the clips left uncovered from the rest pose (for a base layer) and normalises the sums.
    /// Channels' coverage stays in the weights, so a layer above can blend by it.
    /// </summary>
    public void Finish(AnimationChannels channels, bool fillFromRest)
    {
        for (int i = 0; i < channels.Count; i++)
        {
            float pw = PositionWeight[i], rw = RotationWeight[i];
            if (fillFromRest && pw < 1f)
            {
                Position[i] += channels.RestPosition(i) * (1f - pw);
                PositionWeight[i] = pw = 1f;
            }
            if (pw > 0) Position[i] /= pw;
            if (fillFromRest && rw < 1f)
            {
                Accumulate(ref Rotation[i], channels.RestRotation(i), 1f - rw);
                RotationWeight[i] = 1f;
            }
            var q = Rotation[i];
            Rotation[i] = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : channels.RestRotation(i);
        }
        // the extracted root stays over the object's origin at its rest offset; holding it at each clip's own
        // start instead would leave the body off its origin after a clip that starts and ends in different places
        if (HeldRoot >= 0)
        {
            var rest = channels.RestPosition(HeldRoot);
            Position[HeldRoot].X = rest.X;
            Position[HeldRoot].Z = rest.Z;
        }
        if (RootWeight > 1f)
        {
            RootDelta /= RootWeight;
            RootYawDelta /= RootWeight;
        }
    }

    /// <summary>Lays a finished layer over this pose where the layer has coverage, by the layer's weight.</summary>
    public void Overlay(Pose layer, int count, float weight)
    {
        if (!(weight > 1e-5f)) return;
        for (int i = 0; i < count; i++)
        {
            float pw = MathF.Min(layer.PositionWeight[i], 1f) * weight;
            if (pw > 0) Position[i] = Vector3.Lerp(Position[i], layer.Position[i], pw);
            float rw = MathF.Min(layer.RotationWeight[i], 1f) * weight;
            if (rw > 0) Rotation[i] = Quaternion.Slerp(Rotation[i], layer.Rotation[i], rw);
        }
        float mw = MathF.Min(layer.RootWeight, 1f) * weight;
        if (mw > 0)
        {
            RootDelta = Vector3.Lerp(RootDelta, layer.RootDelta, mw);
            RootYawDelta += (layer.RootYawDelta - RootYawDelta) * mw;
        }
    }

    private static void Accumulate(ref Quaternion sum, Quaternion q, float weight)
    {
        // keep every addend in the same hemisphere as the sum, or opposite signs cancel
        if (Quaternion.Dot(sum, q) < 0) q = -q;
        sum += q * weight;
    }

    /// <summary>Turn about the vertical of a rotation: the twist part of its swing-twist split about Y, which stays steady for a body lying flat.</summary>
    internal static float Yaw(Quaternion q)
    {
        if (q.Y * q.Y + q.W * q.W < 1e-10f) return 0;
        return WrapAngle(2 * MathF.Atan2(q.Y, q.W));
    }

    internal static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }
}
