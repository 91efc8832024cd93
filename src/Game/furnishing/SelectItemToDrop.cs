using Homestead.Game.Flow;

namespace Homestead.Game.Furnishing;

/// <summary>A catalogue entry: shows its price and, when chosen, arms the buy button with it.</summary>
public class SelectItemToDrop : Component
{
    /// <summary>Catalogue index into <see cref="ItemHolder.Items"/>.</summary>
    public int prefabIndex;
    public int price = 10;
    /// <summary>The entry's price label.</summary>
    public Label? text;

    protected override void FirstFrame()
    {
        if (text is not null) text.Text = PriceText(price);
    }

    /// <summary>"Free" for a price of 0 or less, else the price in decimal.</summary>
    public static string PriceText(int price) => price <= 0 ? "Free" : price.ToString();

    /// <summary>The entry was clicked: shows the buy button with the price and remembers what it buys.</summary>
    public void SelectItem()
    {
        var items = ItemHolder.instance?.Items;
        if (items is null || prefabIndex < 0 || prefabIndex >= items.Length)
        {
            // arming the button would sell whatever was chosen before
            Log.Warning($"SelectItemToDrop '{Name}': catalogue item {prefabIndex} does not exist");
            return;
        }
        if (UI_Managger.Instance?.btnBuyItemToPlace is { } buy)
        {
            buy.SetActive(true);
            if (buy.Transform.ChildCount > 0 && buy.Transform.GetChild(0).SceneObject.Get<Label>() is { } caption)
                caption.Text = "Buy : " + price;
        }
        PlaceItem.instance?.SetItemToPlace(items[prefabIndex], false, price);
        GameManager.instance?.PlayClickSound();
    }
}
