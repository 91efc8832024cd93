namespace Homestead.Engine;

/// <summary>
/// Draws a mesh at its object's pose, sub-mesh i with material slot i (the last slot repeats).
/// Each renderer owns its materials: copies of the object get their own, so tinting one leaves the others alone.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public List<Material> Materials = [];
    /// <summary>Geometry that never moves: it is merged with others of the same look into a few large draws.</summary>
    public bool IsStatic;
    /// <summary>Whether a moving renderer leaves a soft contact shadow on what it stands on.</summary>
    public bool CastShadows = true;
    /// <summary>Coarser meshes drawn in place of <see cref="Mesh"/> at a distance (not for static renderers, which are merged as they are).</summary>
    public MeshDetail? Detail;
    /// <summary>The level of <see cref="Detail"/> drawn last, kept by the renderer so a level holds near its edge.</summary>
    public int DetailLevel { get; set; }

    /// <summary>Slot 0.</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            if (value is null) { if (Materials.Count > 0) Materials.RemoveAt(0); }
            else if (Materials.Count == 0) Materials.Add(value);
            else Materials[0] = value;
        }
    }

    /// <summary>The material that draws the given sub-mesh, or null when there is none.</summary>
    public Material? MaterialFor(int subMesh) => Materials.Count == 0 ? null : Materials[Math.Min(subMesh, Materials.Count - 1)];

    /// <summary>World-space box around the mesh at the current pose.</summary>
    public BoundingBox WorldBounds => Mesh is null ? BoundingBox.Empty : Mesh.Bounds.Transformed(Transform.WorldMatrix);

    protected internal override void WhenEnabled() => Engine.Render.Add(this);
    protected internal override void WhenDisabled() { if (Runtime is { } rt) rt.Render.Remove(this); }

    protected internal override void AfterCopy(CopyMap map)
    {
        // the copied list still holds the original's instances
        for (int i = 0; i < Materials.Count; i++) Materials[i] = Materials[i].Clone();
    }
}
