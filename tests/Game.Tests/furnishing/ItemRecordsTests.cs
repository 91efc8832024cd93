/*
 * Checks how placed furniture is written to the preference store and read back. Each level has its
 * own run of slots counted from 0, with three keys per slot (PrefabIndex, position, rotation),
 * ended by a slot whose PrefabIndex is -1. Tests fill the run by placing items with PlaceNew or by
 * writing ItemPrefData records directly, then often call Load, which builds a new scene over the
 * same store. Results are compared in three places: the raw keys, the static
 * ItemHolder.itemPrefsData and the items found in the scene.
 */
using Homestead.Game.Furnishing;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Furnishing;

public class ItemRecordsTests
{
    /// <summary>
    /// The stored form of a zero vector, which the end marker carries as both position and
    /// rotation.
    /// </summary>
    private static readonly string Zero = ArrayPrefs.Encode(Vector3.Zero);

    /// <summary>
    /// Puts a copy of a catalogue template straight down, which registers and saves it. Purchase,
    /// aim and overlap check are passed over, so no coins move. The yaw is in degrees.
    /// </summary>
    private static SceneObject PlaceNew(FurnishingScene fs, int catalogueIndex, Vector3 position, float yaw = 0)
    {
        var o = fs.Scene.Copy(fs.Holder.Items[catalogueIndex], null, position, Rotations.FromEulerDegrees(0, yaw, 0));
        o.Get<item>()!.PlaceItem(true);
        return o;
    }

    /// <summary>
    /// Takes a snapshot of the record keys of all levels, leftovers behind an end marker included.
    /// The dictionary is a new one, so later saves do not change it.
    /// </summary>
    private static Dictionary<string, string> RecordKeys(FurnishingScene fs) =>
        fs.Rig.Prefs.Entries().Where(e => e.Key.StartsWith(ItemPrefData.KeyPrefix, StringComparison.Ordinal)).ToDictionary(e => e.Key, e => e.Value);

    /// <summary>
    /// Reads the list from the store alone, without ItemHolder, so it shows what the next start
    /// would find. A missing key also reads as -1, so the loop ends even where no end marker was
    /// written.
    /// </summary>
    private static List<(int Index, Vector3 Position)> Saved(FurnishingScene fs, int level)
    {
        var list = new List<(int, Vector3)>();
        for (int slot = 0; ; slot++)
        {
            int index = fs.Rig.Prefs.GetInt(ItemPrefData.Key(slot, level, "PrefabIndex"), -1);
            if (index == -1) return list;
            list.Add((index, ArrayPrefs.GetVector3(fs.Rig.Prefs, ItemPrefData.Key(slot, level, "position"), Vector3.Zero)));
        }
    }

    /// <summary>
    /// Existing saves are found only by these exact names, so slot and level must stay plain
    /// numbers without padding.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "PrefabIndex", "itemDataIndex_3_level0PrefabIndex")]
    [InlineData(3, 0, "position", "itemDataIndex_3_level0position")]
    [InlineData(3, 0, "rotation", "itemDataIndex_3_level0rotation")]
    [InlineData(10, 1, "PrefabIndex", "itemDataIndex_10_level1PrefabIndex")]
    public void Keys_AreTheLiteralsWithPlainDecimalNumbers(int slot, int level, string suffix, string key) =>
        Assert.Equal(key, ItemPrefData.Key(slot, level, suffix));

    [Fact]
    public void FirstPlacement_WritesSlotZero_AndTheEndMarkerAtSlotOne()
    {
        using var fs = new FurnishingScene(level: 0);
        var sofa = PlaceNew(fs, 0, new Vector3(1.5f, 0, -2), yaw: 90);

        var keys = RecordKeys(fs);
        // Three keys for the sofa in slot 0 and three for the end marker in slot 1.
        Assert.Equal(6, keys.Count);
        Assert.Equal("0", keys["itemDataIndex_0_level0PrefabIndex"]);
        // Pins the stored text for (1.5, 0, -2) as a literal. Comparing with Encode alone would
        // let a changed encoding pass, though older saves could then no longer be read.
        Assert.Equal("AAAAwD8AAAAAAAAAwA==", keys["itemDataIndex_0_level0position"]);
        Assert.Equal(ArrayPrefs.Encode(sofa.Transform.EulerAngles), keys["itemDataIndex_0_level0rotation"]);
        Assert.Equal("-1", keys["itemDataIndex_1_level0PrefabIndex"]);
        Assert.Equal(Zero, keys["itemDataIndex_1_level0position"]);
        Assert.Equal(Zero, keys["itemDataIndex_1_level0rotation"]);

        // put down: solid, on the placed layer, at rest, holding its record
        var it = sofa.Get<item>()!;
        Assert.False(it.Enabled);
        Assert.Equal(item.PlacedLayer, sofa.Layer);
        Assert.All(sofa.GetAll<Volume>(), v => Assert.False(v.IsTrigger));
        Assert.Same(ItemHolder.itemPrefsData.Single(), it.prefsData);
    }

