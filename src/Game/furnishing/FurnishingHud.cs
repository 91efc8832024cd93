using Homestead.Game.Flow;
using Homestead.Game.Player;
using Homestead.Game.Ui;
using Homestead.Game.World;

namespace Homestead.Game.Furnishing;

/// <summary>What the furnishing HUD is built from.</summary>
public sealed class FurnishingHudRefs
{
    /// <summary>The player's camera: the aim ray and the placement point hang below it.</summary>
    public required Transform View { get; init; }
    /// <summary>The same list, in the same order, that fills <see cref="ItemHolder"/>: an entry's position is its catalogue index.</summary>
    public required IReadOnlyList<CatalogueEntry> Entries { get; init; }
    /// <summary>The wall-texture catalogue; a button's position is its texture number.</summary>
    public required IReadOnlyList<Texture> Textures { get; init; }
    /// <summary>Degrees per press of a rotate control.</summary>
    public float RotateStep { get; init; } = 45;
}

/// <summary>The furnishing HUD once built: the panels, the controls other components point at, and the components.</summary>
public sealed class FurnishingHudParts
{
    public required Velm_RaycastManager Ray { get; init; }
    public required PlaceItem Placer { get; init; }
    public required ScrollerManager Scrollers { get; init; }
    public required Velm_changeTexture TextureChanger { get; init; }
    /// <summary>The catalogue panel and its category tabs.</summary>
    public required SceneObject ItemScroller { get; init; }
    public required SceneObject Header { get; init; }
    /// <summary>One list per category, by category index.</summary>
    public required SceneObject[] Lists { get; init; }
    /// <summary>The buy button (for <see cref="UI_Managger.btnBuyItemToPlace"/>); its first child is the caption.</summary>
    public required SceneObject BuyButton { get; init; }
    /// <summary>The placement panel and its place control (for <see cref="UI_Managger.placeItem"/>).</summary>
    public required SceneObject PlaceOrder { get; init; }
    public required SceneObject PlaceButton { get; init; }
    public required SceneObject TextureScroller { get; init; }
    public required SceneObject EditButton { get; init; }
    public required SceneObject AddButton { get; init; }
    public required SceneObject TextureButton { get; init; }
    /// <summary>Opens the catalogue with its tabs, whatever is aimed at.</summary>
    public required SceneObject ShopButton { get; init; }
    /// <summary>Asks before the item being placed is thrown away; its text names the item.</summary>
    public required SceneObject DiscardQuestion { get; init; }
}

/// <summary>
/// Builds the furnishing HUD: the aim's edit, add and paint controls, the catalogue with one list per category,
/// the buy button, the placement panel and the texture choice, plus the aim ray and placement point on the view.
/// </summary>
public static class FurnishingHud
{
    public static FurnishingHudParts Build(Scene scene, Transform hudCanvas, FurnishingHudRefs refs)
    {
        // the aim and the placement ray both start at the view: see Velm_RaycastManager and item.SetPosition
        var rig = scene.Create("FurnishingView", refs.View);
        var placer = scene.Create("PlacePoint", rig.Transform, new Vector3(0, -0.2f, -1.2f)).Add<PlaceItem>();
        var ray = scene.Create("AimRay", rig.Transform).Add<Velm_RaycastManager>();

        var root = UiKit.Rect(scene, "Furnishing", hudCanvas, r => r.Fill());
        var catalogue = BuildCatalogue(scene, root.Transform, refs, placer, out var scrollers, out var header, out var lists, out var buy);
        var order = BuildPlaceOrder(scene, root.Transform, refs, placer, out var place, out var question);
        var textures = BuildTextureChoice(scene, root.Transform, refs, out var changer);
        UiKit.FadeIn(catalogue);
        UiKit.FadeIn(textures);

        var edit = AimButton(scene, root.Transform, "EditItem", "Move", 138, () =>
        {
            if (!ray.ResetItem()) return;
            catalogue.SetActive(false);
            order.SetActive(true);
        });
        var add = AimButton(scene, root.Transform, "AddItem", "Add", 206, () => OpenCatalogue(catalogue, buy, order, () => scrollers.ChangeScroller()));
        var paint = AimButton(scene, root.Transform, "ChangeTexture", "Paint", 274, () =>
        {
            textures.SetActive(true);
            GameManager.instance?.PlayClickSound();
        });
        var shop = UiKit.Button(scene, "Shop", root.Transform, "Shop", r => r.At(UiAnchor.TopRight, new(-240, 20), new(130, 52)),
            () => OpenCatalogue(catalogue, buy, order, () => scrollers.ShowCategory(Velm_RaycastManager.ScrollerIndex))).SceneObject;

        GameContexts.Guard(catalogue, GameContexts.Panel, catalogue.Transform.Find("Close")?.SceneObject);
        GameContexts.Guard(textures, GameContexts.Panel, textures.Transform.Find("Ok")?.SceneObject);
        GameContexts.Guard(order, GameContexts.Placing);
        placer.ItemScroller = catalogue;
        placer.PlaceOrder = order;
        placer.buyBtn = buy;
        ray.checkObject = order;
        ray.buttonEditItem = edit;
        ray.buttonAdd = add;
        ray.buttonChangeTexture = paint;

        return new FurnishingHudParts
        {
            Ray = ray,
            Placer = placer,
            Scrollers = scrollers,
            TextureChanger = changer,
            ItemScroller = catalogue,
            Header = header,
            Lists = lists,
            BuyButton = buy,
            PlaceOrder = order,
            PlaceButton = place,
            TextureScroller = textures,
            EditButton = edit,
            AddButton = add,
            TextureButton = paint,
            ShopButton = shop,
            DiscardQuestion = question,
        };
    }

