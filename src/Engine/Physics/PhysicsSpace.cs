using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Homestead.Engine.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Homestead.Engine;

/// <summary>
/// The simulation behind the physics worlds of one runtime. The survivor scene and the active scene share it,
/// so an object kept across loads still stands on, collides with and is seen by the level it is in.
/// Transforms are read lazily: a moved transform only raises a flag, and the next query or step compares versions.
/// </summary>
internal sealed partial class PhysicsSpace : IDisposable
{
    private readonly World _world;
    private readonly List<Volume> _volumes = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<RigidBodyShape> _scratchShapes = [];
    private int _nextId;
    private int _lastInstanceId;
    private bool _moved;
    private bool _dirty;
    private double _lastStamp = double.NaN;
    private float _dt = 1f / 50f;
    private readonly Log? _log;

    internal PhysicsSpace(Log? log = null)
    {
        _log = log;
        _world = new World
        {
            SubstepCount = 2,
            Gravity = new JVector(0, -9.81f, 0),
            AllowDeactivation = true,
            // the regular solver's order varies between runs (a resting door's pose flipped sign by frame 10); a seed must repeat a run
            SolveMode = SolveMode.Deterministic,
        };
        _world.BroadPhaseFilter = new ContactFilter(this);
        Array.Fill(_collides, ~0);
        _invokeHandler = CallHandler;
    }

    public bool IsDisposed => _world.IsDisposed;

    /// <summary>The ids of the volumes and bodies in this space's scenes, one counter for both kinds.</summary>
    public int NextInstanceId() => ++_lastInstanceId;

    public Vector3 Gravity
    {
        get => V(_world.Gravity);
        set
        {
            if (FiniteGuard.Ok(value)) _world.Gravity = J(value);
            else _log?.Error($"physics: a non-finite gravity ({value}) was not passed to the simulation");
        }
    }

    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    public float LastStepMilliseconds { get; private set; }

    /// <summary>Volumes and bodies in the simulation, by instance id.</summary>
    private readonly Dictionary<int, Component> _byId = [];

    public Volume? FindVolume(int instanceId) => _byId.TryGetValue(instanceId, out var c) ? c as Volume : null;

    public RigidBody? FindBody(int instanceId) => _byId.TryGetValue(instanceId, out var c) ? c as RigidBody : null;

    /// <summary>
    /// Keeps bodies ordered by hierarchy depth, so a parent writes its pose back before the bodies below it and
    /// does not drag them off the poses they just got.
    /// </summary>
    private void InsertByDepth(RigidBody b)
    {
        int depth = 0;
        for (var t = b.Transform.Parent; t is not null; t = t.Parent) depth++;
        b.Depth = depth;
        int i = _bodies.Count;
        while (i > 0 && _bodies[i - 1].Depth > depth) i--;
        _bodies.Insert(i, b);
    }

    internal int JitterBodyCount => IsDisposed ? 0 : _world.RigidBodies.Count - 1 - _parked;

    private int _parked;

    /// <summary>Lets go of the body a switched-off trigger kept, as it is destroyed.</summary>
    internal void DropParked(Volume v)
    {
        if (v.ParkedBody is { } body && !IsDisposed) { _world.Remove(body); _parked--; }
        v.ParkedBody = null;
        v.ParkedShapes = null;
        v.ParkedIn = null;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        _world.Dispose();
    }

    public void NoteMoved() => _moved = true;

    public void MarkDirty() => _dirty = true;

    // ---- membership ----

    public void Add(Volume v)
    {
        if (IsDisposed || v.Space is not null) return;
        v.Space = this;
        v.Id = ++_nextId;
        _byId[v.InstanceId] = v;
        v.SpaceIndex = _volumes.Count;
        _volumes.Add(v);
        NoteMembership();
        v.SyncedVersion = v.Transform.Version;
        var owner = v.AlwaysStatic ? null : FindOwner(v, null);
        v.Owner = owner;
        if (owner is not null) { owner.AttachedVolumes.Add(v); owner.ShapesDirty = true; }
        else v.ShapeDirty = true;
        _dirty = true;
    }

