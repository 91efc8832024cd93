using Jitter2.Dynamics.Constraints;

namespace Homestead.Engine;

/// <summary>
/// Holds the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when there is none) at
/// <see cref="Anchor"/>. The pose the two bodies have when the joint is first made is its rest pose: the angle
/// limits are measured from it. Joined bodies do not collide with each other unless <see cref="EnableCollision"/>.
/// </summary>
public abstract class Joint : Component
{
    private RigidBody? _connected;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private bool _enableCollision;

    /// <summary>The other body; null holds this one to a fixed point in the world.</summary>
    public RigidBody? ConnectedBody { get => _connected; set { if (_connected == value) return; _connected = value; HasRest = false; Changed(); } }

    /// <summary>Where the bodies are held together, in this object's space.</summary>
    public Vector3 Anchor { get => _anchor; set { if (!FiniteGuard.Accepts(this, "anchor", value)) return; _anchor = value; HasRest = false; Changed(); } }

    /// <summary>The turning axis (hinge) or twist axis (ball socket), in this object's space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!FiniteGuard.Ok(value) || value.LengthSquared() < 1e-12f) { FiniteGuard.Reject(this, "or zero axis", value); return; }
            _axis = Vector3.Normalize(value);
            Changed();
        }
    }

    public bool EnableCollision { get => _enableCollision; set { if (_enableCollision == value) return; _enableCollision = value; Changed(); } }

    /// <summary>The anchor in the connected body's space (world space without one), taken when the joint is first made.</summary>
    public Vector3 ConnectedAnchor { get; internal set; }

    /// <summary>The anchor as this body carries it, in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    /// <summary>The anchor as the connected body carries it, in world space; apart from <see cref="WorldAnchor"/> only while the joint is strained.</summary>
    public Vector3 ConnectedWorldAnchor => !HasRest ? WorldAnchor : _connected is { } c ? c.Transform.TransformPoint(ConnectedAnchor) : ConnectedAnchor;

    /// <summary>True while the joint holds its bodies in the simulation.</summary>
    public bool IsActive => Constraints.Count > 0;

    // ---- state kept by the physics space; reset for copies ----
    internal PhysicsSpace? Space;
    internal List<Constraint> Constraints = [];
    internal RigidBody? BuiltBody, BuiltConnected;
    internal int BuiltStamp, BuiltConnectedStamp;
    internal bool Dirty = true;
    internal bool HasRest;
    /// <summary>This body's rotation in the connected body's frame (in the world without one) at rest.</summary>
    internal Quaternion RestRelative = Quaternion.Identity;
    internal bool Reported;
    /// <summary>The joint asked the space to keep its two bodies from colliding.</summary>
    internal bool IgnoresPair;

    protected internal override void WhenEnabled() => SceneObject.Scene?.Physics.Space.Add(this);

    protected internal override void WhenDisabled() => Space?.Remove(this);

    protected internal override void WhenDestroyed() => Space?.Remove(this);

    protected internal override void AfterCopy(CopyMap map)
    {
        // the connected body was already pointed at its copy when it lies inside the copied hierarchy
        Space = null; Constraints = []; BuiltBody = BuiltConnected = null; Dirty = true; Reported = false; IgnoresPair = false;
    }

    private protected void Changed()
    {
        Dirty = true;
        Space?.MarkDirty();
    }

    /// <summary>Adds the library constraints while the two bodies stand in their rest pose.</summary>
    internal abstract void CreateConstraints(Func<Constraint> ballSocket, Vector3 worldAxis, Jitter2.World world, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b);
}

/// <summary>
/// A ball-and-socket joint: the bodies turn freely about the anchor, within a cone of <see cref="SwingLimit"/>
/// degrees around <see cref="Joint.Axis"/> and a twist about that axis between <see cref="TwistMin"/> and
/// <see cref="TwistMax"/> degrees. A swing limit of 180 or more, or a twist range of 360, leaves that freedom open.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    private float _swing = 180, _twistMin = -180, _twistMax = 180;

    public float SwingLimit { get => _swing; set { if (!FiniteGuard.Accepts(this, "swing limit", value)) return; _swing = Math.Clamp(value, 1, 180); Changed(); } }
    public float TwistMin { get => _twistMin; set { if (!FiniteGuard.Accepts(this, "twist limit", value)) return; _twistMin = Math.Clamp(value, -180, 180); Changed(); } }
    public float TwistMax { get => _twistMax; set { if (!FiniteGuard.Accepts(this, "twist limit", value)) return; _twistMax = Math.Clamp(value, -180, 180); Changed(); } }

    internal override void CreateConstraints(Func<Constraint> ballSocket, Vector3 worldAxis, Jitter2.World world, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b)
    {
        ballSocket();
        var axis = JitterMath.J(worldAxis);
        if (_swing < 179.5f)
        {
            var cone = world.CreateConstraint<ConeLimit>(a, b);
            cone.Initialize(axis, AngularLimit.FromDegree(0, _swing));
            Constraints.Add(cone);
        }
        float lo = MathF.Min(_twistMin, _twistMax), hi = MathF.Max(_twistMin, _twistMax);
        if (hi - lo < 359.5f)
        {
            var twist = world.CreateConstraint<TwistAngle>(a, b);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(lo, hi));
            Constraints.Add(twist);
        }
    }
}

/// <summary>A hinge: the bodies turn only about <see cref="Joint.Axis"/>, between <see cref="MinAngle"/> and <see cref="MaxAngle"/> degrees from rest.</summary>
public sealed class HingeJoint : Joint
{
    private float _min = -180, _max = 180;

    public float MinAngle { get => _min; set { if (!FiniteGuard.Accepts(this, "angle limit", value)) return; _min = Math.Clamp(value, -180, 180); Changed(); } }
    public float MaxAngle { get => _max; set { if (!FiniteGuard.Accepts(this, "angle limit", value)) return; _max = Math.Clamp(value, -180, 180); Changed(); } }

    /// <summary>Degrees turned about the axis from the rest pose (0 while the joint is not in the simulation).</summary>
    public float Angle
    {
        get
        {
            Space?.Sync();
            foreach (var c in Constraints) if (c is HingeAngle h && h.IsValid) return -(float)h.Angle.Degree;
            return 0;
        }
    }

    internal override void CreateConstraints(Func<Constraint> ballSocket, Vector3 worldAxis, Jitter2.World world, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b)
    {
        ballSocket();
        var hinge = world.CreateConstraint<HingeAngle>(a, b);
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        // the library measures the turn of the connected body; the limits here are this body's turn
        hinge.Initialize(JitterMath.J(worldAxis), AngularLimit.FromDegree(-hi, -lo));
        Constraints.Add(hinge);
    }
}
