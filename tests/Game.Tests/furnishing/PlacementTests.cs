/*
 * Follows an item from the catalogue list to its place in the house: choosing and buying it,
 * moving and turning it with the aim, the red or green place check, putting it down, and taking it
 * up again or discarding it. Some tests go through the HUD's buttons by name, others call the
 * placer or the item directly to look at one step. Contacts, tints and aim controls are worked out
 * as frames run, so each move is followed by Frames before it is checked. PlaceItem.itemToPlace
 * and Velm_RaycastManager's fields are static and carry over between scenes, so a test that
 * depends on a starting value sets it.
 */
using Homestead.Game.Furnishing;
using Homestead.Game.Profile;
using Homestead.Game.World;

namespace Homestead.Game.Tests.Furnishing;

public class PlacementTests
{
    /// <summary>
    /// Throws with the name when no such object is found, and otherwise returns what the button's
    /// Click reports.
    /// </summary>
    private static bool Click(FurnishingScene fs, string name)
    {
        var o = fs.Scene.FindByName(name) ?? throw new InvalidOperationException($"no active '{name}'");
        return o.Get<Button>()!.Click();
    }

    /// <summary>
    /// Two floor tiles meet at x = 0, with their tops at y = 0 and z from -3 to -1. The wall's
    /// front face is at z = -3, just where the tiles end. The lawn lies behind the starting view,
    /// at z from 1 to 3.
    /// </summary>
    private static void Floors(Scene scene)
    {
        FurnishingScene.Surface(scene, "FloorA", "Concrete", new(-1, -0.05f, -2), new(2, 0.1f, 2));
        FurnishingScene.Surface(scene, "FloorB", "Concrete", new(1, -0.05f, -2), new(2, 0.1f, 2));
        FurnishingScene.Surface(scene, "Wall", "wallKitchen", new(0, 1, -3.05f), new(4, 2, 0.1f));
        FurnishingScene.Surface(scene, "Lawn", "Ground", new(0, -0.05f, 2), new(2, 0.1f, 2));
    }

    /// <summary>
    /// Compares whole rotations by the angle between them, so equal turns with different Euler
    /// angles pass, while an unwanted tilt fails.
    /// </summary>
    private static void AssertYaw(float yaw, SceneObject o) =>
        Assert.True(Rotations.Angle(Rotations.FromEulerDegrees(0, yaw, 0), o.Transform.Rotation) < 0.1f,
            $"expected yaw {yaw}, got {o.Transform.EulerAngles}");

    /// <summary>
    /// The number is the position of the category's list in the HUD, so the order of the table
    /// matters as much as the spelling. Case and spaces count: "kitchen Item" is 9, "kitchenItem"
    /// is unknown and gives -1.
    /// </summary>
    [Theory]
    [InlineData("bed", 0)]
    [InlineData("carpet", 1)]
    [InlineData("chair", 2)]
    [InlineData("pillow", 3)]
    [InlineData("cupBoard", 4)]
    [InlineData("Kitchen_Counter", 5)]
    [InlineData("roofLamp", 6)]
    [InlineData("Painting", 7)]
    [InlineData("table", 8)]
    [InlineData("kitchen Item", 9)]
    [InlineData("plant", 10)]
    [InlineData("sofa", 11)]
    [InlineData("washroomItem", 12)]
    [InlineData("Sofa", -1)]
    [InlineData("kitchenItem", -1)]
    [InlineData("", -1)]
    public void CategoryTable_MatchesTagsExactly(string tag, int category) => Assert.Equal(category, ScrollerManager.CategoryOf(tag));

    [Fact]
    public void Hud_HasOneListPerCategory_InTableOrder_EachEntryInItsList()
    {
        using var fs = new FurnishingScene();
        Assert.Equal(13, fs.Parts.Lists.Length);
        Assert.Equal(ScrollerManager.CategoryTags.Select(t => $"List {t}"), fs.Parts.Lists.Select(l => l.Name));
        for (int i = 0; i < fs.Entries.Count; i++)
        {
            // Category picks the list, but prefabIndex is the position in the whole catalogue: the
            // painting is alone in list 7 and still carries index 2.
            var entry = fs.Parts.Lists[fs.Entries[i].Category].Transform.Find($"Content/Entry {fs.Entries[i].Id}")!.SceneObject;
            Assert.Equal(i, entry.Get<SelectItemToDrop>()!.prefabIndex);
            Assert.Same(fs.Entries[i].Picture, entry.Transform.Find("Picture")!.SceneObject.Get<UiImage>()!.Texture);
            Assert.Equal(fs.Entries[i].DisplayName, entry.Transform.Find("Name")!.SceneObject.Get<Label>()!.Text);
        }
    }