    [Fact]
    public void Removal_MovesTheRestDown_EndMarkerFollows_OldEndSlotUntouched()
    {
        using var fs = new FurnishingScene();
        var items = new[] { PlaceNew(fs, 0, new(0, 0, -1)), PlaceNew(fs, 1, new(1, 0, -1)), PlaceNew(fs, 2, new(2, 0, -1)) };
        // a value the rewrite would clobber if it reached past the new end marker
        fs.Rig.Prefs.SetString("itemDataIndex_3_level0position", "stale");
        var before = RecordKeys(fs);

        // Taking the sofa up drops its record and saves. Before, slots 0 to 2 hold catalogue
        // indexes 0, 1, 2 and slot 3 the end marker; afterwards slots 0 and 1 hold 1 and 2, and
        // slot 2 is the end marker.
        items[0].Get<item>()!.SelectItemToReset();

        var after = RecordKeys(fs);
        // Still four slots of three keys: a shorter list deletes nothing, it only moves the end
        // marker forward.
        Assert.Equal(before.Count, after.Count);
        Assert.Equal([(1, new Vector3(1, 0, -1)), (2, new Vector3(2, 0, -1))], Saved(fs, 0));
        Assert.Equal("-1", after["itemDataIndex_2_level0PrefabIndex"]);
        Assert.Equal(Zero, after["itemDataIndex_2_level0position"]);
        foreach (string suffix in new[] { "PrefabIndex", "position", "rotation" })
            Assert.Equal(before["itemDataIndex_3_level0" + suffix], after["itemDataIndex_3_level0" + suffix]);
        Assert.Equal(2, ItemHolder.itemPrefsData.Count);
        Assert.True(items[0].Get<item>()!.Enabled);
        Assert.Equal(item.PlacingLayer, items[0].Layer);
    }

    /// <summary>
    /// The list goes from [a, b, c] to [b, c] when a is taken up, to [b, c, a] when it is put down,
    /// and to [c, a] once b is taken up and discarded.
    /// </summary>
    [Fact]
    public void Reload_SpawnsInSaveOrder_AMovedItemLast_ADiscardedOneGone()
    {
        using var fs = new FurnishingScene();
        var a = PlaceNew(fs, 0, new(0, 0, -1), yaw: 90);
        var b = PlaceNew(fs, 1, new(1, 0, -1));
        PlaceNew(fs, 2, new(2, 0, -1));

        // move a: take it up, put it down elsewhere; take b up and throw it away
        a.Get<item>()!.SelectItemToReset();
        a.Transform.Position = new Vector3(3, 0, -1);
        a.Get<item>()!.PlaceItem(true);
        // Hands b to the placer, because DiscardITem acts on the item the placer holds.
        fs.Parts.Placer.SetItemToPlace(b, true, -1);
        b.Get<item>()!.SelectItemToReset();
        fs.Parts.Placer.DiscardITem();
        // Read after the discard, so the check at the end covers the reload alone.
        int coins = Constants.Coins;

        fs.Load(0);

        Assert.Equal([(2, new Vector3(2, 0, -1)), (0, new Vector3(3, 0, -1))], ItemHolder.itemPrefsData.Select(r => (r.PrefabIndex, r.position)));
        // Slot numbers are counted afresh from 0, whatever slots the records had before the move.
        Assert.Equal([0, 1], ItemHolder.itemPrefsData.Select(r => r.itemDataIndex));
        var spawned = fs.Scene.FindAll<item>(includeInactive: true);
        Assert.Equal(2, spawned.Count);
        var sofa = Assert.Single(spawned, s => s.index == 0);
        Assert.Equal(new Vector3(3, 0, -1), sofa.Transform.Position);
        // Compared as an angle with a small tolerance, because the rotation has been stored as
        // Euler angles and converted back.
        Assert.True(Rotations.Angle(Rotations.FromEulerDegrees(0, 90, 0), sofa.Transform.Rotation) < 0.01f);
        Assert.Same(ItemHolder.itemPrefsData[1], sofa.prefsData);
        Assert.All(spawned, s => { Assert.False(s.Enabled); Assert.Equal(item.PlacedLayer, s.SceneObject.Layer); });
        Assert.All(spawned.SelectMany(s => s.SceneObject.GetAll<Volume>()), v => Assert.False(v.IsTrigger));
        Assert.Equal(coins, Constants.Coins);
    }

