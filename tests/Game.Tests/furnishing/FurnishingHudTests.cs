/*
 * Drives the furnishing HUD without a window: every test builds a FurnishingScene, presses buttons
 * or taps keys, steps frames and then reads which objects are active and how they look. The two
 * aim tests add their own AimCrosshair to the canvas and wire it to the scene's ray, so ring and
 * hint can be read directly. The others reach the catalogue by object name through Face and Click,
 * so renaming a HUD object breaks them. Frames have to run between an action and its check
 * wherever the HUD reacts in its update.
 */
using Homestead.Game.Ui;
using Homestead.Game.World;

namespace Homestead.Game.Tests.Furnishing;

public class FurnishingHudTests
{
    /// <summary>
    /// The distance goes to the box's centre. The box is 0.1 thick, so its near face is 0.05
    /// closer: 1.45 in the first row and 3.95 in the second.
    /// </summary>
    [Theory]
    [InlineData("wallKitchen", 1.5f, AimKind.InReach, false)]
    [InlineData("wallKitchen", 4f, AimKind.TooFar, true)]
    [InlineData("wallKitchen", 9f, AimKind.Nothing, false)]   // past the hint distance too
    [InlineData("Untagged", 1.5f, AimKind.Nothing, false)]    // in reach, but nothing to do with it
    [InlineData("Untagged", 4f, AimKind.Nothing, false)]
    public void Crosshair_ShowsWhatTheAimCanUse_AndAsksToGetCloser(string tag, float distance, AimKind aim, bool hinted)
    {
        // The box is centred at eye height on the view's default direction, -Z, so no LookAt is
        // needed before the aim is read.
        using var fs = new FurnishingScene(house: s => FurnishingScene.Surface(s, "Target", tag, new(0, 1.5f, -distance), new(3, 3, 0.1f)));
        var canvas = fs.Scene.FindByName("Canvas")!.Transform;
        var ring = UiKit.Image(fs.Scene, "Ring", canvas, UiKit.Accent, r => r.Fill());
        var hintBox = UiKit.Rect(fs.Scene, "GetCloser", canvas, r => r.Fill());
        var hint = hintBox.Add<Label>();
        fs.Scene.Create("Crosshair", canvas).Add<AimCrosshair>(a => { a.ray = fs.Parts.Ray; a.ring = ring; a.hintBox = hintBox; a.hint = hint; });

        fs.Frames();

        Assert.Equal(aim, fs.Parts.Ray.Aim);
        // A target too far away is still named, since the hint depends on it. Only Nothing leaves
        // the target null, even where an untagged box stands right in front.
        Assert.Equal(aim == AimKind.Nothing ? null : "Target", fs.Parts.Ray.AimTarget?.Name);
        Assert.Equal(aim == AimKind.InReach, ring.SceneObject.ActiveSelf);
        // the hint waits until the player asks for something out of reach, and goes again a little later
        Assert.False(hintBox.ActiveSelf);
        fs.Rig.Host.Input.Tap("Paint");
        fs.Frames(2);
        Assert.Equal(hinted, hintBox.ActiveSelf);
        if (hinted) Assert.Equal("Get closer to paint", hint.Text);
        // only what is in reach offers its control
        Assert.Equal(aim == AimKind.InReach, fs.Parts.TextureButton.ActiveSelf);
        fs.Rig.Host.AdvanceSeconds(3);
        Assert.False(hintBox.ActiveSelf);
    }

    [Theory]
    [InlineData("trash", "Interact", "Get closer to clean it up")]
    [InlineData("examine", "Interact", "Get closer to examine it")]
    [InlineData("trash", "Paint", null)]     // the paint key asks about surfaces only
    [InlineData("wallKitchen", "Interact", null)]
    public void TrashAndObjectsOutOfReach_GetTheSameHint_WhenThePlayerAsks(string kind, string key, string? expected)
    {
        using var fs = new FurnishingScene(house: s =>
        {
            // "trash" and "examine" stand for a tag plus the component added below; every other
            // kind is used as the tag itself. The near face lies at 3.8, out of reach but close
            // enough for a hint.
            var o = FurnishingScene.Surface(s, "Target", kind == "trash" ? "DestroyOnPick" : kind == "examine" ? "Examine" : kind, new(0, 1.5f, -4), new(0.4f, 0.4f, 0.4f));
            if (kind == "trash") o.Add<Velm_PickandDestroy>();
            if (kind == "examine") o.Add<Velm_InventoryItem>();
        });
        var canvas = fs.Scene.FindByName("Canvas")!.Transform;
        var hintBox = UiKit.Rect(fs.Scene, "GetCloser", canvas, r => r.Fill());
        var hint = hintBox.Add<Label>();
        // No ring is wired here, so the crosshair has to run with its hint alone.
        fs.Scene.Create("Crosshair", canvas).Add<AimCrosshair>(a => { a.ray = fs.Parts.Ray; a.hintBox = hintBox; a.hint = hint; });
        fs.Frames();
        // Every row is TooFar, so a missing hint can only come from a key that does not suit the
        // target.
        Assert.Equal(AimKind.TooFar, fs.Parts.Ray.Aim);
        Assert.False(hintBox.ActiveSelf);

        fs.Rig.Host.Input.Tap(key);
        fs.Frames(2);
        Assert.Equal(expected is not null, hintBox.ActiveSelf);
        if (expected is not null) Assert.Equal(expected, hint.Text);
    }

