using System.Buffers;

namespace Homestead.Engine;

/// <summary>
/// An object of a scene: a transform, components, a name, a tag, a physics layer and an active flag.
/// Objects made with <see cref="CreateTemplate"/> belong to no running scene: they are never updated or
/// drawn, and serve as the originals that <see cref="Scene.Copy"/> clones.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    /// <summary>A detached object (template): it never runs until copied into a scene.</summary>
    public static SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, null);
        if (parent is not null)
        {
            if (parent.SceneObject.Scene is not null) throw new InvalidOperationException("A template can only hang below another template.");
            o.Transform.SetParent(parent, false);
        }
        return o;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    /// <summary>The scene it lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }
    public bool IsTemplate => Scene is null;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            _layer = value;
            LayerChanged?.Invoke();
        }
    }

    internal event Action? LayerChanged;

    /// <summary>False once destroyed (or its scene unloaded).</summary>
    public bool IsLive { get; internal set; } = true;
    internal bool DestroyQueued;
    internal bool KeepAcrossLoads;
    internal int RootIndex { get => Scene?.RootIndexOf(this) ?? 0; set => Scene?.SetRootIndex(this, value); }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, in a running scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshHierarchy();
    }

    // ---- components ----

    /// <summary>
    /// Adds a component. The setup runs before the creation callbacks, so it can fill scene settings;
    /// on an active object in a running scene the creation callbacks then run at once.
    /// </summary>
    public T Add<T>(Action<T>? setup = null) where T : Component, new()
    {
        var c = new T();
        if (setup is not null)
        {
            c.SettingUpOn = this;
            try { setup(c); }
            finally { c.SettingUpOn = null; }
        }
        Attach(c);
        return c;
    }

    internal void Attach(Component c, bool registerOnly = false)
    {
        c.SceneObject = this;
        if (!registerOnly) _components.Add(c);
        Scene?.Runtime?.Register(c);
        if (!registerOnly) RefreshComponentState(c);
    }

    internal void AddCloned(Component c) { c.SceneObject = this; _components.Add(c); }

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    public T? Get<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        var c = Get<T>();
        component = c!;
        return c is not null;
    }

    public IEnumerable<T> GetAll<T>() where T : class
    {
        foreach (var c in _components.ToArray()) if (c is T t && !c.Destroyed) yield return t;
    }

    /// <summary>First match on this object or a descendant, depth first in child order.</summary>
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.ActiveSelf) continue;
            var found = child.SceneObject.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveSelf) return;
            foreach (var c in o._components) if (c is T t && !c.Destroyed) into.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into, inactive);
        }
    }

    /// <summary>First match on this object or an ancestor.</summary>
    public T? FindInParents<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- named messages ----

    /// <summary>Every component here with an operation of that name receives it; none is not an error.</summary>
    public void Send(string message, object? argument = null)
    {
        if (!ActiveInHierarchy && !IsTemplate) return;
        MessageBus.Deliver(this, message, argument);
    }

    /// <summary>To this object and each of its ancestors.</summary>
    public void SendUpward(string message, object? argument = null)
    {
        for (var t = Transform; t is not null; t = t.Parent) t.SceneObject.Send(message, argument);
    }

    /// <summary>To this object and every active descendant.</summary>
    public void Broadcast(string message, object? argument = null)
    {
        if (!ActiveInHierarchy) return;
        MessageBus.Deliver(this, message, argument);
        int count = Transform.ChildCount;
        if (count == 0) return;
        var children = RentChildren(count);
        try { for (int i = 0; i < count; i++) children[i].SceneObject.Broadcast(message, argument); }
        finally { ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
    }

    // a copy of the children, rented: what runs for one child may re-parent the others
    private Transform[] RentChildren(int count)
    {
        var children = ArrayPool<Transform>.Shared.Rent(count);
        for (int i = 0; i < count; i++) children[i] = Transform.Children[i];
        return children;
    }

    // ---- activation ----

    internal void OnParentChanged()
    {
        if (Transform.Parent is null) Scene?.AddRoot(this);
        else Scene?.RemoveRoot(this);
        RefreshHierarchy();
    }

    internal void RefreshHierarchy()
    {
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        bool running = Scene is { IsRunning: true } && IsLive;
        bool now = running && _activeSelf && parentActive;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            if (!now) Scene?.Runtime?.Routines.StopAllOf(this);
            // callbacks may add or remove components and children, so each walk goes over a copy; the copies are
            // rented, as showing and hiding controls while the player looks around must not allocate
            int n = _components.Count;
            if (n > 0)
            {
                var comps = ArrayPool<Component>.Shared.Rent(n);
                _components.CopyTo(comps);
                try { for (int i = 0; i < n; i++) RefreshComponentState(comps[i]); }
                finally { ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
            }
        }
        int count = Transform.ChildCount;
        if (count == 0) return;
        var children = RentChildren(count);
        try { for (int i = 0; i < count; i++) children[i].SceneObject.RefreshHierarchy(); }
        finally { ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
    }

    /// <summary>Runs the creation / enable / disable callbacks that the component's new state calls for.</summary>
    internal void RefreshComponentState(Component c)
    {
        var rt = Scene?.Runtime;
        if (rt is null || c.Destroyed || !ReferenceEquals(c.SceneObject, this)) return;
        if (ActiveInHierarchy && !c.Created)
        {
            c.Created = true;
            rt.Invoke(c, static x => x.WhenCreated(), "when created");
        }
        bool shouldBeEnabled = ActiveInHierarchy && c.Enabled && !c.Destroyed;
        if (shouldBeEnabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            rt.Invoke(c, static x => x.WhenEnabled(), "when enabled");
        }
        else if (!shouldBeEnabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            rt.Invoke(c, static x => x.WhenDisabled(), "when disabled");
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;

    /// <summary>The path of names from the root, for log lines.</summary>
    public string Path => Transform.Parent is null ? Name : $"{Transform.Parent.SceneObject.Path}/{Name}";
}
