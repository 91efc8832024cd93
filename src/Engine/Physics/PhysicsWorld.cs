namespace Homestead.Engine;

/// <summary>The physics of one scene (stub until the physics facade lands).</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) { Scene = scene; }
    public Scene Scene { get; }
    internal void Step(float dt) { }
    public void Dispose() { }
}

public abstract class Volume : Component { }
