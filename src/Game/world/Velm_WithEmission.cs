namespace Homestead.Game.World;

/// <summary>Lights an object up while the player aims at it by swapping its renderers to a glowing material.</summary>
public class Velm_WithEmission : Component
{
    public SceneObject? mesh;
    public Material? normal_mat, raycasted_mat;

    /// <summary>Whether the glowing material is on now.</summary>
    public bool Lit { get; private set; }

    private readonly List<(MeshRenderer Renderer, List<Material> Normal, List<Material> Lit)> _renderers = [];

    protected override void FirstFrame()
    {
        mesh = SceneObject;
        Collect();
    }

    public void HighlightObject(bool status)
    {
        if (_renderers.Count == 0) Collect();
        Lit = status;
        foreach (var (r, normal, lit) in _renderers) r.Materials = status ? lit : normal;
    }

    // Models are built from parts, one renderer a material, so every renderer below gets its own glowing twin.
    private void Collect()
    {
        _renderers.Clear();
        foreach (var r in SceneObject.FindAllInChildren<MeshRenderer>(includeInactive: true))
        {
            var normal = r.Materials.ToList();
            var lit = normal.Select(m => raycasted_mat ?? Glow(m)).ToList();
            if (normal_mat is not null) normal = [.. normal.Select(_ => normal_mat)];
            _renderers.Add((r, normal, lit));
        }
    }

    private static Material Glow(Material m)
    {
        var g = m.Clone();
        var c = m.MainColor;
        g.Emission = new Color(0.25f + c.R * 0.35f, 0.2f + c.G * 0.3f, 0.1f + c.B * 0.2f);
        return g;
    }
}
