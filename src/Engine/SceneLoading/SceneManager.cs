namespace Homestead.Engine;

/// <summary>A background scene load: progress runs from 0 to 1; with activation held it stops at 0.9.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneManager.Entry entry) { Entry = entry; }
    internal SceneManager.Entry Entry { get; }
    internal float Elapsed;

    public string SceneName => Entry.Name;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false, the load waits at 0.9 and the new scene does not replace the current one.</summary>
    public bool AllowActivation { get; set; } = true;
}

/// <summary>The scenes of the build by name and index, each built by code; loads replace the current scene at the end of a frame.</summary>
public sealed class SceneManager
{
    internal sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);

    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = [];
    private readonly List<SceneLoadOperation> _background = [];
    private Entry? _pending;

    internal SceneManager(Runtime runtime) { _runtime = runtime; }

    public Scene? Active { get; private set; }
    public string ActiveName => Active?.Name ?? "";
    public int Count => _entries.Count;
    public IEnumerable<string> Names => _entries.Select(e => e.Name);

    /// <summary>Seconds of real time a background load takes at least, so a loading bar can be seen.</summary>
    public float BackgroundLoadSeconds { get; set; } = 0.5f;

    /// <summary>Raised after a new scene has been built and started.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Adds a scene; its build index is its place in the order of registration.</summary>
    public int Register(string name, Action<Scene> build)
    {
        if (_entries.Any(e => e.Name == name)) throw new ArgumentException($"scene '{name}' is registered twice");
        _entries.Add(new Entry(name, _entries.Count, build));
        return _entries.Count - 1;
    }

    public bool Exists(string name) => _entries.Any(e => e.Name == name);
    public int IndexOf(string name) => _entries.FindIndex(e => e.Name == name);
    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _entries.Count ? _entries[buildIndex].Name : null;

    /// <summary>Replaces the current scene at the end of this frame (at once outside a frame). Unknown names are logged.</summary>
    public bool Load(string name) => Queue(Find(name));
    public bool Load(int buildIndex) => Queue(Find(buildIndex));

    public SceneLoadOperation? LoadInBackground(string name) => Background(Find(name));
    public SceneLoadOperation? LoadInBackground(int buildIndex) => Background(Find(buildIndex));

    private Entry? Find(string name)
    {
        var e = _entries.FirstOrDefault(x => x.Name == name);
        if (e is null) _runtime.Log.Error($"scene '{name}' is not in the build; nothing loaded");
        return e;
    }

    private Entry? Find(int index)
    {
        if (index >= 0 && index < _entries.Count) return _entries[index];
        _runtime.Log.Error($"no scene with build index {index}; nothing loaded");
        return null;
    }

    private bool Queue(Entry? e)
    {
        if (e is null) return false;
        _pending = e;
        if (!_runtime.InFrame) EndOfFrame();
        return true;
    }

    private SceneLoadOperation? Background(Entry? e)
    {
        if (e is null) return null;
        var op = new SceneLoadOperation(e);
        _background.Add(op);
        return op;
    }

    internal void EndOfFrame()
    {
        foreach (var op in _background.ToArray())
        {
            op.Elapsed += _runtime.Time.RealDeltaTime;
            float p = BackgroundLoadSeconds <= 0 ? 0.9f : Math.Min(0.9f, 0.9f * op.Elapsed / BackgroundLoadSeconds);
            op.Progress = Math.Max(op.Progress, p);
            if (op.Progress >= 0.9f && op.AllowActivation)
            {
                _background.Remove(op);
                Activate(op.Entry);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
        if (_pending is { } next)
        {
            _pending = null;
            Activate(next);
        }
    }

    private void Activate(Entry e)
    {
        var old = Active;
        Active = null;
        old?.Unload();
        var scene = new Scene(e.Name, e.BuildIndex, _runtime);
        Active = scene;
        try { e.Build(scene); }
        catch (Exception ex) when (!_runtime.RethrowCallbackErrors)
        {
            _runtime.Log.Error($"building scene '{e.Name}' failed: {ex}");
        }
        scene.StartRunning();
        _runtime.Log.Info($"scene loaded: {e.Name} ({e.BuildIndex})");
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>An empty running scene outside the build list, for tests and tools.</summary>
    public Scene CreateEmpty(string name = "Test")
    {
        Active?.Unload();
        var scene = new Scene(name, -1, _runtime);
        Active = scene;
        scene.StartRunning();
        return scene;
    }

    internal void UnloadAll()
    {
        Active?.Unload();
        Active = null;
        _background.Clear();
    }
}
