namespace Homestead.Engine;

/// <summary>
/// What a runtime has to draw: the enabled renderers, cameras, lights and scene settings, kept up to date
/// by the components' enable and disable callbacks so the renderer never searches the scene.
/// </summary>
public sealed class RenderWorld
{
    private readonly Registry<MeshRenderer> _renderers = new();
    private readonly Registry<Camera> _cameras = new();
    private readonly Registry<Light> _lights = new();
    private readonly Registry<SceneLighting> _lighting = new();
    private readonly Registry<PostEffects> _post = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;
    public IReadOnlyList<Camera> Cameras => _cameras.Items;
    public IReadOnlyList<Light> Lights => _lights.Items;

    /// <summary>Bumped whenever a renderer joins or leaves.</summary>
    public int RendererSetVersion { get; private set; }

    /// <summary>The scene settings in effect: the earliest enabled one, or null for the defaults.</summary>
    public SceneLighting? Lighting => _lighting.Items.Count > 0 ? _lighting.Items[0] : null;
    public PostEffects? PostEffects => _post.Items.Count > 0 ? _post.Items[0] : null;

    internal void Add(MeshRenderer r) { if (_renderers.Add(r)) RendererSetVersion++; }
    internal void Remove(MeshRenderer r) { if (_renderers.Remove(r)) RendererSetVersion++; }
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(SceneLighting s) => _lighting.Add(s);
    internal void Remove(SceneLighting s) => _lighting.Remove(s);
    internal void Add(PostEffects p) => _post.Add(p);
    internal void Remove(PostEffects p) => _post.Remove(p);

    /// <summary>Enabled components in the order they were enabled; removal keeps that order.</summary>
    private sealed class Registry<T> where T : Component
    {
        private readonly HashSet<T> _set = new(ReferenceEqualityComparer.Instance);
        private readonly List<T> _items = [];
        private bool _dirty;
        // made once: a lambda written at each compaction took a delegate every time a flash or light came and went
        private readonly Predicate<T> _gone;

        public Registry() => _gone = x => !_set.Contains(x);

        public IReadOnlyList<T> Items
        {
            get
            {
                if (_dirty) { _items.RemoveAll(_gone); _dirty = false; }
                return _items;
            }
        }

        public bool Add(T item)
        {
            // compact first: an item removed and added back in one frame must not appear twice
            if (_dirty) { _items.RemoveAll(_gone); _dirty = false; }
            if (!_set.Add(item)) return false;
            _items.Add(item);
            return true;
        }

        // batched: a scene unload removes thousands, and one compaction per frame keeps that linear
        public bool Remove(T item)
        {
            if (!_set.Remove(item)) return false;
            _dirty = true;
            return true;
        }
    }
}
