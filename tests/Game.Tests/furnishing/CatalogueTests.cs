/*
 * Checks the furniture catalogue and the surface textures as finished data, against the rules that
 * placing items in a house depends on. Most tests walk all entries and read their templates
 * directly. ModelBounds and VolumeBounds reduce a template to two boxes that can be compared, and
 * KindOf tells from the surface tags which side of the item should lie at its pivot. The house
 * layouts supply the item, room and texture names that must be covered. Only CopyInARoom needs a
 * running rig, where a copy meets real trigger volumes and TouchLog records which surfaces it
 * touches.
 */
using Homestead.Game.Art;
using Homestead.Game.Furnishing;
using Homestead.Game.World;

namespace Homestead.Game.Tests.Furnishing;

public class CatalogueTests
{
    /// <summary>
    /// The catalogue hands out the same list on each read, so all tests share its templates. They
    /// must only be read here; a test that needs to place one works on a copy.
    /// </summary>
    private static IReadOnlyList<CatalogueEntry> Entries => FurnitureCatalogue.Entries;

    /// <summary>
    /// Evaluated lazily, so each enumeration loads the three layout files again.
    /// </summary>
    private static IEnumerable<HouseLayout> Houses() =>
        Enumerable.Range(0, 3).Select(l => HouseLayout.Load(Path.Combine(AppContext.BaseDirectory, "content", "houses", $"level{l}.json")));

    private enum Kind { Floor, Wall, Ceiling }

    /// <summary>
    /// One ceiling tag is enough for Ceiling, while Wall needs every tag to be a wall tag. An item
    /// that goes on walls and on the floor therefore counts as Floor. An empty tag list would count
    /// as Wall, because All is true when there is nothing to test.
    /// </summary>
    private static Kind KindOf(CatalogueEntry e) =>
        e.PlaceAbleTags.Contains(HouseBuilder.CeilingTag) ? Kind.Ceiling
        : e.PlaceAbleTags.All(t => t.StartsWith(HouseBuilder.WallTagPrefix, StringComparison.Ordinal)) ? Kind.Wall
        : Kind.Floor;

    /// <summary>The box round every renderer's mesh, in the template's own space.</summary>
    private static BoundingBox ModelBounds(SceneObject template)
    {
        // Transforms each vertex instead of each mesh's box, since the box of a turned part would
        // come out larger than the part itself.
        var box = BoundingBox.Empty;
        foreach (var r in template.FindAllInChildren<MeshRenderer>(includeInactive: true))
            foreach (var p in r.Mesh!.Positions)
            {
                var w = Vector3.Transform(p, r.Transform.WorldMatrix);
                box = box.Encapsulate(new BoundingBox(w, w));
            }
        return box;
    }

    /// <summary>
    /// Uses the volumes' centres and sizes without any transform. That is right only while they all
    /// sit on the template's root, which the template test enforces. Volumes that are not boxes are
    /// left out.
    /// </summary>
    private static BoundingBox VolumeBounds(SceneObject template)
    {
        var box = BoundingBox.Empty;
        foreach (var v in template.GetAll<BoxVolume>())
            box = box.Encapsulate(new BoundingBox(v.Center - v.Size / 2, v.Center + v.Size / 2));
        return box;
    }

