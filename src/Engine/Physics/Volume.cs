using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Homestead.Engine;

/// <summary>
/// A collision shape on a scene object, scaled by the object's world scale. Without a <see cref="RigidBody"/>
/// on the object or an ancestor it is static and follows its transform when code moves it; with one it is part
/// of that body. A trigger volume does not collide; after each physics step it reports what it overlaps or touches
/// (within <see cref="PhysicsSpace.TouchDistance"/>, 5 mm) to the <see cref="ITriggerHandler"/> components of both objects.
/// </summary>
public abstract class Volume : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    /// <summary>Offset of the shape in the object's own space (before its scale).</summary>
    public Vector3 Center { get => _center; set { if (!FiniteGuard.Accepts(this, "centre", value)) return; if (_center == value) return; _center = value; ShapeChanged(); } }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            // turned solid where it stands (furniture put down): it came to what it overlaps, not the other way
            if (_isTrigger) Moves = true;
            _isTrigger = value;
            TriggerChanged = true;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Stays the same for the life of this component (a copy gets its own); <see cref="PhysicsWorld.FindVolume"/>
    /// maps it back while the volume is in the simulation. It is given on first use in a scene (0 on a template).
    /// </summary>
    public int InstanceId => _instanceId != 0 ? _instanceId : _instanceId = SceneObject?.Scene?.Physics.Space.NextInstanceId() ?? 0;

    private int _instanceId;

    /// <summary>The object's layer; ray masks test it.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The body this volume moves with; null for static volumes.</summary>
    public RigidBody? AttachedBody => Owner;

    /// <summary>World-space box around the shape.</summary>
    public BoundingBox Bounds
    {
        get
        {
            if (Space is { } space)
            {
                space.Sync();
                var box = BoundingBox.Empty;
                foreach (var s in Shapes) box = box.Encapsulate(JitterMath.Box(s.WorldBoundingBox));
                return box;
            }
            return UnplacedBounds();
        }
    }

    // ---- state kept by the physics space; reset for copies ----
    internal PhysicsSpace? Space;
    internal RigidBody? Owner;
    internal JBody? StaticBody;
    /// <summary>The body and shapes a trigger kept while switched off, in the space that made them.</summary>
    internal JBody? ParkedBody;
    internal List<RigidBodyShape>? ParkedShapes;
    internal PhysicsSpace? ParkedIn;
    internal List<RigidBodyShape>? SpareShapes;
    private Action? _onLayerChanged;
    internal List<RigidBodyShape> Shapes = [];
    internal Matrix4x4 BuiltMatrix;
    internal int SyncedVersion = int.MinValue;
    internal bool ShapeDirty;
    /// <summary>Turned trigger or solid since its shapes were made: they are made again, not reshaped, so old pairs go.</summary>
    internal bool TriggerChanged;
    internal bool PoseRejected;
    /// <summary>Left out of its body's shapes because its pose is not finite.</summary>
    internal bool Excluded;
    internal int Id;
    internal int SpaceIndex = -1;
    internal int LayerBit = 1;
    /// <summary>
    /// Moved, reshaped, turned solid or brought back since it was made (a door, a zombie, furniture put down): not
    /// part of the building, so a character it overlaps is pushed out slowly and never through a wall.
    /// </summary>
    internal bool Moves;
    /// <summary>Its static body has been made at least once.</summary>
    internal bool EverBuilt;
    /// <summary>The ragdoll it is a part of (0: none); see <see cref="Ragdoll"/>.</summary>
    internal int RagdollGroup;

    protected internal override void WhenEnabled()
    {
        LayerBit = 1 << SceneObject.Layer;
        // one delegate for the life of the volume: a trigger switched on and off made one each time
        SceneObject.LayerChanged += _onLayerChanged ??= OnLayerChanged;
        SceneObject.Scene?.Physics.Space.Add(this);
    }

    protected internal override void WhenDisabled() => Leave();

    protected internal override void WhenDestroyed()
    {
        Leave();
        ParkedIn?.DropParked(this);
    }

    protected internal override void AfterCopy(CopyMap map)
    {
        _instanceId = 0;
        Space = null; Owner = null; StaticBody = null; Shapes = []; ParkedBody = null; ParkedShapes = null; ParkedIn = null; SpareShapes = null; _onLayerChanged = null;
        SyncedVersion = int.MinValue; ShapeDirty = false; TriggerChanged = false; Id = 0; SpaceIndex = -1;
        PoseRejected = false; Excluded = false; Moves = false; EverBuilt = false;
    }

    private void Leave()
    {
        if (_onLayerChanged is not null) SceneObject.LayerChanged -= _onLayerChanged;
        Space?.Remove(this);
    }

    private void OnLayerChanged()
    {
        LayerBit = 1 << SceneObject.Layer;
        Space?.NoteMembership();
    }

    /// <summary>Call when a setting that shapes the volume changed; it is rebuilt before the next query or step.</summary>
    private protected void ShapeChanged() => Space?.MarkShapeDirty(this);

    /// <summary>Mesh volumes and characters never join a rigid body.</summary>
    internal virtual bool AlwaysStatic => false;

    /// <summary>Offset and turn of the shape in the object's own space.</summary>
    internal virtual Matrix4x4 ShapeLocal => Matrix4x4.CreateTranslation(_center);

    /// <summary>
    /// Pose of the static body this volume gets when it has no rigid body: the shape's own pose where the scale
    /// allows, so a plain shape fits at the body origin.
    /// </summary>
    internal virtual void GetFrame(out Vector3 position, out Quaternion rotation)
    {
        if (JitterMath.TryPose(ShapeLocal * Transform.WorldMatrix, out position, out rotation)) return;
        position = Transform.Position;
        rotation = Transform.Rotation;
    }

    /// <summary>From this object's space into a body frame given in world space.</summary>
    internal virtual Matrix4x4 ToFrame(Vector3 framePosition, Quaternion frameRotation) =>
        Transform.WorldMatrix * JitterMath.InverseRigid(framePosition, frameRotation);

    /// <summary>Builds the shapes of this volume in a body frame.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, in Matrix4x4 toFrame);

    /// <summary>
    /// Adds the plain shape when the placement is only a scale along the axes, else the unscaled shape inside a
    /// transformed one.
    /// </summary>
    private protected void AddConvex(List<RigidBodyShape> into, in Matrix4x4 toFrame, Func<Vector3, RigidBodyShape?> plain, Func<RigidBodyShape> unscaled)
    {
        var m = ShapeLocal * toFrame;
        // a zero scale would give a flat shape that rays and overlaps cannot handle
        if (MathF.Abs(JitterMath.Determinant3(m)) < 1e-12f) return;
        if (JitterMath.IsAxisScale(m, out var scale) && plain(scale) is { } shape) into.Add(shape);
        else into.Add(new VolumeShape(this, unscaled(), JitterMath.J(m.Translation), JitterMath.Linear(m)));
    }

    /// <summary>
    /// Places and sizes the volume's one convex shape anew in the body frame, in place; false when it has to be made
    /// again (another kind of shape, or a plain one that no longer sits at the origin). Making it again took a shape,
    /// a list and two closures every step for a trigger that moves on its body or a sound that shrinks.
    /// </summary>
    internal bool TryReshape(in Matrix4x4 toFrame)
    {
        if (Shapes.Count != 1) return false;
        var m = ShapeLocal * toFrame;
        if (MathF.Abs(JitterMath.Determinant3(m)) < 1e-12f) return false;
        if (Shapes[0] is VolumeShape placed)
        {
            if (!Resize(placed.OriginalShape, null)) return false;
            placed.Translation = JitterMath.J(m.Translation);
            placed.Transformation = JitterMath.Linear(m);
            return true;
        }
        return JitterMath.IsAxisScale(m, out var scale) && Resize(Shapes[0], scale);
    }

    /// <summary>
    /// Gives a shape this volume made the size it would make now: the plain shape at a scale, or the unscaled one
    /// inside a placed shape (no scale); false when the shape is not the kind it would make.
    /// </summary>
    private protected virtual bool Resize(RigidBodyShape shape, Vector3? scale) => false;

    private BoundingBox UnplacedBounds()
    {
        GetFrame(out var p, out var r);
        var list = new List<RigidBodyShape>();
        CreateShapes(list, ToFrame(p, r));
        var jp = JitterMath.J(p);
        var jr = JitterMath.J(r);
        var box = BoundingBox.Empty;
        foreach (var s in list)
        {
            s.CalculateBoundingBox(jr, jp, out var b);
            box = box.Encapsulate(JitterMath.Box(b));
        }
        return box;
    }
}
