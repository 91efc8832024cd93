using Homestead.Game.Art;
using Homestead.Game.World;
using static Homestead.Game.Furnishing.CatalogueCategories;

namespace Homestead.Game.Furnishing;

/// <summary>
/// Every piece of furniture the player can buy, built once on first use: templates from primitives and their
/// thumbnails. The position in <see cref="Entries"/> is the item's catalogue index in saved games, so new items
/// go at the end and none is ever removed.
/// </summary>
public static class FurnitureCatalogue
{
    /// <summary>Rooms whose walls a painting or mirror may hang on; their wall tags are "wall" + the name.</summary>
    public static IReadOnlyList<string> Rooms { get; } =
        ["LivingRoom", "Kitchen", "Bedroom", "Bathroom", "Hallway", "Study", "DiningRoom", "GuestRoom", "Laundry", "Landing"];

    /// <summary>
    /// Static fields are initialised in textual order, so Defs is still null when this line runs.
    /// Deferring Build until Value is read lets it see the filled table, and keeps its worker
    /// threads from waiting on an unfinished type initialiser. Lazy also makes threads that arrive
    /// together share one build.
    /// </summary>
    private static readonly Lazy<CatalogueEntry[]> Built = new(Build);
    /// <summary>
    /// ToDictionary throws on a repeated key, so two rows with the same id would make lookups by id
    /// fail, while Entries, which does not use this dictionary, would still work.
    /// </summary>
    private static readonly Lazy<Dictionary<string, CatalogueEntry>> ById = new(() => Built.Value.ToDictionary(e => e.Id, StringComparer.Ordinal));

    /// <summary>
    /// The first read waits for the models and pictures to be built; later reads return the same
    /// array.
    /// </summary>
    public static IReadOnlyList<CatalogueEntry> Entries => Built.Value;

    /// <summary>The entry with that id (ids are case-sensitive), or null.</summary>
    public static CatalogueEntry? Find(string id) => id is not null && ById.Value.TryGetValue(id, out var e) ? e : null;

    /// <summary>Where an item may go, which sets its surface tags and how its pivot and volumes sit.</summary>
    private enum Fit { Floor, Rug, Small, Cushion, Wall, Ceiling }

    /// <summary>
    /// Fit is kept apart from Category because one category can mix placements: among the washroom
    /// items the bathtub stands on the floor, the mirror hangs on a wall and the towels may also
    /// lie on a table.
    /// </summary>
    private sealed record Def(string Id, string Name, int Category, int Price, Fit Fit, Action<ModelBuilder> Model);

