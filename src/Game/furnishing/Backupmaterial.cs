namespace Homestead.Game.Furnishing;

/// <summary>One tinted material slot of an item: the renderer, the slot, and the material it started with.</summary>
[Serializable]
public sealed class Backupmaterial
{
    public Material? materialToCopy;
    public MeshRenderer? meshrendrer;
    /// <summary>Slot in the renderer's material list.</summary>
    public int index;

    public Backupmaterial() { }

    public Backupmaterial(MeshRenderer meshrendrer, int index)
    {
        this.meshrendrer = meshrendrer;
        this.index = index;
        materialToCopy = index >= 0 && index < meshrendrer.Materials.Count ? meshrendrer.Materials[index] : null;
    }
}