    [Fact]
    public void OnlyTheCurrentLevelsListIsRead_UpToTheFirstEndMarker()
    {
        using var fs = new FurnishingScene(level: 1);
        // The arguments are level, catalogue index, slot, position and rotation. This record
        // belongs to level 2, so loading level 1 must not pick it up.
        new ItemPrefData(2, 0, 0, new Vector3(1, 0, 1), Vector3.Zero).AddInPrefs(0);
        fs.Load(1);
        Assert.Empty(ItemHolder.itemPrefsData);

        // slot 0 ends level 1's list, whatever later slots hold
        new ItemPrefData(1, -1, 0, Vector3.Zero, Vector3.Zero).AddInPrefs(0);
        // A valid record, but it lies behind the -1 in slot 0 and so is never reached.
        new ItemPrefData(1, 0, 1, new Vector3(1, 0, 1), Vector3.Zero).AddInPrefs(1);
        fs.Load(1);
        Assert.Empty(ItemHolder.itemPrefsData);
        Assert.Empty(fs.Scene.FindAll<item>(includeInactive: true));
    }

    [Fact]
    public void RecordOutsideTheCatalogue_IsSkippedWithALogLine_AndKeptWhenSaving()
    {
        using var fs = new FurnishingScene();
        var prefs = fs.Rig.Prefs;
        // The catalogue has indexes 0 to 2, so 7 and -5 lie outside it. -5 also shows that only -1
        // ends the list, not every negative index.
        int[] stored = [0, 7, -5, 1];
        for (int slot = 0; slot < stored.Length; slot++)
            new ItemPrefData(0, stored[slot], slot, new Vector3(slot, 0, -2), new Vector3(0, slot * 10, 0)).AddInPrefs(slot);
        new ItemPrefData().AddInPrefs(stored.Length);
        string lostPosition = prefs.GetString("itemDataIndex_1_level0position");

        fs.Load(0);

        // All four records stay in memory although only two items are spawned. The save below
        // writes the list from memory, so a record dropped while loading would be lost for good.
        Assert.Equal(stored, ItemHolder.itemPrefsData.Select(r => r.PrefabIndex));
        Assert.Equal([0, 1], fs.Scene.FindAll<item>(includeInactive: true).Select(i => i.index).Order());
        Assert.Equal(2, fs.Rig.Runtime.Log.Recent.Count(l => l.Contains("kept, not placed", StringComparison.Ordinal)));

        PlaceNew(fs, 2, new Vector3(9, 0, 9));
        // The new painting takes slot 4, behind the kept records, which do not change places.
        Assert.Equal([0, 7, -5, 1, 2], Saved(fs, 0).Select(s => s.Index));
        Assert.Equal(lostPosition, prefs.GetString("itemDataIndex_1_level0position"));
        Assert.Equal(ArrayPrefs.Encode(new Vector3(0, 10, 0)), prefs.GetString("itemDataIndex_1_level0rotation"));
    }

    [Fact]
    public void Save_SkipsUnchangedSlots_ButRewritesWhatTheStoreLostSince()
    {
        using var fs = new FurnishingScene();
        for (int i = 0; i < 3; i++) PlaceNew(fs, i, new Vector3(i, 0, -2));
        fs.Rig.Prefs.DeleteKey("itemDataIndex_1_level0position");
        // Stands in place of index 2. A save that compared only with what it last wrote itself
        // would miss this, so it has to look at the store.
        fs.Rig.Prefs.SetInt("itemDataIndex_2_level0PrefabIndex", 7);

        // Holds the writes back until EndFrame, so PendingWrites can be counted in between.
        fs.Rig.Prefs.BeginFrame();
        PlaceNew(fs, 0, new Vector3(5, 0, -2));
        // the two damaged keys, the new slot and the moved end marker; slot 0 and the rest of 1 and 2 were kept
        Assert.Equal(2 + 3 + 3, fs.Rig.Prefs.PendingWrites);
        fs.Rig.Prefs.EndFrame();

        Assert.Equal([(0, new Vector3(0, 0, -2)), (1, new Vector3(1, 0, -2)), (2, new Vector3(2, 0, -2)), (0, new Vector3(5, 0, -2))], Saved(fs, 0));
    }

