namespace Homestead.Engine;

/// <summary>
/// The frame loop. Each frame: fixed physics steps (physics-step callbacks, the simulation, trigger callbacks),
/// every-frame callbacks, step routines and delayed calls, the animation pass, after-animation, after-every-frame, the GUI pass,
/// then the end of the frame: destroys, scene loads and the preference commit.
/// </summary>
public sealed class Runtime : IDisposable
{
    private const int MaxPhysicsStepsPerFrame = 5;

    private readonly List<Component> _all = [];
    private readonly List<IEveryFrame> _everyFrame = [];
    private readonly List<IAnimationPass> _animation = [];
    private readonly List<IAfterAnimation> _afterAnimation = [];
    private readonly List<IAfterEveryFrame> _afterEveryFrame = [];
    private readonly List<IPhysicsStep> _physicsStep = [];
    private readonly List<IGuiPass> _gui = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _destroyComponentQueue = [];
    private readonly List<Action> _frameEnd = [];
    private GuiContext? _guiContext;
    private Action<Component>? _guiCall;
    private bool _listsDirty;
    private bool _drainingFrameEnd;
    private float _physicsAccumulator;
    private int _order;

    /// <summary>A loop with the given store, log and input (fresh ones when null); without a seed the run picks its own.</summary>
    public Runtime(PreferenceStore? prefs = null, Log? log = null, InputState? input = null, int? seed = null)
    {
        Log = log ?? new Log();
        Random = new GameRandom(seed ?? GameRandom.FreshSeed());
        // silent voices last as long as the loop's own time says, so headless runs behave the same every time
        Audio = new SilentAudio(() => Time.RealTimeSinceStartup);
        Prefs = prefs ?? PreferenceStore.InMemory();
        Input = input ?? new InputState();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Survivors = new Scene("Survivors", -1, this);
        Survivors.StartRunning();
        // the loading screen hides the hitch of moving the preference log into its file
        Scenes.SceneLoaded += _ => Prefs.Checkpoint();
    }

    public GameClock Time { get; } = new();
    public InputState Input { get; }
    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public RoutineScheduler Routines { get; }
    /// <summary>Every random choice of the game; tests and headless runs fix its seed.</summary>
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public IAudioDevice Audio { get; set; }
    public IScreen Screen { get; set; } = new FixedScreen(1280, 720);
    public IPlatformServices Platform { get; set; } = new NullPlatformServices();
    public DisplaySettings Display { get; } = new();
    /// <summary>When results of other threads go into the simulation (recorded and replayed).</summary>
    public ThreadHandoffs Handoffs { get; } = new();

    private readonly Dictionary<Type, object> _owned = [];

    /// <summary>
    /// The one instance of a layer's own per-run state (the game's context), made on first use; whoever holds the
    /// runtime holds it, so nothing above the engine keeps a table keyed by runtimes.
    /// </summary>
    public T Owned<T>(Func<Runtime, T> make) where T : class
    {
        lock (_owned)
        {
            if (_owned.TryGetValue(typeof(T), out var o)) return (T)o;
            var made = make(this);
            _owned[typeof(T)] = made;
            return made;
        }
    }

    // ---- the services of this loop, each made on first use: a loop without widgets or sound pays nothing for them ----
    private PhysicsSpace? _physics;
    private UiSystem? _ui;
    private InputContexts? _contexts;
    private InputBindings? _bindings;
    private AudioMix? _mix;
    private RenderWorld? _render;
    private EffectWorld? _effects;

    /// <summary>The one simulation the survivor scene and the active scene share (a fresh one after <see cref="Dispose"/>).</summary>
    internal PhysicsSpace Physics => _physics is { IsDisposed: false } p ? p : _physics = new PhysicsSpace(Log);
    /// <summary>The widget layer: canvases, layout, hit tests and pointer routing.</summary>
    public UiSystem Ui => _ui ??= new UiSystem(this);
    /// <summary>Which context owns each named input, and the keyboard focus of the widgets.</summary>
    public InputContexts Contexts => _contexts ??= new InputContexts(this);
    public UiFocus Focus => Contexts.Focus;
    /// <summary>The table devices are read through: this loop's own copy of the defaults, so a rebind here changes no other loop.</summary>
    public InputBindings Bindings => _bindings ??= InputBindings.CreateDefault();
    /// <summary>The player's volume settings.</summary>
    public AudioMix Mix => _mix ??= new AudioMix(this);
    /// <summary>The enabled listeners, first one hears.</summary>
    internal List<AudioListener> Listeners { get; } = [];
    /// <summary>The enabled renderers, cameras, lights and scene settings.</summary>
    public RenderWorld Render => _render ??= new RenderWorld();
    /// <summary>The enabled particle emitters and line renderers.</summary>
    public EffectWorld Effects => _effects ??= new EffectWorld();

