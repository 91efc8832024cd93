namespace Homestead.Engine.Tests.Core;

/// <summary>A headless host with an empty running scene that fails the test on any callback error.</summary>
internal sealed class TestRig : IDisposable
{
    public TestRig()
    {
        Host = new HeadlessHost(new Runtime(log: new Log { ToConsole = false }));
        Host.Runtime.RethrowCallbackErrors = true;
        Scene = Host.Runtime.Scenes.CreateEmpty();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Scene Scene { get; }
    public void Dispose() => Host.Dispose();
}

/// <summary>Writes each callback it receives into a shared list, prefixed with its label.</summary>
internal class Recorder : Component, IEveryFrame, IAfterEveryFrame, IAfterAnimation, IPhysicsStep
{
    public List<string> Events = [];
    public string Label = "";
    public Action<Recorder>? OnEveryFrame;

    private void Add(string what) => Events.Add($"{Label}:{what}");
    protected internal override void WhenCreated() => Add("created");
    protected internal override void WhenEnabled() => Add("enabled");
    protected internal override void FirstFrame() => Add("first");
    protected internal override void WhenDisabled() => Add("disabled");
    protected internal override void WhenDestroyed() => Add("destroyed");
    public void EveryFrame() { Add("frame"); OnEveryFrame?.Invoke(this); }
    public void AfterEveryFrame() => Add("after");
    public void AfterAnimation() => Add("anim");
    public void PhysicsStep() => Add("physics");
}