    /// <summary>
    /// Walks each mesh from fine to coarse. Triangles are compared with the level just before, so
    /// each step must save some; the shape is compared with the finest mesh, so small errors cannot
    /// add up from level to level.
    /// </summary>
    [Fact]
    public void CoarserLevels_KeepTheSlotsAndTheShapeToHalfAPixel_WithFewerTriangles()
    {
        int finest = 0, farthest = 0;
        foreach (var e in Entries)
            foreach (var r in e.Template.FindAllInChildren<MeshRenderer>(includeInactive: true))
            {
                var mesh = r.Mesh!;
                finest += mesh.TriangleCount;
                // Takes the coarsest level for the far total. A mesh without detail levels counts
                // in full on both sides, so too many of those would fail the final comparison.
                farthest += r.Detail?.MeshFor(r.Detail.Count, mesh).TriangleCount ?? mesh.TriangleCount;
                if (r.Detail is not { } detail) continue;
                var last = mesh;
                // Levels count from 1 while Distances counts from 0, so level 1 starts at
                // Distances[0].
                for (int level = 1; level <= detail.Count; level++)
                {
                    var coarser = detail.MeshFor(level, mesh);
                    string what = $"{e.Id} {r.SceneObject.Name} level {level}";
                    // never where the player stands at it or examines it
                    Assert.True(detail.Distances[level - 1] >= 1.5f, what);
                    // The slots must match because the renderer's materials are shared by all
                    // levels.
                    Assert.Equal(mesh.SubMeshes.Count, coarser.SubMeshes.Count);
                    Assert.True(coarser.TriangleCount < last.TriangleCount, $"{what}: {coarser.TriangleCount} triangles, {last.TriangleCount} before");
                    // both are inscribed in the true shape; the coarser strays from it by at most half a pixel where it starts
                    float tolerance = detail.Distances[level - 1] * 0.0016f * 0.5f + 1e-4f;
                    // The allowance grows with the distance at which the level starts: at 1.5 it
                    // is 1.5 * 0.0016 * 0.5 + 0.0001 = 0.0013.
                    var fine = mesh.Bounds;
                    var box = coarser.Bounds;
                    // Positive where the coarser box reaches past the finer one on either side;
                    // shrunk is the reverse. With a fine edge at 1 and a coarse one at 0.999,
                    // grown is -0.001 and shrunk is 0.001. Negative values pass, so both are
                    // needed.
                    var grown = Vector3.Max(box.Max - fine.Max, fine.Min - box.Min);
                    var shrunk = Vector3.Max(fine.Max - box.Max, box.Min - fine.Min);
                    Assert.True(MathF.Max(grown.X, MathF.Max(grown.Y, grown.Z)) < tolerance, $"{what} grows past the model by {grown}");
                    Assert.True(MathF.Max(shrunk.X, MathF.Max(shrunk.Y, shrunk.Z)) < tolerance, $"{what} shrinks by {shrunk}, more than half a pixel");
                    last = coarser;
                }
            }
        // what 200 items far off cost the vertex stage: well under half of what they cost near
        Assert.True(farthest < finest / 2, $"{farthest} triangles far, {finest} near");
    }

    /// <summary>
    /// The number of categories is fixed here on purpose of the check, so adding one means changing
    /// this count and supplying at least three items for it.
    /// </summary>
    [Fact]
    public void EveryCategory_HasThreeItems_WhoseTemplatesCarryItsTag()
    {
        Assert.Equal(13, CatalogueCategories.Tags.Count);
        for (int c = 0; c < CatalogueCategories.Count; c++)
        {
            var items = Entries.Where(e => e.Category == c).ToList();
            Assert.True(items.Count >= 3, $"category {c} ({CatalogueCategories.Tags[c]}) has {items.Count} items");
            Assert.All(items, e => Assert.Equal(CatalogueCategories.Tags[c], e.Template.Tag));
        }
        // An entry with a category outside the range would match no pass of the loop above and go
        // unnoticed without this check.
        Assert.All(Entries, e => Assert.InRange(e.Category, 0, CatalogueCategories.Count - 1));
    }

    /// <summary>
    /// The counts of volumes on the root and in the whole tree must agree, which leaves none on a
    /// child. VolumeBounds relies on this.
    /// </summary>
    [Fact]
    public void Templates_AreDetachedOnLayer2_WithTriggerVolumesOnTheRootOnly_AndRenderers()
    {
        foreach (var e in Entries)
        {
            var t = e.Template;
            Assert.True(t.IsTemplate, e.Id);
            Assert.True(t.Layer == Layers.IgnoreRaycast, $"{e.Id} is on layer {t.Layer}");
            var volumes = t.GetAll<Volume>().ToList();
            Assert.True(volumes.Count > 0, $"{e.Id} has no volume");
            Assert.True(volumes.All(v => v.IsTrigger), $"{e.Id} has a solid volume");
            Assert.True(t.FindAllInChildren<Volume>(includeInactive: true).Count == volumes.Count, $"{e.Id} has volumes below its root");
            var renderers = t.FindAllInChildren<MeshRenderer>(includeInactive: true);
            Assert.True(renderers.Count > 0, $"{e.Id} has no renderer");
            Assert.All(renderers, r =>
            {
                Assert.True(r.Mesh is { TriangleCount: > 0 }, $"{e.Id}/{r.SceneObject.Name} has no mesh");
                Assert.True(r.Materials.Count > 0, $"{e.Id}/{r.SceneObject.Name} has no material");
            });
        }
    }

