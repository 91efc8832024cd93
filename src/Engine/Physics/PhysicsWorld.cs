namespace Homestead.Engine;

/// <summary>
/// The physics of a scene: ray casts, overlap queries and the fixed step. The survivor scene and the active
/// scene of a runtime share one simulation, so their volumes collide with each other and every query sees both.
/// Queries read transforms as they are now, including objects moved by code this frame.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        Space = PhysicsSpace.For(scene.Runtime);
        Space.AddRef();
    }

    public Scene Scene { get; }

    internal PhysicsSpace Space { get; }

    /// <summary>Metres per second squared; (0, -9.81, 0) at first. Shared by the scenes of a runtime.</summary>
    public Vector3 Gravity { get => Space.Gravity; set => Space.Gravity = value; }

    /// <summary>Solver passes per fixed step (2 at first: 100 Hz at the 50 Hz step).</summary>
    public int SubstepCount { get => Space.SubstepCount; set => Space.SubstepCount = value; }

    /// <summary>Wall-clock milliseconds the last step took, triggers included.</summary>
    public float LastStepMilliseconds => Space.LastStepMilliseconds;

    /// <summary>
    /// Nearest volume along the ray within maxDistance. Volumes on layers outside the mask are skipped, trigger
    /// volumes too unless asked for, and so is any volume the ray starts inside.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Space.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every volume along the ray, nearest first, each once.</summary>
    public RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Space.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>The volumes that overlap a sphere (touching counts).</summary>
    public Volume[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Space.OverlapSphere(center, radius, layerMask, triggers);

    internal void Step(float dt) => Space.Step(dt, Scene.Runtime?.Time.FixedTime);

    /// <summary>Called by transforms of this scene when they move.</summary>
    internal void TransformMoved() => Space.NoteMoved();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Space.Release();
    }
}