    /// <summary>Where objects marked to survive scene loads live.</summary>
    public Scene Survivors { get; }
    public Scene? ActiveScene => Scenes.Active;
    public bool InFrame { get; private set; }
    public bool QuitRequested { get; private set; }
    public int TargetFrameRate { get; set; } = 60;

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Called by <see cref="StateHash.Of"/> after the engine's part: the game adds what it simulates beyond transforms
    /// and bodies (health, states, coins). Handlers only read.
    /// </summary>
    public event Action<StateHash>? HashingState;

    internal void HashState(StateHash h) => HashingState?.Invoke(h);

    /// <summary>Raised at the start of each frame, before any callback: the widget layer routes clicks here.</summary>
    public event Action? FrameStarting;

    /// <summary>Runs one frame advancing by the given real seconds.</summary>
    public void Step(float realDelta)
    {
        InFrame = true;
        Prefs.BeginFrame();
        try
        {
            Time.BeginFrame(realDelta);
            FrameStarting?.Invoke();
            RunPendingStarts();

            _physicsAccumulator += Time.FrameDelta;
            int steps = 0;
            while (_physicsAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < MaxPhysicsStepsPerFrame)
            {
                _physicsAccumulator -= Time.FixedDeltaTime;
                steps++;
                Time.InPhysicsStep = true;
                Time.AdvanceFixed();
                try
                {
                    Each(_physicsStep, static x => ((IPhysicsStep)x).PhysicsStep(), "physics step");
                    Survivors.Physics.Step(Time.FixedDeltaTime);
                    ActiveScene?.Physics.Step(Time.FixedDeltaTime);
                }
                finally { Time.InPhysicsStep = false; }
                RunPendingStarts();
            }
            if (steps == MaxPhysicsStepsPerFrame) _physicsAccumulator = 0;

            RunPendingStarts();
            Each(_everyFrame, static x => ((IEveryFrame)x).EveryFrame(), "every frame");
            Routines.Tick();
            Each(_animation, static x => ((IAnimationPass)x).AnimationPass(), "animation");
            Each(_afterAnimation, static x => ((IAfterAnimation)x).AfterAnimation(), "after animation");
            Each(_afterEveryFrame, static x => ((IAfterEveryFrame)x).AfterEveryFrame(), "after every frame");
        }
        finally
        {
            InFrame = false;
        }
        EndOfFrame();
        // after the frame's destroys and loads, so what they stopped is already fading
        Audio.Advance(Time.RealDeltaTime);
    }

    /// <summary>The immediate-mode GUI pass; the host calls it while the frame is drawn.</summary>
    public void GuiPass(GuiContext gui)
    {
        // the context goes through a field and the call delegate is made once, so the pass allocates nothing
        var outer = _guiContext;
        _guiContext = gui;
        _guiCall ??= x => ((IGuiPass)x).GuiPass(_guiContext!);
        try { Each(_gui, _guiCall, "gui pass"); }
        finally { _guiContext = outer; }
    }

    private void EndOfFrame()
    {
        // frame-end work may queue more (a destroy that loads a scene); run until quiet. What it queues waits
        // for the next pass rather than running inside the caller, so a chain that never ends hits the guard
        // instead of the stack.
        _drainingFrameEnd = true;
        try
        {
            for (int guard = 0; guard < FrameEndPasses && (_destroyQueue.Count > 0 || _destroyComponentQueue.Count > 0 || _frameEnd.Count > 0); guard++)
            {
                var objs = _destroyQueue.ToArray(); _destroyQueue.Clear();
                foreach (var o in objs) DestroyNow(o);
                var comps = _destroyComponentQueue.ToArray(); _destroyComponentQueue.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
                var tasks = _frameEnd.ToArray(); _frameEnd.Clear();
                foreach (var t in tasks) t();
            }
        }
        finally { _drainingFrameEnd = false; }
        if (_destroyQueue.Count > 0 || _destroyComponentQueue.Count > 0 || _frameEnd.Count > 0) DropFrameEndWork();
        Scenes.EndOfFrame();
        if (_listsDirty) Compact();
        Prefs.EndFrame();
        Input.EndFrame();
    }