    /// <summary>
    /// Covers the items the layouts furnish the houses with, and four more ids that must exist
    /// whatever the layouts say.
    /// </summary>
    [Fact]
    public void Ids_AreUnique_AndEveryItemTheHousesFurnishWithExists()
    {
        Assert.Equal(Entries.Count, Entries.Select(e => e.Id).Distinct().Count());
        var wanted = Houses().SelectMany(h => h.DefaultItems.Select(i => i.Item)).Concat(["sofa", "table", "bed", "kitchenCounter"]).Distinct();
        foreach (var id in wanted)
        {
            var e = FurnitureCatalogue.Find(id);
            Assert.True(e is not null, $"no catalogue item '{id}'");
            // Single throws when an id is missing or occurs twice, and Same makes sure that Find
            // returns the listed entry itself.
            Assert.Same(e, Entries.Single(x => x.Id == id));
        }
        // The lookup is case-sensitive, and an unknown id gives null instead of an exception.
        Assert.Null(FurnitureCatalogue.Find("Sofa"));
        Assert.Null(FurnitureCatalogue.Find("no such item"));
        Assert.Same(Entries, FurnitureCatalogue.Entries);
    }

    [Fact]
    public void Prices_AreNeverNegative_AndSomeItemsAreFree()
    {
        Assert.All(Entries, e => Assert.InRange(e.Price, 0, 1000));
        Assert.Contains(Entries, e => e.Price == 0);
        // More than half of the items must cost between 20 and 400, so a few free or expensive
        // ones are fine but cannot dominate.
        Assert.True(Entries.Count(e => e.Price is >= 20 and <= 400) > Entries.Count / 2);
    }

