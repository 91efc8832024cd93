using Homestead.Game.Art;

namespace Homestead.Game.Combat.Weapons;

/// <summary>
/// Assembles a weapon model from primitives in the weapon's own space (forward is -Z, the hand at the origin). Each
/// named part is a child the clips can move (a slide, a pump, a magazine); within a part, pieces that share a material
/// merge into one renderer.
/// </summary>
internal sealed class WeaponShape
{
    private sealed class PartData(string name, Vector3 pivot)
    {
        public string Name { get; } = name;
        public Vector3 Pivot { get; } = pivot;
        public PartsByMaterial Pieces { get; } = new(Matrix4x4.CreateTranslation(-pivot));
    }

    private readonly List<PartData> _parts = [new("Body", Vector3.Zero)];
    private PartData _current;

    public WeaponShape() { _current = _parts[0]; }

    /// <summary>Pieces added from now on belong to a moving part turning about <paramref name="pivot"/>.</summary>
    public WeaponShape Part(string name, Vector3 pivot)
    {
        _current = _parts.Find(p => p.Name == name) ?? Add(new PartData(name, pivot));
        return this;
    }

    private PartData Add(PartData p) { _parts.Add(p); return p; }

    public WeaponShape Box(Material m, Vector3 center, Vector3 size, Vector3 euler = default)
    {
        _current.Pieces.Box(m, center, size, euler);
        return this;
    }

    /// <summary>A cylinder lying along Z (a barrel, a tube), centred on the point.</summary>
    public WeaponShape Tube(Material m, Vector3 center, float radius, float length, int slices = 14) =>
        Piece(m, MeshFactory.Cylinder(radius, length, slices), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(center));

    /// <summary>A cylinder from one point to another.</summary>
    public WeaponShape Rod(Material m, Vector3 from, Vector3 to, float radius, int slices = 10)
    {
        _current.Pieces.Rod(m, from, to, radius, slices);
        return this;
    }

    /// <summary>A solid of revolution about the line from <paramref name="from"/> to <paramref name="to"/>: profile points are (radius, share of the length).</summary>
    public WeaponShape Lathe(Material m, Vector3 from, Vector3 to, ReadOnlySpan<Vector2> profile, int slices = 16)
    {
        var axis = to - from;
        float length = axis.Length();
        var scaled = new Vector2[profile.Length];
        for (int i = 0; i < profile.Length; i++) scaled[i] = new Vector2(profile[i].X, profile[i].Y * length);
        return Piece(m, Shapes.Lathe(scaled, slices), Matrix4x4.CreateFromQuaternion(PartsByMaterial.Along(from, to)) * Matrix4x4.CreateTranslation(from));
    }

    public WeaponShape Ball(Material m, Vector3 center, Vector3 radii) =>
        Piece(m, MeshFactory.Sphere(1, 8, 12), Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center));

    /// <summary>A flat convex plate in the YZ plane (a blade, an axe head): corners (z, y) in order round it, extruded along X.</summary>
    public WeaponShape Slab(Material m, float thickness, params Vector2[] outline) => Piece(m, Extrude(outline, thickness), Matrix4x4.Identity);

    private WeaponShape Piece(Material m, Mesh mesh, Matrix4x4 pose)
    {
        _current.Pieces.Add(m, mesh, pose);
        return this;
    }

    /// <summary>Makes the parts below <paramref name="parent"/>, on its layer; returns each part's transform by name.</summary>
    public Dictionary<string, Transform> Build(Scene scene, Transform parent)
    {
        var made = new Dictionary<string, Transform>();
        int layer = parent.SceneObject.Layer;
        foreach (var part in _parts)
        {
            var o = scene.Create(part.Name, parent, part.Pivot);
            o.Layer = layer;
            foreach (var (material, mesh) in part.Pieces.Merge())
            {
                var r = scene.Create(material.Name, o.Transform);
                r.Layer = layer;
                mesh.Name = $"{part.Name} {material.Name}";
                r.Add<MeshRenderer>(x => { x.Mesh = mesh; x.Materials = [material]; x.CastShadows = false; });
            }
            made[part.Name] = o.Transform;
        }
        return made;
    }

    /// <summary>A convex outline in (z, y), extruded along X: both faces and the rim.</summary>
    private static Mesh Extrude(Vector2[] outline, float thickness)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float area = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i]; var b = outline[(i + 1) % outline.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0) outline = [.. outline.Reverse()];
        float h = thickness / 2;
        int n = outline.Length;
        foreach (float side in new[] { 1f, -1f })
        {
            int first = pos.Count;
            foreach (var p in outline) { pos.Add(new Vector3(side * h, p.Y, p.X)); nrm.Add(new Vector3(side, 0, 0)); uv.Add(new Vector2(p.X, p.Y) * 4); }
            for (int i = 1; i + 1 < n; i++)
            {
                // an outline counter-clockwise in (z, y) is seen clockwise from +X
                if (side > 0) { idx.Add(first); idx.Add(first + i + 1); idx.Add(first + i); }
                else { idx.Add(first); idx.Add(first + i); idx.Add(first + i + 1); }
            }
        }
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var d = b - a;
            var normal = Vector3.Normalize(new Vector3(0, -d.X, d.Y));
            int s = pos.Count;
            pos.Add(new Vector3(h, a.Y, a.X)); pos.Add(new Vector3(h, b.Y, b.X)); pos.Add(new Vector3(-h, b.Y, b.X)); pos.Add(new Vector3(-h, a.Y, a.X));
            for (int k = 0; k < 4; k++) { nrm.Add(normal); uv.Add(new Vector2(k / 2, k % 2)); }
            idx.Add(s); idx.Add(s + 1); idx.Add(s + 2);
            idx.Add(s); idx.Add(s + 2); idx.Add(s + 3);
        }
        return new Mesh("slab", [.. pos], [.. nrm], [.. uv], [.. idx]);
    }
}
