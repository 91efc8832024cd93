/*
 * Plays purchases and rewards through a GameRig, then reads the coin balance, the preferences, the
 * screen and the log to see what was paid. A test opens a scene, often through Menu(), and then
 * goes through the real purchase sheet, or puts a FakePurchaseClient in OutsideServices and calls
 * Deliver, or calls Constants.RewardedAd directly. Expected balances start from the 100 coins of a
 * new game, which hold because the constructor marks the welcome reward as taken before a scene
 * loads.
 */
using Homestead.Game.Flow;
using Homestead.Game.Monetization;
using Homestead.Game.Platform;
using Homestead.Game.Platform.Template;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Monetization;

/// <summary>The owned removal of ads, credits that stop at the integer limit, and the welcome doubling paid once.</summary>
public sealed class StoreAndCoinsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no coins, preferences or
    /// journal entries carry over from one case to the next.
    /// </summary>
    private readonly GameRig _rig = new();

    public StoreAndCoinsTests() => _rig.Prefs.SetInt("StartReward", 1);

    public void Dispose()
    {
        _rig.Dispose();
    }

    /// <summary>
    /// Loads the menu anew and steps two frames before reading the static instance. After a second
    /// call, use the menu it returns and not the earlier one.
    /// </summary>
    private MainMenuButton Menu()
    {
        _rig.Runtime.Scenes.Load("MainMenu");
        _rig.Host.StepFrames(2);
        return MainMenuButton.instance!;
    }

    private Button Pack(string id) => _rig.Runtime.FindByName("Pack " + id)!.Get<Button>()!;
    private static string Caption(Button b) => b.Transform.GetChild(0).SceneObject.Get<Label>()!.Text;

    [Fact]
    public void NoAds_OnceBought_ShowsOwned_AndNeitherTheStoreNorTheSheetSellsItAgain()
    {
        var menu = Menu();
        menu.Store!.SetActive(true);
        var buy = Pack("remove_ads");
        Assert.True(buy.Interactable);
        Assert.Equal("$2.99", Caption(buy));

        // the sheet shows its own picture, not a blank square
        AdsManager.Instance!.InAppPurchases("remove_ads");
        var sheet = ((SheetPurchaseClient)OutsideServices.Purchases!).Sheet!;
        Assert.Same(Homestead.Game.Art.Icons.NoAds(), sheet.Transform.Find("PurchaseSheetPanel/Box/Icon")!.SceneObject.Get<UiImage>()!.Texture);
        Ui.Click(_rig.Runtime, "PurchaseBuy");
        _rig.Host.AdvanceSeconds(2);
        Assert.True(Constants.RemoveAds);
        Assert.Equal("remove_ads|done", _rig.Prefs.GetString("Purchase.T1"));
        Assert.True(_rig.Runtime.FindByName("Purchased")!.Transform.GetChild(0).SceneObject.ActiveSelf); // the thank-you

        menu.Store.SetActive(true);
        Assert.False(buy.Interactable);
        Assert.Equal(Store.OwnedCaption, Caption(buy));
        Assert.False(buy.Click());
        menu.Store.Get<Store>()!.InAppPurchase("remove_ads");
        Assert.Null(((SheetPurchaseClient)OutsideServices.Purchases!).Sheet);

        // asked directly (a stale button, another screen), the store itself refuses what the journal says is owned
        Constants.RemoveAds = false;
        AdsManager.Instance.InAppPurchases("remove_ads");
        Assert.Null(((SheetPurchaseClient)OutsideServices.Purchases!).Sheet);
        _rig.Host.StepFrames(2);
        // The first purchase was journalled as T1, so a second one would appear as T2.
        Assert.DoesNotContain(_rig.Prefs.Entries(), e => e.Key == "Purchase.T2");
        Assert.Contains(_rig.Runtime.Log.Recent, l => l.Contains("remove_ads is owned already"));
    }

    /// <summary>
    /// TimeReward, Cash and CashDouble go to RewardedAd as reward types through the default branch
    /// of the switch; pack, chest and hud timer are labels with a branch of their own.
    /// </summary>
    public static TheoryData<string> Credits => ["pack", "chest", "TimeReward", "Cash", "CashDouble", "hud timer"];

    [Theory]
    [MemberData(nameof(Credits))]
    public void EveryCredit_StopsAtTheIntegerLimit_WithOneLogLine(string credit)
    {
        var client = new FakePurchaseClient();
        OutsideServices.Purchases = client;
        if (credit == "hud timer") _rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        else Menu();
        // Five below the limit, so a credit of more than 5 must be cut. Adding 500 to 2147483642
        // in plain int arithmetic would wrap to -2147483154.
        Constants.Coins = int.MaxValue - 5;
        // Counted before the credit, so that the check below measures the difference, which must
        // be exactly one line.
        int warningsBefore = _rig.Runtime.Log.Recent.Count(l => l.Contains("coins: the balance stops at"));
        switch (credit)
        {
            case "pack": client.Deliver("cp_2"); break;
            case "chest": _rig.Runtime.FindFirst<ChestByTime>()!.GetReward(); break;
            case "hud timer":
                var hud = UI_Managger.Instance!;
                Constants.Coins = int.MaxValue - 5;
                _rig.Host.AdvanceSeconds(hud.timeToAdCash + 1);
                break;
            default: Constants.RewardedAd(credit, 500); break;
        }
        Assert.Equal(int.MaxValue, Constants.Coins);
        Assert.Equal(warningsBefore + 1, _rig.Runtime.Log.Recent.Count(l => l.Contains("coins: the balance stops at")));
    }

    [Fact]
    public void ThePuzzlesShop_ClosesAfterAPurchase_AsTheOtherStoresDo()
    {
        var client = new FakePurchaseClient();
        OutsideServices.Purchases = client;
        _rig.Runtime.Scenes.Load(WordPuzzleScenes.GamePlay);
        _rig.Host.StepFrames(60);
        // A dialog left open here would make the checks of IsDialogOpen say nothing about the
        // shop.
        TemplateLayer.CloseDialog(); // the first puzzle's how-to-play
        TemplateLayer.ShowDialog(Platform.Template.DialogType.Shop);
        Assert.True(TemplateLayer.IsDialogOpen);
        client.Deliver("cp_1");
        Assert.False(TemplateLayer.IsDialogOpen);
        Assert.True(_rig.Runtime.FindByName("Purchased")!.Transform.GetChild(0).SceneObject.ActiveSelf);
        // The 100 coins of a new game plus 100 for cp_1.
        Assert.Equal(200, Constants.Coins);
    }

    /// <summary>
    /// The stored counter is already at 2147483647, so the next ids lie outside the range of int:
    /// 2147483648 and 2147483649. After both payments the counter still reads int.MaxValue, yet the
    /// ids differ, so the second entry did not overwrite the first in the journal.
    /// </summary>
    [Fact]
    public void PurchaseCounter_AtTheIntegerLimit_GoesOnWithoutANegativeId()
    {
        Menu();
        _rig.Prefs.SetInt(SheetPurchaseClient.CounterKey, int.MaxValue);
        var client = (SheetPurchaseClient)OutsideServices.Purchases!;
        client.Pay(Platform.StoreProducts.Find("cp_1")!);
        client.Pay(Platform.StoreProducts.Find("cp_1")!);
        var ids = _rig.Prefs.Entries().Where(e => e.Key.StartsWith(SheetPurchaseClient.JournalPrefix, StringComparison.Ordinal)).Select(e => e.Key).ToArray();
        Assert.Equal(["Purchase.T2147483648", "Purchase.T2147483649"], ids.Order(StringComparer.Ordinal));
        Assert.Equal(int.MaxValue, _rig.Prefs.GetInt(SheetPurchaseClient.CounterKey));
    }

    [Fact]
    public void DoubleButton_IsOfferedUntilItPaidOnce_ThenItIsGone_AndAnotherDoublingPaysNothing()
    {
        var menu = Menu();
        menu.popupFreeCash!.SetActive(true);
        var free = menu.popupFreeCash.Get<FreeCash>()!;
        Assert.True(free.btnDouble!.SceneObject.ActiveSelf);

        Constants.RewardedAd("CashDouble", 500);
        // 100 at the start plus 500; the second call must leave 600, not 1100.
        Assert.Equal(600, Constants.Coins);
        Assert.Equal(1, _rig.Prefs.GetInt(Constants.WelcomeDoubledKey));
        Constants.RewardedAd("CashDouble", 500);
        Assert.Equal(600, Constants.Coins);

        menu.popupFreeCash.SetActive(false);
        menu.popupFreeCash.SetActive(true);
        Assert.False(free.btnDouble.SceneObject.ActiveInHierarchy);
        // The watch button being visible proves the popup is open, so the double button is hidden
        // by itself and not because its parent is inactive.
        Assert.True(free.btnWatch!.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain("double", free.questionText!.Text, StringComparison.OrdinalIgnoreCase);
        // remembered across restarts: a new menu does not offer it either
        menu = Menu();
        menu.popupFreeCash!.SetActive(true);
        Assert.False(menu.popupFreeCash.Get<FreeCash>()!.btnDouble!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Two parts share one rig: first the page shown when no video is ready, closed by the Submit
    /// input, then the gameplay HUD, whose caption must follow its countdown: counting, stopped,
    /// and counting again once a TimeReward is paid.
    /// </summary>
    [Fact]
    public void NoVideoPage_ClosesWithEnter_AndTheHudSaysItsCountdownIsStopped()
    {
        var menu = Menu();
        menu.popupFreeCash!.SetActive(true);
        menu.popupFreeCash.Get<FreeCash>()!.btnViewAdd(); // no video is ready in a rig
        Assert.True(menu.popupFreeCash.Transform.Find("Box/NotAvailable")!.SceneObject.ActiveSelf);
        _rig.Runtime.Input.Tap(InputNames.Submit);
        _rig.Host.StepFrames(1);
        Assert.False(menu.popupFreeCash.ActiveSelf);

        _rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        _rig.Host.StepFrames(1);
        var hud = UI_Managger.Instance!;
        Assert.Equal(UI_Managger.CountingCaption, hud.cashTimmerCaption!.Text);
        hud.StopAllRoutines(); // as after the offer
        hud.ClaimReward();     // a video that is then skipped pays nothing, so nothing restarts the countdown
        Assert.Equal(UI_Managger.StoppedCaption, hud.cashTimmerCaption.Text);
        Assert.Equal(UI_Managger.StoppedText, hud.cashTimmer!.Text);
        Constants.RewardedAd("TimeReward", 20);
        Assert.Equal(UI_Managger.CountingCaption, hud.cashTimmerCaption.Text);
    }
}
