namespace Homestead.Engine;

/// <summary>What a layer plays: its state's name hash, normalised time (the whole part counts finished loops) and length.</summary>
public readonly record struct AnimationStateInfo(string Name, int NameHash, float NormalizedTime, float Length, bool IsLooping)
{
    public bool IsName(string name) => AnimationController.Hash(name) == NameHash;
    public static readonly AnimationStateInfo None = new("", 0, 0, 0, false);
}

/// <summary>On the controller's object: receives the root motion of each pass instead of the controller applying it.</summary>
public interface IRootMotionHandler { void RootMotion(AnimationController controller); }

/// <summary>On the controller's object: called after the pose is written, before the look-at is solved, to set the look-at.</summary>
public interface IInverseKinematicsHandler { void InverseKinematics(AnimationController controller); }

/// <summary>Told when a controller's layer enters and leaves a state it was added for.</summary>
public interface IAnimationStateListener
{
    void StateEntered(AnimationController controller, AnimationStateInfo state, int layer) { }
    void StateExited(AnimationController controller, AnimationStateInfo state, int layer) { }
}

/// <summary>
/// Plays a <see cref="ControllerGraph"/> on its figure: parameters by name or name hash, layers of states with
/// transitions, root motion, a look-at pass on the humanoid skeleton and bone look-up. Each animation pass: advance
/// and take transitions, sample and blend the layers, write the pose, hand over root motion, then the look-at.
/// </summary>
public sealed class AnimationController : Component, IAnimationPass
{
    private ControllerGraph? _graph;
    private float[] _values = [];
    private LayerRun[] _layers = [];
    private AnimationChannels? _channels;
    private Pose _final = new();
    private int _poseVersion = -1;
    private HashSet<int> _warned = [];
    private List<(int Layer, int State, IAnimationStateListener Listener)> _listeners = [];
    private IRootMotionHandler? _rootHandler;
    private IInverseKinematicsHandler? _ikHandler;
    private int _handlersSeenFor = -1;
    private Skeleton? _skeleton;
    private bool _skeletonLooked;
    private float _lookWeight, _lookBodyWeight, _lookHeadWeight = 1f, _lookClamp = 0.5f;
    private Vector3 _lookTarget;

    /// <summary>Stable 32-bit hash of a name (FNV-1a over its UTF-16 code units), the same in every run.</summary>
    public static int Hash(string? name)
    {
        if (name is null) return 0;
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return (int)h;
    }

    /// <summary>The graph this controller plays, complete before it is set; setting it starts every layer over in its default state.</summary>
    public ControllerGraph? Graph
    {
        get => _graph;
        set { _graph = value; Reset(); }
    }

    /// <summary>Take the root's horizontal travel and yaw out of the pose; handed to an <see cref="IRootMotionHandler"/>, else applied to this object.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set { field = float.IsFinite(value) ? Math.Clamp(value, -10f, 10f) : 1f; } } = 1f;

    /// <summary>This pass's root travel in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }
    /// <summary>This pass's root turn about the vertical.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;
    /// <summary>This object's rotation turned by this pass's root turn.</summary>
    public Quaternion RootRotation => Quaternion.Normalize(DeltaRotation * Transform.Rotation);

    public int LayerCount => _layers.Length;

    protected internal override void AfterCopy(CopyMap map)
    {
        var values = _values;
        _final = new();
        _warned = [];
        _listeners = [];
        _channels = null;
        _skeleton = null;
        _skeletonLooked = false;
        _rootHandler = null; _ikHandler = null; _handlersSeenFor = -1;
        // the copy starts its states over but keeps the parameter values the original had
        Reset();
        if (values.Length == _values.Length) Array.Copy(values, _values, values.Length);
    }

