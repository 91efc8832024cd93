namespace Homestead.Engine;

public enum ParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition compares its parameter.</summary>
public enum ConditionKind
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct ParameterDefinition(string Name, int Hash, ParameterType Type, float Default);

public readonly record struct TransitionCondition(int Parameter, ConditionKind Kind, float Threshold);

/// <summary>One clip of a 1D blend, placed at a value of the blend parameter.</summary>
public readonly record struct BlendPoint(float Threshold, AnimationClip Clip);

/// <summary>
/// The shared description of an animation controller: parameters, layers, their states and transitions. Built once
/// in code and shared by every controller that uses it; each controller keeps its own values and playing states.
/// </summary>
public sealed class ControllerGraph
{
    private readonly List<ParameterDefinition> _parameters = [];
    private readonly Dictionary<int, int> _parameterByHash = [];
    private readonly List<ControllerLayer> _layers = [];

    public IReadOnlyList<ParameterDefinition> Parameters => _parameters;
    public IReadOnlyList<ControllerLayer> Layers => _layers;

    public int AddFloat(string name, float value = 0) => AddParameter(name, ParameterType.Float, value);
    public int AddInt(string name, int value = 0) => AddParameter(name, ParameterType.Int, value);
    public int AddBool(string name, bool value = false) => AddParameter(name, ParameterType.Bool, value ? 1 : 0);
    public int AddTrigger(string name) => AddParameter(name, ParameterType.Trigger, 0);

    private int AddParameter(string name, ParameterType type, float value)
    {
        int hash = AnimationController.Hash(name);
        if (_parameterByHash.TryGetValue(hash, out int existing)) return existing;
        _parameters.Add(new ParameterDefinition(name, hash, type, value));
        _parameterByHash[hash] = _parameters.Count - 1;
        return _parameters.Count - 1;
    }

    /// <summary>Index of the parameter with this name hash, or -1.</summary>
    public int ParameterIndex(int hash) => _parameterByHash.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>Adds a layer; the first is the base, later ones lay over it by their weight.</summary>
    public ControllerLayer AddLayer(string name, float weight = 1f)
    {
        var layer = new ControllerLayer(this, name, _layers.Count == 0 ? 1f : weight);
        _layers.Add(layer);
        return layer;
    }

    public int LayerIndex(string name)
    {
        for (int i = 0; i < _layers.Count; i++) if (_layers[i].Name == name) return i;
        return -1;
    }
}

/// <summary>A layer of states, one of which plays (two while a transition runs).</summary>
public sealed class ControllerLayer
{
    private readonly List<ControllerState> _states = [];
    private readonly List<ControllerTransition> _anyState = [];

    internal ControllerLayer(ControllerGraph graph, string name, float weight)
    {
        Graph = graph;
        Name = name;
        DefaultWeight = weight;
    }

    public ControllerGraph Graph { get; }
    public string Name { get; }
    public float DefaultWeight { get; }
    public IReadOnlyList<ControllerState> States => _states;
    public IReadOnlyList<ControllerTransition> AnyStateTransitions => _anyState;

    /// <summary>
    /// Names of the transforms this layer drives, each with everything below it ("Spine" for the upper body);
    /// empty for all. The base layer ignores it.
    /// </summary>
    public List<string> Mask { get; } = [];

    /// <summary>The state a controller starts in; the first added unless set.</summary>
    public ControllerState? DefaultState { get; set; }

    /// <summary>A state that plays one clip; a null clip makes an empty state that leaves the layers below showing.</summary>
    public ControllerState AddState(string name, AnimationClip? clip, float speed = 1f) =>
        Add(new ControllerState(this, _states.Count, name, clip is null ? [] : [new BlendPoint(0, clip)], -1, speed));

    /// <summary>A state that blends clips by a float parameter (idle, walk, run by speed).</summary>
    public ControllerState AddBlend(string name, string parameter, params BlendPoint[] points)
    {
        int p = Graph.ParameterIndex(AnimationController.Hash(parameter));
        if (p < 0) p = Graph.AddFloat(parameter);
        return Add(new ControllerState(this, _states.Count, name, [.. points.Where(x => x.Clip is not null && float.IsFinite(x.Threshold)).OrderBy(x => x.Threshold)], p, 1f));
    }

    private ControllerState Add(ControllerState s)
    {
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public ControllerState? FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    /// <summary>A transition taken from whatever state plays, when its conditions hold.</summary>
    public ControllerTransition AddAnyStateTransition(ControllerState to, float duration = 0.25f)
    {
        var t = new ControllerTransition(Graph, null, to, duration);
        _anyState.Add(t);
        return t;
    }
}

public sealed class ControllerState
{
    private readonly List<ControllerTransition> _transitions = [];

    internal ControllerState(ControllerLayer layer, int index, string name, BlendPoint[] points, int blendParameter, float speed)
    {
        Layer = layer;
        Index = index;
        Name = name;
        NameHash = AnimationController.Hash(name);
        Points = points;
        BlendParameter = blendParameter;
        Speed = float.IsFinite(speed) ? speed : 1f;
    }

    public ControllerLayer Layer { get; }
    public int Index { get; }
    public string Name { get; }
    public int NameHash { get; }
    public float Speed { get; set; }
    internal BlendPoint[] Points { get; }
    internal int BlendParameter { get; }
    public bool IsEmpty => Points.Length == 0;
    public bool IsLooping => Points.Length > 0 && Points[0].Clip.IsLooping;
    public IReadOnlyList<ControllerTransition> Transitions => _transitions;

    public ControllerTransition AddTransition(ControllerState to, float duration = 0.25f)
    {
        var t = new ControllerTransition(Layer.Graph, this, to, duration);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => $"state '{Name}'";
}

/// <summary>
/// A move from one state to another over a duration, taken when all its conditions hold and, when it has one, its
/// exit time (normalised time of the state it leaves) has passed. The triggers it tests are used up when it is taken.
/// </summary>
public sealed class ControllerTransition
{
    private readonly ControllerGraph _graph;
    private readonly List<TransitionCondition> _conditions = [];

    internal ControllerTransition(ControllerGraph graph, ControllerState? from, ControllerState to, float duration)
    {
        _graph = graph;
        From = from;
        To = to;
        Duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
    }

    /// <summary>Null for an any-state transition.</summary>
    public ControllerState? From { get; }
    public ControllerState To { get; }
    /// <summary>Cross-fade seconds.</summary>
    public float Duration { get; }
    public float? ExitTime { get; private set; }
    /// <summary>For an any-state transition: whether it may restart the state that already plays.</summary>
    public bool CanRestartTarget { get; set; }
    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    /// <summary>Adds a condition on a parameter, declaring it when the graph does not have it yet.</summary>
    public ControllerTransition When(string parameter, ConditionKind kind = ConditionKind.If, float threshold = 0)
    {
        int p = _graph.ParameterIndex(AnimationController.Hash(parameter));
        if (p < 0)
            p = kind is ConditionKind.If or ConditionKind.IfNot ? _graph.AddBool(parameter) : _graph.AddFloat(parameter);
        _conditions.Add(new TransitionCondition(p, kind, threshold));
        return this;
    }

    /// <summary>The transition waits until the state it leaves reaches this normalised time.</summary>
    public ControllerTransition AtExitTime(float normalizedTime)
    {
        ExitTime = float.IsFinite(normalizedTime) ? MathF.Max(0, normalizedTime) : 1f;
        return this;
    }

    public override string ToString() => $"transition {From?.Name ?? "any state"} -> {To.Name}";
}
