using Homestead.Game.Furnishing;

namespace Homestead.Game.Combat.Weapons;

/// <summary>
/// The surface a shot meets, by the tag of the object hit. The house keeps its own tags for furnishing (walls are
/// "wall" and the room name, ceilings "Roof", furniture its catalogue category), so those are read as the surface
/// they are made of instead of being retagged: walls, ceilings and the outside of the house are concrete, the
/// ground round it is dirt, furniture is wood.
/// </summary>
public static class ImpactSurfaces
{
    public const string Concrete = "Concrete", Wood = "Wood", Metal = "Metal", Dirt = "Dirt", Enemy = "Enemy", Glass = "Glass";

    /// <summary>"Concrete", "Wood", "Metal", "Dirt", "Enemy", "Untagged", or the object's own tag when it is none of them.</summary>
    public static string Of(SceneObject o)
    {
        string tag = o.Tag;
        switch (tag)
        {
            case Concrete or Wood or Metal or Dirt or Enemy or Glass or SceneObject.Untagged: return tag;
            case "Roof" or "Outside": return Concrete;
            case "Ground": return Dirt;
        }
        // furniture first: a category may contain "wall" (a wall lamp) and still be furniture
        if (o.FindInParents<item>() is not null) return Wood;
        if (tag.Contains("wall", StringComparison.Ordinal)) return Concrete;
        return tag;
    }
}
