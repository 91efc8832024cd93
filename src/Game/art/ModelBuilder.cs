namespace Homestead.Game.Art;

/// <summary>What the pivot of a model touches: the floor (or a table top), a wall, or the ceiling.</summary>
internal enum Mount { Floor, Wall, Ceiling }

/// <summary>
/// Assembles a furniture template from primitives. Parts sharing a material are merged into one child renderer,
/// so a model costs one draw per material; the trigger volumes go on the root.
/// </summary>
internal sealed class ModelBuilder
{
    /// <summary>
    /// How far the volumes stay inside the model's sides (metres): more than the physics touch distance, so an
    /// item flush against a wall does not touch it, while the face on the pivot's surface stays where it is.
    /// </summary>
    public const float SideInset = 0.01f;

    private readonly PartsByMaterial _parts = new();
    private readonly List<(Vector3 Min, Vector3 Max)> _solids = [];
    private readonly List<(Vector3 Position, Color Color, float Intensity, float Range)> _lights = [];

    public ModelBuilder(Mount mount) { Mount = mount; }

    public Mount Mount { get; }
    public BoundingBox Bounds => _parts.Bounds();

    public ModelBuilder Part(Material m, Mesh mesh, Matrix4x4 transform)
    {
        _parts.Add(m, mesh, transform);
        return this;
    }

    /// <summary>A box by its centre and size, turned by Euler degrees about its centre; uvs tile every half metre.</summary>
    public ModelBuilder Box(Material m, Vector3 center, Vector3 size, Vector3 euler = default)
    {
        _parts.Box(m, center, size, euler, tile: 0.5f);
        return this;
    }

    /// <summary>A box whose every face shows the whole texture once (a rug's pattern, a canvas).</summary>
    public ModelBuilder ArtBox(Material m, Vector3 center, Vector3 size) => Part(m, MeshFactory.Box(size), Pose(center, default));

    /// <summary>An axis-aligned box between two corners.</summary>
    public ModelBuilder Block(Material m, Vector3 min, Vector3 max) => Box(m, (min + max) / 2, Vector3.Abs(max - min));

    /// <summary>An upright cylinder centred on the point (turned by Euler degrees about it).</summary>
    public ModelBuilder Cyl(Material m, Vector3 center, float radius, float height, Vector3 euler = default, int slices = 20) =>
        Part(m, MeshFactory.Cylinder(radius, height, slices), Pose(center, euler));

    /// <summary>A cylinder from one point to another (a leg, a stem, a cord).</summary>
    public ModelBuilder Rod(Material m, Vector3 from, Vector3 to, float radius, int slices = 8)
    {
        _parts.Rod(m, from, to, radius, slices);
        return this;
    }

    /// <summary>An ellipsoid with the given radii.</summary>
    public ModelBuilder Ball(Material m, Vector3 center, Vector3 radii, Vector3 euler = default, int rings = 12, int slices = 18) =>
        Part(m, MeshFactory.Sphere(1, rings, slices), Matrix4x4.CreateScale(radii) * Pose(center, euler));

    public ModelBuilder Ball(Material m, Vector3 center, float radius) => Ball(m, center, new Vector3(radius));

    /// <summary>A capsule, upright unless turned, <paramref name="height"/> including both ends.</summary>
    public ModelBuilder Capsule(Material m, Vector3 center, float radius, float height, Vector3 euler = default) =>
        Part(m, MeshFactory.Capsule(radius, height, 16, 5), Pose(center, euler));

    /// <summary>A solid of revolution about Y through the point: profile points are (radius, height) from bottom to top.</summary>
    public ModelBuilder Lathe(Material m, Vector3 baseCenter, ReadOnlySpan<Vector2> profile, int slices = 24, Vector3 euler = default) =>
        Part(m, Shapes.Lathe(profile, slices), Pose(baseCenter, euler));

    /// <summary>A flat picture facing +Z, image upright, centred on the point.</summary>
    public ModelBuilder Picture(Material m, Vector3 center, float width, float height) =>
        Part(m, MeshFactory.Plane(width, height), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(center));

    /// <summary>A trigger volume between two corners; without any, one volume covers the whole model.</summary>
    public ModelBuilder Solid(Vector3 min, Vector3 max)
    {
        _solids.Add((Vector3.Min(min, max), Vector3.Max(min, max)));
        return this;
    }

    /// <summary>A warm point light on a child at the position.</summary>
    public ModelBuilder Light(Vector3 position, float intensity = 1.1f, float range = 7f, uint color = 0xFFD9A0)
    {
        _lights.Add((position, Color.FromHex(color), intensity, range));
        return this;
    }

