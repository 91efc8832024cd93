/*
 * Drives the gameplay scene with key taps and stepped time and reads back what the player would
 * see: weapon state, furnishing, the controls line, hit and kill marks, the crosshair and the
 * reason an offer waits. House loads a level and Buy puts a paid item in the player's hand; tests
 * build on these and let some seconds pass after a weapon key, since drawing takes time. The tests
 * of item names, key texts and mark angles load no scene and call static helpers directly.
 */
using Homestead.Game.Combat.AI;
using Homestead.Game.Combat.Weapons;
using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Player;
using Homestead.Game.Profile;
using Homestead.Game.Ui;

namespace Homestead.Game.Tests.Player;

/// <summary>What the player sees and presses in a fight in the gameplay scene: weapons and furnishing, the controls line, the hit marks.</summary>
public class FightHudTests
{
    /// <summary>
    /// Marks the level as visited unless a first visit is wanted; the preference has to be written
    /// before the scene loads. A first visit comes with furniture already placed and recorded.
    /// </summary>
    private static GameRig House(int level = 0, bool firstVisit = false)
    {
        var rig = new GameRig();
        if (!firstVisit) rig.Prefs.SetInt($"FirtTime{level}", 1);
        Constants.CurrentLevel = level;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrame();
        return rig;
    }

    private static Velm_WeaponsManager Weapons(GameRig rig) => rig.Runtime.FindFirst<Velm_WeaponsManager>()!;

    /// <summary>
    /// Buys a catalogue item for 70 coins and returns the spawned copy, which is still in hand and
    /// not yet placed. Callers set the balance first: 500 becomes 430.
    /// </summary>
    private static SceneObject Buy(GameRig rig, int index = 0)
    {
        var placer = PlaceItem.instance!;
        placer.SetItemToPlace(rig.Runtime.FindFirst<ItemHolder>()!.Items[index], false, 70);
        placer.BuyandSpawnItem();
        rig.Host.StepFrame();
        return placer.spawnedItem!;
    }

    /// <summary>
    /// The weapon key must end the placing by itself: the item is gone, its 70 coins come back (430
    /// to 500) and the placing context closes.
    /// </summary>
    [Theory]
    [InlineData("FiregunSwitch")]
    [InlineData("MeleeSwitch")]
    public void AWeaponKey_WhileABoughtItemIsInHand_DrawsIt_AndPaysTheItemBack(string key)
    {
        using var rig = House();
        Constants.Coins = 500;
        var item = Buy(rig);
        Assert.Equal(430, Constants.Coins);
        Assert.True(ItemInHand.Held);

        rig.Host.Input.Tap(key);
        rig.Host.AdvanceSeconds(1.5f);

        var w = Weapons(rig);
        Assert.True(key == "FiregunSwitch" ? w.usingGun : w.usingMelee);
        Assert.False(item.IsLive);
        Assert.Equal(500, Constants.Coins);
        Assert.False(ItemInHand.Held);
        Assert.False(rig.Runtime.Contexts.IsActive(GameContexts.Placing));
        Assert.Contains("went back to the shop: 70 coins returned", rig.Runtime.FindByName("itemInteraction")!.Get<Label>()!.Text);
    }

    /// <summary>
    /// usingGun and usingMelee are compared as a pair after each tap, so a weapon left in use
    /// beside the new one fails. The 2.5 seconds have to cover putting one weapon away and drawing
    /// the other.
    /// </summary>
    [Fact]
    public void TheWeaponKeys_KeepWorking_AfterAWeaponWasPutAway()
    {
        using var rig = House();
        var w = Weapons(rig);
        // pistol, then the bat in its place, the bat away, the pistol again
        foreach (var (key, gun, melee) in new[] { ("FiregunSwitch", true, false), ("MeleeSwitch", false, true), ("MeleeSwitch", false, false), ("FiregunSwitch", true, false) })
        {
            rig.Host.Input.Tap(key);
            rig.Host.AdvanceSeconds(2.5f);
            Assert.Equal((gun, melee), (w.usingGun, w.usingMelee));
        }
    }

