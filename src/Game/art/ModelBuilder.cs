namespace Homestead.Game.Art;

/// <summary>What the pivot of a model touches: the floor (or a table top), a wall, or the ceiling.</summary>
internal enum Mount { Floor, Wall, Ceiling }

/// <summary>
/// Assembles a furniture template from primitives. Parts sharing a material are merged into one child renderer,
/// so a model costs one draw per material; the trigger volumes go on the root. Round parts are divided only as
/// finely as a pixel needs at the distance each level of detail is drawn from.
/// </summary>
internal sealed class ModelBuilder
{
    /// <summary>
    /// How far the volumes stay inside the model's sides (metres): more than the physics touch distance, so an
    /// item flush against a wall does not touch it, while the face on the pivot's surface stays where it is.
    /// </summary>
    public const float SideInset = 0.01f;

    /// <summary>
    /// Where the coarser levels of detail start, in metres from the eye. Each is divided for half a pixel at its own
    /// start, so a change of level moves no edge by more than that wherever the levels start.
    /// </summary>
    private static ReadOnlySpan<float> LevelDistances => [1.5f, 3f, 6f];
    /// <summary>The nearest look a model is divided for (examined, or walked up to), in metres.</summary>
    public const float NearestDistance = 0.5f;
    /// <summary>One pixel of a 1280x720 window at a 60 degree field of view, in radians.</summary>
    private const float PixelAngle = 0.0016f;
    // a level that saves less than this share of its triangles is not worth its own mesh
    private const float WorthwhileSaving = 0.15f;

    private readonly List<(Material Material, List<(Func<float, Mesh> Make, Matrix4x4 Transform)> Parts)> _groups = [];
    private readonly List<(Vector3 Min, Vector3 Max)> _solids = [];
    private readonly List<(Vector3 Position, Color Color, float Intensity, float Range)> _lights = [];
    private BoundingBox _bounds = BoundingBox.Empty;

    public ModelBuilder(Mount mount) { Mount = mount; }

    public Mount Mount { get; }
    public BoundingBox Bounds => _bounds;

    public ModelBuilder Part(Material m, Mesh mesh, Matrix4x4 transform) => Part(m, _ => mesh, transform);

    /// <summary>A part made for a tolerance: the largest distance in metres its surface may stray from the true shape.</summary>
    private ModelBuilder Part(Material m, Func<float, Mesh> make, Matrix4x4 transform)
    {
        var group = _groups.FindIndex(g => ReferenceEquals(g.Material, m));
        if (group < 0) { _groups.Add((m, [])); group = _groups.Count - 1; }
        _groups[group].Parts.Add((make, transform));
        // from the vertices, not the mesh's box: a turned box's box would be loose
        _bounds = _bounds.Encapsulate(PartsByMaterial.PosedBounds(make(Tolerance(NearestDistance)), transform));
        return this;
    }

    /// <summary>A box by its centre and size, turned by Euler degrees about its centre; uvs tile every half metre.</summary>
    public ModelBuilder Box(Material m, Vector3 center, Vector3 size, Vector3 euler = default) =>
        Part(m, MeshFactory.Box(size, 0.5f), Pose(center, euler));

    /// <summary>A box whose every face shows the whole texture once (a rug's pattern, a canvas).</summary>
    public ModelBuilder ArtBox(Material m, Vector3 center, Vector3 size) => Part(m, MeshFactory.Box(size), Pose(center, default));

    /// <summary>An axis-aligned box between two corners.</summary>
    public ModelBuilder Block(Material m, Vector3 min, Vector3 max) => Box(m, (min + max) / 2, Vector3.Abs(max - min));

    /// <summary>An upright cylinder centred on the point (turned by Euler degrees about it).</summary>
    public ModelBuilder Cyl(Material m, Vector3 center, float radius, float height, Vector3 euler = default, int slices = 20) =>
        Part(m, t => MeshFactory.Cylinder(radius, height, Segments(radius, t, slices, 6)), Pose(center, euler));

    /// <summary>A cylinder from one point to another (a leg, a stem, a cord).</summary>
    public ModelBuilder Rod(Material m, Vector3 from, Vector3 to, float radius, int slices = 8)
    {
        float length = (to - from).Length();
        return Part(m, t => MeshFactory.Cylinder(radius, length, Segments(radius, t, slices, 5)),
            Matrix4x4.CreateFromQuaternion(PartsByMaterial.Along(from, to)) * Matrix4x4.CreateTranslation((from + to) / 2));
    }

