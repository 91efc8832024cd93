/*
 * Checks that delivered purchases and finished reward videos become coins, flags, popups and
 * refreshed balances. A fake purchase client stands where the store would: clicking a pack records
 * a payment, Deliver hands the game a transaction, and Finished lists those the game has closed.
 * Rewarded videos skip the ad and go straight to Constants.RewardedAd. The player starts with 100
 * coins, so the expected balances are 100 plus the credit. Menu must run before a test touches the
 * main menu or its popup.
 */
using Homestead.Game.Flow;
using Homestead.Game.Monetization;
using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Monetization;

/// <summary>Rewards and purchases turned into coins and flags, and the screens they refresh.</summary>
public sealed class FulfilmentTests : IDisposable
{
    private readonly GameRig _rig = new();
    private readonly FakePurchaseClient _client = new();

    public FulfilmentTests()
    {
        // The field initialisers have already built the rig, so the fake is put in place before
        // any scene loads and a shop can ask for it.
        OutsideServices.Purchases = _client;
        _rig.Prefs.SetInt("StartReward", 1); // no welcome grant in the way
    }

    public void Dispose()
    {
        _rig.Dispose();
    }

    /// <summary>
    /// The fake ads are created before the menu loads, and returned so that a test can read the
    /// events recorded later.
    /// </summary>
    private FakeAds Menu()
    {
        var ads = _rig.Scene.Create("Ads").Add<FakeAds>();
        _rig.Runtime.Scenes.Load("MainMenu");
        return ads;
    }

    /// <summary>
    /// The panel that is switched on and off is the first child; its parent is what gets found by
    /// name. The tests also take the panel's third child as the amount label, so the order of
    /// children matters here.
    /// </summary>
    private static SceneObject Popup(Runtime rt) => rt.FindByName("Purchased")!.Transform.GetChild(0).SceneObject;

