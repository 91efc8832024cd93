namespace Homestead.Game.Monetization;

public partial class AdsManager
{
    /// <summary>Starts the purchase of a product.</summary>
    public virtual void InAppPurchases(string Sku) { }
}
