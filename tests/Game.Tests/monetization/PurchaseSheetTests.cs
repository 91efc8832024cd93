/*
 * Drives purchases through the sheet and checks the coin balance and the purchase journal
 * afterwards. A payment goes from AdsManager.InAppPurchases to the sheet's Buy or Cancel button,
 * and coins arrive only after ProcessingSeconds of stepped time. Every rig here opens the same
 * temporary directory, so rigs made one after another within a test act as successive runs of the
 * game on one profile. The purchase client lives in the static OutsideServices, which Dispose
 * resets so that no client passes to the next test.
 */
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;
using Homestead.Game.Monetization;
using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Monetization;

/// <summary>The window's purchase sheet and its journal: a paid purchase is credited once, also across a kill.</summary>
public sealed class PurchaseSheetTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so each gets its own empty
    /// directory; within a test it outlives the rigs.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hs-sheet-").FullName;

    public void Dispose()
    {
        OutsideServices.Reset();
        Directory.Delete(_dir, true);
    }

    private GameRig Start()
    {
        var rig = new GameRig(PreferenceStore.Open(_dir, new Log { ToConsole = false }));
        // Set before the menu loads, so the menu adds no welcome reward and the balance starts at
        // the 100 coins the tests count from.
        rig.Prefs.SetInt("StartReward", 1);
        rig.Runtime.Scenes.Load("MainMenu");
        rig.Host.StepFrames(2);
        return rig;
    }

    /// <summary>
    /// Valid only after a scene has loaded and a SheetPurchaseClient is installed; with another
    /// kind of client the cast throws.
    /// </summary>
    private static SheetPurchaseClient Client() => (SheetPurchaseClient)OutsideServices.Purchases!;

    [Fact]
    public void Buy_ShowsProductAndPrice_ThenCreditsOnceTheStoreConfirms()
    {
        using var rig = Start();
        AdsManager.Instance!.InAppPurchases("cp_3");
        var sheet = rig.Runtime.FindByName("PurchaseSheetPanel")!;
        Assert.Equal("800 coins", sheet.Transform.Find("Box/Product")!.SceneObject.Get<Label>()!.Text);
        Assert.Equal("$4.99", sheet.Transform.Find("Box/Price")!.SceneObject.Get<Label>()!.Text);
        // one sheet at a time
        AdsManager.Instance.InAppPurchases("cp_5");
        Assert.Single(rig.Runtime.FindAll<ActiveContext>(), c => c.SceneObject.Name == "PurchaseSheetPanel");

        Ui.Click(rig.Runtime, "PurchaseBuy");
        // Buying alone credits nothing: the payment sits in the journal as unfinished until the
        // processing time is over.
        Assert.Equal(100, Constants.Coins);
        Assert.Single(Client().Unfinished());
        // The extra 0.1 s carries the clock just past the confirmation, which then adds the 800
        // coins of cp_3: 100 + 800 = 900.
        rig.Host.AdvanceSeconds(Client().ProcessingSeconds + 0.1f);
        Assert.Equal(900, Constants.Coins);
        Assert.Empty(Client().Unfinished());
        Assert.Null(rig.Runtime.FindByName("PurchaseSheet"));
        // More time after the credit would expose a second delivery of the same transaction.
        rig.Host.AdvanceSeconds(2);
        Assert.Equal(900, Constants.Coins);
    }

    [Fact]
    public void WordPuzzleShop_BuysThroughTheSheet_AndThanksWithThePopup()
    {
        using var rig = new GameRig(PreferenceStore.Open(_dir, new Log { ToConsole = false }));
        TemplateLayer.PrefsKey = Enumerable.Repeat((byte)3, 32).ToArray();
        Constants.Coins = 2; // too few for a hint
        rig.Runtime.Scenes.Load("04_GamePlay");
        rig.Host.AdvanceSeconds(1);
        TemplateLayer.CloseDialog();
        Ui.Click(rig.Runtime, "Hint");
        Ui.Click(rig.Runtime, "Pack cp_1");
        Ui.Click(rig.Runtime, "PurchaseBuy");
        rig.Host.AdvanceSeconds(Client().ProcessingSeconds + 0.1f);
        // The 2 coins from before plus the pack's 100: the hint click that led to the shop took
        // nothing.
        Assert.Equal(102, Constants.Coins);
        // The popup and its amount label are reached by child position, so reordering the children
        // under "Purchased" breaks these lines.
        var popup = rig.Runtime.FindByName("Purchased")!.Transform.GetChild(0).SceneObject;
        Assert.True(popup.ActiveSelf);
        Assert.Equal("100", popup.Transform.GetChild(2).SceneObject.Get<Label>()!.Text);
    }

    [Fact]
    public void Cancel_ReportsAFailure_AndCreditsNothing()
    {
        using var rig = Start();
        AdsManager.Instance!.InAppPurchases("cp_1");
        Ui.Click(rig.Runtime, "PurchaseCancel");
        rig.Host.AdvanceSeconds(2);
        Assert.Equal(100, Constants.Coins);
        Assert.Null(rig.Runtime.FindByName("PurchaseSheet"));
        Assert.Contains(rig.Runtime.Log.Recent, l => l.Contains("cp_1 failed (cancelled by the player)"));
    }

    [Fact]
    public void PaidButUnfinished_IsCreditedOnceAtTheNextStart_AndNeverAgain()
    {
        // No frame is stepped between the click and the end of this block, so the rig is disposed
        // with the payment still unconfirmed.
        using (var rig = Start())
        {
            AdsManager.Instance!.InAppPurchases("cp_4");
            Ui.Click(rig.Runtime, "PurchaseBuy");
            // the game ends before the store's confirmation arrives: nothing credited, the payment on disk
            Assert.Equal(100, Constants.Coins);
        }
        // The first pass finds the paid entry and credits it, 100 + 1500 = 1600. The other two
        // start with the entry finished and must leave the balance at 1600.
        for (int run = 0; run < 3; run++)
        {
            using var rig = Start();
            rig.Host.AdvanceSeconds(1);
            Assert.Equal(1600, Constants.Coins);
            Assert.Empty(Client().Unfinished());
            // the menu loaded again installs nothing twice
            rig.Runtime.Scenes.Load("MainMenu");
            rig.Host.AdvanceSeconds(1);
            Assert.Equal(1600, Constants.Coins);
        }
    }

    [Fact]
    public void LostCounter_NeverReusesTheIdOfAPurchaseInTheJournal()
    {
        using var rig = Start();
        rig.Prefs.SetString(SheetPurchaseClient.JournalPrefix + "T1", "cp_5|paid"); // paid in a run whose counter was lost
        // Pays directly, without the sheet. T1 is taken in the journal, so the new payment must
        // become T2 rather than overwrite the other purchase.
        Client().Pay(StoreProducts.Find("cp_1")!);
        rig.Host.AdvanceSeconds(2);
        Assert.Equal(100 + 100, Constants.Coins); // no observer was told of T1 in this run: it waits for the next start
        // An entry reads product, bar, state: T1 must still be "paid", while T2 has gone on to
        // "done".
        Assert.Equal("cp_5|paid", rig.Prefs.GetString("Purchase.T1"));
        Assert.Equal("cp_1|done", rig.Prefs.GetString("Purchase.T2"));
    }
}