    [Fact]
    public void Catalogue_MarksTheChosenCardAndTab_AndAddOffersTheWayBackToTheTabs()
    {
        using var fs = new FurnishingScene();
        Assert.True(Click(fs, "Shop"));
        Assert.True(Click(fs, "Tab sofa"));
        fs.Frames(1);
        // Kept in a variable, because the same card is read again after the lamp tab has replaced
        // its list.
        var sofa = Face(fs, "Entry sofa");
        Assert.Equal(UiKit.Chosen, Face(fs, "Tab sofa").Color);
        Assert.Equal(UiKit.GlassLight, Face(fs, "Tab roofLamp").Color);
        Assert.Equal("Furniture: Sofas", fs.Parts.ItemScroller.Transform.Find("Title")!.SceneObject.Get<Label>()!.Text);

        Assert.True(Click(fs, "Entry sofa"));
        Assert.Equal(UiKit.Chosen, sofa.Color);
        Assert.True(sofa.BorderWidth > 0);
        Assert.True(Click(fs, "Tab roofLamp"));
        Assert.True(Click(fs, "Entry lamp"));
        fs.Frames(1);
        // The choice is one for the whole catalogue: choosing the lamp clears the sofa's mark,
        // though the sofa's card is in another list.
        Assert.Equal(UiKit.GlassLight, sofa.Color);
        Assert.Equal(0, sofa.BorderWidth);
        Assert.Equal(UiKit.Chosen, Face(fs, "Tab roofLamp").Color);
        Assert.Equal(UiKit.GlassLight, Face(fs, "Tab sofa").Color);

        // "Add" shows the aimed category's list without the tabs, and a button that brings them back
        Assert.True(Click(fs, "Close"));
        // Aiming at an item normally shows this button. Nothing is aimed at here, so the test
        // shows it by hand and clicks before another frame runs.
        fs.Parts.AddButton.SetActive(true);
        Assert.True(Click(fs, "AddItem"));
        Assert.Equal(UiKit.GlassLight, Face(fs, "Entry lamp").Color); // a fresh look: nothing chosen yet
        Assert.False(fs.Parts.Header.ActiveSelf);
        Assert.True(Click(fs, "ShowTabs"));
        Assert.True(fs.Parts.Header.ActiveSelf);
        Assert.False(fs.Parts.Scrollers.showTabs!.ActiveSelf);
        // List 6 is roofLamp, the tab chosen last; bringing the tabs back must not close it.
        Assert.True(fs.Parts.Lists[6].ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(58)]
    public void TheBuyButton_LiesBelowTheCards_WhateverStripABannerKeeps(float strip)
    {
        using var fs = new FurnishingScene();
        fs.Rig.Runtime.Ui.ReservedBottom = strip;
        Assert.True(Click(fs, "Shop"));
        // Shown by hand, as no card has been chosen. Screen y grows downwards, so "below the
        // cards" means a y of at least the list's y plus its height.
        fs.Parts.BuyButton.SetActive(true);
        fs.Frames(1);
        var lists = fs.Parts.ItemScroller.Transform.Find("Lists")!.SceneObject.Get<UiRect>()!.ScreenRect;
        var buy = fs.Parts.BuyButton.Get<UiRect>()!.ScreenRect;
        Assert.True(buy.Y >= lists.Y + lists.Height, $"the Buy button from y {buy.Y} covers the cards down to {lists.Y + lists.Height}");
        // a full-height panel still shows two whole rows
        if (strip == 0) Assert.True(lists.Height >= 2 * 178 + 8 + 2 * 4 - 4, $"the cards' area is {lists.Height} high");
    }

    private static UiImage Face(FurnishingScene fs, string name) => fs.Scene.FindByName(name)!.Get<UiImage>()!;

    /// <summary>
    /// Returns what the button's own Click reports, for the caller to assert. A name that is not
    /// found throws with that name, so a missing button reads differently from a refused click.
    /// </summary>
    private static bool Click(FurnishingScene fs, string name)
    {
        var o = fs.Scene.FindByName(name) ?? throw new InvalidOperationException($"no active '{name}'");
        return o.Get<Button>()!.Click();
    }
}
