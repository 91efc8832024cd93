using System.Collections;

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
    internal sealed record Entry(string Name, int BuildIndex, Func<Scene, IEnumerable> Steps);

    /// <summary>A scene being built ahead of its load, one step at the end of each frame; it does not run until activated.</summary>
    private sealed class Preparation(Entry entry, Scene scene, IEnumerator steps)
    {
        public readonly Entry Entry = entry;
        public readonly Scene Scene = scene;
        public IEnumerator? Steps = steps;
    }

    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = [];
    private readonly List<SceneLoadOperation> _background = [];
    private Entry? _pending;
    private Preparation? _prepared;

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
    public int Register(string name, Action<Scene> build) => Register(name, scene => { build(scene); return Array.Empty<object>(); });

    /// <summary>
    /// Adds a scene built in steps: each yield ends a step. Built ahead with <see cref="Prepare"/>, one step runs at
    /// the end of each frame; loaded without it, all steps run at once.
    /// </summary>
    public int Register(string name, Func<Scene, IEnumerable> steps)
    {
        if (_entries.Any(e => e.Name == name)) throw new ArgumentException($"scene '{name}' is registered twice");
        _entries.Add(new Entry(name, _entries.Count, steps));
        return _entries.Count - 1;
    }

    /// <summary>
    /// Starts building the named scene ahead of a load (a loading panel's wait): one build step at the end of each
    /// frame while the current scene plays on; its objects take no callbacks until a load of it activates it, which
    /// then needs no build. Refused (false) for the scene that is running, whose own unload may change what its
    /// successor reads. A load of another scene drops what was prepared.
    /// </summary>
    public bool Prepare(string name)
    {
        var e = _entries.FirstOrDefault(x => x.Name == name);
        if (e is null || Active?.Name == e.Name) return false;
        if (_prepared?.Entry == e) return true;
        Discard();
        var scene = new Scene(e.Name, e.BuildIndex, _runtime);
        _prepared = new Preparation(e, scene, Steps(e, scene));
        return true;
    }

    /// <summary>The scene being built ahead, or null; for the renderer to upload what it will draw.</summary>
    public Scene? Prepared => _prepared?.Scene;
    /// <summary>True once every build step of the prepared scene has run.</summary>
    public bool PreparedComplete => _prepared is { Steps: null };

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
        if (_prepared is { Steps: not null } prep) Step(prep);
        foreach (var op in _background.ToArray())
        {
            op.Elapsed += _runtime.Time.RealDeltaTime;
            // a scene built during the wait before its load is ready at once: the bar's time was spent building it
            bool ready = _prepared?.Entry == op.Entry || BackgroundLoadSeconds <= 0;
            float p = ready ? 0.9f : Math.Min(0.9f, 0.9f * op.Elapsed / BackgroundLoadSeconds);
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
        Scene? scene = null;
        if (_prepared is { } prep && prep.Entry == e)
        {
            while (prep.Steps is not null) Step(prep);
            scene = prep.Scene;
            _prepared = null;
        }
        else Discard();
        var old = Active;
        Active = null;
        old?.Unload();
        if (scene is null)
        {
            scene = new Scene(e.Name, e.BuildIndex, _runtime);
            Active = scene;
            var all = new Preparation(e, scene, Steps(e, scene));
            while (all.Steps is not null) Step(all);
        }
        Active = scene;
        scene.StartRunning();
        _runtime.Log.Info($"scene loaded: {e.Name} ({e.BuildIndex})");
        SceneLoaded?.Invoke(scene);
    }

    private IEnumerator Steps(Entry e, Scene scene)
    {
        try { return e.Steps(scene).GetEnumerator(); }
        catch (Exception ex) when (!_runtime.RethrowCallbackErrors)
        {
            _runtime.Log.Error($"building scene '{e.Name}' failed: {ex}");
            return Array.Empty<object>().GetEnumerator();
        }
    }

    /// <summary>Runs one build step; a step that throws ends the build where it stands, as a failed build always has.</summary>
    private void Step(Preparation p)
    {
        try
        {
            if (p.Steps is not null && !p.Steps.MoveNext()) p.Steps = null;
        }
        catch (Exception ex) when (!_runtime.RethrowCallbackErrors)
        {
            p.Steps = null;
            _runtime.Log.Error($"building scene '{p.Entry.Name}' failed: {ex}");
        }
    }

    private void Discard()
    {
        if (_prepared is null) return;
        var scene = _prepared.Scene;
        _prepared = null;
        scene.Unload();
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
        Discard();
        Active?.Unload();
        Active = null;
        _background.Clear();
    }
}