    /// <summary>
    /// Gives every surface of a built house its <see cref="wallTextureHolder"/>: its number is its position in the
    /// house's surface list, its default the number of the texture it was built with (0 when the catalogue lacks it).
    /// </summary>
    public static void AddTextureHolders(BuiltHouse house, IReadOnlyList<Texture> catalogue)
    {
        for (int i = 0; i < house.Surfaces.Count; i++)
        {
            var (surface, _, texture) = house.Surfaces[i];
            // An existing holder is reused, so a second call for the same house renumbers its
            // surfaces and does not stack components.
            var holder = surface.Get<wallTextureHolder>() ?? surface.Add<wallTextureHolder>();
            holder.wallIndex = i;
            holder.defaultWallIndex = Math.Max(0, IndexOf(catalogue, texture));
        }
    }

    /// <summary>
    /// Returns the first entry whose name matches exactly, case included, or -1 when there is none;
    /// AddTextureHolders raises that to 0, the first texture.
    /// </summary>
    private static int IndexOf(IReadOnlyList<Texture> catalogue, string name)
    {
        for (int i = 0; i < catalogue.Count; i++)
            if (catalogue[i].Name == name) return i;
        return -1;
    }

    private static void OpenCatalogue(SceneObject catalogue, SceneObject buy, SceneObject order, Action showList)
    {
        // one item at a time: a second purchase would leave the first following the aim for good
        if (order.ActiveSelf) return;
        // The buy button is hidden at every opening, so one left over from an earlier choice is
        // not offered again. The panel is made active before showList picks what it shows.
        catalogue.SetActive(true);
        buy.SetActive(false);
        showList();
        GameManager.instance?.PlayClickSound();
    }

    // under the wallet and the trash count, clear of the touch buttons in the lower right
    private static SceneObject AimButton(Scene scene, Transform parent, string name, string caption, float y, Action click)
    {
        // Callers pass y as 90, 160 and 230, which stacks buttons of height 60 with gaps of 10.
        // They are hidden at once because whether they apply depends on what the player aims at.
        var o = UiKit.Button(scene, name, parent, caption, r => r.At(UiAnchor.TopRight, new(-24, y), new(150, 60)), click, UiKit.Glass).SceneObject;
        o.SetActive(false);
        return o;
    }

    // Two rows of cards fit the list of a full-height panel, so no card is cut off; the scroll bar shows there are more.
    private const float CardWidth = 186, CardHeight = 178, CardGap = 8, GridPadding = 4;
    /// <summary>The strip at the catalogue's bottom kept for the Buy button (its 58 and 14 below it) and a gap.</summary>
    private const float BuyStrip = 80;
    /// <summary>
    /// The texture panel is 284 high, and its insets of 40 and 10 leave 234 for the choices. Two
    /// rows need 2 * 112 + 8 = 232, so a larger cell or gap calls for a taller panel.
    /// </summary>
    private const float TextureCell = 112, TextureGap = 8;