    private static readonly ImmutableArray<Def> Defs =
    [
        new("bed", "Double Bed", Bed, 240, Fit.Floor, FurnitureModels.DoubleBed),
        new("bedSingle", "Single Bed", Bed, 150, Fit.Floor, FurnitureModels.SingleBed),
        new("bunkBed", "Bunk Bed", Bed, 280, Fit.Floor, FurnitureModels.BunkBed),
        new("bedCanopy", "Four-Poster Bed", Bed, 400, Fit.Floor, FurnitureModels.CanopyBed),

        new("rugRect", "Medallion Rug", Carpet, 90, Fit.Rug, FurnitureModels.RectRug),
        new("rugRound", "Round Rug", Carpet, 70, Fit.Rug, FurnitureModels.RoundRug),
        new("rugRunner", "Hall Runner", Carpet, 45, Fit.Rug, FurnitureModels.RunnerRug),
        new("doormat", "Doormat", Carpet, 0, Fit.Rug, FurnitureModels.Doormat),

        new("chair", "Dining Chair", Chair, 35, Fit.Floor, FurnitureModels.DiningChair),
        new("armchair", "Armchair", Chair, 160, Fit.Floor, FurnitureModels.Armchair),
        new("officeChair", "Office Chair", Chair, 120, Fit.Floor, FurnitureModels.OfficeChair),
        new("barStool", "Bar Stool", Chair, 40, Fit.Floor, FurnitureModels.BarStool),

        new("pillow", "Cushion", Pillow, 0, Fit.Cushion, FurnitureModels.Cushion),
        new("pillowBed", "Bed Pillow", Pillow, 20, Fit.Cushion, FurnitureModels.BedPillow),
        new("pillowBolster", "Bolster", Pillow, 25, Fit.Cushion, FurnitureModels.Bolster),
        new("pouf", "Pouf", Pillow, 55, Fit.Cushion, FurnitureModels.Pouf),

        new("wardrobe", "Wardrobe", CupBoard, 260, Fit.Floor, FurnitureModels.Wardrobe),
        new("bookshelf", "Bookshelf", CupBoard, 140, Fit.Floor, FurnitureModels.Bookshelf),
        new("dresser", "Chest of Drawers", CupBoard, 180, Fit.Floor, FurnitureModels.Dresser),
        new("nightstand", "Nightstand", CupBoard, 60, Fit.Floor, FurnitureModels.Nightstand),
        new("tvStand", "TV Stand", CupBoard, 320, Fit.Floor, FurnitureModels.TvStand),

        new("kitchenCounter", "Kitchen Counter", KitchenCounter, 150, Fit.Floor, FurnitureModels.KitchenCounter),
        new("kitchenSink", "Sink Unit", KitchenCounter, 210, Fit.Floor, FurnitureModels.KitchenSink),
        new("stove", "Cooker", KitchenCounter, 280, Fit.Floor, FurnitureModels.Stove),
        new("fridge", "Fridge Freezer", KitchenCounter, 350, Fit.Floor, FurnitureModels.Fridge),

        new("ceilingLamp", "Dome Pendant", RoofLamp, 60, Fit.Ceiling, FurnitureModels.DomeLamp),
        new("chandelier", "Chandelier", RoofLamp, 300, Fit.Ceiling, FurnitureModels.Chandelier),
        new("pendantLamp", "Cone Pendant", RoofLamp, 45, Fit.Ceiling, FurnitureModels.PendantLamp),
        new("ceilingLight", "Flush Ceiling Light", RoofLamp, 0, Fit.Ceiling, FurnitureModels.FlushLight),

        new("paintingLandscape", "Green Hills", Painting, 120, Fit.Wall, FurnitureModels.Landscape),
        new("paintingSea", "Sunset at Sea", Painting, 90, Fit.Wall, FurnitureModels.Seascape),
        new("paintingMountain", "Mountain Lake", Painting, 70, Fit.Wall, FurnitureModels.MountainLake),
        new("paintingAbstract", "Shapes", Painting, 50, Fit.Wall, FurnitureModels.AbstractCanvas),

        new("table", "Dining Table", Table, 200, Fit.Floor, FurnitureModels.DiningTable),
        new("coffeeTable", "Coffee Table", Table, 110, Fit.Floor, FurnitureModels.CoffeeTable),
        new("desk", "Desk", Table, 170, Fit.Floor, FurnitureModels.Desk),
        new("sideTable", "Side Table", Table, 50, Fit.Floor, FurnitureModels.SideTable),

        new("mug", "Mug", KitchenItem, 0, Fit.Small, FurnitureModels.Mug),
        new("kettle", "Kettle", KitchenItem, 30, Fit.Small, FurnitureModels.Kettle),
        new("fruitBowl", "Fruit Bowl", KitchenItem, 25, Fit.Small, FurnitureModels.FruitBowl),
        new("toaster", "Toaster", KitchenItem, 35, Fit.Small, FurnitureModels.Toaster),
        new("cookingPot", "Cooking Pot", KitchenItem, 20, Fit.Small, FurnitureModels.CookingPot),

        new("pottedPlant", "Potted Plant", Plant, 25, Fit.Small, FurnitureModels.PottedPlant),
        new("cactus", "Cactus", Plant, 0, Fit.Small, FurnitureModels.Cactus),
        new("tallPlant", "Fig Tree", Plant, 85, Fit.Floor, FurnitureModels.TallPlant),
        new("flowerVase", "Flowers in a Vase", Plant, 30, Fit.Small, FurnitureModels.FlowerVase),

        new("sofa", "Sofa", Sofa, 300, Fit.Floor, FurnitureModels.Sofa),
        new("loveseat", "Two-Seat Sofa", Sofa, 220, Fit.Floor, FurnitureModels.Loveseat),
        new("sofaCorner", "Corner Sofa", Sofa, 400, Fit.Floor, FurnitureModels.CornerSofa),
        new("sofaLeather", "Leather Sofa", Sofa, 380, Fit.Floor, FurnitureModels.LeatherSofa),

        new("toilet", "Toilet", WashroomItem, 120, Fit.Floor, FurnitureModels.Toilet),
        new("bathtub", "Bathtub", WashroomItem, 320, Fit.Floor, FurnitureModels.Bathtub),
        new("washbasin", "Washbasin", WashroomItem, 100, Fit.Floor, FurnitureModels.Washbasin),
        new("bathMirror", "Bathroom Mirror", WashroomItem, 60, Fit.Wall, FurnitureModels.BathMirror),
        new("towels", "Towels", WashroomItem, 15, Fit.Small, FurnitureModels.TowelStack),
    ];