    // work that keeps queueing more past this many passes is a loop; it is dropped, not carried into the next frame
    private const int FrameEndPasses = 8;

    private void DropFrameEndWork()
    {
        Log.Warning($"frame end: dropped {_destroyQueue.Count + _destroyComponentQueue.Count + _frameEnd.Count} queued items still waiting after {FrameEndPasses} passes " +
            $"({_destroyQueue.Count} object destroys, {_destroyComponentQueue.Count} component destroys, {_frameEnd.Count} frame-end calls)");
        // a dropped destroy may be asked for again
        foreach (var o in _destroyQueue) o.DestroyQueued = false;
        _destroyQueue.Clear();
        _destroyComponentQueue.Clear();
        _frameEnd.Clear();
    }

    /// <summary>Runs the action at the end of this frame (from frame-end work, in the pass after it), or at once outside a frame.</summary>
    public void AtFrameEnd(Action action)
    {
        if (InFrame || _drainingFrameEnd) _frameEnd.Add(action);
        else action();
    }

    // ---- components ----

    internal void Register(Component c)
    {
        c.Order = _order++;
        _all.Add(c);
        if (c is IEveryFrame e) _everyFrame.Add(e);
        if (c is IAnimationPass an) _animation.Add(an);
        if (c is IAfterAnimation a) _afterAnimation.Add(a);
        if (c is IAfterEveryFrame ae) _afterEveryFrame.Add(ae);
        if (c is IPhysicsStep p) _physicsStep.Add(p);
        if (c is IGuiPass g) _gui.Add(g);
        _pendingStart.Add(c);
    }

    private static bool Ready(object o) => o is Component c && c.Started && c.IsActiveAndEnabled;

    private void RunPendingStarts()
    {
        // a first-frame callback may add components (seen later in the same pass) or enable earlier ones
        // (seen by the next pass)
        bool started;
        do
        {
            started = false;
            for (int i = 0; i < _pendingStart.Count; i++)
            {
                var c = _pendingStart[i];
                if (c.Started || c.Destroyed || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                started = true;
                Invoke(c, static x => x.FirstFrame(), "first frame", disableOnFailure: true);
            }
        } while (started);
        _pendingStart.RemoveAll(static c => c.Started || c.Destroyed);
    }

    /// <summary>
    /// Calls every ready component of a callback list. Components added during the pass wait for the next
    /// pass, and removals wait for the frame's end, so the count at the start bounds the walk without a copy.
    /// </summary>
    private void Each<T>(List<T> list, Action<Component> call, string what)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
            if (list[i] is Component c && Ready(c)) Invoke(c, call, what, disableOnFailure: true);
    }

    /// <summary>
    /// Calls a component callback; an exception is logged with the object's path, not thrown into the loop. For the
    /// callbacks the loop repeats (every frame, physics step, triggers, GUI), the component is also disabled, so a
    /// fault that would recur every frame is logged once instead of flooding the log.
    /// </summary>
    internal void Invoke(Component c, Action<Component> call, string what, bool disableOnFailure = false)
    {
        if (CallbackTimer is { } timer)
        {
            long start = RealTime.Timestamp();
            InvokeChecked(c, call, what, disableOnFailure);
            timer.Took(c, what, RealTime.MillisecondsSince(start));
            return;
        }
        InvokeChecked(c, call, what, disableOnFailure);
    }

    /// <summary>When set, told how long each component callback took; benchmarks split a frame's cost with it.</summary>
    public ICallbackTimer? CallbackTimer { get; set; }