    private void Reset()
    {
        var g = _graph;
        _channels = null;
        _poseVersion = -1;
        if (g is null) { _values = []; _layers = []; return; }
        _values = new float[g.Parameters.Count];
        for (int i = 0; i < _values.Length; i++) _values[i] = g.Parameters[i].Default;
        _layers = new LayerRun[g.Layers.Count];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerRun(g.Layers[i]);
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetFloat(Hash(name), value);
    public void SetInt(string name, int value) => SetInt(Hash(name), value);
    public void SetBool(string name, bool value) => SetBool(Hash(name), value);
    public void SetTrigger(string name) => SetTrigger(Hash(name));
    public void ResetTrigger(string name) => ResetTrigger(Hash(name));
    public float GetFloat(string name) => GetFloat(Hash(name));
    public int GetInt(string name) => GetInt(Hash(name));
    public bool GetBool(string name) => GetBool(Hash(name));

    public void SetFloat(int hash, float value)
    {
        int i = Parameter(hash, ParameterType.Float);
        if (i < 0) return;
        if (!float.IsFinite(value)) { WarnOnce(hash + 2, $"{Name}: parameter {ParameterName(i)} given {value}; kept {_values[i]}"); return; }
        _values[i] = value;
    }

    public void SetInt(int hash, int value)
    {
        int i = Parameter(hash, ParameterType.Int);
        if (i >= 0) _values[i] = value;
    }

    public void SetBool(int hash, bool value)
    {
        int i = Parameter(hash, ParameterType.Bool);
        if (i >= 0) _values[i] = value ? 1 : 0;
    }

    public void SetTrigger(int hash)
    {
        int i = Parameter(hash, ParameterType.Trigger);
        if (i >= 0) _values[i] = 1;
    }

    public void ResetTrigger(int hash)
    {
        int i = Parameter(hash, ParameterType.Trigger);
        if (i >= 0) _values[i] = 0;
    }

    public float GetFloat(int hash) => Parameter(hash, ParameterType.Float) is var i and >= 0 ? _values[i] : 0;
    public int GetInt(int hash) => Parameter(hash, ParameterType.Int) is var i and >= 0 ? (int)_values[i] : 0;
    public bool GetBool(int hash) => Parameter(hash, ParameterType.Bool) is var i and >= 0 && _values[i] != 0;
    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Parameter(Hash(name), ParameterType.Trigger) is var i and >= 0 && _values[i] != 0;

    public bool HasParameter(string name) => _graph?.ParameterIndex(Hash(name)) >= 0;

    private int Parameter(int hash, ParameterType type)
    {
        int i = _graph?.ParameterIndex(hash) ?? -1;
        if (i < 0) { WarnOnce(hash, $"{Name}: the animation controller has no parameter with hash {hash}"); return -1; }
        var declared = _graph!.Parameters[i].Type;
        // numbers cross over (an int read as a float); bools and triggers do not
        bool numeric = type is ParameterType.Float or ParameterType.Int && declared is ParameterType.Float or ParameterType.Int;
        if (declared != type && !numeric)
        {
            WarnOnce(hash + 1, $"{Name}: parameter {ParameterName(i)} is a {declared}, used as a {type}");
            return -1;
        }
        return i;
    }

    private string ParameterName(int i) => $"'{_graph!.Parameters[i].Name}'";

    private void WarnOnce(int hash, string message)
    {
        if (_warned.Add(hash)) Runtime?.Log.Warning(message);
    }

    // ---- layers and states ----

    public int LayerIndex(string name) => _graph?.LayerIndex(name) ?? -1;
    public string LayerName(int layer) => ValidLayer(layer) ? _layers[layer].Def.Name : "";
    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _layers[layer].Weight : 0;

    /// <summary>Sets a layer's weight, clamped to [0, 1]; the base layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer) && float.IsFinite(weight)) _layers[layer].Weight = Math.Clamp(weight, 0, 1);
    }

    public AnimationStateInfo CurrentStateInfo(int layer = 0) =>
        ValidLayer(layer) && _layers[layer].Current is { } s ? Info(s, _layers[layer].CurrentTime) : AnimationStateInfo.None;

    /// <summary>The state a running transition leads to, or <see cref="AnimationStateInfo.None"/>.</summary>
    public AnimationStateInfo NextStateInfo(int layer = 0) =>
        ValidLayer(layer) && _layers[layer].Next is { } s ? Info(s, _layers[layer].NextTime) : AnimationStateInfo.None;