    [Fact]
    public void AWeaponKey_WhileAPlacedItemIsTakenUp_PutsItBackWhereItStood()
    {
        // the first visit's furniture stands placed and recorded
        using var rig = House(firstVisit: true);
        rig.Host.StepFrames(2);
        // A placed piece has its item component disabled, which tells it from one in hand.
        var placed = rig.Runtime.FindAll<item>().First(i => !i.Enabled).SceneObject;
        var stood = placed.Transform.Position;
        int records = ItemHolder.itemPrefsData.Count;
        // Takes the piece up by hand, with true and -1 where Buy passes false and a price. Its
        // record leaves the list while it is held, so the count falls by one and must be restored
        // when the piece is put back.
        PlaceItem.instance!.SetItemToPlace(placed, true, -1);
        placed.Get<item>()!.SelectItemToReset();
        placed.Get<item>()!.SetData(PlaceItem.instance.Transform);
        PlaceItem.instance.PlaceOrder!.SetActive(true);
        rig.Host.StepFrames(3);
        Assert.Equal(records - 1, ItemHolder.itemPrefsData.Count);

        rig.Host.Input.Tap("FiregunSwitch");
        rig.Host.AdvanceSeconds(1.5f);

        Assert.True(Weapons(rig).usingGun);
        Assert.True(placed.IsLive);
        Assert.False(placed.Get<item>()!.Enabled);
        Assert.True(Vector3.Distance(stood, placed.Transform.Position) < 1e-3f);
        Assert.Equal(records, ItemHolder.itemPrefsData.Count);
        Assert.False(ItemInHand.Held);
    }

    [Fact]
    public void TheDiscardKey_AsksFirst_BackKeepsTheItem_AndOnlyTheAnswerThrowsItAway()
    {
        using var rig = House();
        Constants.Coins = 500;
        var item = Buy(rig);
        // The question starts inactive, so the search has to include inactive objects; Single also
        // fails if there were two.
        var question = rig.Runtime.FindAll<UiRect>(includeInactive: true).Single(r => r.Name == "DiscardQuestion").SceneObject;

        rig.Host.Input.Tap("Discard");
        rig.Host.StepFrames(2);
        Assert.True(question.ActiveSelf);
        Assert.Equal(FurnishingHud.DiscardText(ItemHolder.DisplayName(item.Get<item>()!.index)), question.Transform.Find("Box/Text")!.SceneObject.Get<Label>()!.Text);
        Assert.StartsWith("Throw away the ", question.Transform.Find("Box/Text")!.SceneObject.Get<Label>()!.Text);
        Assert.True(item.IsLive);

        rig.Host.Input.Tap("Back");
        rig.Host.StepFrames(2);
        Assert.False(question.ActiveSelf);
        Assert.True(item.IsLive);
        Assert.True(rig.Runtime.Contexts.IsActive(GameContexts.Placing));

        rig.Host.Input.Tap("Discard");
        rig.Host.StepFrames(2);
        question.Transform.Find("Box/DiscardYes")!.SceneObject.Get<Button>()!.Click();
        rig.Host.StepFrames(2);
        Assert.False(item.IsLive);
        Assert.False(question.ActiveSelf);
        // Still 430: a discarded item is not refunded, unlike one returned by a weapon key.
        Assert.Equal(430, Constants.Coins);
        Assert.False(ItemInHand.Held);
    }

    /// <summary>
    /// Capitals are lowered except in a word such as TV, so "Chest of Drawers" becomes "chest of
    /// drawers" but "TV Stand" becomes "TV stand". An empty name, or an index past the end, as 5 is
    /// in a list of one, gives "item".
    /// </summary>
    [Theory]
    [InlineData("armchair", "armchair")]
    [InlineData("Chest of Drawers", "chest of drawers")]
    [InlineData("TV Stand", "TV stand")]
    [InlineData("", "item")]
    public void ItemNames_ReadAsPartOfASentence(string catalogueName, string said)
    {
        using var rig = new GameRig(registerScenes: false);
        var holder = rig.Scene.Create("Holder").Add<ItemHolder>(h => h.itemNames = [catalogueName]);
        Assert.Equal(said, ItemHolder.DisplayName(0));
        Assert.Equal("item", ItemHolder.DisplayName(5));
        Assert.Equal("Throw away the armchair? It is not refunded.", FurnishingHud.DiscardText("armchair"));
    }

    /// <summary>
    /// An expected part must equal a whole segment between the separators, since Contains here
    /// searches an array and not a string. The lean keys may appear while a weapon is in use and in
    /// no other mode.
    /// </summary>
    [Theory]
    [InlineData(ControlsLine.Mode.Furnishing, "G / K draw", "C catalogue")]
    [InlineData(ControlsLine.Mode.Placing, "Left button place", "G / K draw (puts it back)")]
    [InlineData(ControlsLine.Mode.Firearm, "G / K weapons", "Left button fire", "J reload", "Right button aim", "B (hold) fire mode", "N / M lean")]
    [InlineData(ControlsLine.Mode.Melee, "G / K weapons", "Left button swing", "N / M lean")]
    [InlineData(ControlsLine.Mode.Hidden, "Hidden: no shots or swings from here", "WASD step out", "G / K weapons", "J reload")]
    public void ControlsLine_TellsTheKeysOfEachMode_AsTheyAreBound(ControlsLine.Mode mode, params string[] parts)
    {
        var b = InputBindings.CreateDefault();
        // Three keys are moved off their defaults, so a line with fixed key names would fail.
        Assert.True(b.Rebind(InputNames.MeleeSwitch, InputSource.Of(InputKey.G)));
        Assert.True(b.Rebind(InputNames.FiregunSwitch, InputSource.Of(InputKey.K)));
        Assert.True(b.Rebind(InputNames.WeaponReload, InputSource.Of(InputKey.J)));
        var line = ControlsLine.Describe(b, mode).Split("   |   ");
        foreach (var p in parts) Assert.Contains(p, line);
        Assert.Equal(mode is ControlsLine.Mode.Firearm or ControlsLine.Mode.Melee, line.Any(p => p.EndsWith(" lean", StringComparison.Ordinal)));
    }

