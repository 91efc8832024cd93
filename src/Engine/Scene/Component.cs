


namespace Homestead.Engine;

/// <summary>
/// A piece of behaviour or data on a scene object.
/// Call order, per component:
/// - WhenCreated: once, when its object is first active in a running scene
/// - WhenEnabled: each time it becomes enabled on an active object
/// - FirstFrame: once, before its first every-frame callback
/// - each frame: physics steps (<see cref="IPhysicsStep"/>, then trigger callbacks), <see cref="IEveryFrame"/>,
///   step routines and delayed calls, <see cref="IAfterAnimation"/>, <see cref="IAfterEveryFrame"/>, <see cref="IGuiPass"/>
/// - WhenDisabled: when disabled or its object deactivated
/// - WhenDestroyed: when destroyed (at the end of the frame) or when its scene unloads
/// Disabled components get no frame callbacks; components of inactive objects get none at all.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal int Order;
    // the object whose Add is running this component's setup, before it is attached: where a setup fault is logged
    internal SceneObject? SettingUpOn;

    public bool IsDestroyed => Destroyed;

    /// <summary>Self flag; frame callbacks need this and an active object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject is { ActiveInHierarchy: true, IsLive: true };

    /// <summary>The loop this component's scene runs in; null for templates.</summary>
    public Runtime? Runtime => SceneObject?.Scene?.Runtime;

    // Engine services. They throw for templates, which never run.
    protected Runtime Engine => Runtime ?? throw new InvalidOperationException($"'{Name}' is not in a running scene.");
    protected GameClock Time => Engine.Time;
    protected InputState Input => Engine.Input;
    protected Log Log => Engine.Log;
    protected GameRandom Random => Engine.Random;
    protected PreferenceStore Prefs => Engine.Prefs;
    protected PhysicsWorld Physics => SceneObject.Scene!.Physics;
    protected SceneManager Scenes => Engine.Scenes;
    protected Scene CurrentScene => SceneObject.Scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene.");

    protected internal virtual void WhenCreated() { }
    protected internal virtual void WhenEnabled() { }
    protected internal virtual void FirstFrame() { }
    protected internal virtual void WhenDisabled() { }
    protected internal virtual void WhenDestroyed() { }

    internal Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c.Created = false; c.Started = false; c.EnabledCalled = false; c.Destroyed = false;
        c.SceneObject = null!;
        return c;
    }

    /// <summary>After this component was cloned into a copy; fix up fields the copy must not share.</summary>
    protected internal virtual void AfterCopy(CopyMap map) { }

    // ---- look-ups ----
    public T? GetComponent<T>() where T : class => SceneObject.Get<T>();
    public T? FindInChildren<T>(bool includeInactive = false) where T : class => SceneObject.FindInChildren<T>(includeInactive);
    public T? FindInParents<T>() where T : class => SceneObject.FindInParents<T>();

    // ---- step routines ----
    public StepRoutine StartRoutine(IEnumerator<object?> routine, string? name = null) => Engine.Routines.Start(this, routine, name);
    public StepRoutine StartRoutine(System.Collections.IEnumerator routine, string? name = null) => Engine.Routines.Start(this, routine, name);
    public void StopRoutine(StepRoutine? routine) { if (routine is not null) Runtime?.Routines.Stop(routine); }
    public void StopRoutine(string name) => Runtime?.Routines.Stop(this, name);
    public void StopAllRoutines() => Runtime?.Routines.StopAll(this);

    // ---- delayed calls (game time) ----
    /// <summary>Calls the operation once after the given seconds of game time. Named by the method for cancelling.</summary>
    public void CallLater(Action operation, float seconds) => Engine.Routines.CallLater(this, operation, operation.Method.Name, seconds);
    public void CallLater(string operationName, float seconds)
    {
        var action = MessageBus.Bind(this, operationName);
        if (action is null) { Log.Warning($"{Name}: no operation '{operationName}' to call later"); return; }
        Engine.Routines.CallLater(this, () => action(null), operationName, seconds);
    }
    public void CancelCall(string operationName) => Runtime?.Routines.CancelCalls(this, operationName);
    public void CancelCall(Action operation) => CancelCall(operation.Method.Name);
    public void CancelAllCalls() => Runtime?.Routines.CancelCalls(this, null);
    public bool IsCallPending(string operationName) => Runtime?.Routines.IsCallPending(this, operationName) ?? false;

    // ---- named messages ----
    public void Send(string message, object? argument = null) => SceneObject.Send(message, argument);
    public void SendUpward(string message, object? argument = null) => SceneObject.SendUpward(message, argument);
    public void Broadcast(string message, object? argument = null) => SceneObject.Broadcast(message, argument);

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}

/// <summary>Called every frame.</summary>
public interface IEveryFrame { void EveryFrame(); }
/// <summary>Called after the animation pass.</summary>
public interface IAfterAnimation { void AfterAnimation(); }
/// <summary>Called after every other frame callback.</summary>
public interface IAfterEveryFrame { void AfterEveryFrame(); }
/// <summary>Called at each fixed physics step, before the simulation.</summary>
public interface IPhysicsStep { void PhysicsStep(); }
/// <summary>Called on the immediate-mode GUI pass.</summary>
public interface IGuiPass { void GuiPass(GuiContext gui); }
/// <summary>Trigger events of the volumes on the same object, after each physics step.</summary>
public interface ITriggerHandler
{
    void TriggerEnter(Volume other) { }
    void TriggerStay(Volume other) { }
    void TriggerExit(Volume other) { }
}
