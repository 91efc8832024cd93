namespace Homestead.Engine;

/// <summary>The volume a ragdoll part gets.</summary>
public enum RagdollShape { Capsule, Box, Sphere }

/// <summary>How a ragdoll part hangs on its parent part.</summary>
public enum RagdollJointKind { BallSocket, Hinge }

/// <summary>
/// One main bone of a skeleton for <see cref="Ragdoll.Build"/>: the bone object's name (found below the ragdoll's
/// object), the name of the bone it hangs on (null for the root part), and the size of its volume in the bone's
/// own space. The joint sits at the bone's origin.
/// </summary>
public sealed record RagdollBone(string Name, Vector3 Size, string? Parent = null)
{
    /// <summary>Offset of the volume from the bone's origin, in the bone's space.</summary>
    public Vector3 Center { get; init; }
    public RagdollShape Shape { get; init; } = RagdollShape.Capsule;
    public RagdollJointKind Joint { get; init; } = RagdollJointKind.BallSocket;
    /// <summary>Twist axis (ball socket) or turning axis (hinge), in the bone's space.</summary>
    public Vector3 Axis { get; init; } = Vector3.UnitY;
    /// <summary>Ball socket: degrees the bone may swing away from its axis at rest.</summary>
    public float SwingLimit { get; init; } = 40;
    /// <summary>Twist range (ball socket) or turning range (hinge), degrees from rest.</summary>
    public float MinAngle { get; init; } = -30;
    public float MaxAngle { get; init; } = 30;
    /// <summary>Tag given to the bone object (for example "Head"); null leaves it as it is.</summary>
    public string? Tag { get; init; }
}

/// <summary>A part of a built ragdoll.</summary>
public sealed record RagdollPart(Transform Bone, RigidBody Body, Volume Volume, Joint? Joint);

/// <summary>A bone's local pose as <see cref="Ragdoll.RecordPose"/> found it.</summary>
public readonly record struct BonePose(Transform Bone, Vector3 LocalPosition, Quaternion LocalRotation);

/// <summary>
/// Turns the main bones of a skeleton below this object into a ragdoll: each gets a rigid body and a volume on
/// <see cref="Layer"/>, and hangs on its parent part by a joint. Kinematic (the default), the parts follow the
/// bones as animation moves them and push what they meet; dynamic, they fall and write the bones' poses, so
/// whatever animates the bones must stop first. Parts joined to each other, or hanging on the same parent, do not
/// collide with each other; nor do the parts of two ragdolls while either follows its animation (it pushes props,
/// but a falling body passes it instead of hanging on it).
/// </summary>
public sealed class Ragdoll : Component
{
    private readonly List<RagdollPart> _parts = [];
    private readonly List<BonePose> _pose = [];
    private readonly List<(Volume, Volume)> _ignored = [];
    private bool _kinematic = true;
    private int _group;

    /// <summary>The layer of the bone objects.</summary>
    public int Layer = Layers.AIBodyPart;
    /// <summary>Kilograms, shared by the parts in proportion to the size of their volumes.</summary>
    public float TotalMass = 70f;

    /// <summary>
    /// Parts look ahead along their motion (see <see cref="RigidBody.ContinuousCollision"/>): a limb hitting the
    /// floor at 5 m/s sinks 2-3 cm for a step instead of 8, and the joints strain less, for many times the step cost.
    /// Set before <see cref="Build"/>.
    /// </summary>
    public bool ContinuousCollision;

    public IReadOnlyList<RagdollPart> Parts => _parts;

    /// <summary>The local poses of the last <see cref="RecordPose"/>.</summary>
    public IReadOnlyList<BonePose> RecordedPose => _pose;

