namespace Homestead.Game.Monetization;

/// <summary>The store panel: each product button starts its purchase.</summary>
public class Store : Component
{
    public void InAppPurchase(string ia_sku) => AdsManager.Instance?.InAppPurchases(ia_sku);

    public void close() => SceneObject.SetActive(false);
}
