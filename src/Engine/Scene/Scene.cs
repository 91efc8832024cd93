namespace Homestead.Engine;

/// <summary>A loaded scene: its root objects and its physics world.</summary>
public sealed class Scene
{
    /// <summary>
    /// Only objects without a parent; SceneObject.OnParentChanged adds and removes entries as
    /// parents change.
    /// </summary>
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, int buildIndex, Runtime? runtime)
    {
        Name = name;
        BuildIndex = buildIndex;
        Runtime = runtime;
        Physics = new PhysicsWorld(this);
    }

    public string Name { get; }
    /// <summary>-1 for scenes that are not in the build list (the survivor scene, test scenes).</summary>
    public int BuildIndex { get; }
    public Runtime? Runtime { get; }
    public PhysicsWorld Physics { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>False while the scene is being built: creation callbacks wait until building is over.</summary>
    public bool IsRunning { get; private set; }
    public bool IsUnloaded { get; private set; }

    /// <summary>Creates an empty, active object (below the parent when given).</summary>
    public SceneObject Create(string name, Transform? parent = null, Vector3? localPosition = null)
    {
        var o = new SceneObject(name, this);
        if (parent is not null)
        {
            // Templates have no scene, so a template parent is refused here as well.
            if (parent.SceneObject.Scene != this) throw new InvalidOperationException($"parent '{parent.SceneObject.Name}' is in another scene");
            o.Transform.SetParent(parent, false);
        }
        else AddRoot(o);
        if (localPosition is { } p) o.Transform.LocalPosition = p;
        o.RefreshHierarchy();
        return o;
    }

    /// <summary>
    /// Copies an object and its descendants (a template or a live object) into this scene. Components are
    /// cloned with their field values; references into the copied hierarchy point at the copies.
    /// Creation callbacks of the copy run after the whole hierarchy is copied.
    /// </summary>
    public SceneObject Copy(SceneObject original, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        // The order matters: clone the tree, place it, remap the fields, register the components,
        // then refresh. Callbacks fire only in that last step, so they see final positions and
        // references.
        var map = new CopyMap();
        var copy = CopyTree(original, map);
        if (parent is not null) copy.Transform.SetParentSilently(parent);
        else AddRoot(copy);
        // A given position is in world space. Without position or parent, the copy takes the
        // original's world position: an original at local (1,0,0) below an unrotated, unscaled
        // parent at (5,0,0) gives a root at (6,0,0). With only a parent, the copied local position
        // stays.
        if (position is { } p) copy.Transform.Position = p;
        else if (parent is null) copy.Transform.LocalPosition = original.Transform.Position;
        if (rotation is { } r) copy.Transform.Rotation = r;
        else if (parent is null) copy.Transform.LocalRotation = original.Transform.Rotation;
        map.FinishComponents();
        // AddCloned already put each clone in its object's component list, so registerOnly keeps
        // it from being listed twice and leaves the callbacks to the refresh below.
        foreach (var c in map.Components) c.SceneObject.Attach(c, registerOnly: true);
        copy.RefreshHierarchy();
        return copy;
    }

    private SceneObject CopyTree(SceneObject src, CopyMap map)
    {
        var o = new SceneObject(src.Name, this) { Tag = src.Tag };
        o.Layer = src.Layer;
        o.SetActiveSilently(src.ActiveSelf);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        map.Add(src, o);
        foreach (var c in src.Components)
        {
            // A component can be marked destroyed while still in the list; such a component is not
            // copied.
            if (c.Destroyed) continue;
            var clone = c.CloneForCopy();
            o.AddCloned(clone);
            map.Add(c, clone);
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CopyTree(child.SceneObject, map);
            cc.Transform.SetParentSilently(o.Transform);
        }
        return o;
    }

    // ---- look-ups (active objects only, as the game expects) ----

    public SceneObject? FindByName(string name)
    {
        // by index: a copy of the roots and a boxed enumerator for each object's children were made at every look
        // (a sign looks for the player now and then while there is none)
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = FindByName(_roots[i], name);
            if (f is not null) return f;
        }
        return null;

        static SceneObject? FindByName(SceneObject o, string name)
        {
            if (!o.ActiveInHierarchy) return null;
            if (o.Name == name) return o;
            var t = o.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var f = FindByName(t.GetChild(i).SceneObject, name);
                if (f is not null) return f;
            }
            return null;
        }
    }

    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        // Pushed in reverse so they pop in order: roots A and B, with C below A, come out as A, C,
        // B. Children are read only when the caller asks for the next object, so changes made to
        // the current object's children are seen.
        var stack = new Stack<SceneObject>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            // Skips the descendants too, since they are never pushed. Before StartRunning nothing
            // is active, so the default search yields nothing.
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            yield return o;
            for (int i = o.Transform.ChildCount - 1; i >= 0; i--) stack.Push(o.Transform.GetChild(i).SceneObject);
        }
    }

    public SceneObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(o => o.Tag == tag);
    public List<SceneObject> FindAllWithTag(string tag) => AllObjects().Where(o => o.Tag == tag).ToList();

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // walked in place, in the order of AllObjects: its stack was a new array per look (agents and obstacles
        // look for their navigation world, a noise for its registry)
        for (int i = 0; i < _roots.Count; i++)
            if (First(_roots[i], includeInactive) is { } found) return found;
        return null;

        static T? First(SceneObject o, bool includeInactive)
        {
            if (!includeInactive && !o.ActiveInHierarchy) return null;
            var c = o.Get<T>();
            if (c is not null && (includeInactive || c is not Component comp || comp.Enabled)) return c;
            var t = o.Transform;
            for (int i = 0; i < t.ChildCount; i++)
                if (First(t.GetChild(i).SceneObject, includeInactive) is { } found) return found;
            return null;
        }
    }

    /// <summary>
    /// Unlike FindFirst, this also returns disabled components of active objects.
    /// </summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class =>
        AllObjects(includeInactive).SelectMany(o => o.GetAll<T>()).ToList();

    /// <summary>
    /// Adds what <see cref="FindAll{T}(bool)"/> finds, in the same order, to a list the caller keeps: nothing is
    /// allocated once the list has grown (the state hash of a recorded run walks the scene every second).
    /// </summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) Collect(_roots[i], into, includeInactive);

        static void Collect(SceneObject o, List<T> into, bool includeInactive)
        {
            if (!includeInactive && !o.ActiveInHierarchy) return;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].Destroyed) into.Add(t);
            var t2 = o.Transform;
            for (int i = 0; i < t2.ChildCount; i++) Collect(t2.GetChild(i).SceneObject, into, includeInactive);
        }
    }

    // ---- roots ----

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);
    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        // The count is taken after the removal, so with three roots an index of 9 becomes 2, the
        // last place.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    /// <summary>Moves a root object (with its children) from another scene into this one.</summary>
    internal void Adopt(SceneObject o)
    {
        // Must come before the loop, which overwrites o.Scene and with it the way back to the old
        // scene's root list.
        o.Scene?.RemoveRoot(o);
        foreach (var d in Descendants(o)) d.Scene = this;
        AddRoot(o);
    }

    internal static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        yield return o;
        foreach (var c in o.Transform.Children.ToArray())
            foreach (var d in Descendants(c.SceneObject)) yield return d;
    }

    internal void StartRunning()
    {
        // Set before the refresh, because RefreshHierarchy treats objects of a scene that is not
        // running as inactive. The loop uses a copy of the list, as callbacks may add or remove
        // roots.
        IsRunning = true;
        foreach (var r in _roots.ToArray()) r.RefreshHierarchy();
    }

    internal void Unload()
    {
        // Cleared first, so that an object created or refreshed by a callback during the unload
        // does not become active. Without a Runtime the roots are only dropped from the list.
        IsRunning = false;
        IsUnloaded = true;
        foreach (var r in _roots.ToArray()) Runtime?.DestroyNow(r);
        _roots.Clear();
        Physics.Dispose();
    }

    public override string ToString() => $"scene '{Name}' ({BuildIndex})";
}
