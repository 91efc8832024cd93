namespace Homestead.Game.Furnishing;

/// <summary>The orientation an item takes when the aim first lands on a surface with this tag.</summary>
[Serializable]
public sealed class RotationByTag
{
    public string tag = "";
    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 rotation;

    public RotationByTag() { }

    public RotationByTag(string tag, Vector3 rotation)
    {
        this.tag = tag;
        this.rotation = rotation;
    }
}