    private static SceneObject BuildCatalogue(Scene scene, Transform parent, FurnishingHudRefs refs, PlaceItem placer,
        out ScrollerManager scrollers, out SceneObject header, out SceneObject[] lists, out SceneObject buy)
    {
        var panel = UiKit.Image(scene, "ItemScroller", parent, UiKit.Glass, r => r.Span(new(0, 0), new(0, 1), new(20, 90), new(640, -20)), blocks: true).SceneObject;
        var t = panel.Transform;
        UiKit.Image(scene, "Stripe", t, UiKit.Accent, r => r.Span(new(0, 0), new(1, 0), new(0, 0), new(0, 6)));
        var title = UiKit.Text(scene, "Title", t, "Furniture", 30, r => r.Span(new(0, 0), new(1, 0), new(20, 10), new(-70, 56)), bold: true, align: HorizontalAlign.Left);

        header = UiKit.Rect(scene, "Header", t, r => r.Span(new(0, 0), new(1, 0), new(16, 62), new(-16, 150)));
        header.Add<GridLayout>(g => { g.Columns = 7; g.CellSize = new(80, 40); g.Spacing = new(4, 4); g.FitHeight = false; });

        // down to the Buy button whatever the panel's height (a banner shortens it): over the cards, the button hid
        // the second row's names and prices; a row that does not fit scrolls
        var listArea = UiKit.Rect(scene, "Lists", t, r => r.Span(new(0, 0), new(1, 1), new(10, 156), new(-10, -BuyStrip)));
        var categoryLists = new SceneObject[ScrollerManager.CategoryTags.Count];
        lists = categoryLists;
        var contents = new Transform[categoryLists.Length];
        for (int c = 0; c < categoryLists.Length; c++)
        {
            var list = UiKit.Rect(scene, $"List {ScrollerManager.CategoryTags[c]}", listArea.Transform, r => r.Fill());
            var area = list.Add<ScrollArea>(a => a.WheelStep = CardHeight + CardGap); // a row of cards per notch
            var content = UiKit.Rect(scene, "Content", list.Transform, r => r.Span(new(0, 0), new(1, 0)));
            content.Add<GridLayout>(g =>
            {
                g.Columns = 3;
                g.CellSize = new(CardWidth, CardHeight);
                g.Spacing = new(CardGap, CardGap);
                g.Padding = new(GridPadding, GridPadding);
            });
            UiKit.ScrollBar(scene, "ScrollBar", list.Transform, area, r => r.Span(new(1, 0), new(1, 1), new(-10, GridPadding), new(-2, -GridPadding)))
                .AlwaysShow = true;
            contents[c] = content.Transform;
            list.SetActive(false);
            categoryLists[c] = list;
        }

        var log = scene.Runtime?.Log;
        var cards = new List<UiImage>();
        var marks = panel.Add<ChoiceMarks>(m => m.face = UiKit.GlassLight);
        for (int i = 0; i < refs.Entries.Count; i++)
        {
            var e = refs.Entries[i];
            if (e.Category < 0 || e.Category >= lists.Length)
            {
                log?.Warning($"FurnishingHud: '{e.Id}' has category {e.Category}, outside the {lists.Length} lists; left out");
                continue;
            }
            int card = cards.Count;
            cards.Add(Entry(scene, contents[e.Category], e, i, () => marks.Choose(card)));
        }
        marks.options = [.. cards];

        var s = panel.Add<ScrollerManager>(m => m.scroller = categoryLists);
        var h = header;
        var tabs = new UiImage[lists.Length];
        for (int c = 0; c < lists.Length; c++)
        {
            int category = c;
            var tab = UiKit.Button(scene, $"Tab {ScrollerManager.CategoryTags[c]}", h.Transform, CatalogueCategories.Names[c], r => r.Fill(), () => s.ShowCategory(category), UiKit.GlassLight, 15);
            tabs[c] = tab.SceneObject.Get<UiImage>()!;
        }
        s.header = header;
        // "Add" opens the aimed item's list without the tabs; this brings them back
        var showTabs = UiKit.Button(scene, "ShowTabs", t, "All categories", r => r.At(UiAnchor.TopLeft, new(16, 84), new(220, 44)),
            () => s.ShowCategory(Velm_RaycastManager.ScrollerIndex), UiKit.GlassLight, 20).SceneObject;
        showTabs.SetActive(false);
        s.showTabs = showTabs;
        panel.Add<ChoiceMarks>(m =>
        {
            m.options = tabs;
            m.follow = () => Velm_RaycastManager.ScrollerIndex;
            m.changed = c => title.Text = c >= 0 && c < CatalogueCategories.Names.Count ? $"Furniture: {CatalogueCategories.Names[c]}" : "Furniture";
        });
        scrollers = s;

        UiKit.Text(scene, "BuyHint", t, "Choose a piece to buy it", 20, r => r.At(UiAnchor.Bottom, new(0, -30), new(280, 40)), UiKit.Muted);
        var buyButton = UiKit.Button(scene, "BuyButton", t, "Buy : 0", r => r.At(UiAnchor.Bottom, new(0, -14), new(280, 58)), null, UiKit.Good, 26);
        buyButton.AddOperation(placer, nameof(PlaceItem.BuyandSpawnItem));
        buy = buyButton.SceneObject;
        buy.SetActive(false);

        var p = panel;
        var b = buy;
        UiKit.Button(scene, "Close", t, "X", r => r.At(UiAnchor.TopRight, new(-12, 12), new(46, 46)), () =>
        {
            p.SetActive(false);
            b.SetActive(false);
            GameManager.instance?.PlayClickSound();
        }, UiKit.Bad);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns the card's background so the caller can hand it to ChoiceMarks. A click does two
    /// things: it marks the card through the callback and selects the catalogue item through
    /// SelectItemToDrop, which also gets the empty price label.
    /// </summary>
    private static UiImage Entry(Scene scene, Transform list, CatalogueEntry e, int catalogueIndex, Action chosen)
    {
        var cell = UiKit.Rect(scene, $"Entry {e.Id}", list, _ => { });
        var face = cell.Add<UiImage>(i => i.Color = UiKit.GlassLight);
        var button = cell.Add<Button>();
        button.OnClick.Add(chosen);
        // The parts are stacked within the card's height of 178: picture from 6 to 118, name to
        // 146, price to 172.
        UiKit.Image(scene, "Picture", cell.Transform, Color.White, r => r.At(UiAnchor.Top, new(0, 6), new(112, 112)), e.Picture);
        UiKit.Text(scene, "Name", cell.Transform, e.DisplayName, 18, r => r.Span(new(0, 0), new(1, 0), new(6, 118), new(-6, 146)));
        var price = UiKit.Text(scene, "Price", cell.Transform, "", 20, r => r.Span(new(0, 0), new(1, 0), new(6, 146), new(-6, 172)), UiKit.Coin, bold: true);
        var select = cell.Add<SelectItemToDrop>(s => { s.prefabIndex = catalogueIndex; s.price = e.Price; s.text = price; });
        button.AddOperation(select, nameof(SelectItemToDrop.SelectItem));
        return face;
    }

    /// <summary>The question before an item is thrown away for good.</summary>
    public static string DiscardText(string name) => $"Throw away the {name}? It is not refunded.";

    private static SceneObject BuildPlaceOrder(Scene scene, Transform parent, FurnishingHudRefs refs, PlaceItem placer, out SceneObject place, out SceneObject question)
    {
        var bar = UiKit.Image(scene, "PlaceOrder", parent, UiKit.Glass, r => r.At(UiAnchor.Top, new(0, 90), new(700, 92)), blocks: true).SceneObject;
        var t = bar.Transform;
        float step = refs.RotateStep;
        UiKit.Button(scene, "RotateLeft", t, "Turn left", r => r.At(UiAnchor.Left, new(14, 0), new(150, 64)), () => placer.RotateItem(-step), UiKit.GlassLight);
        UiKit.Button(scene, "RotateRight", t, "Turn right", r => r.At(UiAnchor.Left, new(178, 0), new(150, 64)), () => placer.RotateItem(step), UiKit.GlassLight);
        var b = bar;
        place = UiKit.Button(scene, "PlaceItem", t, "Place", r => r.At(UiAnchor.Right, new(-178, 0), new(150, 64)), () =>
        {
            placer.PlaceItemInEnv();
            b.SetActive(false);
        }, UiKit.Good).SceneObject;
        place.SetActive(false);
        // one key must not lose what the item cost: ask first
        var ask = UiKit.Panel(scene, "DiscardQuestion", parent, "Throw it away?", new(560, 270), out var box, closeButton: false);
        var text = UiKit.Text(scene, "Text", box, "", 24, r => r.Span(new(0, 0), new(1, 0), new(30, 80), new(-30, 170)));
        UiKit.Button(scene, "DiscardYes", box, "Throw away", r => r.At(UiAnchor.Bottom, new(-110, -26), new(200, 58)), () =>
        {
            ask.SetActive(false);
            placer.DiscardITem();
            b.SetActive(false);
        }, UiKit.Bad);
        var keep = UiKit.Button(scene, "DiscardNo", box, "Keep it", r => r.At(UiAnchor.Bottom, new(110, -26), new(200, 58)), () => ask.SetActive(false), UiKit.GlassLight);
        GameContexts.Guard(ask, GameContexts.Dialog, keep.SceneObject);
        UiKit.Button(scene, "Discard", t, "Discard", r => r.At(UiAnchor.Right, new(-14, 0), new(150, 64)), () =>
        {
            if (placer.spawnedItem is not { IsLive: true } held) return;
            text.Text = DiscardText(ItemHolder.DisplayName(held.Get<item>()?.index ?? -1));
            ask.SetActive(true);
        }, UiKit.Bad);
        bar.SetActive(false);
        question = ask;
        return bar;
    }

    private static SceneObject BuildTextureChoice(Scene scene, Transform parent, FurnishingHudRefs refs, out Velm_changeTexture changer)
    {
        var panel = UiKit.Image(scene, "TextureScroller", parent, UiKit.Glass, r => r.At(UiAnchor.Top, new(0, 90), new(820, 284)), blocks: true).SceneObject; // clear of the trash count on the right
        var t = panel.Transform;
        UiKit.Text(scene, "Title", t, "Textures", 22, r => r.Span(new(0, 0), new(1, 0), new(16, 6), new(-150, 36)), UiKit.Muted, HorizontalAlign.Left);
        var area = UiKit.Rect(scene, "Choices", t, r => r.Span(new(0, 0), new(1, 1), new(10, 40), new(-150, -10)));
        area.Add<ScrollArea>(a => a.WheelStep = TextureCell + TextureGap); // a row of textures per notch
        var content = UiKit.Rect(scene, "Content", area.Transform, r => r.Span(new(0, 0), new(1, 0)));
        // two whole rows in view; the scroll bar tells there are more
        content.Add<GridLayout>(g => { g.Columns = 0; g.CellSize = new(TextureCell, TextureCell); g.Spacing = new(TextureGap, TextureGap); });

        var c = panel.Add<Velm_changeTexture>(v => v.Scroller = panel);
        var marks = panel.Add<ChoiceMarks>(m =>
        {
            m.outlineOnly = true;
            // start from what the aimed surface wears now
            m.onShow = () => Velm_RaycastManager.currentMaterialTextureChange?.Get<wallTextureHolder>()?.GetWallTextureIndex() ?? -1;
        });
        var cells = new UiImage[refs.Textures.Count];
        for (int i = 0; i < refs.Textures.Count; i++)
        {
            int number = i;
            var cell = UiKit.Rect(scene, $"Texture {refs.Textures[i].Name}", content.Transform, _ => { });
            cells[i] = cell.Add<UiImage>(img => { img.Color = Color.White; img.Texture = refs.Textures[number]; });
            var button = cell.Add<Button>();
            button.OnClick.Add(() => c.ChangeTexture(number));
            button.OnClick.Add(() => marks.Choose(number));
        }
        marks.options = cells;
        UiKit.ScrollBar(scene, "ScrollBar", t, area.Get<ScrollArea>()!, r => r.Span(new(1, 0), new(1, 1), new(-146, 40), new(-138, -10)));
        var ok = UiKit.Button(scene, "Ok", t, "OK", r => r.At(UiAnchor.Right, new(-16, 0), new(120, 64)), null, UiKit.Good);
        ok.AddOperation(c, nameof(Velm_changeTexture.btnOk));
        panel.SetActive(false);
        changer = c;
        return panel;
    }
}
