using Jitter2.Collision.Shapes;

namespace Homestead.Engine;

/// <summary>
/// The player's body: an upright capsule that <see cref="Move"/> slides along walls, lifts over steps up to
/// <see cref="StepOffset"/> and keeps on the floor. The object's origin is at the feet; the object's scale does
/// not change the capsule. The body is itself a volume, so rays, overlaps and triggers see it: put its object on
/// <see cref="Layers.IgnoreRaycast"/>, or compare hits with <see cref="Volume"/>, to keep it out of its own rays.
/// </summary>
public sealed class CharacterBody : Volume
{
    private float _radius = 0.35f;
    private float _height = 1.8f;
    private RigidBodyShape? _probe;
    private float _probeRadius = -1, _probeLength = -1;

    /// <summary>Highest step, in metres, that walking climbs without a jump.</summary>
    public float StepOffset = 0.3f;
    /// <summary>Steepest floor, in degrees, that counts as ground.</summary>
    public float SlopeLimit = 45f;
    /// <summary>Gap in metres kept between the capsule and what it touches, so each move starts clear of it.</summary>
    public float SkinWidth = 0.02f;
    /// <summary>Layers that block the character; the layers the collision matrix keeps apart from its own never do.</summary>
    public int CollisionMask = Layers.All;

    public float Radius { get => _radius; set { if (!FiniteGuard.Accepts(this, "radius", value)) return; if (_radius == value) return; _radius = MathF.Max(0.01f, value); ShapeChanged(); } }
    public float Height { get => _height; set { if (!FiniteGuard.Accepts(this, "height", value)) return; if (_height == value) return; _height = MathF.Max(0.02f, value); ShapeChanged(); } }

    /// <summary>Standing on walkable ground after the last move.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>Actual movement per second of the last move, after collisions.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>Normal of the ground under the character; up while airborne.</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    /// <summary>The volume rays report when they hit the character (this component).</summary>
    public Volume Volume => this;

    private float HalfLength => MathF.Max(0, _height * 0.5f - _radius);

    internal override bool AlwaysStatic => true;

    internal override void GetFrame(out Vector3 position, out Quaternion rotation)
    {
        position = CapsuleCenter(Transform.Position);
        rotation = Quaternion.Identity;
    }

    internal override Matrix4x4 ToFrame(Vector3 framePosition, Quaternion frameRotation) => Matrix4x4.Identity;

    internal override void CreateShapes(List<RigidBodyShape> into, in Matrix4x4 toFrame)
    {
        into.Add(HalfLength < 1e-4f ? new VolumeSphere(this, _radius) : new VolumeCapsule(this, _radius, 2 * HalfLength));
    }

    private Vector3 CapsuleCenter(Vector3 feet) => feet + Vector3.Transform(Center, Transform.Rotation) + Vector3.UnitY * (_height * 0.5f);

    /// <summary>
    /// Moves by the displacement (metres, world space) at once, stopping at and sliding along what is in the way.
    /// Walking climbs steps up to <see cref="StepOffset"/> and follows the floor down steps of the same height.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!FiniteGuard.Ok(displacement) || !FiniteGuard.Ok(Transform.Position))
        {
            // shares the flag of the pose check, so a character standing at NaN is reported once, not twice
            if (!PoseRejected) FiniteGuard.Reject(this, "move or position", $"move {displacement} from {Transform.Position}");
            PoseRejected = true;
            return CollisionFlags;
        }
        float dt = Runtime?.Time.DeltaTime ?? 0;
        var space = Space;
        if (space is null || space.IsDisposed)
        {
            Transform.Position += displacement;
            Velocity = dt > 0 ? displacement / dt : Vector3.Zero;
            return CollisionFlags = CollisionFlags.None;
        }
        space.Sync();

        float skin = MathF.Max(0.001f, SkinWidth);
        var start = CapsuleCenter(Transform.Position);
        int mask = BlockingMask(space);
        // out of the building first (code may have set the position inside a wall), then pushed by what moves
        var from = space.Depenetrate(Probe(skin), start, this, mask, out var push);
        from = Pushed(space, from, push, dt, skin);

