
namespace Homestead.Game.Monetization;

/// <summary>
/// The older purchase component behind the template's shop dialog. It never gets initialised, so each buy
/// tells the player to check their connection; real purchases go through <see cref="AdsManager.InAppPurchases"/>.
/// </summary>
public class Purchaser : Component
{
    // per thread: a game stepped on its own thread publishes its own
    [ThreadStatic] public static Purchaser? instance;

    public IAPItem[] iapItems = [];

    protected override void WhenCreated() => instance = this;

    protected override void WhenDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void BuyProduct(int index)
    {
        if (index < 0 || index >= iapItems.Length || iapItems[index] is null)
        {
            Log.Warning($"Purchaser: no catalogue entry {index}");
            return;
        }
        BuyProductID(iapItems[index].productID);
    }

    public void BuyConsumable() => BuyProductID(iapItems.Length > 0 ? iapItems[0]?.productID ?? "" : "");
    public void BuyNonConsumable() => BuyProductID(iapItems.Length > 1 ? iapItems[1]?.productID ?? "" : "");
    public void BuySubscription() => BuyProductID(iapItems.Length > 2 ? iapItems[2]?.productID ?? "" : "");

    public void BuyProductID(string productId)
    {
        Log.Info("BuyProductID FAIL. Not initialized.");
        if (Runtime is { } rt) Platform.Template.Toast.Show(rt, "Check your internet connection and try again", 1.5f);
    }

    public bool IsInitialized() => false;
    public void InitializePurchasing() { }
    public void RestorePurchases() { }
}