    public void Remove(Volume v)
    {
        if (v.Space != this) return;
        DetachShapes(v, park: v.IsTrigger && !v.IsDestroyed);
        if (v.Owner is { } owner)
        {
            owner.AttachedVolumes.Remove(v);
            owner.ShapesDirty = true;
            v.Owner = null;
            _dirty = true;
        }
        int i = v.SpaceIndex;
        var last = _volumes[^1];
        _volumes[i] = last;
        last.SpaceIndex = i;
        _volumes.RemoveAt(_volumes.Count - 1);
        NoteMembership();
        v.SpaceIndex = -1;
        v.Space = null;
        _byId.Remove(v.InstanceId);
        DropPairs(v);
    }

    public void Add(RigidBody b)
    {
        if (IsDisposed || b.Space is not null) return;
        b.Space = this;
        _byId[b.InstanceId] = b;
        InsertByDepth(b);
        var body = _world.CreateRigidBody();
        body.Tag = b;
        // a pose that is not finite is left at the origin here and reported by the rebuild before the next step
        if (FiniteGuard.Ok(b.Transform.Position) && FiniteGuard.Ok(b.Transform.Rotation))
        {
            body.Position = J(b.Transform.Position);
            body.Orientation = J(b.Transform.Rotation);
        }
        b.Body = body;
        b.BuildStamp++;
        b.ShapesDirty = true;
        b.SyncedVersion = b.Transform.Version;
        ApplySettings(b);
        foreach (var v in b.SceneObject.FindAllInChildren<Volume>(includeInactive: true))
            if (v.Space == this && !v.AlwaysStatic && v.Owner != b && FindOwner(v, null) == b) Reassign(v, b);
        _dirty = true;
    }

    public void Remove(RigidBody b)
    {
        if (b.Space != this) return;
        var volumes = b.AttachedVolumes.ToArray();
        foreach (var v in volumes) { v.Shapes = []; v.Owner = null; }
        b.AttachedVolumes.Clear();
        if (b.Body is { } body && !IsDisposed) _world.Remove(body);
        b.Body = null;
        b.Space = null;
        _byId.Remove(b.InstanceId);
        _bodies.Remove(b);
        foreach (var v in volumes)
        {
            if (v.Space != this) continue;
            var owner = FindOwner(v, b);
            v.Owner = owner;
            if (owner is not null) { owner.AttachedVolumes.Add(v); owner.ShapesDirty = true; }
            else v.ShapeDirty = true;
        }
        _dirty = true;
    }

    public void MarkShapeDirty(Volume v)
    {
        if (v.Owner is { } owner) owner.ShapesDirty = true;
        else v.ShapeDirty = true;
        _dirty = true;
    }