    private void InvokeChecked(Component c, Action<Component> call, string what, bool disableOnFailure)
    {
        try { call(c); }
        catch (Exception e) when (!RethrowCallbackErrors)
        {
            if (!disableOnFailure || !c.Enabled)
            {
                Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}' failed in {what}: {e}");
                return;
            }
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}' failed in {what} and was disabled: {e}");
            c.Enabled = false;
        }
    }

    /// <summary>Tests set this so that a failing callback fails the test.</summary>
    public bool RethrowCallbackErrors { get; set; }

    // ---- destroy ----

    /// <summary>Destroys the object and its descendants at the end of the frame (at once outside a frame).</summary>
    public void Destroy(SceneObject o)
    {
        if (!o.IsLive || o.DestroyQueued) return;
        if (o.IsTemplate) return;
        if (InFrame || _drainingFrameEnd) { o.DestroyQueued = true; _destroyQueue.Add(o); }
        else DestroyNow(o);
    }

    public void Destroy(SceneObject o, float delaySeconds)
    {
        if (delaySeconds <= 0) { Destroy(o); return; }
        Routines.CallLater(null, () => Destroy(o), "Destroy", delaySeconds);
    }

    public void Destroy(Component c)
    {
        if (c.Destroyed) return;
        if (InFrame || _drainingFrameEnd) _destroyComponentQueue.Add(c);
        else DestroyComponentNow(c);
    }

    internal void DestroyNow(SceneObject o)
    {
        if (!o.IsLive) return;
        o.Transform.SetParent(null, true);
        var all = Scene.Descendants(o).ToList();
        foreach (var d in all) { d.IsLive = false; }
        foreach (var d in all) d.RefreshHierarchy();
        foreach (var d in all)
            foreach (var c in d.Components.ToArray()) FinishComponent(c);
        o.Scene?.RemoveRoot(o);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        var owner = c.SceneObject;
        c.Enabled = false;
        FinishComponent(c);
        owner.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; Invoke(c, static x => x.WhenDisabled(), "when disabled"); }
        c.Destroyed = true;
        Routines.StopAll(c);
        Routines.CancelCalls(c, null);
        if (c.Created) Invoke(c, static x => x.WhenDestroyed(), "when destroyed");
        _listsDirty = true;
    }

    private void Compact()
    {
        _all.RemoveAll(c => c.Destroyed);
        _everyFrame.RemoveAll(c => ((Component)c).Destroyed);
        _animation.RemoveAll(c => ((Component)c).Destroyed);
        _afterAnimation.RemoveAll(c => ((Component)c).Destroyed);
        _afterEveryFrame.RemoveAll(c => ((Component)c).Destroyed);
        _physicsStep.RemoveAll(c => ((Component)c).Destroyed);
        _gui.RemoveAll(c => ((Component)c).Destroyed);
        _listsDirty = false;
    }

    /// <summary>Moves a root object to the survivor scene, so scene loads leave it alone.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root.Scene == Survivors || root.IsTemplate) return;
        root.KeepAcrossLoads = true;
        Survivors.Adopt(root);
    }

    // ---- look-ups over the active scene and the survivors ----

    public SceneObject? FindByName(string name) => ActiveScene?.FindByName(name) ?? Survivors.FindByName(name);
    public SceneObject? FindWithTag(string tag) => ActiveScene?.FindWithTag(tag) ?? Survivors.FindWithTag(tag);
    public List<SceneObject> FindAllWithTag(string tag) =>
        [.. ActiveScene?.FindAllWithTag(tag) ?? [], .. Survivors.FindAllWithTag(tag)];
    public T? FindFirst<T>(bool includeInactive = false) where T : class =>
        ActiveScene?.FindFirst<T>(includeInactive) ?? Survivors.FindFirst<T>(includeInactive);
    public List<T> FindAll<T>(bool includeInactive = false) where T : class =>
        [.. ActiveScene?.FindAll<T>(includeInactive) ?? [], .. Survivors.FindAll<T>(includeInactive)];

    /// <summary>Fills a list the caller keeps with what <see cref="FindAll{T}(bool)"/> finds, in the same order.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        ActiveScene?.FindAll(into, includeInactive);
        Survivors.FindAll(into, includeInactive);
    }

    internal int LiveComponentCount => _all.Count(c => !c.Destroyed);

    public void Dispose()
    {
        Scenes.UnloadAll();
        Survivors.Unload();
        Prefs.Flush();
        _physics?.Dispose();
    }
}

/// <summary>Hears how long each component callback of the loop took, in real milliseconds, and which moment it was ("every frame", "animation", a trigger event...).</summary>
public interface ICallbackTimer { void Took(Component component, string what, double milliseconds); }