    public SceneObject Build(string name, string tag)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Tag = tag;
        root.Layer = Layers.IgnoreRaycast;
        var names = new Dictionary<string, int>();
        foreach (var (material, mesh) in _parts.Merge())
        {
            int n = names.GetValueOrDefault(material.Name);
            names[material.Name] = n + 1;
            var child = SceneObject.CreateTemplate(n == 0 ? material.Name : $"{material.Name} {n + 1}", root.Transform);
            mesh.Name = $"{name} {material.Name}";
            child.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Materials = [material]; });
        }
        foreach (var (position, color, intensity, range) in _lights)
        {
            var child = SceneObject.CreateTemplate("Light", root.Transform);
            child.Transform.LocalPosition = position;
            child.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = color; l.Intensity = intensity; l.Range = range; });
        }
        var bounds = Bounds;
        var solids = _solids.Count > 0 ? _solids : [(bounds.Min, bounds.Max)];
        foreach (var (min, max) in solids)
        {
            var (lo, hi) = Inset(min, max);
            root.Add<BoxVolume>(v => { v.Center = (lo + hi) / 2; v.Size = hi - lo; v.IsTrigger = true; });
        }
        return root;
    }

    private (Vector3 Min, Vector3 Max) Inset(Vector3 min, Vector3 max)
    {
        // floor and ceiling items keep their full height, so what stands on a table sits on its top
        var inset = Mount == Mount.Wall ? new Vector3(SideInset, SideInset, 0) : new Vector3(SideInset, 0, SideInset);
        var lo = min + inset;
        var hi = max - inset;
        // never thinner than a few millimetres: a wire or a rug edge still has a volume
        var mid = (min + max) / 2;
        var half = Vector3.Max((hi - lo) / 2, new Vector3(0.002f));
        lo = Vector3.Min(lo, mid - half);
        hi = Vector3.Max(hi, mid + half);
        // the face on the pivot's surface lies exactly on it, even where a tilted leg dips a millimetre below
        const float snap = 0.01f;
        if (Mount == Mount.Floor && MathF.Abs(lo.Y) < snap) lo.Y = 0;
        if (Mount == Mount.Ceiling && MathF.Abs(hi.Y) < snap) hi.Y = 0;
        if (Mount == Mount.Wall && MathF.Abs(lo.Z) < snap) lo.Z = 0;
        return (lo, hi);
    }

    private static Matrix4x4 Pose(Vector3 center, Vector3 euler) => PartsByMaterial.Pose(center, euler);
}

/// <summary>Meshes the engine's factory does not make.</summary>
internal static class Shapes
{
    /// <summary>
    /// Revolves a profile of (radius, height) points, bottom to top, about Y; a zero radius closes that end.
    /// Normals follow each profile segment, so shades and bowls look smooth around and crisp along their edges.
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int slices)
    {
        if (profile.Length < 2) throw new ArgumentException("a lathe profile needs at least two points", nameof(profile));
        slices = Math.Max(3, slices);
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int s = 0; s + 1 < profile.Length; s++)
        {
            var a = profile[s];
            var b = profile[s + 1];
            var d = b - a;
            if (d.LengthSquared() < 1e-12f) continue;
            // outward normal of the segment in the (r, y) plane
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            int first = pos.Count;
            for (int i = 0; i <= slices; i++)
            {
                float t = i / (float)slices * MathF.Tau;
                float sx = MathF.Sin(t), cz = MathF.Cos(t);
                var n = new Vector3(n2.X * sx, n2.Y, n2.X * cz);
                pos.Add(new Vector3(a.X * sx, a.Y, a.X * cz)); nrm.Add(n); uv.Add(new Vector2(i / (float)slices, 1 - s / (float)(profile.Length - 1)));
                pos.Add(new Vector3(b.X * sx, b.Y, b.X * cz)); nrm.Add(n); uv.Add(new Vector2(i / (float)slices, 1 - (s + 1) / (float)(profile.Length - 1)));
            }
            for (int i = 0; i < slices; i++)
            {
                int a0 = first + i * 2, b0 = a0 + 1, a1 = a0 + 2, b1 = a0 + 3;
                // counter-clockwise seen from the side the normal points to
                idx.Add(a0); idx.Add(a1); idx.Add(b1);
                idx.Add(a0); idx.Add(b1); idx.Add(b0);
            }
        }
        return new Mesh("lathe", [.. pos], [.. nrm], [.. uv], [.. idx]);
    }
}