    [Fact]
    public void ControlsLine_FollowsWhatThePlayerHolds()
    {
        using var rig = House();
        var text = rig.Runtime.FindByName("ControlsLine")!.Transform.Find("Text")!.SceneObject.Get<Label>()!;
        rig.Host.StepFrames(2);
        Assert.Contains("1 / 2 draw", text.Text);
        rig.Host.Input.Tap("FiregunSwitch");
        rig.Host.AdvanceSeconds(1f);
        Assert.Contains("Left button fire", text.Text);
        Assert.Contains("R reload", text.Text);
        // hidden, the weapon neither fires nor swings: the line says so rather than "fire"
        rig.Runtime.FindByName("Player")!.Get<Velm_Hiding>()!.OnHide(false);
        rig.Host.StepFrame();
        Assert.Contains("Hidden: no shots", text.Text);
        Assert.DoesNotContain("fire", text.Text);
    }

    [Fact]
    public void WithAWeaponDrawn_TheMoveAndPaintControlsHide()
    {
        using var rig = House();
        var ray = rig.Runtime.FindFirst<Homestead.Game.World.Velm_RaycastManager>()!;
        // aim at the floor right below: in reach and texturable
        ray.Transform.Parent!.LookAt(ray.Transform.Parent.Position + new Vector3(0, -1, -0.05f));
        rig.Host.StepFrames(2);
        // Shown before the draw, so its disappearance below is the weapon's doing.
        Assert.True(ray.buttonChangeTexture!.ActiveSelf);
        rig.Host.Input.Tap("FiregunSwitch");
        rig.Host.AdvanceSeconds(1f);
        Assert.True(Weapons(rig).usingGun);
        Assert.False(ray.buttonChangeTexture.ActiveSelf);
        Assert.False(ray.buttonEditItem!.ActiveSelf);
        // asking to paint says why it does not
        var hint = rig.Runtime.FindAll<UiRect>(includeInactive: true).Single(r => r.Name == "GetCloser").SceneObject;
        rig.Host.Input.Tap("Paint");
        rig.Host.StepFrames(2);
        Assert.True(hint.ActiveSelf);
        Assert.Equal(AimCrosshair.ArmedText(Homestead.Game.World.FarKind.Surface), hint.Transform.Find("Text")!.SceneObject.Get<Label>()!.Text);
    }

    /// <summary>
    /// Degrees run clockwise from straight ahead, seen from above; in the result X is 1 at the
    /// right edge and Y is -1 at the top. At 45 degrees the mark sits in the corner, (1, -1), not
    /// on a circle at about (0.71, -0.71).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f)]       // ahead: the top edge
    [InlineData(90f, 1f, 0f)]       // to the right
    [InlineData(-90f, -1f, 0f)]
    [InlineData(180f, 0f, 1f)]      // behind: the bottom edge
    [InlineData(45f, 1f, -1f)]      // the corner
    public void AHitMark_SitsOnTheEdgeTowardTheAttacker(float degrees, float x, float y)
    {
        using var rig = new GameRig(registerScenes: false);
        var view = rig.Scene.Create("View", null, new Vector3(2, 1.6f, 3)).Transform;
        view.EulerAngles = new Vector3(-20, 30, 0); // looking a little down, as a player at a zombie's legs
        // The view is tilted, so forward and right are flattened and normalised; the direction to
        // the attacker is measured round the vertical axis, not along the line of sight.
        var flatForward = Vector3.Normalize(view.Forward with { Y = 0 });
        var flatRight = Vector3.Normalize(view.Right with { Y = 0 });
        float a = degrees * MathF.PI / 180f;
        // an attacker 2 m away in that direction round the view, lower than the eye
        var attacker = view.Position + (flatForward * MathF.Cos(a) + flatRight * MathF.Sin(a)) * 2 - Vector3.UnitY;
        float angle = CombatFeedback.AngleFrom(view, attacker);
        // Brings the difference into -180 to 180 before taking its size, so that angles a full
        // turn apart agree: for -180 against 180 it is -360 % 360 = 0, then 540 % 360 - 180 = 0.
        Assert.InRange(MathF.Abs(((angle - degrees) % 360 + 540) % 360 - 180), 0, 0.5f);
        var e = CombatFeedback.EdgeFor(angle);
        Assert.Equal(x, e.X, 0.01f);
        Assert.Equal(y, e.Y, 0.01f);
    }

