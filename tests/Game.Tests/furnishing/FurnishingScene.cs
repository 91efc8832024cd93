using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Profile;
using Homestead.Game.Ui;

namespace Homestead.Game.Tests.Furnishing;

/// <summary>
/// A headless gameplay stand-in: the manager of a level, the HUD manager, the furnishing HUD on a view at eye
/// height looking along -Z, and an item holder filled with a small catalogue.
/// </summary>
internal sealed class FurnishingScene : IDisposable
{
    public static readonly Vector3 Eye = new(0, 1.5f, 0);

    public FurnishingScene(int level = 0, IReadOnlyList<CatalogueEntry>? entries = null, int textureCount = 5, Action<Scene>? house = null)
    {
        Rig = new GameRig();
        Entries = entries ?? Catalogue();
        Textures = Enumerable.Range(0, textureCount).Select(i => Texture.Solid($"tex{i}", new Color(i / 10f, 0, 0))).ToArray();
        Load(level, house);
    }

    public GameRig Rig { get; }
    public IReadOnlyList<CatalogueEntry> Entries { get; }
    public Texture[] Textures { get; }
    public Scene Scene { get; private set; } = null!;
    public GameManager Manager { get; private set; } = null!;
    public UI_Managger Hud { get; private set; } = null!;
    public ItemHolder Holder { get; private set; } = null!;
    public FurnishingHudParts Parts { get; private set; } = null!;
    public Transform View { get; private set; } = null!;

    /// <summary>A fresh scene for the level, as when the gameplay scene is loaded again; the store is kept.</summary>
    public void Load(int level, Action<Scene>? house = null)
    {
        Constants.CurrentLevel = level;
        Scene = Rig.Runtime.Scenes.CreateEmpty();
        house?.Invoke(Scene);
        var levels = Enumerable.Range(0, 3).Select(i => { var o = Scene.Create($"Level{i}"); o.SetActive(false); return o; }).ToArray();
        var managerObject = Scene.Create("GameManager");
        Manager = managerObject.Add<GameManager>(g => g.levels = levels);

        View = Scene.Create("View", null, Eye).Transform;
        var canvas = UiKit.Canvas(Scene, "Canvas");
        Parts = FurnishingHud.Build(Scene, canvas.Transform, new FurnishingHudRefs { View = View, Entries = Entries, Textures = Textures });
        var store = Scene.Create("Store", canvas.Transform);
        store.SetActive(false);
        Hud = canvas.Add<UI_Managger>(u =>
        {
            u.btnBuyItemToPlace = Parts.BuyButton;
            u.placeItem = Parts.PlaceButton;
            u.Store = store;
            u.cashInScroller = Scene.Create("CashInScroller", canvas.Transform).Add<Label>();
            u.cashInStore = Scene.Create("CashInStore", canvas.Transform).Add<Label>();
        });
        Holder = managerObject.Add<ItemHolder>(h => h.FillCatalogue(Entries, Textures));
        Manager.itemHolder = Holder;
    }

    /// <summary>Turns the view to look at a world point.</summary>
    public void LookAt(Vector3 point) => View.LookAt(point);

    public void Frames(int n = 4) => Rig.Host.StepFrames(n);

    /// <summary>Sofa (0, sofa, 30), lamp (1, roofLamp, 0), painting (2, Painting, 15): floors for the first two, walls for the painting.</summary>
    public static CatalogueEntry[] Catalogue() =>
    [
        Entry("sofa", "sofa", 11, 30, ["Concrete"], [new RotationSpec("Concrete", new Vector3(0, 90, 0))], axis: 1),
        Entry("lamp", "roofLamp", 6, 0, ["Concrete"], []),
        Entry("painting", "Painting", 7, 15, ["wallKitchen"], [new RotationSpec("wallKitchen", new Vector3(0, 180, 0))], axis: 2),
    ];

    /// <summary>
    /// A template as the catalogue makes them: a trigger box on the placing layer standing on its pivot, a renderer
    /// with two material slots and a child renderer with one.
    /// </summary>
    public static CatalogueEntry Entry(string id, string tag, int category, int price, string[] placeAble, RotationSpec[] rotations,
        int axis = 0, Vector3? startRotation = null)
    {
        var template = SceneObject.CreateTemplate(id);
        template.Tag = tag;
        template.Layer = item.PlacingLayer;
        var size = new Vector3(0.8f, 0.6f, 0.8f);
        template.Add<BoxVolume>(v => { v.IsTrigger = true; v.Size = size; v.Center = new Vector3(0, size.Y / 2, 0); });
        template.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(size); r.Materials = [new Material("body"), new Material("trim")]; });
        var legs = SceneObject.CreateTemplate("Legs", template.Transform);
        legs.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(0.1f); r.Materials = [new Material("legs")]; });
        var picture = Texture.Solid(id, Color.White);
        return new CatalogueEntry(id, id.ToUpperInvariant(), category, price, template, picture, placeAble, rotations, startRotation ?? Vector3.Zero, axis);
    }

    /// <summary>A solid box surface with a tag, as the houses have them.</summary>
    public static SceneObject Surface(Scene scene, string name, string tag, Vector3 center, Vector3 size)
    {
        var o = scene.Create(name, null, center);
        o.Tag = tag;
        o.Add<BoxVolume>(v => v.Size = size);
        o.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(size); r.Materials = [new Material(name)]; });
        return o;
    }

    public void Dispose() => Rig.Dispose();
}