    [Theory]
    [InlineData(0, "Free", "Buy : 0")]
    [InlineData(30, "30", "Buy : 30")]
    public void Entry_ShowsFreeOrItsPrice_BuyButtonAlwaysShowsTheNumber(int price, string listed, string armed)
    {
        using var fs = new FurnishingScene(entries: [FurnishingScene.Entry("sofa", "sofa", 11, price, ["Concrete"], [])]);
        Assert.True(Click(fs, "Shop"));
        Assert.True(Click(fs, "Tab sofa"));
        fs.Frames(1);
        Assert.Equal(listed, fs.Scene.FindByName("Entry sofa")!.Transform.Find("Price")!.SceneObject.Get<Label>()!.Text);
        Assert.False(fs.Parts.BuyButton.ActiveSelf);

        Assert.True(Click(fs, "Entry sofa"));
        Assert.True(fs.Parts.BuyButton.ActiveSelf);
        // The label is taken as the button's first child, so another child put before it would
        // break this check.
        Assert.Equal(armed, fs.Parts.BuyButton.Transform.GetChild(0).SceneObject.Get<Label>()!.Text);
        // Choosing a card only points at the template; a copy is made when the item is bought.
        Assert.Same(fs.Holder.Items[0], PlaceItem.itemToPlace);
        Assert.Equal(price, fs.Parts.Placer.itemPrice);
    }

    /// <summary>
    /// A price equal to the balance is accepted: 100 for 100 leaves 0, while 101 is refused and
    /// leaves the 100 untouched. A free item can be bought with no coins at all.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(100, 101, false)]
    [InlineData(0, 0, true)]
    public void Buying_AtExactlyTheBalanceWorks_OneCoinShortOpensTheStore(int coins, int price, bool bought)
    {
        // No house and no surface rotations, so nothing replaces the start rotation of 30 degrees
        // before it is checked.
        using var fs = new FurnishingScene(entries: [FurnishingScene.Entry("sofa", "sofa", 11, price, ["Concrete"], [], startRotation: new(0, 30, 0))]);
        Constants.Coins = coins;
        Click(fs, "Shop");
        Click(fs, "Tab sofa");
        Click(fs, "Entry sofa");
        Assert.True(Click(fs, "BuyButton"));

        var placer = fs.Parts.Placer;
        Assert.Equal(bought ? coins - price : coins, Constants.Coins);
        Assert.Equal(!bought, fs.Hud.Store!.ActiveSelf);
        Assert.Equal(!bought, fs.Parts.ItemScroller.ActiveSelf);
        Assert.Equal(bought, fs.Parts.PlaceOrder.ActiveSelf);
        Assert.Equal(!bought, fs.Parts.BuyButton.ActiveSelf);
        if (!bought)
        {
            Assert.Null(placer.spawnedItem);
            Assert.Empty(fs.Scene.FindAll<item>(includeInactive: true));
            // Nothing was spawned, so the checks on the copy apply only to a purchase.
            return;
        }
        Assert.Equal((coins - price).ToString(), fs.Hud.cashInScroller!.Text);
        Assert.Equal((coins - price).ToString(), fs.Hud.cashInStore!.Text);
        var copy = placer.spawnedItem!;
        Assert.NotSame(fs.Holder.Items[0], copy);
        Assert.Same(placer.Transform, copy.Get<item>()!.objectToFollow);
        AssertYaw(30, copy);
        // Buying saves no record; that happens when the item is put down.
        Assert.Empty(ItemHolder.itemPrefsData);
    }