    public bool IsInTransition(int layer = 0) => ValidLayer(layer) && _layers[layer].Next is not null;

    /// <summary>Switches a layer to the named state at once, at a normalised time.</summary>
    public bool Play(string state, int layer = 0, float normalizedTime = 0) => CrossFade(state, 0, layer, normalizedTime);

    /// <summary>Fades a layer into the named state over the given seconds.</summary>
    public bool CrossFade(string state, float seconds, int layer = 0, float normalizedTime = 0)
    {
        if (!ValidLayer(layer) || _layers[layer].Def.FindState(state) is not { } s)
        {
            Runtime?.Log.Warning($"{Name}: no animation state '{state}' on layer {layer}");
            return false;
        }
        var run = _layers[layer];
        EnsureStarted(layer, run);
        Begin(layer, run, s, float.IsFinite(seconds) ? seconds : 0, float.IsFinite(normalizedTime) ? normalizedTime : 0);
        return true;
    }

    private bool ValidLayer(int layer) => (uint)layer < (uint)_layers.Length;

    private AnimationStateInfo Info(ControllerState s, float time) => new(s.Name, s.NameHash, time, StateLength(s), s.IsLooping);

    /// <summary>Calls the listener when a state of this name (on any layer) is entered and left.</summary>
    public void AddStateListener(string state, IAnimationStateListener listener)
    {
        if (_graph is null || listener is null) return;
        bool found = false;
        for (int l = 0; l < _graph.Layers.Count; l++)
            if (_graph.Layers[l].FindState(state) is { } s) { _listeners.Add((l, s.Index, listener)); found = true; }
        if (!found) Runtime?.Log.Warning($"{Name}: no animation state '{state}' to listen to");
    }

    /// <summary>The distinct listeners of a kind added to this controller.</summary>
    public List<T> Listeners<T>() where T : class
    {
        var result = new List<T>();
        foreach (var (_, _, l) in _listeners)
            if (l is T t && !result.Contains(t)) result.Add(t);
        return result;
    }

    // ---- bones and look-at ----

    /// <summary>A humanoid bone of the skeleton on this object or below it.</summary>
    public Transform? Bone(HumanBone role)
    {
        if (!_skeletonLooked) { _skeleton = GetComponent<Skeleton>() ?? FindInChildren<Skeleton>(); _skeletonLooked = true; }
        return _skeleton?.Bone(role);
    }

    /// <summary>How much the head (and, by body weight, the chest) turns toward the look-at position; clamp 0..1 limits the turn to 0..180 degrees.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0, float headWeight = 1, float clamp = 0.5f)
    {
        static float Unit(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0, 1) : fallback;
        _lookWeight = Unit(weight, 0);
        _lookBodyWeight = Unit(bodyWeight, 0);
        _lookHeadWeight = Unit(headWeight, 1);
        _lookClamp = Unit(clamp, 0.5f);
    }

