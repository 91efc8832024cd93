/*
 * Follows purchases through the on-screen sheet and the journal that the sheet client keeps in the
 * preferences under Purchase. keys. A payment is first written as paid, the coins come after the
 * processing time, and the entry then becomes done; entries still unfinished are settled at the
 * next start. A restart is played by disposing one rig and opening another on the same folder.
 * Other tests cover cancelling, a lost id counter and a journal that cannot be written.
 */
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;
using Homestead.Game.Monetization;
using Homestead.Game.Platform;
using Homestead.Game.Platform.Template;
using Homestead.Game.Profile;
using Microsoft.Data.Sqlite;

namespace Homestead.Game.Tests.Monetization;

/// <summary>The window's purchase sheet and its journal: a paid purchase is credited once, also across a kill.</summary>
public sealed class PurchaseSheetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own folder and no
    /// journal carries over between them.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hs-sheet-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Opens the save in the shared folder and steps into the menu. Calling it again after the
    /// earlier rig is disposed acts as a restart on the same data. The balance in these tests
    /// begins at 100 coins.
    /// </summary>
    private GameRig Start()
    {
        var rig = new GameRig(PreferenceStore.Open(_dir, new Log { ToConsole = false }));
        rig.Prefs.SetInt("StartReward", 1);
        rig.Runtime.Scenes.Load("MainMenu");
        rig.Host.StepFrames(2);
        return rig;
    }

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
        // The request for cp_5 while cp_3 is open must not add a second panel.
        Assert.Single(rig.Runtime.FindAll<ActiveContext>(), c => c.SceneObject.Name == "PurchaseSheetPanel");

        Ui.Click(rig.Runtime, "PurchaseBuy");
        Assert.Equal(100, Constants.Coins);
        // Paid but not yet confirmed: the journal holds one open entry and the balance has not
        // moved.
        Assert.Single(Client().Unfinished());
        rig.Host.AdvanceSeconds(Client().ProcessingSeconds + 0.1f);
        // 100 to begin with plus the 800 of cp_3.
        Assert.Equal(900, Constants.Coins);
        Assert.Empty(Client().Unfinished());
        Assert.Null(rig.Runtime.FindByName("PurchaseSheet"));
        // Extra time in which a second credit for the same payment would show up.
        rig.Host.AdvanceSeconds(2);
        Assert.Equal(900, Constants.Coins);
    }

    [Fact]
    public void WordPuzzleShop_BuysThroughTheSheet_AndThanksWithThePopup()
    {
        // Does not use Start, since this shop is reached from the puzzle scene instead of the
        // menu.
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
        // The 2 coins left plus the 100 of cp_1; the popup's third child must name the amount
        // bought, not the new balance.
        Assert.Equal(102, Constants.Coins);
        var popup = rig.Runtime.FindByName("Purchased")!.Transform.GetChild(0).SceneObject;
        Assert.True(popup.ActiveSelf);
        Assert.Equal("100", popup.Transform.GetChild(2).SceneObject.Get<Label>()!.Text);
    }

    /// <summary>
    /// Cancelling before payment ends in a logged failure with its reason, and the wait afterwards
    /// shows that no late credit follows.
    /// </summary>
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

    /// <summary>
    /// The first block ends before the processing time has passed, leaving cp_4 as paid on disk.
    /// The first restart credits it, 100 + 1500 = 1600, and the next two must find it done and
    /// leave the balance alone.
    /// </summary>
    [Fact]
    public void PaidButUnfinished_IsCreditedOnceAtTheNextStart_AndNeverAgain()
    {
        using (var rig = Start())
        {
            AdsManager.Instance!.InAppPurchases("cp_4");
            Ui.Click(rig.Runtime, "PurchaseBuy");
            // the game ends before the store's confirmation arrives: nothing credited, the payment on disk
            Assert.Equal(100, Constants.Coins);
        }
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
        // The counter is missing, so numbering would begin at T1 again; that key is taken, and the
        // payment has to go to T2 or it would overwrite the older purchase.
        Client().Pay(StoreProducts.Find("cp_1")!);
        rig.Host.AdvanceSeconds(2);
        Assert.Equal(100 + 100, Constants.Coins); // no observer was told of T1 in this run: it waits for the next start
        Assert.Equal("cp_5|paid", rig.Prefs.GetString("Purchase.T1"));
        Assert.Equal("cp_1|done", rig.Prefs.GetString("Purchase.T2"));
    }

    /// <summary>
    /// A payment that cannot be recorded must not be taken, because after a kill nothing would be
    /// left to credit it from. Both faults have to give the same note, the same log line, an
    /// unchanged balance and no journal entry, in memory as well as on disk.
    /// </summary>
    [Theory]
    [InlineData("disk full")] // every write fails, as on a full disk or an immutable file
    [InlineData("no file")] // the data folder could not hold a save at all
    public void JournalThatCannotBeWritten_ChargesNothing_SaysSo_AndLeavesNoTrace(string fault)
    {
        string dataDir = _dir;
        if (fault == "no file")
        {
            dataDir = Path.Combine(_dir, "not-a-folder");
            // A plain file now sits where the data folder should be, so no database can be created
            // beneath it.
            File.WriteAllText(dataDir, "");
        }
        using (var rig = new GameRig(PreferenceStore.Open(dataDir, new Log { ToConsole = false })))
        {
            rig.Prefs.SetInt("StartReward", 1);
            rig.Runtime.Scenes.Load("MainMenu");
            rig.Host.StepFrames(2);
            // Installed after the menu has loaded, so the startup writes succeed and the fault
            // first meets the payment.
            if (fault == "disk full") FailEveryWrite(Path.Combine(_dir, "prefs.db"));
            AdsManager.Instance!.InAppPurchases("cp_2");
            Ui.Click(rig.Runtime, "PurchaseBuy");
            // Waits past the processing time, so a confirmation that was wrongly scheduled would
            // have credited by now.
            rig.Host.AdvanceSeconds(Client().ProcessingSeconds + 1);

            var note = rig.Runtime.FindByName("PurchaseSheetPanel")!.Transform.Find("Box/Note")!.SceneObject.Get<Label>()!;
            Assert.Equal("The purchase could not be saved; nothing was charged", note.Text);
            Assert.Equal(100, Constants.Coins);
            Assert.Empty(Client().Unfinished());
            Assert.DoesNotContain(rig.Prefs.Entries(), e => e.Key.StartsWith(SheetPurchaseClient.JournalPrefix, StringComparison.Ordinal));
            Assert.Contains(rig.Runtime.Log.Recent, l => l.Contains("cp_2 failed (the journal could not be written)"));
            Ui.Click(rig.Runtime, "PurchaseCancel"); // now "Close"
            rig.Host.StepFrames(2);
            Assert.Null(rig.Runtime.FindByName("PurchaseSheet"));
            // The triggers fire only while this table has a row, so emptying it lets writes
            // through again without dropping them.
            if (fault == "disk full") Execute(Path.Combine(_dir, "prefs.db"), "DELETE FROM fail");
            // the space comes back: the next commit writes the frame's other changes, never the refused payment
            rig.Prefs.SetInt("Sound", 0);
        }
        // This fault leaves no database to open again, so the checks on disk apply to the
        // full-disk case alone.
        if (fault == "no file") return;
        using var reopened = PreferenceStore.Open(_dir, new Log { ToConsole = false });
        // The default of 1 differs from the stored 0, so this proves the later write reached the
        // disk.
        Assert.Equal(0, reopened.GetInt("Sound", 1));
        Assert.Equal(100, reopened.GetInt("Coins", 100));
        // The id counter must be absent too, since it belongs to the refused payment.
        Assert.DoesNotContain(reopened.Entries(), e => e.Key.StartsWith(SheetPurchaseClient.JournalPrefix, StringComparison.Ordinal) || e.Key == SheetPurchaseClient.CounterKey);
    }

    /// <summary>While the table "fail" has a row, every write to the save fails as on a full disk.</summary>
    private static void FailEveryWrite(string dbPath) => Execute(dbPath,
        "CREATE TABLE fail (x)",
        "CREATE TRIGGER fail_update BEFORE UPDATE ON prefs WHEN EXISTS (SELECT 1 FROM fail) BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END",
        "CREATE TRIGGER fail_insert BEFORE INSERT ON prefs WHEN EXISTS (SELECT 1 FROM fail) BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END",
        "INSERT INTO fail VALUES (1)");

    /// <summary>
    /// Runs the statements in order over a second connection beside the game's own. Pooling is off
    /// so that disposing really closes the file, which must not stay open when the test folder is
    /// deleted.
    /// </summary>
    private static void Execute(string dbPath, params string[] statements)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString());
        connection.Open();
        foreach (string sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }
}