    /// <summary>True: the parts follow the animated bones. False: they fall under physics, keeping the speed they had.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            foreach (var p in _parts)
            {
                var v = p.Body.Velocity;
                var w = p.Body.AngularVelocity;
                p.Body.IsKinematic = value;
                if (value) continue;
                // the speed the animation gave a part carries into the fall
                p.Body.Velocity = v;
                p.Body.AngularVelocity = w;
            }
        }
    }

    /// <summary>
    /// Adds a body, a volume and (below the root part) a joint to each bone. Bones that are missing, or whose
    /// parent bone is not in the list, are logged (to the runtime's log, or the given one off a running scene) and left out. Returns how many parts were made.
    /// </summary>
    public int Build(IReadOnlyList<RagdollBone> bones, Log? log = null)
    {
        if (_parts.Count > 0) Clear();
        log = Runtime?.Log ?? log;
        var found = new Dictionary<string, (RagdollBone Spec, Transform Bone)>();
        foreach (var spec in bones)
        {
            if (spec is null || string.IsNullOrEmpty(spec.Name)) continue;
            if (FindBelow(Transform, spec.Name) is { } t) found[spec.Name] = (spec, t);
            else log?.Error($"ragdoll on '{SceneObject.Path}': no bone named '{spec.Name}'; it gets no part");
        }

        float total = 0;
        foreach (var (spec, _) in found.Values) total += SizeOf(spec);
        float mass = float.IsFinite(TotalMass) && TotalMass > 0 ? TotalMass : 70f;

        // parents first, so each joint finds its parent's body
        var byName = new Dictionary<string, RagdollPart>();
        var pending = found.Values.ToList();
        while (pending.Count > 0)
        {
            int before = pending.Count;
            for (int i = 0; i < pending.Count; i++)
            {
                var (spec, bone) = pending[i];
                RagdollPart? parent = null;
                if (spec.Parent is { } pn && !byName.TryGetValue(pn, out parent))
                {
                    if (found.ContainsKey(pn)) continue;
                    log?.Error($"ragdoll on '{SceneObject.Path}': bone '{spec.Name}' hangs on '{pn}', which is not a part; it is left out");
                    pending.RemoveAt(i--);
                    continue;
                }
                var part = MakePart(spec, bone, parent, total > 0 ? mass * SizeOf(spec) / total : mass / found.Count);
                byName[spec.Name] = part;
                _parts.Add(part);
                pending.RemoveAt(i--);
            }
            if (pending.Count == before) break; // a loop of parents: nothing more can be placed
        }

        // parts hanging on the same parent overlap where they meet it (legs at the hips)
        var physics = SceneObject.Scene?.Physics;
        if (physics is not null)
            for (int i = 0; i < _parts.Count; i++)
                for (int k = i + 1; k < _parts.Count; k++)
                    if (_parts[i].Joint?.ConnectedBody is { } pi && pi == _parts[k].Joint?.ConnectedBody)
                    {
                        physics.IgnoreCollision(_parts[i].Volume, _parts[k].Volume);
                        _ignored.Add((_parts[i].Volume, _parts[k].Volume));
                    }
        return _parts.Count;
    }

    private RagdollPart MakePart(RagdollBone spec, Transform bone, RagdollPart? parent, float mass)
    {
        var o = bone.SceneObject;
        o.Layer = Layer;
        if (spec.Tag is { } tag) o.Tag = tag;
        var size = Vector3.Abs(spec.Size);
        size = Vector3.Max(FiniteGuard.Ok(size) ? size : Vector3.One * 0.1f, new Vector3(0.01f));
        var center = FiniteGuard.Ok(spec.Center) ? spec.Center : Vector3.Zero;
        Volume volume = spec.Shape switch
        {
            RagdollShape.Box => o.Add<BoxVolume>(b => { b.Size = size; b.Center = center; }),
            RagdollShape.Sphere => o.Add<SphereVolume>(s => { s.Radius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / 2; s.Center = center; }),
            _ => o.Add<CapsuleVolume>(c =>
            {
                int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
                float across = axis switch { 0 => MathF.Max(size.Y, size.Z), 1 => MathF.Max(size.X, size.Z), _ => MathF.Max(size.X, size.Y) };
                c.Direction = axis;
                c.Radius = across / 2;
                c.Height = axis switch { 0 => size.X, 1 => size.Y, _ => size.Z };
                c.Center = center;
            }),
        };
        // the first part's id: unique among the volumes of the runtime, so no other ragdoll has it
        if (_group == 0) _group = volume.InstanceId;
        volume.RagdollGroup = _group;
        var body = o.Add<RigidBody>(b => { b.Mass = mass; b.IsKinematic = _kinematic; b.AngularDrag = 0.5f; b.Drag = 0.05f; b.ContinuousCollision = ContinuousCollision; });
        Joint? joint = null;
        if (parent is not null)
        {
            var axis = FiniteGuard.Ok(spec.Axis) && spec.Axis.LengthSquared() > 1e-12f ? spec.Axis : Vector3.UnitY;
            joint = spec.Joint == RagdollJointKind.Hinge
                ? o.Add<HingeJoint>(h => { h.Axis = axis; h.MinAngle = spec.MinAngle; h.MaxAngle = spec.MaxAngle; h.ConnectedBody = parent.Body; })
                : o.Add<BallSocketJoint>(j => { j.Axis = axis; j.SwingLimit = spec.SwingLimit; j.TwistMin = spec.MinAngle; j.TwistMax = spec.MaxAngle; j.ConnectedBody = parent.Body; });
        }
        return new RagdollPart(bone, body, volume, joint);
    }

    private static float SizeOf(RagdollBone spec)
    {
        var s = Vector3.Abs(spec.Size);
        float v = s.X * s.Y * s.Z;
        return float.IsFinite(v) && v > 0 ? v : 1e-3f;
    }

    private static Transform? FindBelow(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        foreach (var c in t.Children)
            if (FindBelow(c, name) is { } f) return f;
        return null;
    }

    /// <summary>Removes the bodies, volumes and joints <see cref="Build"/> added.</summary>
    public void Clear()
    {
        var runtime = Runtime;
        if (SceneObject.Scene?.Physics is { } physics)
            foreach (var (a, b) in _ignored) physics.IgnoreCollision(a, b, false);
        _ignored.Clear();
        foreach (var p in _parts)
        {
            if (p.Joint is { } j) Remove(runtime, j);
            Remove(runtime, p.Body);
            Remove(runtime, p.Volume);
        }
        _parts.Clear();
    }

    private static void Remove(Runtime? runtime, Component c)
    {
        c.Enabled = false;
        runtime?.Destroy(c);
    }

    /// <summary>The part nearest a world point (its volume's box, then its centre); null without parts.</summary>
    public RigidBody? NearestBody(Vector3 point)
    {
        RigidBody? best = null;
        float bestGap = float.PositiveInfinity, bestCentre = float.PositiveInfinity;
        foreach (var p in _parts)
        {
            var box = p.Volume.Bounds;
            float gap = Vector3.DistanceSquared(point, Vector3.Clamp(point, box.Min, box.Max));
            float centre = Vector3.DistanceSquared(point, (box.Min + box.Max) * 0.5f);
            if (gap < bestGap - 1e-8f || (MathF.Abs(gap - bestGap) <= 1e-8f && centre < bestCentre))
            {
                best = p.Body;
                bestGap = gap;
                bestCentre = centre;
            }
        }
        return best;
    }

    /// <summary>Pushes the part nearest the point with an impulse (newton-seconds) at that point; kinematic parts do not move. Returns the part.</summary>
    public RigidBody? AddImpulseAt(Vector3 point, Vector3 impulse)
    {
        if (!FiniteGuard.Ok(point) || !FiniteGuard.Ok(impulse)) { FiniteGuard.Reject(this, "impulse or hit point", $"{impulse} at {point}"); return null; }
        var body = NearestBody(point);
        body?.AddForceAtPosition(impulse, point, ForceMode.Impulse);
        return body;
    }

    /// <summary>Records the local pose of every transform from the root part's bone down, for a blend back to animation.</summary>
    public IReadOnlyList<BonePose> RecordPose()
    {
        _pose.Clear();
        if (_parts.Count > 0) Record(_parts[0].Bone);
        return _pose;
    }

    private void Record(Transform t)
    {
        _pose.Add(new BonePose(t, t.LocalPosition, t.LocalRotation));
        foreach (var c in t.Children) Record(c);
    }

    /// <summary>
    /// Moves each recorded bone from its recorded pose (blend 0) toward the pose it has now (blend 1), the
    /// animated one when animation has run this frame.
    /// </summary>
    public void BlendFromRecorded(float blend)
    {
        if (!FiniteGuard.Ok(blend)) return;
        float t = Math.Clamp(blend, 0, 1);
        foreach (var p in _pose)
        {
            if (!p.Bone.SceneObject.IsLive) continue;
            p.Bone.LocalPosition = Vector3.Lerp(p.LocalPosition, p.Bone.LocalPosition, t);
            p.Bone.LocalRotation = Quaternion.Slerp(p.LocalRotation, p.Bone.LocalRotation, t);
        }
    }
}