        var horizontal = new Vector3(displacement.X, 0, displacement.Z);
        float stepOffset = MathF.Max(0, StepOffset);
        bool stepping = IsGrounded && stepOffset > 0 && horizontal.LengthSquared() > 1e-10f;
        var result = Compute(space, from, displacement, stepping ? stepOffset : 0, skin);
        // standing on something higher than a step (its rim, reached by the lift) means it was a wall after all
        float bottom = from.Y - _height * 0.5f;
        if (stepping && result.Grounded && result.GroundHeight - bottom > stepOffset + 0.01f)
            result = Compute(space, from, displacement, 0, skin);

        // the walls have the last word: whatever pushed the capsule, it ends the move outside them
        var end = space.Depenetrate(Probe(skin), result.Center, this, mask, PhysicsSpace.Overlapping.Fixed);
        if (end != result.Center) result = result with { Center = end };

        IsGrounded = result.Grounded;
        GroundNormal = result.GroundNormal;
        CollisionFlags = result.Flags;
        Velocity = dt > 0 ? (result.Center - start) / dt : Vector3.Zero;
        Transform.Position = result.Center - Vector3.Transform(Center, Transform.Rotation) - Vector3.UnitY * (_height * 0.5f);
        return result.Flags;
    }

    /// <summary>Metres a second at most that a zombie, a door or furniture put down pushes the character.</summary>
    private const float PushSpeed = 3f;

    /// <summary>
    /// Out of what moved into the capsule (a zombie, a door, furniture put down): along the floor only, never up onto
    /// it, at most <see cref="PushSpeed"/>, and swept like a walk, so no push carries the character into a wall.
    /// </summary>
    private Vector3 Pushed(PhysicsSpace space, Vector3 c, Vector3 away, float dt, float skin)
    {
        var push = new Vector3(away.X, 0, away.Z);
        float length = push.Length();
        if (length < 1e-5f) return c;
        float most = PushSpeed * (dt > 0 ? dt : 1f / 60f);
        if (length > most) push *= most / length;
        var ignored = CollisionFlags.None;
        return Slide(space, c, push, true, skin, MinGroundY, ref ignored);
    }

    /// <summary>The least upward share of a surface's normal that still makes it floor, from <see cref="SlopeLimit"/>.</summary>
    private float MinGroundY => MathF.Cos(Math.Clamp(SlopeLimit, 0, 89.9f) * MathF.PI / 180f);

    private readonly record struct MoveResult(Vector3 Center, bool Grounded, Vector3 GroundNormal, float GroundHeight, CollisionFlags Flags);

    /// <summary>Lift by the step height, move across, then settle down onto the floor.</summary>
    private MoveResult Compute(PhysicsSpace space, Vector3 c, Vector3 displacement, float stepUp, float skin)
    {
        float minGroundY = MinGroundY;
        var flags = CollisionFlags.None;
        var horizontal = new Vector3(displacement.X, 0, displacement.Z);
        float vertical = displacement.Y;
        bool wasGrounded = IsGrounded;

        // up: the step height first, then any upward part of the move
        float upWanted = stepUp + MathF.Max(vertical, 0);
        float upDone = upWanted;
        if (upWanted > 0 && Sweep(space, c, Vector3.UnitY, upWanted + skin, out float upHit, out _, out _))
        {
            upDone = Math.Clamp(upHit - skin, 0, upWanted);
            if (vertical > 0 && upDone < upWanted - 1e-5f) flags |= CollisionFlags.Above;
        }
        c.Y += upDone;

        // across
        if (horizontal.LengthSquared() > 1e-12f) c = Slide(space, c, horizontal, true, skin, minGroundY, ref flags);

        // down: undo the lift, apply any downward part, and keep to the floor if we were on it
        float downWanted = MathF.Min(stepUp, upDone) + MathF.Max(-vertical, 0);
        float snap = wasGrounded && vertical <= 0 ? MathF.Max(0, StepOffset) : 0;
        float probe = MathF.Max(downWanted + snap, 2 * skin);
        bool grounded = false;
        var groundNormal = Vector3.UnitY;
        float groundHeight = float.NegativeInfinity;
        if (Sweep(space, c, -Vector3.UnitY, probe + skin, out float downHit, out var n, out var point))
        {
            float travel = downHit - skin;
            bool walkable = n.Y >= minGroundY || IsLedge(space, point, c, minGroundY);
            if (walkable)
            {
                // a travel below zero lifts the capsule back to the skin gap
                c.Y -= MathF.Max(travel, -skin);
                grounded = true;
                groundNormal = n.Y >= minGroundY ? n : Vector3.UnitY;
                groundHeight = point.Y;
                flags |= CollisionFlags.Below;
            }
            else
            {
                float fall = Math.Clamp(travel, 0, downWanted);
                c.Y -= fall;
                flags |= CollisionFlags.Sides;
                // too steep to stand on: slide down along it
                if (downWanted - fall > 1e-6f) c = Slide(space, c, new Vector3(0, -(downWanted - fall), 0), false, skin, minGroundY, ref flags);
            }
        }
        else c.Y -= downWanted;

        return new MoveResult(c, grounded, groundNormal, groundHeight, flags);
    }

    /// <summary>Collide-and-slide: move until blocked, then carry on along the surface, a few times.</summary>
    private Vector3 Slide(PhysicsSpace space, Vector3 c, Vector3 motion, bool walking, float skin, float minGroundY, ref CollisionFlags flags)
    {
        var remaining = motion;
        for (int i = 0; i < 4; i++)
        {
            float length = remaining.Length();
            if (length < 1e-6f) break;
            var dir = remaining / length;
            if (!Sweep(space, c, dir, length + skin, out float hit, out var n, out _))
            {
                c += remaining;
                break;
            }
            float travel = Math.Clamp(hit - skin, 0, length);
            c += dir * travel;
            remaining = dir * (length - travel);

            bool walkable = n.Y >= minGroundY;
            if (walkable) flags |= CollisionFlags.Below;
            else if (n.Y < -0.5f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;

            var plane = n;
            if (walking && !walkable)
            {
                // walls stop walking without lifting the character up them
                plane = new Vector3(n.X, 0, n.Z);
                if (plane.LengthSquared() < 1e-8f) break;
                plane = Vector3.Normalize(plane);
            }
            remaining -= plane * Vector3.Dot(remaining, plane);
            if (Vector3.Dot(remaining, motion) <= 0) break;
        }
        return c;
    }

    /// <summary>
    /// A contact on the rim of the capsule's bottom has a slanted normal even on a flat step edge. Looking straight
    /// down just outside the contact tells an edge (flat top) from a steep slope.
    /// </summary>
    private bool IsLedge(PhysicsSpace space, Vector3 contact, Vector3 center, float minGroundY)
    {
        var outward = new Vector3(contact.X - center.X, 0, contact.Z - center.Z);
        if (outward.LengthSquared() < 1e-10f) return false;
        var origin = contact + Vector3.Normalize(outward) * 0.01f + Vector3.UnitY * 0.05f;
        return space.Raycast(origin, -Vector3.UnitY, out var hit, 0.1f, BlockingMask(space), TriggerQuery.Ignore, this) && hit.Normal.Y >= minGroundY;
    }

    private bool Sweep(PhysicsSpace space, Vector3 c, Vector3 dir, float distance, out float hit, out Vector3 normal, out Vector3 point) =>
        space.SweepCapsule(_radius, HalfLength, c, dir, distance, this, BlockingMask(space), out hit, out normal, out point);

    private int BlockingMask(PhysicsSpace space) => CollisionMask & space.CollisionMaskOf(Layer);

    /// <summary>The capsule grown by half the skin: overlaps with it mean something came closer than the skin allows.</summary>
    private RigidBodyShape Probe(float skin)
    {
        float r = _radius + skin * 0.5f;
        float length = 2 * HalfLength;
        if (_probe is null || _probeRadius != r || _probeLength != length)
        {
            _probe = length < 1e-4f ? new SphereShape(r) : new CapsuleShape(r, length);
            _probeRadius = r;
            _probeLength = length;
        }
        return _probe;
    }

    protected internal override void AfterCopy(CopyMap map)
    {
        base.AfterCopy(map);
        _probe = null;
        _probeRadius = _probeLength = -1;
        IsGrounded = false;
        Velocity = Vector3.Zero;
        CollisionFlags = CollisionFlags.None;
    }
}
