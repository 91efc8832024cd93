using Homestead.Game.Ui;

namespace Homestead.Game.Monetization;

/// <summary>
/// The older purchase component behind the template's shop dialog. It never gets initialised, so each buy
/// tells the player to check their connection; real purchases go through <see cref="AdsManager.InAppPurchases"/>.
/// </summary>
public class Purchaser : Component
{
    public static Purchaser? instance;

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
        // joined at merge: the template layer's short message takes this over once it has one
        ShowMessage("Check your internet connection and try again", 1.5f);
    }

    /// <summary>A short line over everything, gone after the given real seconds.</summary>
    private void ShowMessage(string text, float seconds)
    {
        var canvas = UiKit.Canvas(CurrentScene, "ShortMessage", sortOrder: 60);
        var box = UiKit.Image(CurrentScene, "Box", canvas.Transform, UiKit.Glass, r => r.At(UiAnchor.Bottom, new(0, -120), new(620, 60)));
        UiKit.Text(CurrentScene, "Text", box.SceneObject.Transform, text, 24, r => r.Fill(6), UiKit.Ink, bold: true);
        StartRoutine(RemoveAfter(canvas, seconds));
    }

    private System.Collections.IEnumerator RemoveAfter(SceneObject o, float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        if (o.IsLive) Engine.Destroy(o);
    }

    public bool IsInitialized() => false;
    public void InitializePurchasing() { }
    public void RestorePurchases() { }
}
