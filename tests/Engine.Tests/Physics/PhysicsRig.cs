namespace Homestead.Engine.Tests.Physics;

/// <summary>A headless scene stepping one 50 Hz physics step per frame, with helpers for boxes.</summary>
internal sealed class PhysicsRig : IDisposable
{
    public const float Dt = 1f / 50f;

    public PhysicsRig()
    {
        Host = new HeadlessHost(new Runtime(log: new Log { ToConsole = false }), frameSeconds: Dt);
        Host.Runtime.RethrowCallbackErrors = true;
        Scene = Host.Runtime.Scenes.CreateEmpty();
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public PhysicsWorld Physics => Scene.Physics;

    public SceneObject Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var o = Scene.Create(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Add<BoxVolume>(b => { b.Size = size; b.IsTrigger = trigger; });
        return o;
    }

    /// <summary>A 40 m square static floor whose top is at the given height.</summary>
    public SceneObject Floor(float top = 0) => Box("Floor", new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40));

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void Seconds(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Dt));

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes the trigger calls it gets as "enter Wall", "stay Floor", "exit Wall".</summary>
internal sealed class TriggerLog : Component, ITriggerHandler
{
    public List<string> Events = [];
    public bool IncludeStays;
    public Action<Volume>? OnEnter;

    public void TriggerEnter(Volume other) { Events.Add($"enter {other.Name}"); OnEnter?.Invoke(other); }
    public void TriggerStay(Volume other) { if (IncludeStays) Events.Add($"stay {other.Name}"); }
    public void TriggerExit(Volume other) => Events.Add($"exit {other.Name}");

    public List<string> Take()
    {
        var list = Events.ToList();
        Events.Clear();
        return list;
    }
}
