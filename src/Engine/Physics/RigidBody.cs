using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Homestead.Engine;

/// <summary>
/// Makes its object move under physics: gravity, forces and contacts. Every volume on the object and its
/// descendants (up to a nearer rigid body) becomes a shape of this one body. After each physics step a dynamic
/// body writes its pose into the transform; a kinematic one follows its transform (or <see cref="MovePosition"/>)
/// and pushes dynamic bodies out of its way.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation;
    private bool _continuous;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>
    /// Stays the same for the life of this component (a copy gets its own); <see cref="PhysicsWorld.FindBody"/>
    /// maps it back while the body is in the simulation. Volumes and bodies of a runtime never share an id; the
    /// id is given on first use in a scene (0 on a template).
    /// </summary>
    public int InstanceId => _instanceId != 0 ? _instanceId : _instanceId = SceneObject?.Scene?.Physics.Space.NextInstanceId() ?? 0;

    private int _instanceId;

    /// <summary>Kilograms, for the whole body whatever its volumes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                FiniteGuard.Reject(this, "or non-positive mass", value);
                return;
            }
            if (_mass == value) return;
            _mass = value;
            if (Body is not null) ShapesDirty = true;
            Space?.MarkDirty();
        }
    }

    public bool UseGravity { get => _useGravity; set { _useGravity = value; ApplySettings(); } }

    public bool IsKinematic { get => _isKinematic; set { if (_isKinematic == value) return; _isKinematic = value; ApplySettings(); } }

    /// <summary>
    /// Looks ahead along the body's motion each step, so a fast body stops at what it meets instead of sinking a
    /// step's travel into it. Costs extra work per step: for fast, small bodies such as ragdoll limbs.
    /// </summary>
    public bool ContinuousCollision { get => _continuous; set { _continuous = value; ApplySettings(); } }

    /// <summary>Keeps the body upright: contacts and forces no longer turn it.</summary>
    public bool FreezeRotation { get => _freezeRotation; set { _freezeRotation = value; ApplySettings(); } }

    /// <summary>Share of linear velocity lost per second (0 = none).</summary>
    public float Drag { get => _drag; set { if (!FiniteGuard.Accepts(this, "drag", value)) return; _drag = MathF.Max(0, value); ApplySettings(); } }

    /// <summary>Share of angular velocity lost per second.</summary>
    public float AngularDrag { get => _angularDrag; set { if (!FiniteGuard.Accepts(this, "angular drag", value)) return; _angularDrag = MathF.Max(0, value); ApplySettings(); } }

    /// <summary>Metres per second, world space.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? JitterMath.V(b.Velocity) : _velocity;
        set
        {
            if (!FiniteGuard.Accepts(this, "velocity", value)) return;
            _velocity = value;
            if (Body is { } b && b.MotionType != MotionType.Static) b.Velocity = JitterMath.J(value);
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? JitterMath.V(b.AngularVelocity) : _angularVelocity;
        set
        {
            if (!FiniteGuard.Accepts(this, "angular velocity", value)) return;
            _angularVelocity = value;
            if (Body is { } b && b.MotionType != MotionType.Static) b.AngularVelocity = JitterMath.J(value);
        }
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => Body is { IsActive: false };

    /// <summary>The volumes that make up this body.</summary>
    public IReadOnlyList<Volume> Volumes => AttachedVolumes;

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body is { } b ? JitterMath.V(b.Position) : Transform.Position;

    // ---- state kept by the physics space; reset for copies ----
    internal PhysicsSpace? Space;
    internal JBody? Body;
    internal List<Volume> AttachedVolumes = [];
    internal List<(Vector3 Force, Vector3? Point)> PendingForces = [];
    internal List<(Vector3 Impulse, Vector3? Point)> PendingImpulses = [];
    internal Vector3 PendingTorque;
    internal Vector3 ComLocal;
    internal bool ShapesDirty;
    internal bool CheckVolumes;
    internal bool PoseRejected;
    internal int SyncedVersion = int.MinValue;
    internal Vector3? TargetPosition;
    /// <summary>Bumped each time the simulation body is made or its shapes rebuilt; joints re-anchor when it moves on.</summary>
    internal int BuildStamp;
    /// <summary>Depth of the object in its hierarchy when it joined; parents write their pose back before children.</summary>
    internal int Depth;
    internal Quaternion? TargetRotation;

    protected internal override void WhenEnabled()
    {
        SceneObject.Scene?.Physics.Space.Add(this);
        // values set before the body existed
        Velocity = _velocity;
        AngularVelocity = _angularVelocity;
    }

    protected internal override void WhenDisabled()
    {
        if (Body is { } b) { _velocity = JitterMath.V(b.Velocity); _angularVelocity = JitterMath.V(b.AngularVelocity); }
        Space?.Remove(this);
    }

    protected internal override void WhenDestroyed() => Space?.Remove(this);

    protected internal override void AfterCopy(CopyMap map)
    {
        _instanceId = 0;
        Space = null; Body = null; AttachedVolumes = []; PendingForces = []; PendingImpulses = [];
        PendingTorque = default; ComLocal = default; ShapesDirty = false; CheckVolumes = false;
        SyncedVersion = int.MinValue; TargetPosition = null; TargetRotation = null; PoseRejected = false;
    }

    /// <summary>Applies a force at the centre of mass; see <see cref="ForceMode"/> for the units.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Push(force, null, mode);

    /// <summary>Applies a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => Push(force, position, mode);

    /// <summary>Applies a torque (newton-metres over the next step, or an angular impulse / velocity change at once).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!FiniteGuard.Accepts(this, "torque", torque)) return;
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += torque * _mass; break;
            case ForceMode.Impulse: Space?.ApplyAngularImpulse(this, torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>
    /// Moves the body to a world position: a kinematic body travels there during the next step and pushes what is in
    /// the way; a dynamic body is placed there at once and keeps its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!FiniteGuard.Accepts(this, "position", position)) return;
        if (_isKinematic && Body is not null) { TargetPosition = position; return; }
        Transform.Position = position;
    }

    /// <summary>Like <see cref="MovePosition"/>, for the rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!FiniteGuard.Accepts(this, "rotation", rotation)) return;
        if (_isKinematic && Body is not null) { TargetRotation = Quaternion.Normalize(rotation); return; }
        Transform.Rotation = rotation;
    }

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    private void Push(Vector3 value, Vector3? point, ForceMode mode)
    {
        if (!FiniteGuard.Accepts(this, "force", value)) return;
        if (point is { } p && !FiniteGuard.Accepts(this, "force position", p)) return;
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForces.Add((value, point)); break;
            case ForceMode.Acceleration: PendingForces.Add((value * _mass, point)); break;
            case ForceMode.Impulse: ApplyImpulseNow(value, point); break;
            case ForceMode.VelocityChange: ApplyImpulseNow(value * _mass, point); break;
        }
    }

    private void ApplyImpulseNow(Vector3 impulse, Vector3? point)
    {
        if (Space is { } space) space.ApplyImpulse(this, impulse, point);
        else PendingImpulses.Add((impulse, point));
    }

    private void ApplySettings() => Space?.ApplySettings(this);
}
