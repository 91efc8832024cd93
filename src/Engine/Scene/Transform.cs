/*
 * Keeps a tree of local poses and derives world poses from them on demand. Local setters store a
 * value and call MarkDirty, which flags the whole subtree; the next read of WorldMatrix rebuilds
 * the cached matrix, pulling in the parent's first. World-space setters convert into the parent's
 * space and then go through the local setters. A child's _parent and its parent's _children
 * describe the same link, so they must change together.
 */
namespace Homestead.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
/// Right-handed, Y up; an object looks along its forward, which is -Z in its own space.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = [];
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so the first read computes the matrix instead of returning the identity.
    /// </summary>
    private bool _worldDirty = true;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root => _parent is null ? this : _parent.Root;

    /// <summary>Bumped whenever the world pose of this transform may have changed; renderers and physics compare it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => Rotations.ToEulerDegrees(_localRotation); set => LocalRotation = Rotations.FromEulerDegrees(value); }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row vectors: scale, rotate, translate, then the parent's).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // The local matrix stands left because row vectors apply it first. A parent at x =
                // 10 with scale 2 puts a child at local x = 1 at world x = 12.
                _world = _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // The right-hand factor turns first, so the local rotation applies before the parent's.
        // Scale plays no part here.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        // Solves parent * local = value for local, hence the inverse on the left.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Rotations.ToEulerDegrees(Rotation); set => Rotation = Rotations.FromEulerDegrees(value); }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    /// <summary>
    /// A zero scale on any axis leaves the matrix without an inverse; the result is then only the
    /// offset from Position, unrotated and unscaled.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world - Position;
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => Position += delta;
    /// <summary>
    /// Multiplying on the right turns about the object's own axes, whereas Translate moves along
    /// world axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.FromEulerDegrees(eulerDegrees);

    /// <summary>Turns the object so that its forward points at the target.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        // Within about a millionth of a unit there is no usable direction, and normalizing zero
        // gives NaN, so the rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(Vector3.Normalize(dir), up ?? Vector3.UnitY);
    }

    /// <summary>Re-parents; with keepWorld the world pose stays where it is.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        // Starts at the new parent itself, so parenting to oneself is refused too. It runs before
        // anything changes; a cycle would make WorldMatrix, Root and MarkDirty recurse without
        // end.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        // Read before the link changes, because all three are derived from the old parent.
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 becomes local scale 3.
            LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        // Needed when keepWorld is false, since no setter has then marked the subtree.
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>Hooks a freshly copied child below its copied parent, keeping its local pose.</summary>
    internal void SetParentSilently(Transform parent)
    {
        // Skips the cycle check, the removal from a former parent and OnParentChanged, so the
        // caller must pass a transform that has no parent yet.
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    public int SiblingIndex
    {
        get => _parent is null ? SceneObject.RootIndex : _parent._children.IndexOf(this);
        set
        {
            if (_parent is null) { SceneObject.RootIndex = value; return; }
            _parent._children.Remove(this);
            // The count is taken after the removal: with four siblings it is 3, so int.MaxValue
            // clamps to the last place.
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand").</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Searches direct children only; among equal names the first in sibling order wins.
            current = current?._children.FirstOrDefault(c => c.SceneObject.Name == part);
            if (current is null) return null;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p is not null; p = p._parent) if (p == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        _worldDirty = true;
        Version++;
        SceneObject.Scene?.Physics.TransformMoved();
        // Descends even into children already dirty, because their Version must rise with each
        // change for comparisons to notice it.
        foreach (var c in _children) c.MarkDirty();
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}