    /// <summary>An ellipsoid with the given radii.</summary>
    public ModelBuilder Ball(Material m, Vector3 center, Vector3 radii, Vector3 euler = default, int rings = 12, int slices = 18)
    {
        float r = MathF.Max(MathF.Abs(radii.X), MathF.Max(MathF.Abs(radii.Y), MathF.Abs(radii.Z)));
        // rings span half a turn, so they need half the divisions of the slices for the same error; the two errors
        // add up where a ring's polygon is narrower than the ring, so each takes half
        return Part(m, t => MeshFactory.Sphere(1, (Segments(r, t / 2, rings * 2, 6) + 1) / 2, Segments(r, t / 2, slices, 6)), Matrix4x4.CreateScale(radii) * Pose(center, euler));
    }

    public ModelBuilder Ball(Material m, Vector3 center, float radius) => Ball(m, center, new Vector3(radius));

    /// <summary>A capsule, upright unless turned, <paramref name="height"/> including both ends.</summary>
    public ModelBuilder Capsule(Material m, Vector3 center, float radius, float height, Vector3 euler = default) =>
        Part(m, t => MeshFactory.Capsule(radius, height, Segments(radius, t / 2, 16, 6), (Segments(radius, t / 2, 20, 4) + 3) / 4), Pose(center, euler));

    /// <summary>A solid of revolution about Y through the point: profile points are (radius, height) from bottom to top.</summary>
    public ModelBuilder Lathe(Material m, Vector3 baseCenter, ReadOnlySpan<Vector2> profile, int slices = 24, Vector3 euler = default)
    {
        var points = profile.ToArray();
        float r = 0;
        foreach (var p in points) r = MathF.Max(r, MathF.Abs(p.X));
        return Part(m, t => Shapes.Lathe(points, Segments(r, t, slices, 6)), Pose(baseCenter, euler));
    }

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
        foreach (var (material, parts) in _groups)
        {
            int n = names.GetValueOrDefault(material.Name);
            names[material.Name] = n + 1;
            var child = SceneObject.CreateTemplate(n == 0 ? material.Name : $"{material.Name} {n + 1}", root.Transform);
            var mesh = Combine(parts, NearestDistance, $"{name} {material.Name}");
            var detail = Detail(parts, mesh, $"{name} {material.Name}");
            child.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Materials = [material]; r.Detail = detail; });
        }
        foreach (var (position, color, intensity, range) in _lights)
        {
            var child = SceneObject.CreateTemplate("Light", root.Transform);
            child.Transform.LocalPosition = position;
            child.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = color; l.Intensity = intensity; l.Range = range; });
        }
        var solids = _solids.Count > 0 ? _solids : [(_bounds.Min, _bounds.Max)];
        foreach (var (min, max) in solids)
        {
            var (lo, hi) = Inset(min, max);
            root.Add<BoxVolume>(v => { v.Center = (lo + hi) / 2; v.Size = hi - lo; v.IsTrigger = true; });
        }
        return root;
    }

    /// <summary>
    /// Divisions of a circle of this radius so that its chords stray at most <paramref name="tolerance"/> from it,
    /// between <paramref name="fewest"/> and the <paramref name="authored"/> count.
    /// </summary>
    internal static int Segments(float radius, float tolerance, int authored, int fewest)
    {
        authored = Math.Max(3, authored);
        int least = Math.Clamp(fewest, 3, authored);
        if (!(radius > 0) || !(tolerance > 0) || !float.IsFinite(radius)) return authored;
        if (tolerance >= radius) return least;
        // a chord over the angle a strays r * (1 - cos(a / 2)) from the arc
        int n = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - tolerance / radius));
        return Math.Clamp(n, least, authored);
    }

    /// <summary>Half a pixel at that distance, in metres.</summary>
    internal static float Tolerance(float distance) => distance * PixelAngle * 0.5f;

    private static Mesh Combine(List<(Func<float, Mesh> Make, Matrix4x4 Transform)> parts, float distance, string name)
    {
        float tolerance = Tolerance(distance);
        var mesh = MeshFactory.Combine([.. parts.Select(p => (p.Make(tolerance), p.Transform))]);
        mesh.Name = name;
        return mesh;
    }

    /// <summary>The coarser levels that save enough triangles over the one before them; null when none does.</summary>
    private static MeshDetail? Detail(List<(Func<float, Mesh> Make, Matrix4x4 Transform)> parts, Mesh finest, string name)
    {
        var meshes = new List<Mesh>();
        var distances = new List<float>();
        var last = finest;
        foreach (float d in LevelDistances)
        {
            var coarser = Combine(parts, d, $"{name} from {d:0} m");
            if (coarser.TriangleCount > last.TriangleCount * (1 - WorthwhileSaving)) continue;
            meshes.Add(coarser);
            distances.Add(d);
            last = coarser;
        }
        return meshes.Count == 0 ? null : new MeshDetail([.. meshes], [.. distances]);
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