    /// <summary>The nearest enabled rigid body on the volume's object or an ancestor.</summary>
    private RigidBody? FindOwner(Volume v, RigidBody? except)
    {
        if (v.AlwaysStatic) return null;
        // by index: this runs for every moved volume each frame, and the list's enumerator would be boxed
        for (var t = v.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody rb && rb.Space == this && rb != except) return rb;
        }
        return null;
    }

    private void Reassign(Volume v, RigidBody? owner)
    {
        DetachShapes(v);
        if (v.Owner is { } old) { old.AttachedVolumes.Remove(v); old.ShapesDirty = true; }
        v.Owner = owner;
        if (owner is not null) { owner.AttachedVolumes.Add(v); owner.ShapesDirty = true; }
        else v.ShapeDirty = true;
        _dirty = true;
    }

    private void DetachShapes(Volume v, bool park = false)
    {
        if (!IsDisposed)
        {
            if (v.StaticBody is { } sb && park)
            {
                // a trigger switched off keeps its body and shape, out of the tree, for when it is switched on again:
                // a noise that sounds after a silence made a new body, shape and lists each time
                // one by one, from the last: clearing them all at once copied the list
                for (int i = sb.Shapes.Count - 1; i >= 0; i--) sb.RemoveShape(sb.Shapes[i], MassInertiaUpdateMode.Preserve);
                v.ParkedBody = sb;
                v.ParkedShapes = v.Shapes;
                v.ParkedIn = this;
                _parked++;
                v.StaticBody = null;
                // the two lists take turns: no new one at each switch
                v.Shapes = v.SpareShapes ?? [];
                v.Shapes.Clear();
                v.SpareShapes = null;
                return;
            }
            if (v.StaticBody is { } sb2) _world.Remove(sb2);
            else if (v.Owner?.Body is { } body && v.Shapes.Count > 0) body.RemoveShapes(v.Shapes, MassInertiaUpdateMode.Preserve);
        }
        v.StaticBody = null;
        v.Shapes = [];
    }

    // ---- transforms to the simulation ----

    /// <summary>Brings every body up to date with the transforms and settings; cheap when nothing moved.</summary>
    public void Sync()
    {
        if (IsDisposed || (!_moved && !_dirty)) return;
        _moved = false;
        _dirty = false;

        for (int i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            int version = v.Transform.Version;
            if (version != v.SyncedVersion)
            {
                v.SyncedVersion = version;
                // a re-parented volume may have gained or lost a body
                var owner = FindOwner(v, null);
                if (owner != v.Owner) Reassign(v, owner);
                if (v.Owner is { } o) o.CheckVolumes = true;
                else SyncStatic(v, false);
            }
            if (v.Owner is null && v.ShapeDirty) SyncStatic(v, true);
        }

        foreach (var b in _bodies)
        {
            if (b.ShapesDirty) { Rebuild(b); continue; }
            int version = b.Transform.Version;
            if (version != b.SyncedVersion)
            {
                b.SyncedVersion = version;
                // code moved a dynamic body: put it there (kinematic ones travel there in the next step)
                if (!b.IsKinematic) Teleport(b);
                b.CheckVolumes = true;
            }
            if (b.CheckVolumes)
            {
                b.CheckVolumes = false;
                var pos = b.Transform.Position;
                var rot = b.Transform.Rotation;
                foreach (var v in b.AttachedVolumes)
                {
                    var frame = v.ToFrame(pos, rot);
                    if (NearlyEqual(frame, v.BuiltMatrix)) continue;
                    // a trigger adds no mass, so one moving on its body (a zombie's hand on its forearm, every frame
                    // its arms swing) is reshaped where it is; rebuilding the body made all its shapes anew each step
                    if (v.IsTrigger && !v.Excluded && Reshape(v, pos, rot, frame, frame * Matrix4x4.CreateTranslation(-b.ComLocal))) continue;
                    Rebuild(b);
                    break;
                }
            }
        }
        SyncJoints();
    }

    private void SyncStatic(Volume v, bool rebuild)
    {
        v.GetFrame(out var pos, out var rot);
        var m = v.ToFrame(pos, rot);
        // the body keeps its last good pose (or is not made yet) until the transform is finite again
        if (!Admit(v, pos, rot, ShapeLocalIn(v, m))) return;
        var body = v.StaticBody;
        bool made = body is null;
        List<RigidBodyShape>? parked = null;
        if (body is null)
        {
            if (v.ParkedBody is { } kept && v.ParkedIn == this)
            {
                body = kept;
                parked = v.ParkedShapes;
                v.ParkedBody = null;
                v.ParkedShapes = null;
                v.ParkedIn = null;
                _parked--;
            }
            else
            {
                body = _world.CreateRigidBody();
                body.MotionType = MotionType.Static;
                body.Tag = v;
            }
            v.StaticBody = body;
            rebuild = true;
            // made again after it left the simulation (a collider switched back on): it may come back anywhere
            if (v.EverBuilt) v.Moves = true;
            v.EverBuilt = true;
        }
        // each pose write updates the tree and wakes what rests on the body, so skip the ones that change nothing
        var jp = J(pos);
        var jr = J(rot);
        if (body.Position != jp) { body.Position = jp; if (!made) v.Moves = true; }
        if (body.Orientation != jr) { body.Orientation = jr; if (!made) v.Moves = true; }
        if (rebuild || !NearlyEqual(m, v.BuiltMatrix))
        {
            if (!made) v.Moves = true;
            if (!made && Reshape(v, pos, rot, m, m)) return;
            if (parked is not null && !v.TriggerChanged)
            {
                v.SpareShapes = v.Shapes;
                v.Shapes = parked;
                if (v.TryReshape(m))
                {
                    v.ShapeDirty = false;
                    for (int i = 0; i < parked.Count; i++) body.AddShape(parked[i], MassInertiaUpdateMode.Preserve);
                    v.BuiltMatrix = m;
                    return;
                }
                v.Shapes = [];
            }
            v.ShapeDirty = false;
            v.TriggerChanged = false;
            if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
            var shapes = new List<RigidBodyShape>();
            v.CreateShapes(shapes, m);
            v.Shapes = shapes;
            if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            v.BuiltMatrix = m;
        }
    }

    /// <summary>
    /// Moves and sizes a volume's shape in place, keeping its body and the pairs it is in (a sound that shrinks, a hand that swings);
    /// false when the shape has to be made again.
    /// </summary>
    private bool Reshape(Volume v, Vector3 pos, Quaternion rot, in Matrix4x4 built, in Matrix4x4 toShapes)
    {
        if (v.TriggerChanged || !Admit(v, pos, rot, ShapeLocalIn(v, toShapes)) || !v.TryReshape(toShapes)) return false;
        v.BuiltMatrix = built;
        v.ShapeDirty = false;
        foreach (var shape in v.Shapes)
        {
            shape.UpdateWorldBoundingBox();
            _world.DynamicTree.Update(shape);
        }
        return true;
    }

    /// <summary>Rebuilds a body's shapes about their joint centre of mass, scaled to the body's mass.</summary>
    private void Rebuild(RigidBody b)
    {
        var body = b.Body!;
        var pos = b.Transform.Position;
        var rot = b.Transform.Rotation;
        b.SyncedVersion = b.Transform.Version;
        // left dirty, so the next sync after the transform moves tries again
        if (!Admit(b, pos, rot, Matrix4x4.Identity)) return;
        b.ShapesDirty = false;
        b.CheckVolumes = false;
        b.BuildStamp++;

        float total = 0;
        var weighted = Vector3.Zero;
        foreach (var v in b.AttachedVolumes)
        {
            v.BuiltMatrix = v.ToFrame(pos, rot);
            v.SyncedVersion = v.Transform.Version;
            v.TriggerChanged = false;
            v.Excluded = !Admit(v, pos, rot, ShapeLocalIn(v, v.BuiltMatrix));
            if (v.IsTrigger || v.Excluded) continue;
            _scratchShapes.Clear();
            v.CreateShapes(_scratchShapes, v.BuiltMatrix);
            foreach (var s in _scratchShapes)
            {
                s.CalculateMassInertia(out _, out var com, out float m);
                total += m;
                weighted += V(com) * m;
            }
        }
        _scratchShapes.Clear();
        // the library turns a body about its origin, so the origin has to be the centre of mass
        var centre = total > 1e-9f ? weighted / total : Vector3.Zero;
        var shift = Matrix4x4.CreateTranslation(-centre);

        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var all = new List<RigidBodyShape>();
        var inertia = JSymmetricMatrix.Zero;
        foreach (var v in b.AttachedVolumes)
        {
            var shapes = new List<RigidBodyShape>();
            if (!v.Excluded) v.CreateShapes(shapes, v.BuiltMatrix * shift);
            v.Shapes = shapes;
            all.AddRange(shapes);
            if (v.IsTrigger) continue;
            foreach (var s in shapes)
            {
                s.CalculateMassInertia(out var I, out _, out _);
                inertia += I;
            }
        }
        if (all.Count > 0) body.AddShapes(all, MassInertiaUpdateMode.Preserve);
        b.ComLocal = centre;
        SetMass(body, total > 1e-9f ? inertia * (b.Mass / total) : JSymmetricMatrix.Identity * (0.1f * b.Mass), b.Mass);

        body.Position = J(pos + Vector3.Transform(centre, rot));
        body.Orientation = J(rot);
        ApplySettings(b);

        foreach (var (impulse, point) in b.PendingImpulses) Impulse(body, impulse, point);
        b.PendingImpulses.Clear();
    }

    private static void SetMass(JBody body, JSymmetricMatrix inertia, float mass)
    {
        try { body.SetMassInertia(inertia, mass, false); }
        catch (ArgumentException)
        {
            // a flat compound has no invertible inertia; a solid ball of the same mass stands in
            body.SetMassInertia(JSymmetricMatrix.Identity * (0.1f * mass), mass, false);
        }
    }

    private void Teleport(RigidBody b)
    {
        var body = b.Body!;
        var rot = b.Transform.Rotation;
        if (!Admit(b, b.Transform.Position, rot, Matrix4x4.Identity)) return;
        body.Position = J(b.Transform.Position + Vector3.Transform(b.ComLocal, rot));
        body.Orientation = J(rot);
    }

    /// <summary>
    /// Whether a pose (and a volume's shape matrix) may go to the simulation; a bad one is logged once per
    /// component until a good one comes back.
    /// </summary>
    private bool Admit(Component c, Vector3 position, Quaternion rotation, in Matrix4x4 shape)
    {
        bool ok = FiniteGuard.Ok(position) && FiniteGuard.Ok(rotation) && FiniteGuard.Ok(shape);
        ref bool rejected = ref c is Volume v ? ref v.PoseRejected : ref ((RigidBody)c).PoseRejected;
        if (!ok && !rejected) FiniteGuard.Reject(c, "position, rotation or scale", $"position {position}, rotation {rotation}", _log);
        rejected = !ok;
        return ok;
    }

    private static Matrix4x4 ShapeLocalIn(Volume v, in Matrix4x4 toFrame) => v.ShapeLocal * toFrame;

    public void ApplySettings(RigidBody b)
    {
        if (b.Body is not { } body || IsDisposed) return;
        var type = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != type)
        {
            body.MotionType = type;
            // which pairs may touch can depend on the motion type (ragdolls); old contacts must not linger
            body.ClearContactCache();
        }
        if (type == MotionType.Dynamic) body.AffectedByGravity = b.UseGravity;
        body.AllowedMotion = b.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.EnableCcd = b.ContinuousCollision;
        body.Damping = (Math.Clamp(b.Drag * _dt, 0, 1), Math.Clamp(b.AngularDrag * _dt, 0, 1));
    }

    public void ApplyImpulse(RigidBody b, Vector3 impulse, Vector3? point)
    {
        Sync();
        if (b.Body is { } body && !b.IsKinematic) Impulse(body, impulse, point);
    }

    public void ApplyAngularImpulse(RigidBody b, Vector3 angularImpulse)
    {
        Sync();
        if (b.Body is not { } body || b.IsKinematic) return;
        body.AngularVelocity += J(AngularVelocityChange(body, angularImpulse));
    }

    private static void Impulse(JBody body, Vector3 impulse, Vector3? point)
    {
        var j = J(impulse);
        if (point is { } p)
        {
            var jp = J(p);
            body.ApplyImpulse(j, jp);
        }
        else body.ApplyImpulse(j);
    }

    /// <summary>The change of angular velocity an angular impulse gives, through the world-space inverse inertia.</summary>
    private static Vector3 AngularVelocityChange(JBody body, Vector3 angularImpulse)
    {
        var q = Q(body.Orientation);
        var local = Vector3.Transform(angularImpulse, Quaternion.Conjugate(q));
        var ii = body.InverseInertia;
        var w = new Vector3(
            ii.M11 * local.X + ii.M12 * local.Y + ii.M13 * local.Z,
            ii.M21 * local.X + ii.M22 * local.Y + ii.M23 * local.Z,
            ii.M31 * local.X + ii.M32 * local.Y + ii.M33 * local.Z);
        return Vector3.Transform(w, q);
    }

    // ---- the step ----

    /// <summary>One fixed step; a second call with the same stamp (the other scene of the runtime) does nothing.</summary>
    public void Step(float dt, double? stamp)
    {
        if (IsDisposed || !(dt > 0)) return;
        if (stamp is { } s)
        {
            if (s == _lastStamp) return;
            _lastStamp = s;
        }
#pragma warning disable RS0030 // timing code: the stats overlay shows what a step cost in real time
        long start = Stopwatch.GetTimestamp();
#pragma warning restore RS0030
        if (dt != _dt)
        {
            _dt = dt;
            foreach (var b in _bodies) ApplySettings(b);
        }
        Sync();
        BeforeStep(dt);
        _world.Step(dt, multiThread: false);
        bool movedBefore = _moved;
        // the write-back records what it moved; only objects below a body, or a static volume beside it, move unrecorded
        _moved = WriteBack() || movedBefore;
        PollTriggers();
#pragma warning disable RS0030 // timing code, as above
        LastStepMilliseconds = (float)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
#pragma warning restore RS0030
    }

    private void BeforeStep(float dt)
    {
        foreach (var b in _bodies)
        {
            var body = b.Body!;
            if (b.IsKinematic)
            {
                var rot = b.TargetRotation ?? b.Transform.Rotation;
                var target = (b.TargetPosition ?? b.Transform.Position) + Vector3.Transform(b.ComLocal, rot);
                if (!Admit(b, target, rot, Matrix4x4.Identity)) continue;
                body.Velocity = J((target - V(body.Position)) / dt);
                body.AngularVelocity = J(AngularVelocityTo(Q(body.Orientation), rot, dt));
                continue;
            }
            foreach (var (force, point) in b.PendingForces) Impulse(body, force * dt, point);
            b.PendingForces.Clear();
            if (b.PendingTorque != Vector3.Zero)
            {
                body.AngularVelocity += J(AngularVelocityChange(body, b.PendingTorque * dt));
                b.PendingTorque = Vector3.Zero;
            }
        }
    }

    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = -d;
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2 * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }

    /// <summary>Poses from the simulation into transforms; true when a moved body carries things it did not record.</summary>
    private bool WriteBack()
    {
        bool children = false;
        foreach (var b in _bodies)
        {
            // a body left out for a bad pose is not simulated, and must not write its stand-in pose back
            if (b.PoseRejected) continue;
            var body = b.Body!;
            if (b.IsKinematic)
            {
                if (b.TargetPosition is null && b.TargetRotation is null) continue;
                if (b.TargetPosition is { } p) b.Transform.Position = p;
                if (b.TargetRotation is { } r) b.Transform.Rotation = r;
                b.TargetPosition = null;
                b.TargetRotation = null;
            }
            else
            {
                if (!body.IsActive) continue;
                var rot = Q(body.Orientation);
                b.Transform.SetPositionAndRotation(V(body.Position) - Vector3.Transform(b.ComLocal, rot), rot);
            }
            // these moves came from the simulation; the next sync must not push them back in
            b.SyncedVersion = b.Transform.Version;
            foreach (var v in b.AttachedVolumes) v.SyncedVersion = v.Transform.Version;
            children |= b.Transform.ChildCount > 0 || HasStaticVolume(b.SceneObject);
        }
        return children;
    }

    private static bool HasStaticVolume(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) if (components[i] is Volume { AlwaysStatic: true }) return true;
        return false;
    }
}
