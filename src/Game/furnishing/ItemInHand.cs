using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Furnishing;

/// <summary>
/// The item the player holds between paying for it (or taking it up) and putting it down or throwing it away. It is
/// written in the same frame commit as the coins it cost, so quitting, a crash or a kill in between loses nothing:
/// at the next start a bought item's price is paid back, and a taken-up item stands again where it stood.
/// </summary>
public static class ItemInHand
{
    public const string PrefabIndexKey = "itemInHand_PrefabIndex", LevelKey = "itemInHand_level", PriceKey = "itemInHand_price",
        PositionKey = "itemInHand_position", RotationKey = "itemInHand_rotation";

    /// <summary>The stored price of an item taken up again: nothing to pay back, a place to put it back.</summary>
    public const int TakenUpPrice = -1;

    /// <summary>More than any catalogue price; a bigger stored refund is damage, not a purchase.</summary>
    public const int MaxRefund = 1_000_000;

    /// <summary>A catalogue item was paid for and now follows the aim.</summary>
    public static void Bought(int prefabIndex, int price)
    {
        var store = GameServices.Prefs;
        store.SetInt(PrefabIndexKey, prefabIndex);
        store.SetInt(LevelKey, ItemPrefData.CurrentLevel);
        store.SetInt(PriceKey, Math.Max(0, price));
        store.DeleteKey(PositionKey);
        store.DeleteKey(RotationKey);
    }

    /// <summary>A placed item was taken up to be moved; its record is about to go, so where it stood is kept here.</summary>
    public static void TakenUp(int prefabIndex, Vector3 position, Vector3 rotation)
    {
        var store = GameServices.Prefs;
        store.SetInt(PrefabIndexKey, prefabIndex);
        store.SetInt(LevelKey, ItemPrefData.CurrentLevel);
        store.SetInt(PriceKey, TakenUpPrice);
        ArrayPrefs.SetVector3(store, PositionKey, position);
        ArrayPrefs.SetVector3(store, RotationKey, rotation);
    }

    /// <summary>The item was put down (and recorded) or thrown away: nothing is owed any more.</summary>
    public static void Done()
    {
        var store = GameServices.Prefs;
        foreach (string key in (ReadOnlySpan<string>)[PrefabIndexKey, LevelKey, PriceKey, PositionKey, RotationKey]) store.DeleteKey(key);
    }

    public static bool Held => GameServices.Prefs.HasKey(PrefabIndexKey);

    /// <summary>What the item in hand cost (<see cref="TakenUpPrice"/> for one taken up again), 0 when none is held.</summary>
    public static int Price => Held ? GameServices.Prefs.GetInt(PriceKey, 0) : 0;

    /// <summary>Where a taken-up item stood before it was taken up; false when the item in hand was bought or none is held.</summary>
    public static bool StoodAt(out Vector3 position, out Vector3 rotation)
    {
        var store = GameServices.Prefs;
        position = rotation = Vector3.Zero;
        if (Price != TakenUpPrice || !store.HasKey(PositionKey)) return false;
        position = ArrayPrefs.GetVector3(store, PositionKey, Vector3.Zero);
        rotation = ArrayPrefs.GetVector3(store, RotationKey, Vector3.Zero);
        return true;
    }

    /// <summary>
    /// Settles an item left in hand by a game that ended: pays a bought item's price back, or appends a taken-up
    /// item's record to its level's list where it stood. Does nothing when no item was left.
    /// </summary>
    public static void ReturnUnplaced()
    {
        var store = GameServices.Prefs;
        if (!store.HasKey(PrefabIndexKey)) return;
        var log = GameServices.Runtime?.Log;
        int index = store.GetInt(PrefabIndexKey, ItemPrefData.EndMarker);
        int level = store.GetInt(LevelKey, 0);
        int price = store.GetInt(PriceKey, 0);

        if (price == TakenUpPrice && index >= 0 && level >= 0)
        {
            var position = ArrayPrefs.GetVector3(store, PositionKey, Vector3.Zero);
            var rotation = ArrayPrefs.GetVector3(store, RotationKey, Vector3.Zero);
            int slot = 0;
            while (store.GetInt(ItemPrefData.Key(slot, level, ItemPrefData.PrefabIndexKey), ItemPrefData.EndMarker) != ItemPrefData.EndMarker) slot++;
            new ItemPrefData(level, index, slot, position, rotation).AddInPrefs(slot);
            new ItemPrefData(level, ItemPrefData.EndMarker, 0, Vector3.Zero, Vector3.Zero).AddInPrefs(slot + 1);
            log?.Info($"ItemInHand: item {index} of level {level}, taken up when the game ended, stands again at slot {slot}");
        }
        else if (price is > 0 and <= MaxRefund)
        {
            Constants.Coins = (int)Math.Min(int.MaxValue, (long)Constants.Coins + price);
            log?.Info($"ItemInHand: item {index}, bought for {price} and not put down when the game ended; the {price} coins are paid back");
        }
        else if (price != 0)
        {
            log?.Warning($"ItemInHand: the item left in hand has a price of {price}, which no purchase has; nothing paid back");
        }
        Done();
    }
}
