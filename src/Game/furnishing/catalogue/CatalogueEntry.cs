namespace Homestead.Game.Furnishing;

/// <summary>
/// One piece of furniture the player can buy. Models face +Z, so a player looking along the default forward (-Z)
/// sees a new copy from the front; the template's pivot is the point that touches the surface it stands on.
/// </summary>
/// <param name="Id">Stable name that house files and saves refer to.</param>
/// <param name="DisplayName">What the catalogue panel shows.</param>
/// <param name="Category">Index into <see cref="CatalogueCategories.Tags"/>.</param>
/// <param name="Price">Coins; 0 is free.</param>
/// <param name="Template">Detached original that the placement code copies.</param>
/// <param name="Picture">128 x 128 RGBA thumbnail for the catalogue panel.</param>
/// <param name="PlaceAbleTags">Tags of the surfaces it may stand on (and touch while it is being placed).</param>
/// <param name="RotationForTag">Orientation taken when the aim lands on a surface with that tag.</param>
/// <param name="Rotation">Euler degrees a newly bought copy starts with.</param>
/// <param name="RotateAxis">Axis the rotation buttons turn it about: 0 X, 1 Y, 2 Z.</param>
public sealed record CatalogueEntry(string Id, string DisplayName, int Category, int Price, SceneObject Template, Texture Picture,
    string[] PlaceAbleTags, RotationSpec[] RotationForTag, Vector3 Rotation, int RotateAxis)
{
    /// <summary>The template carries its <see cref="item"/> already and is only read from then on: every game shares it.</summary>
    internal bool Prepared { get; set; }
}

/// <summary>The orientation (Euler degrees) an item takes on a surface with the given tag.</summary>
public sealed record RotationSpec(string Tag, Vector3 Euler);

/// <summary>The thirteen furniture categories; the index is <see cref="CatalogueEntry.Category"/>.</summary>
public static class CatalogueCategories
{
    public const int Bed = 0;
    public const int Carpet = 1;
    public const int Chair = 2;
    public const int Pillow = 3;
    public const int CupBoard = 4;
    public const int KitchenCounter = 5;
    public const int RoofLamp = 6;
    public const int Painting = 7;
    public const int Table = 8;
    public const int KitchenItem = 9;
    public const int Plant = 10;
    public const int Sofa = 11;
    public const int WashroomItem = 12;
    public const int Count = 13;

    /// <summary>The tag every template of the category carries; the placement code matches these exactly.</summary>
    public static IReadOnlyList<string> Tags => ScrollerManager.CategoryTags;

    /// <summary>Captions of the catalogue's category tabs, in category order.</summary>
    public static IReadOnlyList<string> Names { get; } =
        ["Beds", "Carpets", "Chairs", "Pillows", "Cupboards", "Counters", "Lamps", "Paintings", "Tables", "Kitchen", "Plants", "Sofas", "Bathroom"];
}
