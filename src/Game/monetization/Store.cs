using Homestead.Game.Profile;
using Homestead.Game.Ui;

namespace Homestead.Game.Monetization;

/// <summary>The store panel: each product button starts its purchase; the removal of ads, once owned, says so and sells no more.</summary>
public class Store : Component
{
    public const string RemoveAdsId = "remove_ads", OwnedCaption = "Owned";

    /// <summary>The buy button of the removal of ads (scene setting).</summary>
    public Button? removeAdsButton;

    protected override void WhenEnabled() => ShowOwned();

    public void InAppPurchase(string ia_sku)
    {
        if (ia_sku == RemoveAdsId && Constants.RemoveAds)
        {
            Log.Info("store: the removal of ads is owned already");
            ShowOwned();
            return;
        }
        AdsManager.Instance?.InAppPurchases(ia_sku);
    }

    public void close() => SceneObject.SetActive(false);

    private void ShowOwned()
    {
        if (removeAdsButton is null || !Constants.RemoveAds) return;
        removeAdsButton.Interactable = false;
        if (removeAdsButton.SceneObject.Get<UiImage>() is { } face) face.Color = UiKit.Good;
        if (removeAdsButton.Transform.ChildCount > 0 && removeAdsButton.Transform.GetChild(0).SceneObject.Get<Label>() is { } caption) caption.Text = OwnedCaption;
    }
}