    /// <summary>
    /// The hurt mark is placed from the attack position given to TakeDamage, while the kill is
    /// noticed from a zombie's health being set to 0, with no blow dealt. The flashes are checked
    /// against 0.9 and not 1, which leaves room for some fading within the frame.
    /// </summary>
    [Fact]
    public void EveryHurt_Flashes_AndMarksTheSideItCameFrom_AndAKillFlashesToo()
    {
        using var rig = House();
        var feedback = rig.Runtime.FindFirst<CombatFeedback>()!;
        var health = rig.Runtime.FindFirst<Velm_PlayerHealth>()!;
        var view = feedback.view!;
        rig.Host.StepFrames(2);
        Assert.Equal(0, feedback.HurtFlash);

        // at full health, from the player's right
        health.TakeDamage(1f, view.Position + view.Right * 2);
        rig.Host.StepFrame();
        Assert.True(feedback.HurtFlash > 0.9f);
        var mark = feedback.marks.Single(m => m.SceneObject.ActiveSelf);
        Assert.True(mark.Layout!.AnchoredPosition.X > 500 && MathF.Abs(mark.Layout.AnchoredPosition.Y) < 1, $"{mark.Layout.AnchoredPosition}");
        Assert.Equal(new Vector2(84, 300), mark.Layout.Size); // long up the right edge
        rig.Host.AdvanceSeconds(2);
        Assert.Equal(0, feedback.HurtFlash);
        Assert.DoesNotContain(feedback.marks, m => m.SceneObject.ActiveSelf);

        var zombie = rig.Runtime.FindAll<Velm_AIZombieStateMachine>().First();
        zombie.health = 0;
        rig.Host.StepFrame();
        Assert.Equal(1, feedback.Kills);
        Assert.True(feedback.KillFlash > 0.9f);
        Assert.True(feedback.killSource!.IsPlaying);
    }

    /// <summary>
    /// Follows the gate's reason through time. The second tap puts the pistol away; one second
    /// later the weapon is gone but the tap still counts as key use, and after another second
    /// nothing holds the offer back.
    /// </summary>
    [Fact]
    public void TheOfferWaits_WhileAWeaponIsDrawnOrKeysArePressed()
    {
        using var rig = House();
        var gate = rig.Runtime.FindFirst<OfferGate>()!;
        rig.Host.AdvanceSeconds(2);
        Assert.Null(gate.Reason);
        rig.Host.Input.Tap("FiregunSwitch");
        rig.Host.AdvanceSeconds(2);
        Assert.Equal("a weapon is drawn", gate.Reason);
        rig.Host.Input.Tap("FiregunSwitch");
        rig.Host.AdvanceSeconds(1);
        Assert.False(Weapons(rig).usingGun);
        Assert.Equal("keys are in use", gate.Reason);
        rig.Host.AdvanceSeconds(1);
        Assert.Null(gate.Reason);
        Constants.Coins = 500;
        Buy(rig);
        Assert.Equal("an item is being placed", gate.Reason);
    }

    /// <summary>
    /// A strip kept at the bottom would move the middle of the remaining space upward, while the
    /// view still aims at the middle of the window; the marks must follow the window.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(58)]
    public void TheCrosshairTheHintAndTheKillMark_StayOnTheWindowsMiddle_WhereTheViewAims_WhateverStripABannerKeeps(float strip)
    {
        using var rig = House();
        rig.Runtime.Ui.ReservedBottom = strip;
        var crosshair = rig.Runtime.FindFirst<AimCrosshair>()!;
        crosshair.hintBox!.SetActive(true);
        // a kill shows the kill mark
        rig.Runtime.FindAll<Velm_AIZombieStateMachine>().First().health = 0;
        rig.Host.StepFrames(2);
        float middle = rig.Runtime.Screen.Height / 2f;
        static float Centre(SceneObject o) => o.Get<UiRect>()!.ScreenRect.Y + o.Get<UiRect>()!.ScreenRect.Height / 2;
        // The last argument is a number of decimals, not a tolerance of one pixel.
        Assert.Equal(middle, Centre(crosshair.SceneObject), 1);
        Assert.Equal(middle, Centre(rig.Runtime.FindFirst<CombatFeedback>()!.killMark!.SceneObject), 1);
        // the hint keeps its place below the crosshair
        Assert.Equal(48 * crosshair.SceneObject.FindInParents<Canvas>()!.Scale, Centre(crosshair.hintBox) - middle, 1);
    }
}
