using Homestead.Game.Flow;
using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Furnishing;

/// <summary>
/// The placement controller under the player's view: buys the chosen catalogue item and hands the copy to the
/// aim, then places, turns or discards whatever is being placed.
/// </summary>
public class PlaceItem : Component
{
    // per thread: a game stepped on its own thread publishes its own
    [ThreadStatic] public static PlaceItem? instance;
    /// <summary>What the buy action copies: a catalogue template, or a placed item taken up again.</summary>
    public static SceneObject? itemToPlace { get => GameServices.Current.itemToPlace; set => GameServices.Current.itemToPlace = value; }

    /// <summary>The catalogue panel.</summary>
    public SceneObject? ItemScroller;
    /// <summary>The placement panel: place, rotate and discard controls.</summary>
    public SceneObject? PlaceOrder;
    public SceneObject? buyBtn;

    /// <summary>The item being placed now (a bought copy, or a placed item taken up).</summary>
    public SceneObject? spawnedItem;
    /// <summary>Coins the buy action charges.</summary>
    public int itemPrice;

    protected override void WhenCreated() => instance = this;

    protected override void WhenDestroyed()
    {
        if (instance == this) instance = null;
        // the scene goes (back to the menu, or the game quits) with an item still in hand: settle it now rather than
        // at the next start, so the menu already shows the coins
        ItemInHand.ReturnUnplaced();
    }

    public void SetItemToPlace(SceneObject? target, bool alsoSpawned, int price)
    {
        itemToPlace = target;
        if (alsoSpawned)
        {
            spawnedItem = target;
            // the item's record goes as it is taken up; until it is put down again, the store knows where it stood
            if (target?.Get<item>() is { } it) ItemInHand.TakenUp(it.index, target.Transform.Position, target.Transform.EulerAngles);
        }
        itemPrice = price;
    }

    /// <summary>Charges the price and spawns a copy that follows the aim; too few coins open the store instead.</summary>
    public void BuyandSpawnItem()
    {
        if (itemToPlace is null)
        {
            Log.Warning("PlaceItem: nothing chosen to buy");
            return;
        }
        // a level puts back only its first records at the next start: a further item would be paid for and then lost
        if (ItemHolder.itemPrefsData.Count >= ItemHolder.MaxPlacedRecords)
        {
            Notify($"This house holds {ItemHolder.MaxPlacedRecords} items, as many as it can: take one away first");
            return;
        }
        if (Constants.Coins < itemPrice)
        {
            UI_Managger.Instance?.Store?.SetActive(true);
            return;
        }
        Constants.Coins -= itemPrice;
        // committed with the coins in this frame's transaction, so the purchase is never half saved
        ItemInHand.Bought(itemToPlace.Get<item>()?.index ?? ItemPrefData.EndMarker, itemPrice);

        ItemScroller?.SetActive(false);
        PlaceOrder?.SetActive(true);
        buyBtn?.SetActive(false);
        if (UI_Managger.Instance is { } hud)
        {
            string coins = Constants.Coins.ToString();
            if (hud.cashInScroller is not null) hud.cashInScroller.Text = coins;
            if (hud.cashInStore is not null) hud.cashInStore.Text = coins;
        }

        var start = itemToPlace.Get<item>()?.rotation ?? Vector3.Zero;
        spawnedItem = CurrentScene.Copy(itemToPlace, null, Transform.Position, Rotations.FromEulerDegrees(start));
        spawnedItem.Get<item>()?.SetData(Transform);
    }

    /// <summary>Puts the item being placed down and records it.</summary>
    public void PlaceItemInEnv()
    {
        // a second press on an item already down would record it twice
        if (Placing is not { } it) return;
        it.PlaceItem(true);
        ItemInHand.Done();
        GameManager.instance?.audio_Placeitem?.PlayOneShot();
    }

    /// <summary>Turns the item being placed; the angle in degrees comes with the control, its sign is the direction.</summary>
    public void RotateItem(float angle) => Placing?.RotationOnButtonClick(angle);

    /// <summary>Throws the item being placed away, without a refund.</summary>
    public void DiscardITem()
    {
        if (spawnedItem is not null) Runtime?.Destroy(spawnedItem);
        spawnedItem = null;
        ItemInHand.Done();
        GameManager.instance?.audio_DestroyITem?.PlayOneShot();
    }

    /// <summary>
    /// Puts the item in hand back without losing it: a bought one goes back to the shop and its price is paid back,
    /// one taken up stands again where it stood. The player needs their hands (a weapon is being drawn).
    /// </summary>
    public void PutBack()
    {
        if (Placing is not { } it || spawnedItem is not { } o)
        {
            PlaceOrder?.SetActive(false);
            return;
        }
        string name = ItemHolder.DisplayName(it.index);
        if (ItemInHand.StoodAt(out var position, out var rotation))
        {
            o.Transform.Position = position;
            o.Transform.EulerAngles = rotation;
            it.PlaceItem(true);
            Notify($"The {name} is back in its place");
        }
        else
        {
            int price = ItemInHand.Price;
            if (price is > 0 and <= ItemInHand.MaxRefund) Constants.AddCoins(price);
            Runtime?.Destroy(o);
            UI_Managger.Instance?.RefreshCash();
            Notify(price > 0 ? $"The {name} went back to the shop: {price} coins returned" : $"The {name} went back to the shop");
        }
        spawnedItem = null;
        ItemInHand.Done();
        PlaceOrder?.SetActive(false);
        UI_Managger.Instance?.placeItem?.SetActive(false);
    }

    /// <summary>Whether an item follows the aim now.</summary>
    public bool Holding => Placing is not null;

    private void Notify(string text) => CurrentScene.FindByName("Player")?.Send("ShowTextInfo", text);

    private item? Placing => spawnedItem is { IsLive: true } o && o.Get<item>() is { Enabled: true } it ? it : null;
}