    [Theory]
    [InlineData("cp_1", 100)]
    [InlineData("cp_2", 300)]
    [InlineData("cp_3", 800)]
    [InlineData("cp_4", 1500)]
    [InlineData("cp_5", 2000)]
    public void CoinPack_BoughtInTheMenu_CreditsItsAmount_ShowsThePopup_AndClosesTheStore(string sku, int amount)
    {
        Menu();
        var menu = MainMenuButton.instance!;
        menu.Store!.SetActive(true);
        Ui.Click(_rig.Runtime, "Pack " + sku);
        // The click only asks for payment; the coins come with the delivery below.
        Assert.Equal([sku], _client.Payments);

        _client.Deliver(sku);
        Assert.Equal(100 + amount, Constants.Coins);
        var popup = Popup(_rig.Runtime);
        Assert.True(popup.ActiveSelf);
        Assert.Equal(amount.ToString(), popup.Transform.GetChild(2).SceneObject.Get<Label>()!.Text);
        // Both the store and the panel inside it must be off, not just the outer object.
        Assert.False(menu.Store.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(menu.Store.ActiveSelf);
        Assert.Single(_client.Finished);
        // the balance behind the thank-you is already the new one
        Assert.Equal((100 + amount).ToString(), menu.cash!.Text);
        Ui.Click(_rig.Runtime, "PurchasedOk");
        Assert.Equal((100 + amount).ToString(), menu.cash.Text);
    }

    [Fact]
    public void CoinPack_InTheHouse_RefreshesTheHudBalance()
    {
        _rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        var hud = UI_Managger.Instance!;
        hud.Store!.SetActive(true);
        Ui.Click(_rig.Runtime, "Pack cp_1");
        _client.Deliver("cp_1");
        Assert.Equal(200, Constants.Coins);
        // Two different numbers: the HUD shows the new balance, 100 + 100, while the popup shows
        // only the amount bought.
        Assert.Equal("200", hud.cashInScroller!.Text);
        Assert.Equal("100", Popup(_rig.Runtime).Transform.GetChild(2).SceneObject.Get<Label>()!.Text);
        Assert.False(hud.Store.ActiveSelf);
    }

    [Fact]
    public void RemoveAds_SetsTheFlag_ThanksForIt_AndLeavesCoinsAlone_UnknownProductGrantsNothing()
    {
        Menu();
        // Delivered without a click first, so the game must accept a purchase it did not just ask
        // for.
        _client.Deliver("remove_ads");
        Assert.Equal(1, _rig.Prefs.GetInt("removeAd"));
        Assert.Equal(100, Constants.Coins);
        var popup = Popup(_rig.Runtime);
        Assert.True(popup.ActiveSelf);
        Assert.Equal("No ads", popup.Transform.GetChild(2).SceneObject.Get<Label>()!.Text);
        // Compares the instance, not the pixels, so it holds only while Icons.NoAds returns the
        // same texture on each call.
        Assert.Same(Homestead.Game.Art.Icons.NoAds(), popup.Transform.Find("Icon")!.SceneObject.Get<UiImage>()!.Texture);
        Ui.Click(_rig.Runtime, "PurchasedOk");

        _client.Deliver("cp_9");
        Assert.Equal(100, Constants.Coins);
        Assert.Contains(_rig.Runtime.Log.Recent, l => l.Contains("InApp Error : Reward not assign for cp_9"));
        Assert.Equal(2, _client.Finished.Count); // an unknown product is finished too, so it is not delivered again
    }

    /// <summary>
    /// Columns: state, coins credited, transactions finished. Restored pays like a purchase, 300
    /// for cp_2. Failed pays nothing but is closed. Pending and Unspecified stay open, because
    /// finishing them would end a transaction whose outcome is not known yet.
    /// </summary>
    [Theory]
    [InlineData(TransactionState.Restored, 300, 1)]
    [InlineData(TransactionState.Failed, 0, 1)]
    [InlineData(TransactionState.Pending, 0, 0)]
    [InlineData(TransactionState.Unspecified, 0, 0)]
    public void Observer_CreditsPurchasedAndRestored_FinishesFailed_LeavesPendingOpen(TransactionState state, int credit, int finished)
    {
        Menu();
        _client.Deliver("cp_2", state);
        Assert.Equal(100 + credit, Constants.Coins);
        Assert.Equal(finished, _client.Finished.Count);
    }

    /// <summary>
    /// Columns: type, reward passed in, coins credited. TimeReward and CashDouble pay the amount
    /// passed, but Cash pays 20 though 50 is passed. The other types, and a name in the wrong case,
    /// pay nothing.
    /// </summary>
    [Theory]
    [InlineData("TimeReward", 30, 30)]
    [InlineData("Cash", 50, 20)]
    [InlineData("CashDouble", 500, 500)]
    [InlineData("gems", 2, 0)]
    [InlineData("Ammo", 40, 0)]
    [InlineData("timereward", 30, 0)] // types are exact
    public void RewardedVideo_CreditsByType_AndAlwaysRestoresTheTimeScale(string type, int reward, int credit)
    {
        var ads = Menu();
        // Time stands still as it does behind a video; it must run again even for a type that pays
        // nothing.
        _rig.Runtime.Time.TimeScale = 0;
        var amount = Popup(_rig.Runtime).Transform.GetChild(2).SceneObject.Get<Label>()!;
        // With an old amount in the label, the test can tell that Cash writes its own 20 while the
        // other types leave the text alone.
        amount.Text = "1500"; // a pack bought before
        Constants.RewardedAd(type, reward);
        Assert.Equal(100 + credit, Constants.Coins);
        Assert.Equal(1, _rig.Runtime.Time.TimeScale);
        var label = MainMenuButton.instance!.cash!.Text;
        if (type is "Cash" or "CashDouble") Assert.Equal((100 + credit).ToString(), label);
        Assert.Equal(type == "Cash", Popup(_rig.Runtime).ActiveSelf);
        Assert.Equal(type == "Cash" ? "20" : "1500", amount.Text);
        Assert.Equal(type == "CashDouble" ? ["welcome_screen_reward"] : Array.Empty<string>(), ads.Events);
        if (type == "Ammo") Assert.Contains(_rig.Runtime.Log.Recent, l => l.Contains("Video CompleteAmmo"));
    }

    [Fact]
    public void TimeReward_RestartsTheHudTimer()
    {
        _rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        var hud = UI_Managger.Instance!;
        // With the running countdown stopped, the value below can only come from a timer that the
        // reward started.
        hud.StopAllRoutines();
        Constants.RewardedAd("TimeReward", 30);
        Assert.Equal(130, Constants.Coins);
        // No frame is stepped in between, so the restarted timer has to take its first second off
        // at once.
        Assert.Equal(hud.timeToAdCash - 1, hud.SecondsLeft);
    }

    [Fact]
    public void OldShopComponent_NeverBuys_AndSaysToCheckTheConnection()
    {
        // The item exists at index 0, so the refusal comes from the shop not being initialised and
        // not from a bad index.
        var p = _rig.Scene.Create("Purchaser").Add<Purchaser>(p => p.iapItems = [new IAPItem { productID = "cp_1", value = 100 }]);
        p.BuyProduct(0);
        Assert.Equal(100, Constants.Coins);
        Assert.Empty(_client.Payments);
        Assert.Contains(_rig.Runtime.Log.Recent, l => l.Contains("BuyProductID FAIL. Not initialized."));
        var toast = _rig.Runtime.FindByName(Homestead.Game.Platform.Template.Toast.ObjectName)!;
        Assert.Equal("Check your internet connection and try again", toast.FindInChildren<Label>()!.Text);
        _rig.Host.AdvanceSeconds(2);
        // Passes whether the toast was destroyed or only hidden after its time; IsLive is asked
        // first so that a destroyed object is not queried further.
        Assert.False(toast.IsLive && toast.ActiveInHierarchy);
    }
}