    [Fact]
    public void Pictures_Are128Square_AndShowTheItemOnAClearGround()
    {
        foreach (var e in Entries)
        {
            var p = e.Picture;
            Assert.Equal((128, 128), (p.Width, p.Height));
            var colours = new HashSet<int>();
            int opaque = 0;
            // Four bytes make a pixel, the last of them its opacity. Packing all four into one
            // integer lets the set count distinct colours.
            for (int i = 0; i < p.Pixels.Length; i += 4)
            {
                colours.Add(BitConverter.ToInt32(p.Pixels, i));
                if (p.Pixels[i + 3] == 255) opaque++;
            }
            Assert.True(colours.Count > 50, $"{e.Id}'s picture has only {colours.Count} colours");
            // the item fills a good part of the picture, and the corners stay see-through
            Assert.True(opaque > 128 * 128 / 30, $"{e.Id}'s picture shows only {opaque} opaque pixels");
            // Checks the opacity of the first and the last pixel, two opposite corners. The last
            // one starts at 16383 * 4, so its opacity is byte 65535.
            Assert.Equal(0, p.Pixels[3]);
            Assert.Equal(0, p.Pixels[(128 * 128 - 1) * 4 + 3]);
        }
        // Compares pictures by content. The arrays themselves would differ by reference even with
        // equal pixels, so each is hashed and the hash turned into text, which does compare by
        // value.
        Assert.Equal(Entries.Count, Entries.Select(e => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(e.Picture.Pixels))).Distinct().Count());
    }

    [Fact]
    public void Pivot_LiesOnTheSurfaceTheItemTouches_AndTheVolumesCoverTheModel()
    {
        // The slack allowed for the mesh, 5 mm with one unit to the metre. The volume gets none:
        // its touching side must lie at exactly 0.
        const float mm = 0.005f;
        foreach (var e in Entries)
        {
            var model = ModelBounds(e.Template);
            var volume = VolumeBounds(e.Template);
            var kind = KindOf(e);
            // The pivot is the point set on a surface, so the touching side must be at zero: the
            // lowest point of floor items, the highest of ceiling items, the back (lowest z) of
            // wall items.
            switch (kind)
            {
                case Kind.Floor:
                    Assert.True(MathF.Abs(model.Min.Y) < mm && volume.Min.Y == 0, $"{e.Id} stands at {model.Min.Y} (volume {volume.Min.Y})");
                    break;
                case Kind.Ceiling:
                    Assert.True(MathF.Abs(model.Max.Y) < mm && volume.Max.Y == 0, $"{e.Id} hangs from {model.Max.Y} (volume {volume.Max.Y})");
                    Assert.True(model.Min.Y < -0.03f, $"{e.Id} does not hang down");
                    break;
                case Kind.Wall:
                    Assert.True(MathF.Abs(model.Min.Z) < mm && volume.Min.Z == 0, $"{e.Id}'s back is at {model.Min.Z} (volume {volume.Min.Z})");
                    break;
            }
            // centred on the pivot across the surface
            Assert.True(MathF.Abs(model.Center.X) < 0.3f * model.Size.X + mm, $"{e.Id} is off centre in x");
            // A wall item spreads over x and y, the others over x and z. The centre may be off by
            // 30 percent of the size, so a model 1 m wide may be centred up to 0.305 m from the
            // pivot.
            if (kind != Kind.Wall) Assert.True(MathF.Abs(model.Center.Z) < 0.3f * model.Size.Z + mm, $"{e.Id} is off centre in z");
            else Assert.True(MathF.Abs(model.Center.Y) < 0.3f * model.Size.Y + mm, $"{e.Id} is off centre in y");
            // inside the model's sides by about a centimetre, never more than two
            for (int axis = 0; axis < 3; axis++)
            {
                // Both differences are negative when the volume lies inside the model. A model
                // side at -0.50 with the volume's at -0.49 gives lo = -0.01, which passes; a
                // volume side at -0.51 gives +0.01, which fails.
                float lo = model.Min[axis] - volume.Min[axis], hi = volume.Max[axis] - model.Max[axis];
                Assert.True(lo <= 0.0001f && lo > -0.02f && hi <= 0.0001f && hi > -0.02f,
                    $"{e.Id}: volumes {volume.Min}..{volume.Max} do not fit the model {model.Min}..{model.Max} along axis {axis}");
            }
            // what is put on a table sits on its top, not a centimetre into it
            if (e.Category == CatalogueCategories.Table)
                Assert.True(MathF.Abs(volume.Max.Y - model.Max.Y) < 0.0001f, $"{e.Id}'s volume top is at {volume.Max.Y}, its top at {model.Max.Y}");
            // real-world sizes: nothing smaller than a mug or bigger than a corner sofa
            Assert.InRange(MathF.Max(model.Size.X, MathF.Max(model.Size.Y, model.Size.Z)), 0.08f, 2.7f);
        }
    }

    /// <summary>
    /// Wall tags are built from the names of the rooms that are not open, so a new closed room in a
    /// layout requires its tag on every painting.
    /// </summary>
    [Fact]
    public void SurfaceTags_MatchTheHouse_AndEachHasAnUprightTurn()
    {
        var wallTags = Houses().SelectMany(h => h.Rooms).Where(r => !r.Open).Select(r => HouseBuilder.WallTagPrefix + r.Name).Distinct().ToList();
        foreach (var e in Entries)
        {
            // Sorting both sides makes the order irrelevant, but each tag must still have exactly
            // one rotation entry.
            Assert.Equal(e.PlaceAbleTags.OrderBy(t => t), e.RotationForTag.Select(r => r.Tag).OrderBy(t => t));
            Assert.All(e.RotationForTag, r => Assert.Equal(Vector3.Zero, r.Euler));
            Assert.Equal(Vector3.Zero, e.Rotation);
            // wall items face out of their wall by themselves; the buttons turn them within it
            Assert.Equal(e.PlaceAbleTags.All(t => t.StartsWith(HouseBuilder.WallTagPrefix, StringComparison.Ordinal)) ? 2 : 1, e.RotateAxis);
            switch (e.Category)
            {
                case CatalogueCategories.Painting:
                    // Superset takes the required set first: paintings must fit every room's wall
                    // and may list more. Carpets and roof lamps below are compared exactly and
                    // allow one surface only.
                    Assert.Superset(wallTags.ToHashSet(), e.PlaceAbleTags.ToHashSet());
                    Assert.DoesNotContain(HouseBuilder.FloorTag, e.PlaceAbleTags);
                    break;
                case CatalogueCategories.Carpet:
                    Assert.Equal([HouseBuilder.FloorTag], e.PlaceAbleTags);
                    break;
                case CatalogueCategories.RoofLamp:
                    Assert.Equal([HouseBuilder.CeilingTag], e.PlaceAbleTags);
                    break;
                case CatalogueCategories.Pillow:
                    Assert.Superset(new HashSet<string>([HouseBuilder.FloorTag, "table", "bed", "sofa"]), e.PlaceAbleTags.ToHashSet());
                    break;
                case CatalogueCategories.KitchenItem:
                    Assert.Superset(new HashSet<string>([HouseBuilder.FloorTag, "table"]), e.PlaceAbleTags.ToHashSet());
                    break;
                default:
                    // KindOf falls back to Floor for whatever is neither ceiling nor purely wall,
                    // so an item placeable only on a table would land here and fail for lack of
                    // the floor tag.
                    if (KindOf(e) == Kind.Floor) Assert.Contains(HouseBuilder.FloorTag, e.PlaceAbleTags);
                    break;
            }
        }
    }

    [Fact]
    public void RoofLamps_GlowAndCarryAWarmLightOnAChild()
    {
        foreach (var e in Entries.Where(e => e.Category == CatalogueCategories.RoofLamp))
        {
            // With no light on the root, the one found in the next step must sit on a child.
            Assert.Null(e.Template.Get<Light>());
            var light = e.Template.FindInChildren<Light>(includeInactive: true);
            Assert.True(light is { Kind: LightKind.Point, Intensity: > 0, Range: > 2 }, $"{e.Id} has no point light");
            Assert.True(light!.Color.R > light.Color.B, $"{e.Id}'s light is not warm");
            Assert.Contains(e.Template.FindAllInChildren<MeshRenderer>(true).SelectMany(r => r.Materials), m => m.Emission != Color.Black);
        }
        // The other categories must carry no light at all, not even an inactive one on a child.
        Assert.DoesNotContain(Entries.Where(e => e.Category != CatalogueCategories.RoofLamp), e => e.Template.FindInChildren<Light>(true) is not null);
    }

    /// <summary>
    /// The last column lists the tags of all surfaces touched, separated by spaces. The painting at
    /// 0.3 hangs so low that it reaches the floor as well, which shows that the log does notice a
    /// second surface.
    /// </summary>
    [Theory]
    [InlineData("sofa", 0f, 0f, "Concrete")]
    [InlineData("bed", 0f, 0f, "Concrete")]
    [InlineData("kitchenCounter", 0f, 0f, "Concrete")]
    [InlineData("rugRect", 0f, 0f, "Concrete")]
    [InlineData("paintingLandscape", 1.5f, 0f, "wallLivingRoom")]
    [InlineData("paintingLandscape", 0.3f, 0f, "wallLivingRoom Concrete")]
    [InlineData("ceilingLamp", WallHeight, 0f, "Roof")]
    public void CopyInARoom_TouchesTheSurfaceItStandsOn_NotTheWallItIsFlushWith(string id, float height, float yaw, string touched)
    {
        using var rig = new GameRig(registerScenes: false);
        var scene = rig.Scene;
        // The boxes are placed by their centres so that their faces meet the room: the floor's top
        // is at -0.5 + 0.5 = 0 and the ceiling's underside at 2.9 - 0.1 = 2.8.
        Surface(scene, HouseBuilder.FloorTag, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Surface(scene, HouseBuilder.CeilingTag, new Vector3(0, WallHeight + 0.1f, 0), new Vector3(20, 0.2f, 20));
        // the wall's face is at z = 0, facing +z like the north wall of a room
        Surface(scene, "wallLivingRoom", new Vector3(0, WallHeight / 2, -0.1f), new Vector3(20, WallHeight, 0.2f));

        var entry = FurnitureCatalogue.Find(id)!;
        var model = ModelBounds(entry.Template);
        // floor items stand with their back flush against the wall; wall items hang on it
        float z = KindOf(entry) == Kind.Wall ? 0 : -model.Min.Z;
        var copy = scene.Copy(entry.Template, null, new Vector3(0, height, z), Rotations.FromEulerDegrees(0, yaw, 0));
        // Added before the first frame is stepped, so that it hears of the contacts as they begin.
        var seen = copy.Add<TouchLog>();
        rig.Host.StepFrames(4);

        // Compares the full lists, so an extra surface fails just as a missing one does; the order
        // of contact does not matter.
        Assert.Equal(touched.Split(' ').Order(), seen.Tags.Order());
    }

    /// <summary>
    /// Has to be a constant, because the ceiling lamp's row uses it as an attribute argument.
    /// </summary>
    private const float WallHeight = 2.8f;

    private static void Surface(Scene scene, string tag, Vector3 center, Vector3 size)
    {
        var o = scene.Create(tag);
        o.Tag = tag;
        o.Transform.Position = center;
        o.Add<BoxVolume>(b => b.Size = size);
    }

    /// <summary>
    /// Holds the surfaces touched at the moment, since leaving one removes its tag again. It knows
    /// surfaces only by tag, so each surface in a scene needs a tag of its own.
    /// </summary>
    private sealed class TouchLog : Component, ITriggerHandler
    {
        public HashSet<string> Tags { get; } = [];

        void ITriggerHandler.TriggerEnter(Volume other) => Tags.Add(other.SceneObject.Tag);
        void ITriggerHandler.TriggerExit(Volume other) => Tags.Remove(other.SceneObject.Tag);
    }

    [Fact]
    public void SurfaceTextures_ResolveEveryNameTheHousesUse_AndTile()
    {
        // These names must resolve even if no layout uses them; the names found in the layouts are
        // added to them.
        string[] required = ["plaster", "brick", "planks", "planksDark", "tiles", "tilesWhite", "tilesBlue", "wallpaperStripes", "wallpaperDamask", "carpetBlue", "ceiling", "concrete"];
        var used = Houses().SelectMany(h => h.Rooms).SelectMany(r => new[] { r.Floor, r.Wall, r.Ceiling });
        foreach (var name in required.Concat(used).Distinct())
        {
            int i = SurfaceTextures.IndexOf(name);
            Assert.True(i >= 0, $"no surface texture '{name}'");
            // Names and All run in parallel, so an index found by name must lead to the same name
            // in both.
            Assert.Equal(name, SurfaceTextures.Names[i]);
            Assert.Equal(name, SurfaceTextures.All[i].Name);
        }
        // Names are case-sensitive, and an unknown one gives -1.
        Assert.Equal(-1, SurfaceTextures.IndexOf("Brick"));
        Assert.Equal(-1, SurfaceTextures.IndexOf(""));
        Assert.Equal(SurfaceTextures.Names.Count, SurfaceTextures.Names.Distinct().Count());
        Assert.Equal(SurfaceTextures.Names.Count, SurfaceTextures.All.Count);
        Assert.Same(SurfaceTextures.All[0], SurfaceTextures.All[0]);

        foreach (var t in SurfaceTextures.All)
        {
            Assert.Equal((256, 256), (t.Width, t.Height));
            // across the wrap the colours change no more than between the neighbours that change most inside
            double Seam(bool vertical, int a, int b)
            {
                double sum = 0;
                for (int k = 0; k < 256; k++)
                {
                    // Compares columns a and b when vertical is true, otherwise rows a and b,
                    // pixel by pixel along their whole length. The sum covers red, green and blue
                    // but not opacity.
                    var p = vertical ? t.GetPixel(a, k) : t.GetPixel(k, a);
                    var q = vertical ? t.GetPixel(b, k) : t.GetPixel(k, b);
                    sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
                }
                return sum;
            }
            foreach (bool vertical in new[] { true, false })
            {
                // The 255 pairs from (0, 1) to (254, 255) lie inside the picture; the pair (255,
                // 0) is where a repeated tile meets itself. Measuring against the texture's own
                // worst pair lets a strongly patterned one, such as bricks, have hard edges at the
                // wrap too.
                double worstInside = Enumerable.Range(0, 255).Max(i => Seam(vertical, i, i + 1));
                Assert.True(Seam(vertical, 255, 0) <= worstInside + 1e-6, $"{t.Name} shows a seam where it repeats");
            }
        }
    }
}