    public void SetLookAtPosition(Vector3 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)) _lookTarget = position;
    }

    public float LookAtWeight => _lookWeight;

    // ---- the pass ----

    void IAnimationPass.AnimationPass() => Advance(Time.DeltaTime);

    /// <summary>One animation pass over the given seconds.</summary>
    public void Advance(float seconds)
    {
        if (_graph is null || _layers.Length == 0) return;
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        float dt = seconds * Speed;
        var channels = Channels();

        for (int l = 0; l < _layers.Length; l++)
        {
            var run = _layers[l];
            EnsureStarted(l, run);
            AdvanceLayer(l, run, dt);
            TakeTransition(l, run);
        }

        if (_poseVersion != channels.Version)
        {
            _final.Resize(channels.Count);
            foreach (var run in _layers)
            {
                run.Pose.Resize(channels.Count);
                run.Masked = MaskedChannels(run.Def, channels);
            }
            _poseVersion = channels.Version;
        }
        for (int l = 0; l < _layers.Length; l++)
        {
            var run = _layers[l];
            var pose = l == 0 ? _final : run.Pose;
            pose.Clear();
            if (l > 0 && run.Weight <= 0) continue;
            float fade = run.Next is null ? 0 : run.Duration > 0 ? Math.Clamp(run.Elapsed / run.Duration, 0, 1) : 1;
            if (run.Current is { } cur) SampleState(run, cur, run.CurrentPrevious, run.CurrentTime, 1 - fade, pose);
            if (run.Next is { } next) SampleState(run, next, run.NextPrevious, run.NextTime, fade, pose);
            pose.Finish(channels, fillFromRest: l == 0);
            if (l == 0) continue;
            if (run.Masked is { } masked)
                for (int i = 0; i < masked.Length; i++)
                    if (masked[i]) pose.PositionWeight[i] = pose.RotationWeight[i] = 0;
            _final.Overlay(pose, channels.Count, run.Weight);
        }
        channels.Write(_final);
        HandOverRootMotion();
        SolveLookAt();
    }

    private AnimationChannels Channels()
    {
        if (_channels is not null) return _channels;
        _channels = new AnimationChannels(Transform) { MissingPath = p => Runtime?.Log.Warning($"{Name}: clip track '{p}' names no transform") };
        foreach (var run in _layers)
        {
            run.Bound = new BoundClip[run.Def.States.Count][];
            foreach (var s in run.Def.States)
            {
                var bound = new BoundClip[s.Points.Length];
                for (int i = 0; i < bound.Length; i++) bound[i] = _channels.Bind(s.Points[i].Clip);
                run.Bound[s.Index] = bound;
            }
        }
        return _channels;
    }

    /// <summary>Per channel, whether the layer's mask leaves it out; null when the layer has no mask.</summary>
    private bool[]? MaskedChannels(ControllerLayer layer, AnimationChannels channels)
    {
        if (layer.Mask.Count == 0) return null;
        var masked = new bool[channels.Count];
        for (int i = 0; i < masked.Length; i++)
        {
            masked[i] = true;
            for (var t = channels.TransformAt(i); t is not null && t != Transform; t = t.Parent)
                if (layer.Mask.Contains(t.SceneObject.Name)) { masked[i] = false; break; }
        }
        return masked;
    }

    private void EnsureStarted(int layer, LayerRun run)
    {
        if (run.Started) return;
        run.Started = true;
        run.Current = run.Def.DefaultState;
        run.CurrentTime = run.CurrentPrevious = 0;
        if (run.Current is { } s) Notify(layer, s, run.CurrentTime, entered: true);
    }

    private void AdvanceLayer(int layer, LayerRun run, float dt)
    {
        if (run.Current is { } cur)
        {
            run.CurrentPrevious = run.CurrentTime;
            run.CurrentTime += dt * cur.Speed / StateLength(cur);
        }
        if (run.Next is { } next)
        {
            run.NextPrevious = run.NextTime;
            run.NextTime += dt * next.Speed / StateLength(next);
            run.Elapsed += MathF.Abs(dt);
            if (run.Elapsed >= run.Duration) Finish(layer, run);
        }
    }

    private void TakeTransition(int layer, LayerRun run)
    {
        // a running transition is not interrupted
        if (run.Next is not null || run.Current is null) return;
        // indexed loops: these lists are read-only views, and their enumerators would be boxed every frame
        var any = run.Def.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == run.Current && !t.CanRestartTarget) continue;
            if (t.Conditions.Count > 0 && Holds(t, run)) { Take(layer, run, t); return; }
        }
        var own = run.Current.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if ((t.Conditions.Count > 0 || t.ExitTime is not null) && Holds(t, run)) { Take(layer, run, t); return; }
        }
    }

    private bool Holds(ControllerTransition t, LayerRun run)
    {
        if (t.ExitTime is { } exit && t.From is not null && run.CurrentTime < exit) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = _values[c.Parameter];
            bool ok = c.Kind switch
            {
                ConditionKind.If => v != 0,
                ConditionKind.IfNot => v == 0,
                ConditionKind.Greater => v > c.Threshold,
                ConditionKind.Less => v < c.Threshold,
                ConditionKind.Equals => v == c.Threshold,
                ConditionKind.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(int layer, LayerRun run, ControllerTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (_graph!.Parameters[conditions[i].Parameter].Type == ParameterType.Trigger) _values[conditions[i].Parameter] = 0;
        Begin(layer, run, t.To, t.Duration, 0);
    }

    private void Begin(int layer, LayerRun run, ControllerState to, float duration, float normalizedTime)
    {
        if (run.Next is not null) Finish(layer, run);
        run.Next = to;
        run.NextTime = run.NextPrevious = normalizedTime;
        run.Elapsed = 0;
        run.Duration = MathF.Max(0, duration);
        Notify(layer, to, normalizedTime, entered: true);
        if (run.Duration <= 0) Finish(layer, run);
    }

    private void Finish(int layer, LayerRun run)
    {
        var old = run.Current;
        float oldTime = run.CurrentTime;
        run.Current = run.Next;
        run.CurrentTime = run.NextTime;
        run.CurrentPrevious = run.NextPrevious;
        run.Next = null;
        run.Elapsed = run.Duration = 0;
        if (old is not null) Notify(layer, old, oldTime, entered: false);
    }

    private void Notify(int layer, ControllerState state, float time, bool entered)
    {
        if (_listeners.Count == 0) return;
        var info = Info(state, time);
        for (int i = 0; i < _listeners.Count; i++)
        {
            var (l, s, listener) = _listeners[i];
            if (l != layer || s != state.Index) continue;
            try
            {
                if (entered) listener.StateEntered(this, info, layer);
                else listener.StateExited(this, info, layer);
            }
            catch (Exception e) when (Runtime is { RethrowCallbackErrors: false })
            {
                Runtime.Log.Error($"{Name}: state listener for '{state.Name}' failed: {e}");
            }
        }
    }

    /// <summary>Seconds the state takes for one pass at speed 1: a blend's length follows its clips' weights.</summary>
    private float StateLength(ControllerState s)
    {
        var pts = s.Points;
        if (pts.Length == 0) return 1f;
        if (pts.Length == 1 || s.BlendParameter < 0) return pts[0].Clip.Length / MathF.Max(MathF.Abs(pts[0].Clip.Speed), 1e-3f);
        BlendWeights(s, out int a, out int b, out float wb);
        float la = pts[a].Clip.Length / MathF.Max(MathF.Abs(pts[a].Clip.Speed), 1e-3f);
        float lb = pts[b].Clip.Length / MathF.Max(MathF.Abs(pts[b].Clip.Speed), 1e-3f);
        return la + (lb - la) * wb;
    }

    private void BlendWeights(ControllerState s, out int a, out int b, out float wb)
    {
        var pts = s.Points;
        float v = _values[s.BlendParameter];
        if (v <= pts[0].Threshold) { a = b = 0; wb = 0; return; }
        for (int i = 1; i < pts.Length; i++)
        {
            if (v > pts[i].Threshold) continue;
            a = i - 1; b = i;
            float span = pts[b].Threshold - pts[a].Threshold;
            wb = span > 1e-6f ? (v - pts[a].Threshold) / span : 1f;
            return;
        }
        a = b = pts.Length - 1; wb = 0;
    }

    private void SampleState(LayerRun run, ControllerState s, float previous, float time, float weight, Pose pose)
    {
        if (weight <= 0 || s.Points.Length == 0) return;
        var bound = run.Bound[s.Index];
        if (s.Points.Length == 1 || s.BlendParameter < 0)
        {
            float len = bound[0].Clip.Length;
            pose.Add(bound[0], previous * len, time * len, weight, ApplyRootMotion);
            return;
        }
        BlendWeights(s, out int a, out int b, out float wb);
        float la = bound[a].Clip.Length, lb = bound[b].Clip.Length;
        pose.Add(bound[a], previous * la, time * la, weight * (1 - wb), ApplyRootMotion);
        if (b != a) pose.Add(bound[b], previous * lb, time * lb, weight * wb, ApplyRootMotion);
    }

    private void HandOverRootMotion()
    {
        if (!ApplyRootMotion)
        {
            DeltaPosition = Vector3.Zero;
            DeltaRotation = Quaternion.Identity;
            return;
        }
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;
        DeltaPosition = Vector3.Transform(_final.RootDelta * scale, rotation);
        DeltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _final.RootYawDelta);
        FindHandlers();
        if (_rootHandler is Component { IsActiveAndEnabled: true }) { _rootHandler.RootMotion(this); return; }
        Transform.Position += DeltaPosition;
        Transform.Rotation = DeltaRotation * rotation;
    }

    private void FindHandlers()
    {
        var comps = SceneObject.Components;
        // a count check alone misses one handler destroyed and another added in the same frame
        bool stale = _rootHandler is Component { IsDestroyed: true } || _ikHandler is Component { IsDestroyed: true };
        if (_handlersSeenFor == comps.Count && !stale) return;
        _handlersSeenFor = comps.Count;
        _rootHandler = null; _ikHandler = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is IRootMotionHandler r && _rootHandler is null) _rootHandler = r;
            if (c is IInverseKinematicsHandler k && _ikHandler is null) _ikHandler = k;
        }
    }

    private void SolveLookAt()
    {
        FindHandlers();
        if (_ikHandler is Component { IsActiveAndEnabled: true }) _ikHandler.InverseKinematics(this);
        if (_lookWeight <= 0 || Bone(HumanBone.Head) is not { } head) return;
        var from = head.Forward;
        var to = _lookTarget - head.Position;
        if (to.LengthSquared() < 1e-8f) return;
        to = Vector3.Normalize(to);
        // turn about the vertical, then nod about the head's own side axis: a head looks round and up, it does
        // not roll over backwards toward a point behind it
        float max = _lookClamp * MathF.PI;
        float yaw = Math.Clamp(Pose.WrapAngle(Heading(to) - Heading(from)), -max, max) * _lookWeight;
        float pitch = Math.Clamp(MathF.Asin(Math.Clamp(to.Y, -1, 1)) - MathF.Asin(Math.Clamp(from.Y, -1, 1)), -max * 0.5f, max * 0.5f) * _lookWeight;
        if (MathF.Abs(yaw) < 1e-5f && MathF.Abs(pitch) < 1e-5f) return;
        var side = Vector3.Transform(head.Right, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        // the chest takes its body share, the neck part of the rest and the head what remains
        float chest = _lookBodyWeight * 0.3f;
        float neck = (1 - chest) * 0.4f * _lookHeadWeight;
        float headShare = (1 - chest - neck) * _lookHeadWeight;
        Turn(Bone(HumanBone.Chest), side, yaw * chest, pitch * chest);
        Turn(Bone(HumanBone.Neck), side, yaw * neck, pitch * neck);
        Turn(head, side, yaw * headShare, pitch * headShare);
    }

    private static float Heading(Vector3 forward) => MathF.Atan2(-forward.X, -forward.Z);

    private static void Turn(Transform? bone, Vector3 side, float yaw, float pitch)
    {
        if (bone is null || (MathF.Abs(yaw) < 1e-6f && MathF.Abs(pitch) < 1e-6f)) return;
        var q = Quaternion.CreateFromAxisAngle(side, pitch) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        bone.Rotation = q * bone.Rotation;
    }

    private sealed class LayerRun(ControllerLayer def)
    {
        public readonly ControllerLayer Def = def;
        public BoundClip[][] Bound = [];
        public readonly Pose Pose = new();
        public float Weight = def.DefaultWeight;
        public bool[]? Masked;
        public bool Started;
        public ControllerState? Current;
        public float CurrentTime, CurrentPrevious;
        public ControllerState? Next;
        public float NextTime, NextPrevious;
        public float Elapsed, Duration;
    }
}
