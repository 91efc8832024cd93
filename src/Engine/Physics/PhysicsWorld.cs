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
        // a scene without a runtime has a simulation of its own, and ends it with itself
        Space = scene.Runtime?.Physics ?? new PhysicsSpace();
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

    /// <summary>Every volume along the ray, nearest first, each once, into a buffer; the nearest that fit are kept. Returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Space.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Every volume along the ray, nearest first, each once; the list is cleared first. Returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Space.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>The volumes that overlap a sphere, into a buffer (as many as fit). Returns how many were stored.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Volume> results, int layerMask = Layers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Space.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>The volumes that overlap a sphere; the list is cleared first. Returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Volume> results, int layerMask = Layers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Space.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>The volumes that overlap a turned box given by its half size (touching counts).</summary>
    public Volume[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Space.OverlapBox(center, halfExtents, rotation, layerMask, triggers);

    /// <summary>Like <see cref="OverlapBox(Vector3, Vector3, Quaternion, int, TriggerQuery)"/>, into a buffer. Returns how many were stored.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Volume> results, int layerMask = Layers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Space.OverlapBox(center, halfExtents, rotation, results, layerMask, triggers);

    /// <summary>Like <see cref="OverlapBox(Vector3, Vector3, Quaternion, int, TriggerQuery)"/>; the list is cleared first.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Volume> results, int layerMask = Layers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Space.OverlapBox(center, halfExtents, rotation, results, layerMask, triggers);

    /// <summary>Keeps volumes on two layers from making contacts (or lets them again). Queries still see both.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Space.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>True when the collision matrix keeps the two layers apart (and for layers outside 0..31).</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !Space.LayersCollide(layerA, layerB);

    /// <summary>Keeps two volumes from making contacts with each other (or lets them again), whatever their layers.</summary>
    public void IgnoreCollision(Volume a, Volume b, bool ignore = true) => Space.IgnoreCollision(a, b, ignore);

    public bool GetIgnoreCollision(Volume a, Volume b) => Space.IsIgnored(a, b);

    /// <summary>The volume with this instance id while it is in the simulation (enabled on an active object); else null.</summary>
    public Volume? FindVolume(int instanceId) => Space.FindVolume(instanceId);

    /// <summary>The rigid body with this instance id while it is in the simulation; else null.</summary>
    public RigidBody? FindBody(int instanceId) => Space.FindBody(instanceId);

    internal void Step(float dt) => Space.Step(dt, Scene.Runtime?.Time.FixedTime);

    /// <summary>Called by transforms of this scene when they move.</summary>
    internal void TransformMoved() => Space.NoteMoved();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Scene.Runtime is null) Space.Dispose();
    }
}