    private static CatalogueEntry[] Build()
    {
        var entries = new CatalogueEntry[Defs.Length];
        // templates are independent of each other, so their pictures can be drawn side by side
        Parallel.For(0, Defs.Length, i => entries[i] = Make(Defs[i]));
        // prepared here, before any game sees them: games on other threads copy these templates, so none may change them
        for (int i = 0; i < entries.Length; i++)
        {
            ItemHolder.PrepareTemplate(entries[i]).index = i;
            entries[i].Prepared = true;
        }
        return entries;
    }

    /// <summary>
    /// Runs on several threads at once, so a model function must not change state it shares with
    /// another.
    /// </summary>
    private static CatalogueEntry Make(Def d)
    {
        // Rug, Small and Cushion fall through to the floor mount along with Floor, as they too
        // rest on their underside.
        var mount = d.Fit switch { Fit.Wall => Mount.Wall, Fit.Ceiling => Mount.Ceiling, _ => Mount.Floor };
        var builder = new ModelBuilder(mount);
        d.Model(builder);
        // The category tag is also what other items match as a surface: a table carries
        // Tags[Table], which is in the mug's list, so a mug may stand on it. The category must be
        // a valid index into Tags.
        var template = builder.Build(d.Id, Tags[d.Category]);
        var view = mount switch { Mount.Wall => ThumbnailView.Wall, Mount.Ceiling => ThumbnailView.Ceiling, _ => ThumbnailView.Floor };
        var picture = Thumbnail.Render(template, view, $"picture-{d.Id}");
        var tags = SurfaceTags(d.Fit);
        // upright on every surface; on a wall the aimed face turns the item to face the room, and the buttons
        // then turn it within the wall (about its own Z) instead of edge-on
        var rotations = tags.Select(t => new RotationSpec(t, Vector3.Zero)).ToArray();
        // The last argument is the turning axis, 2 (Z) for wall items and 1 (Y) for the rest. It
        // tests Fit rather than category, so the bathroom mirror gets 2 like the paintings.
        return new CatalogueEntry(d.Id, d.Name, d.Category, d.Price, template, picture, tags, rotations, Vector3.Zero, d.Fit == Fit.Wall ? 2 : 1);
    }

    /// <summary>
    /// Tags are matched exactly, and a surface left out is refused: a rug lists only the floor, so
    /// it cannot lie on another rug. The wall case yields one tag per entry in Rooms, so a room
    /// missing there accepts no pictures. Keep that case to wall tags alone, because
    /// item.HangsOnWalls is true only when every tag has the wall prefix.
    /// </summary>
    private static string[] SurfaceTags(Fit fit) => fit switch
    {
        Fit.Rug => [HouseBuilder.FloorTag],
        // rugs are walkable floor, so furniture may stand on them
        Fit.Floor => [HouseBuilder.FloorTag, Tags[Carpet]],
        Fit.Small => [HouseBuilder.FloorTag, Tags[Carpet], Tags[Table], Tags[KitchenCounter], Tags[CupBoard]],
        Fit.Cushion => [HouseBuilder.FloorTag, Tags[Carpet], Tags[Table], Tags[Bed], Tags[Sofa], Tags[Chair]],
        Fit.Wall => [.. Rooms.Select(r => HouseBuilder.WallTagPrefix + r)],
        Fit.Ceiling => [HouseBuilder.CeilingTag],
        _ => [],
    };
}