    [Fact]
    public void PlaceCheck_RedWhileTouchingAWall_GreenOnTwoFloorsAlone()
    {
        using var fs = new FurnishingScene(house: Floors);
        // The sofa is 0.8 deep, so at z = -2.7 it reaches back to -3.1, 0.1 into the wall. In x it
        // spans -0.4 to 0.4 and so rests on both tiles.
        var sofa = fs.Scene.Copy(fs.Holder.Items[0], null, new Vector3(0, 0, -2.7f), Quaternion.Identity);
        var it = sofa.Get<item>()!;
        var body = sofa.Get<MeshRenderer>()!;
        var legs = sofa.Transform.Find("Legs")!.SceneObject.Get<MeshRenderer>()!;
        // Two material slots on the body and one on the legs: the tint has to cover child
        // renderers too.
        Assert.Equal(3, it.orignalMaterial.Count);

        fs.Frames();
        // The list has one entry per surface touched, not per tag, so the two tiles give
        // "Concrete" twice. It is sorted because the order of contact does not matter here.
        Assert.Equal(["Concrete", "Concrete", "wallKitchen"], it.tagscollided.Order());
        Assert.False(fs.Parts.PlaceButton.ActiveSelf);
        Assert.Equal([item.Red, item.Red, item.Red], new[] { body.Materials[0], body.Materials[1], legs.Materials[0] }.Select(m => m.MainColor));

        // Now it reaches back only to z = -2.4, clear of the wall, and a single forbidden contact
        // no longer blocks it.
        sofa.Transform.Position = new Vector3(0, 0, -2);
        fs.Frames();
        Assert.Equal(["Concrete", "Concrete"], it.tagscollided);
        Assert.True(fs.Parts.PlaceButton.ActiveSelf);
        Assert.Equal([item.Green, item.Green, item.Green], new[] { body.Materials[0], body.Materials[1], legs.Materials[0] }.Select(m => m.MainColor));
        // the tint is the copy's own: the template keeps its colours
        Assert.Equal(Color.White, fs.Holder.Items[0].Get<MeshRenderer>()!.Materials[0].MainColor);

        // In the air it touches nothing. An empty list counts as not placeable, so at least one
        // allowed contact is needed.
        sofa.Transform.Position = new Vector3(0, 1.5f, -2);
        fs.Frames();
        Assert.Empty(it.tagscollided);
        Assert.False(fs.Parts.PlaceButton.ActiveSelf);
        Assert.Equal(item.Red, body.Materials[0].MainColor);

        // put down: white, and overlap events no longer count
        sofa.Transform.Position = new Vector3(0, 0, -2);
        fs.Frames();
        it.PlaceItem(true);
        fs.Frames();
        Assert.Equal(item.White, body.Materials[1].MainColor);
        Assert.Single(ItemHolder.itemPrefsData);
    }

    [Fact]
    public void NoPlaceableTags_NeverShowsThePlaceControl()
    {
        using var fs = new FurnishingScene(entries: [FurnishingScene.Entry("rug", "carpet", 1, 0, [], [])], house: Floors);
        // Spans x from -1.4 to -0.6, on FloorA alone. The contact is recorded as usual, but with
        // no allowed tags it can never make the rug placeable.
        var rug = fs.Scene.Copy(fs.Holder.Items[0], null, new Vector3(-1, 0, -2), Quaternion.Identity);
        fs.Frames();
        Assert.Equal(["Concrete"], rug.Get<item>()!.tagscollided);
        Assert.False(fs.Parts.PlaceButton.ActiveSelf);
    }