    [Fact]
    public void RecordWithNonFiniteVectors_LoadsAtZero_AndTheLevelPlaysOn()
    {
        using var fs = new FurnishingScene();
        // One bad component in each vector: the whole vector is read as zero, and each gives its
        // own error line, hence the two expected below.
        new ItemPrefData(0, 0, 0, new Vector3(float.NaN, 0, 0), new Vector3(0, float.PositiveInfinity, 0)).AddInPrefs(0);
        new ItemPrefData().AddInPrefs(1);

        fs.Load(0);
        fs.Frames(10);

        var sofa = Assert.Single(fs.Scene.FindAll<item>(includeInactive: true));
        Assert.Equal(Vector3.Zero, sofa.Transform.Position);
        Assert.Equal(Vector3.Zero, ItemHolder.itemPrefsData.Single().rotation);
        Assert.Equal(2, fs.Rig.Runtime.Log.Recent.Count(l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("non-finite", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASaveStackedWithRecords_PlacesTheFirst256_AndKeepsTheRestAsTheyWere()
    {
        using var fs = new FurnishingScene();
        // 44 more than the 256 that are placed. Each record's x is its slot number, so a lost or
        // swapped record shows up.
        const int stacked = 300;
        for (int slot = 0; slot < stacked; slot++) new ItemPrefData(0, 0, slot, new Vector3(slot, 0, -2), Vector3.Zero).AddInPrefs(slot);
        new ItemPrefData().AddInPrefs(stacked);
        var before = Saved(fs, 0);

        fs.Load(0);
        fs.Frames(2);

        Assert.Equal(ItemHolder.MaxPlacedRecords, fs.Scene.FindAll<item>(includeInactive: true).Count());
        Assert.Single(fs.Rig.Runtime.Log.Recent, l => l.Contains($"holds {stacked} item records; the first 256 are placed, the other {stacked - 256} are kept"));
        // a save of the level (the first record taken away) writes the unplaced records back, moved up one slot
        ItemHolder.itemPrefsData.RemoveAt(0);
        // Called directly, because the list was edited by hand and no item action has triggered a
        // save.
        ItemHolder.instance!.SaveItemData();
        // What stood in slots 1 to 299 now fills slots 0 to 298, the unplaced 44 included.
        Assert.Equal(before.Skip(1), Saved(fs, 0));
    }

    [Fact]
    public void AHouseHoldingAllItCanPutBack_SellsNoMore_AndChargesNothing()
    {
        using var fs = new FurnishingScene();
        // Fills the house to exactly the limit, so the next purchase is the first one over it.
        for (int slot = 0; slot < ItemHolder.MaxPlacedRecords; slot++) new ItemPrefData(0, 0, slot, new Vector3(slot, 0, -2), Vector3.Zero).AddInPrefs(slot);
        new ItemPrefData().AddInPrefs(ItemHolder.MaxPlacedRecords);
        fs.Load(0);
        fs.Frames(2);
        // Set well above the price of 30, so a refusal cannot come from a lack of coins.
        Constants.Coins = 100;

        fs.Parts.Placer.SetItemToPlace(fs.Holder.Items[0], false, 30);
        fs.Parts.Placer.BuyandSpawnItem();
        fs.Frames(1);

        Assert.Equal(100, Constants.Coins);
        Assert.False(ItemInHand.Held);
        Assert.Null(fs.Parts.Placer.spawnedItem);
        Assert.Equal(ItemHolder.MaxPlacedRecords, ItemHolder.itemPrefsData.Count);
    }

    [Fact]
    public void DefaultItem_PutsItselfDownAndRegisters_OnItsFirstFrame()
    {
        using var fs = new FurnishingScene();
        // While the group is inactive the lamp gets no frame, so it stays unregistered until the
        // group is switched on.
        var group = fs.Scene.Create("DefaultItems");
        group.SetActive(false);
        var lamp = ItemHolder.CopyDefaultItem(fs.Scene, fs.Entries, "lamp", group.Transform)!;
        lamp.Transform.Position = new Vector3(2, 0, -3);
        // An id outside the catalogue gives null and a log line with the id, which is checked at
        // the end.
        Assert.Null(ItemHolder.CopyDefaultItem(fs.Scene, fs.Entries, "piano", group.Transform));
        Assert.Empty(ItemHolder.itemPrefsData);

        group.SetActive(true);
        fs.Frames(1);

        // Index 1 is the lamp's place in the catalogue, found from its id.
        Assert.Equal([(1, new Vector3(2, 0, -3))], Saved(fs, 0));
        Assert.Equal(item.PlacedLayer, lamp.Layer);
        Assert.Contains(fs.Rig.Runtime.Log.Recent, l => l.Contains("'piano'", StringComparison.Ordinal));
    }
}
