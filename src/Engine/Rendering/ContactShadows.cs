namespace Homestead.Engine;

/// <summary>
/// Soft contact shadows: one blurred blob on the surface under each object that stands on something, sized and
/// turned with the object's footprint. The parts of one model (its child renderers) share one blob, so they do
/// not darken each other's. The renderer feeds it the moving renderers a camera sees and draws the blobs it gives.
/// </summary>
public sealed class ContactShadows
{
    /// <summary>Objects whose bottom is higher than this (metres) hang on a wall or a ceiling and get none.</summary>
    public const float MaxBottom = 1.2f;
    /// <summary>Flat things (a picture, a mirror) thinner than this across get none.</summary>
    public const float MinThickness = 0.06f;
    /// <summary>Groups wider than this are containers of many things, not one object.</summary>
    public const float MaxFootprint = 5f;
    /// <summary>Lift above the surface, against depth fighting.</summary>
    public const float Lift = 0.004f;

    private readonly Dictionary<Transform, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> _groups = [];
    private Matrix4x4[] _blobs = new Matrix4x4[64];

    /// <summary>World matrices of the blobs of the last <see cref="End"/>: a unit square on XZ about the origin.</summary>
    public ReadOnlySpan<Matrix4x4> Blobs => _blobs.AsSpan(0, Count);
    public int Count { get; private set; }

    public void Begin()
    {
        _index.Clear();
        _groups.Clear();
        Count = 0;
    }

    /// <summary>Adds a renderer at its world pose; its box is its world bounds.</summary>
    public void Add(MeshRenderer r, in Matrix4x4 world, in BoundingBox worldBox)
    {
        if (r.Mesh is not { } mesh || !r.CastShadows) return;
        // glass lets the light through
        bool solid = r.Materials.Count == 0;
        foreach (var m in r.Materials) solid |= !m.Transparent;
        if (!solid) return;
        var owner = r.Transform.Parent ?? r.Transform;
        if (!_index.TryGetValue(owner, out int g))
        {
            var ownerWorld = owner.WorldMatrix;
            if (!Matrix4x4.Invert(ownerWorld, out var inverse)) return;
            // turned onto a wall or upside down: its footprint would stand upright, so it gets none
            var up = new Vector3(ownerWorld.M21, ownerWorld.M22, ownerWorld.M23);
            bool upright = up.Y > 0.9f * up.Length();
            g = _groups.Count;
            _index[owner] = g;
            _groups.Add(new Group(ownerWorld, inverse, BoundingBox.Empty, upright ? worldBox.Min.Y : float.NaN));
        }
        var group = _groups[g];
        var local = mesh.Bounds.Transformed(world * group.Inverse);
        _groups[g] = group with { Local = group.Local.Encapsulate(local), Bottom = float.IsNaN(group.Bottom) ? float.NaN : MathF.Min(group.Bottom, worldBox.Min.Y) };
    }

    /// <summary>Turns the groups into blobs; returns how many.</summary>
    public int End()
    {
        if (_blobs.Length < _groups.Count) _blobs = new Matrix4x4[Math.Max(_groups.Count, _blobs.Length * 2)];
        foreach (var g in _groups)
        {
            var size = g.Local.Size;
            if (g.Local.IsEmpty || !(g.Bottom <= MaxBottom)) continue;
            if (MathF.Min(size.X, size.Z) < MinThickness || MathF.Max(size.X, size.Z) > MaxFootprint) continue;
            var c = g.Local.Center;
            // a little wider than the footprint, so the soft edge shows around it
            var blob = Matrix4x4.CreateScale(size.X * 1.15f + 0.12f, 1, size.Z * 1.15f + 0.12f)
                * Matrix4x4.CreateTranslation(c.X, g.Local.Min.Y, c.Z) * g.World * Matrix4x4.CreateTranslation(0, Lift, 0);
            if (!float.IsFinite(blob.M41 + blob.M42 + blob.M43)) continue;
            _blobs[Count++] = blob;
        }
        return Count;
    }

    /// <summary>The blob's darkness over a square texture: full inside, falling smoothly to nothing at the edge.</summary>
    public static Texture BlobTexture(int size = 64)
    {
        var t = new Texture("contact shadow", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // distance outside an inner square, in units of the half size
                float u = MathF.Abs((x + 0.5f) / size * 2 - 1), v = MathF.Abs((y + 0.5f) / size * 2 - 1);
                float dx = MathF.Max(0, u - 0.45f), dy = MathF.Max(0, v - 0.45f);
                float d = MathF.Sqrt(dx * dx + dy * dy) / 0.55f;
                float a = Math.Clamp(1 - d, 0, 1);
                a = a * a * (3 - 2 * a);
                t.SetPixel(x, y, new Color(0, 0, 0, a));
            }
        return t;
    }

    private readonly record struct Group(Matrix4x4 World, Matrix4x4 Inverse, BoundingBox Local, float Bottom);
}