    [Fact]
    public void Rotation_SurvivesOnSurfacesOfTheSameTag_ANewTagAppliesItsOwn()
    {
        // All three tags may be stood on, but "Ground" has no rotation of its own, which is the
        // case tried on the lawn.
        CatalogueEntry[] entries =
        [
            FurnishingScene.Entry("sofa", "sofa", 11, 0, ["Concrete", "wallKitchen", "Ground"],
                [new RotationSpec("Concrete", new(0, 90, 0)), new RotationSpec("wallKitchen", new(0, 180, 0))], axis: 1),
        ];
        using var fs = new FurnishingScene(entries: entries, house: Floors);
        var placer = fs.Parts.Placer;
        fs.LookAt(new Vector3(-1, 0, -2));
        placer.SetItemToPlace(fs.Holder.Items[0], false, 0);
        placer.BuyandSpawnItem();
        var sofa = placer.spawnedItem!;
        var it = sofa.Get<item>()!;

        // bought: the first step ran at once
        Assert.True(Vector3.Distance(new Vector3(-1, 0, -2), sofa.Transform.Position) < 1e-3f);
        // The yaw is that of the "Concrete" rotation, already in place of the start rotation of
        // zero.
        AssertYaw(90, sofa);
        Assert.Equal("Concrete", it.CurentTag);

        // The turn is added to the present yaw: 90 + 45 = 135.
        placer.RotateItem(45);
        AssertYaw(135, sofa);

        // FloorB is another object with the same tag. The rotation is applied only when the tag
        // changes, so the player's turn is kept.
        fs.LookAt(new Vector3(1, 0, -2.5f));
        fs.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(1, 0, -2.5f), sofa.Transform.Position) < 1e-3f);
        AssertYaw(135, sofa);

        // placeable but without an orientation of its own: moves, keeps its turn and the last tag
        fs.LookAt(new Vector3(0.5f, 0, 1.5f));
        fs.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 1.5f), sofa.Transform.Position) < 1e-3f);
        AssertYaw(135, sofa);
        Assert.Equal("Concrete", it.CurentTag);

        // A point on the wall's front face. The new tag sets its own yaw of 180 and replaces the
        // 135.
        fs.LookAt(new Vector3(0.5f, 1, -3));
        fs.Frames(1);
        AssertYaw(180, sofa);
        Assert.Equal("wallKitchen", it.CurentTag);

        // Back on concrete the tag has changed again, so the yaw is 90 and the earlier turn of 45
        // is not restored.
        fs.LookAt(new Vector3(-1, 0, -2));
        fs.Frames(1);
        AssertYaw(90, sofa);

        // aim at nothing it may stand on: it stays
        var at = sofa.Transform.Position;
        // Steeply upwards, passing over the wall, whose top is at y = 2.
        fs.LookAt(FurnishingScene.Eye + new Vector3(0, 5, -1));
        fs.Frames(1);
        Assert.Equal(at, sofa.Transform.Position);

        // Gives the place check time to settle on the spot where the sofa stayed, as PlaceItem can
        // be clicked only once its button is shown.
        fs.Frames(3);
        Assert.True(fs.Parts.PlaceButton.ActiveSelf);
        Assert.True(Click(fs, "PlaceItem"));
        var record = Assert.Single(ItemHolder.itemPrefsData);
        Assert.Equal(at, record.position);
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), record.rotation) < 0.01f);
        Assert.False(fs.Parts.PlaceOrder.ActiveSelf);
    }

    [Fact]
    public void Aim_AtAnItem_OffersEditAndAdd_SetsTheCategory_AnUnknownTagKeepsIt()
    {
        // The vase's entry has category 10, but its tag "vase" is not in the category table.
        // Aiming goes by the tag, so it finds no category.
        CatalogueEntry[] entries = [.. FurnishingScene.Catalogue(), FurnishingScene.Entry("vase", "vase", 10, 5, ["Concrete"], [])];
        using var fs = new FurnishingScene(entries: entries, house: Floors);
        // Static, so it is set to a value other than the sofa's 11; the 11 below must then come
        // from this aim.
        Velm_RaycastManager.ScrollerIndex = 0;
        var sofa = fs.Scene.Copy(fs.Holder.Items[0], null, new Vector3(0, 0, -1.5f), Quaternion.Identity);
        sofa.Get<item>()!.PlaceItem(true);
        var vase = fs.Scene.Copy(fs.Holder.Items[3], null, new Vector3(1.2f, 0, -1), Quaternion.Identity);
        vase.Get<item>()!.PlaceItem(true);

        // Halfway up the sofa's box, which is 0.6 high.
        fs.LookAt(new Vector3(0, 0.3f, -1.5f));
        fs.Frames(1);
        Assert.Same(sofa, fs.Parts.Ray.AimedObject);
        Assert.Equal(11, Velm_RaycastManager.ScrollerIndex);
        Assert.True(fs.Parts.EditButton.ActiveSelf);
        Assert.True(fs.Parts.AddButton.ActiveSelf);
        Assert.False(fs.Parts.TextureButton.ActiveSelf);

        Assert.True(Click(fs, "AddItem"));
        // Exactly one list is open, the aimed sofa's, and the header with the tabs stays hidden.
        Assert.Equal(Enumerable.Range(0, 13).Select(i => i == 11), fs.Parts.Lists.Select(l => l.ActiveSelf));
        Assert.False(fs.Parts.Header.ActiveSelf);
        Click(fs, "Close");

        fs.LookAt(new Vector3(1.2f, 0.3f, -1));
        fs.Frames(1);
        Assert.Same(vase, fs.Parts.Ray.AimedObject);
        // An unknown tag leaves the last category, the sofa's 11, in place, though the vase can
        // still be edited.
        Assert.Equal(11, Velm_RaycastManager.ScrollerIndex);
        Assert.True(fs.Parts.EditButton.ActiveSelf);

        fs.LookAt(FurnishingScene.Eye + Vector3.UnitY);
        fs.Frames(1);
        Assert.False(fs.Parts.EditButton.ActiveSelf);
        Assert.False(fs.Parts.AddButton.ActiveSelf);
    }

    [Fact]
    public void Edit_TakesTheAimedItemUp_DeletesItsRecord_AndHidesTheAimControls()
    {
        using var fs = new FurnishingScene(house: Floors);
        var sofa = fs.Scene.Copy(fs.Holder.Items[0], null, new Vector3(0, 0, -1.5f), Quaternion.Identity);
        sofa.Get<item>()!.PlaceItem(true);
        fs.LookAt(new Vector3(0, 0.3f, -1.5f));
        fs.Frames(1);

        Assert.True(Click(fs, "EditItem"));

        var it = sofa.Get<item>()!;
        Assert.True(it.Enabled);
        Assert.Empty(ItemHolder.itemPrefsData);
        // With its only record gone, slot 0 becomes the end marker.
        Assert.Equal(-1, fs.Rig.Prefs.GetInt("itemDataIndex_0_level0PrefabIndex"));
        // The aimed object itself is taken up, not a copy, and its price of -1 differs from a free
        // item's 0.
        Assert.Same(sofa, fs.Parts.Placer.spawnedItem);
        Assert.Same(sofa, PlaceItem.itemToPlace);
        Assert.Equal(-1, fs.Parts.Placer.itemPrice);
        Assert.Same(fs.Parts.Ray.Transform.Parent, it.objectToFollow);
        Assert.True(fs.Parts.PlaceOrder.ActiveSelf);

        // the placement panel rests the aim: no edit, add or paint controls while placing
        fs.Frames(2);
        Assert.False(fs.Parts.EditButton.ActiveSelf);
        Assert.False(fs.Parts.TextureButton.ActiveSelf);

        // Discarding takes two clicks: the first asks, the second destroys the item.
        Click(fs, "Discard");
        Click(fs, "DiscardYes");
        fs.Frames(1);
        Assert.False(sofa.IsLive);
        Assert.Null(fs.Parts.Placer.spawnedItem);
        Assert.False(fs.Parts.PlaceOrder.ActiveSelf);
    }

    /// <summary>
    /// The tags are case-sensitive: "Wall" and "concrete" are refused. "Ground" is refused too,
    /// though furniture may be allowed to stand on it.
    /// </summary>
    [Theory]
    [InlineData("wallLivingRoom", true)]
    [InlineData("wall", true)]
    [InlineData("Concrete", true)]
    [InlineData("Roof", true)]
    [InlineData("Wall", false)]
    [InlineData("concrete", false)]
    [InlineData("Ground", false)]
    public void Aim_AtASurface_OffersTheTextureControl_ForWallsFloorsAndCeilings(string tag, bool offered)
    {
        using var fs = new FurnishingScene(house: s => FurnishingScene.Surface(s, "Surface", tag, new(0, 1.5f, -1.5f), new(3, 3, 0.1f)));
        fs.LookAt(new Vector3(0, 1.5f, -1.5f));
        fs.Frames(1);
        Assert.Equal(offered, fs.Parts.TextureButton.ActiveSelf);
        // The static target is set only together with the control, so it stays null for a surface
        // that cannot be painted.
        Assert.Equal(offered ? "Surface" : null, Velm_RaycastManager.currentMaterialTextureChange?.Name);
        Assert.False(fs.Parts.EditButton.ActiveSelf);

        // Turns round to where nothing stands. The target is static and would outlast the aim, so
        // it has to be cleared along with the control.
        fs.LookAt(FurnishingScene.Eye + Vector3.UnitZ);
        fs.Frames(1);
        Assert.False(fs.Parts.TextureButton.ActiveSelf);
        Assert.Null(Velm_RaycastManager.currentMaterialTextureChange);
    }
}
