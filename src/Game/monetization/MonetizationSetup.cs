/*
 * Builds the coin store, chest, free-coins popup and prompts in code for the menu, the HUD and
 * other screens. Each public builder first makes sure that the run-long components it relies on
 * exist, then calls private builders that lay out a panel with UiKit, attach the component that
 * drives it and wire its fields and buttons. That order matters, because the rate and update
 * prompts are handed to components that must already be there. Static instances and a flag in the
 * run's GameContext keep a later scene from making those components again. Some lookups go by
 * child name or child position, so the names and order of the objects made here are part of the
 * contract.
 */
using Homestead.Game.Art;
using Homestead.Game.Flow;
using Homestead.Game.Platform;
using Homestead.Game.Player;
using Homestead.Game.Profile;
using Homestead.Game.Ui;

namespace Homestead.Game.Monetization;

/// <summary>
/// Builds the coin store, the purchase popup, the chest, the free-coins popup and the service prompts into the
/// main menu and the gameplay HUD, and the components that last the whole run (ads front end, rate prompt,
/// feed and update check).
/// </summary>
public static class MonetizationSetup
{
    /// <summary>The menu's panels the menu component points at.</summary>
    public sealed record MenuPanels(SceneObject Store, SceneObject FreeCash, SceneObject MoreGames, SceneObject Privacy, SceneObject Social,
        SceneObject Rate, SceneObject Update, SceneObject Purchased, SceneObject Chest);

    /// <summary>Draw order of the popup canvas: over the screen's own canvas, under the purchase sheet.</summary>
    public const int PopupSortOrder = 20;

    /// <summary>
    /// Panels the player opens from the menu go on the given canvas; rate, update and purchase
    /// popups go on a separate one with a higher sort order. The caller gets the roots back and
    /// decides when to show them.
    /// </summary>
    public static MenuPanels BuildMenu(Scene scene, Transform canvas)
    {
        // Must come before the prompts: BuildRatePrompt and BuildUpdatePrompt look up the
        // components made here and give them their panels. Run later, the first menu of a run
        // would leave both without a panel to show.
        EnsureServices(scene);
        var chest = BuildChest(scene, canvas);
        // The menu has no use for the balance label, since CoinBalanceLabel keeps it current by
        // itself; only the HUD passes it on.
        var store = BuildStore(scene, canvas, new(820, 520), "Pick a pack: coins furnish every room.", out _);
        var free = BuildFreeCash(scene, canvas);
        // The extra height makes room for the picture row, which spans 160 to 256 from the top of
        // the box. At 400 the buttons start at 400 - 28 - 60 = 312, below the row; at the default
        // 300 they would start at 212 and cover it.
        var more = BuildPrompt<_MoreGames>(scene, canvas, "popupMoreGame", "More games", "Show me", "Not now",
            ["See the other games of the team in the store.", "More houses to furnish, more nights to survive."], height: 400);
        AddMoreGamesPictures(scene, more);
        var privacy = BuildPrompt<PrivacyPolicy>(scene, canvas, "popupPrivcyPolicy", "Privacy policy", "Read it", "Close",
            ["Read how the game treats your data on the publisher's page.", "The save stays on this computer; the policy says the rest."]);
        var social = BuildPrompt<facebook>(scene, canvas, "popupFacebook", "Our page", "Follow", "Close",
            ["Follow the team for news about new houses.", "New furniture and new houses are announced on our page."]);
        // the popups that answer something the player did sit on a canvas of their own, over the whole menu
        var over = UiKit.Canvas(scene, "PopupCanvas", PopupSortOrder).Transform;
        var rate = BuildRatePrompt(scene, over);
        var update = BuildUpdatePrompt(scene, over);
        var purchased = BuildPurchasedPopup(scene, over);

        // The purchase popup is missing here because BuildPurchasedPopup guards its own inner
        // object, and the chest because it is a card on the menu and not a panel that opens.
        foreach (var p in new[] { store, free, more, privacy, social, rate }) GameContexts.Guard(p, GameContexts.Panel);
        // The path relies on the names "Box" and "Later" used in BuildUpdatePrompt. If either is
        // renamed, Find gives null and the dialog is guarded without its button, with no error.
        GameContexts.Guard(update, GameContexts.Dialog, update.Transform.Find("Box/Later")?.SceneObject);
        // Positional, and every member is a SceneObject, so two swapped arguments would still
        // compile and open the wrong panel; keep the order of MenuPanels.
        return new(store, free, more, privacy, social, rate, update, purchased, chest);
    }

    /// <summary>The HUD's coin store and purchase popup; the store's first child says why it opened.</summary>
    public static SceneObject BuildHud(Scene scene, Transform canvas, out Label cashInStore)
    {
        // Only the ads front end is ensured here; the rate prompt, feed and update check are made
        // by BuildMenu alone.
        EnsureAds(scene);
        // No guard is added after this call, as BuildStore guards the store itself while it makes
        // the first product's card.
        var store = BuildStore(scene, canvas, new(820, 520), "Not enough coins: they come every minute you play, or buy a pack.", out cashInStore);
        BuildPurchasedPopup(scene, UiKit.Canvas(scene, "PopupCanvas", PopupSortOrder).Transform);
        return store;
    }

    /// <summary>What a screen with buy buttons of its own needs: the front end the purchases go through and the purchase popup.</summary>
    public static void BuildPurchases(Scene scene)
    {
        EnsureAds(scene);
        BuildPurchasedPopup(scene, UiKit.Canvas(scene, "PopupCanvas", PopupSortOrder).Transform);
    }

    /// <summary>The rate prompt on a screen other than the menu, for the completions counted there.</summary>
    public static SceneObject BuildRatePromptHere(Scene scene)
    {
        // a scene started on its own (--scene, tests) has no rate component from the menu yet
        if (RateUS_Popup.instance is null && scene.Runtime?.FindFirst<RateUS_Popup>(true) is null) scene.Create("RateUs").Add<RateUS_Popup>();
        // Comes after the check above so that there is a component to take the panel;
        // BuildRatePrompt only logs a warning when it finds none.
        var panel = BuildRatePrompt(scene, UiKit.Canvas(scene, "RateCanvas", PopupSortOrder).Transform);
        GameContexts.Guard(panel, GameContexts.Panel);
        return panel;
    }

    /// <summary>The ads front end, which the purchases go through; the first scene places it when it has one.</summary>
    private static void EnsureAds(Scene scene)
    {
        // the first scene places the front end; a scene started on its own (--scene, tests) gets one here, which
        // has no scene to hand over to: the player is already where the first scene would lead
        if (AdsManager.Instance is null) scene.Create("AdsManager").Add<AdsManager>(a => a.nextSceneName = "");
        // Runs on every call, also when the front end was already there, so each scene that sells
        // something passes through it.
        AdsManager.ConnectPurchases(scene.Runtime?.Log);
    }

    /// <summary>The rate prompt, the feed and the update check, made once per run; they outlive the menu.</summary>
    private static void EnsureServices(Scene scene)
    {
        // Stands before the early return, so every menu build checks the front end, while the
        // components below are made once per run.
        EnsureAds(scene);
        if (scene.Runtime is not { } rt || GameContext.Of(rt).MonetizationInstalled) return;
        // The flag belongs to the runtime and not to the scene. When the player returns to the
        // menu it is still set, and no second feed or update check is made.
        GameContext.Of(rt).MonetizationInstalled = true;
        scene.Create("RateUs").Add<RateUS_Popup>();
        var feed = scene.Create("MoreGame");
        feed.Add<OrvoDataConnector>();
        feed.Add<MoreGame>();
        scene.Create("UpDateGame").Add<UpDateGame>();
    }

    /// <summary>
    /// The card holds two groups, Locked with the countdown and Ready with the reward and its
    /// button. ChestByTime shows one and hides the other, so nothing here chooses between them.
    /// </summary>
    private static SceneObject BuildChest(Scene scene, Transform canvas)
    {
        var card = UiKit.Image(scene, "Chest", canvas, UiKit.Glass, r => r.At(UiAnchor.TopLeft, new(24, 24), new(300, 120))).SceneObject;
        var t = card.Transform;
        UiKit.Image(scene, "Stripe", t, UiKit.Accent, r => r.Span(new(0, 0), new(0, 1), new(0, 0), new(6, 0)));
        UiKit.Image(scene, "Icon", t, Color.White, r => r.At(UiAnchor.Left, new(18, -14), new(56, 56)), Icons.Coin());
        UiKit.Text(scene, "Caption", t, "Daily chest", 22, r => r.Span(new(0, 0), new(1, 0), new(86, 10), new(-10, 40)), UiKit.Ink, HorizontalAlign.Left, bold: true);

        var locked = UiKit.Rect(scene, "Locked", t, r => r.Span(new(0, 0), new(1, 1), new(86, 40), new(-10, -8)));
        var lt = locked.Transform;
        UiKit.Text(scene, "Opens", lt, "opens in", 18, r => r.Span(new(0, 0), new(1, 0), Vector2.Zero, new(0, 24)), UiKit.Muted, HorizontalAlign.Left);
        var h = UiKit.Text(scene, "Hours", lt, "0", 28, r => r.At(UiAnchor.TopLeft, new(0, 26), new(46, 40)), UiKit.Coin, bold: true);
        UiKit.Text(scene, "HoursUnit", lt, "h", 18, r => r.At(UiAnchor.TopLeft, new(44, 34), new(20, 30)), UiKit.Muted, HorizontalAlign.Left);
        var m = UiKit.Text(scene, "Minutes", lt, "0", 28, r => r.At(UiAnchor.TopLeft, new(66, 26), new(46, 40)), UiKit.Coin, bold: true);
        UiKit.Text(scene, "MinutesUnit", lt, "m", 18, r => r.At(UiAnchor.TopLeft, new(110, 34), new(24, 30)), UiKit.Muted, HorizontalAlign.Left);
        var s = UiKit.Text(scene, "Seconds", lt, "0", 28, r => r.At(UiAnchor.TopLeft, new(136, 26), new(46, 40)), UiKit.Coin, bold: true);
        UiKit.Text(scene, "SecondsUnit", lt, "s", 18, r => r.At(UiAnchor.TopLeft, new(180, 34), new(20, 30)), UiKit.Muted, HorizontalAlign.Left);

        // Same rectangle as Locked, since only one of the two is shown at a time; move or resize
        // them together.
        var ready = UiKit.Rect(scene, "Ready", t, r => r.Span(new(0, 0), new(1, 1), new(86, 40), new(-10, -8)));
        var received = UiKit.Text(scene, "Recieve", ready.Transform, "", 18, r => r.Span(new(0, 0), new(1, 0), Vector2.Zero, new(0, 24)), UiKit.Muted, HorizontalAlign.Left);
        var amount = UiKit.Text(scene, "Amount", ready.Transform, "", 28, r => r.At(UiAnchor.TopLeft, new(0, 26), new(70, 40)), UiKit.Coin, HorizontalAlign.Left, bold: true);
        var open = UiKit.Button(scene, "OpenChest", ready.Transform, "Open", r => r.At(UiAnchor.TopRight, new(0, 26), new(110, 42)), null, UiKit.Good, 22);
        var info = UiKit.Text(scene, "Info", t, "", 1, r => r.At(UiAnchor.Top, Vector2.Zero, Vector2.Zero));
        info.SceneObject.SetActive(false); // the sentence is kept for the screens that show it; the card shows the parts

        var chest = card.Add<ChestByTime>(c =>
        {
            c.rewardCash = 100;
            // The countdown labels show TimeSpan.Hours, which runs from 0 to 23 and leaves out
            // whole days. A period of 30 would read 5 h 59 m 59 s just after opening, so a lock
            // longer than a day needs another label.
            c.timeInHours = 24;
            c.lockedObject = locked;
            c.unlockedObject = ready;
            c.hours = h; c.min = m; c.sec = s;
            c.chestInfo = info;
            c.recievedCash = received;
            c.cashDisplayerText = amount;
        });
        open.OnClick.Add(() =>
        {
            // GetReward pays and locks again without looking at the clock. What limits it is the
            // button's place under Ready, which ChestByTime activates once the stored moment has
            // passed.
            chest.GetReward();
            // The menu's balance is plain text that does not follow the coins, so it is written
            // again here; without a menu the step is skipped.
            if (MainMenuButton.instance?.cash is { } cash) cash.Text = Constants.Coins.ToString();
        });
        return card;
    }

    /// <summary>
    /// Shared by menu and HUD, which differ only in the note. One card is made per entry of
    /// StoreProducts.All, and each buy button passes its product id to the Store component.
    /// </summary>
    private static SceneObject BuildStore(Scene scene, Transform canvas, Vector2 size, string note, out Label cashInStore)
    {
        var store = UiKit.Panel(scene, "Store", canvas, "Coin store", size, out var box);
        // first child: hidden once a pack is bought; it sits on the box, flush with its top edge
        var strip = UiKit.Image(scene, "Note", store.Transform, UiKit.Accent, r => r.At(UiAnchor.Center, new(0, -size.Y / 2 - 26), new(size.X, 52))).SceneObject;
        UiKit.Text(scene, "Text", strip.Transform, note, 21, r => r.Fill(6), Color.FromHex(0x1A1208), bold: true);
        // Callers find the note by its position as the store's first child, yet UiKit.Panel has
        // already added children, so it has to be moved to the front.
        strip.Transform.SetAsFirstSibling();
        var component = store.Add<Store>();

        var wallet = UiKit.Image(scene, "Wallet", box, UiKit.GlassLight, r => r.At(UiAnchor.TopLeft, new(24, 18), new(190, 44)));
        UiKit.Image(scene, "CoinIcon", wallet.SceneObject.Transform, Color.White, r => r.At(UiAnchor.Left, new(8, 0), new(30, 30)), Icons.Coin());
        cashInStore = UiKit.Text(scene, "Cash", wallet.SceneObject.Transform, Constants.Coins.ToString(), 24, r => r.Span(new(0, 0), new(1, 1), new(46, 0), new(-8, 0)), UiKit.Coin, HorizontalAlign.Left, bold: true);
        cashInStore.SceneObject.Add<CoinBalanceLabel>();
        var title = box.Find("Title");
        // Moves the title clear of the wallet, which ends at 24 + 190 = 214; the title starts at
        // 230.
        if (title?.SceneObject.Get<UiRect>() is { } tr) tr.Span(new(0, 0), new(1, 0), new(230, 14), new(-80, 70));

        const int columns = 3;
        // Three columns and two rows fill the box. At 820 x 520 a card is (820 - 48 - 32) / 3 =
        // 246.7 wide and (520 - 110 - 16 - 24) / 2 = 185 high. The height allows for two rows
        // only, so a seventh product would start at 498 and run out of the box.
        float cardW = (size.X - 48 - (columns - 1) * 16) / columns, cardH = (size.Y - 110 - 16 - 24) / 2;
        var products = StoreProducts.All;
        for (int i = 0; i < products.Count; i++)
        {
            var p = products[i];
            // Integer division gives the row and the remainder the column: product 4 lands in
            // column 1, row 1, at x = 24 + 262.7 = 286.7 and y = 96 + 201 = 297.
            float x = 24 + i % columns * (cardW + 16), y = 96 + i / columns * (cardH + 16);
            var card = UiKit.Image(scene, "Card " + p.Id, box, UiKit.GlassLight, r => r.At(UiAnchor.TopLeft, new(x, y), new(cardW, cardH))).SceneObject;
            var ct = card.Transform;
            // A product without coins is drawn as the "No ads" card whatever its id, so another
            // kind of product with zero coins would need a case of its own.
            if (p.Coins > 0)
            {
                UiKit.Image(scene, "Icon", ct, Color.White, r => r.At(UiAnchor.Top, new(-52, 18), new(48, 48)), Icons.Coin());
                UiKit.Text(scene, "Amount", ct, p.Coins.ToString(), 32, r => r.At(UiAnchor.Top, new(38, 18), new(116, 48)), UiKit.Coin, HorizontalAlign.Left, bold: true);
            }
            else
            {
                UiKit.Text(scene, "Amount", ct, "No ads", 32, r => r.At(UiAnchor.Top, new(0, 18), new(cardW - 20, 48)), UiKit.Accent, bold: true);
            }
            UiKit.Text(scene, "What", ct, p.Coins > 0 ? "coins" : "no banners, no ad breaks", 18, r => r.At(UiAnchor.Top, new(0, 70), new(cardW - 20, 26)), UiKit.Muted);
            string id = p.Id;
            var buy = UiKit.Button(scene, "Pack " + id, ct, p.Price, r => r.At(UiAnchor.Bottom, new(0, -14), new(cardW - 40, 50)),
                () => component.InAppPurchase(id), UiKit.Accent, 24);
            // Matched by id and not by position, so the catalogue can be reordered; without such a
            // product the field is left unset.
            if (id == Store.RemoveAdsId) component.removeAdsButton = buy;
            // The guard is made inside the loop because it needs the first button. With an empty
            // catalogue this method adds no guard.
            if (i == 0) GameContexts.Guard(store, GameContexts.Panel).FocusFirst = buy; // the keys start on the first pack
        }
        return store;
    }

    /// <summary>"Purchased": its first child is the popup, whose third child carries the amount.</summary>
    private static SceneObject BuildPurchasedPopup(Scene scene, Transform canvas)
    {
        var holder = UiKit.Rect(scene, "Purchased", canvas, r => r.Fill());
        var popup = UiKit.Rect(scene, "Popup", holder.Transform, r => r.Fill());
        popup.Add<UiImage>(i => { i.Color = UiKit.Dim; i.RaycastTarget = true; });
        UiKit.FadeIn(popup);
        var pt = popup.Transform;
        var box = UiKit.Image(scene, "Box", pt, UiKit.Glass.WithAlpha(1f), r => r.At(UiAnchor.Center, Vector2.Zero, new(480, 300)), blocks: true);
        popup.Add<PanelPop>(p => p.box = box.Layout); // the box grows in as the other panels' boxes do
        UiKit.Text(scene, "Caption", pt, "Thank you!", 34, r => r.At(UiAnchor.Center, new(0, -100), new(440, 50)), UiKit.Ink, bold: true);
        // Has to stay the popup's third child, after Box and Caption, as the amount is found by
        // position. That is why the texts hang on the popup and not inside the box; both are
        // centred, so the offsets still fit.
        UiKit.Text(scene, "Amount", pt, "", 48, r => r.At(UiAnchor.Center, new(70, -20), new(160, 64)), UiKit.Coin, HorizontalAlign.Left, bold: true);
        UiKit.Image(scene, "Icon", pt, Color.White, r => r.At(UiAnchor.Center, new(-50, -20), new(60, 60)), Icons.Coin());
        UiKit.Text(scene, "Text", pt, "are in your purse.", 22, r => r.At(UiAnchor.Center, new(0, 36), new(440, 30)), UiKit.Muted);
        var ok = UiKit.Button(scene, "PurchasedOk", pt, "OK", r => r.At(UiAnchor.Center, new(0, 104), new(200, 58)), () =>
        {
            popup.SetActive(false);
            // the balance on screen catches up with the credit once the popup is closed
            if (MainMenuButton.instance?.cash is { } cash) cash.Text = Constants.Coins.ToString();
            // The popup is built for the menu and for the HUD, so both balances are refreshed and
            // the one that does not exist is skipped.
            UI_Managger.Instance?.RefreshCash();
        }, UiKit.Good);
        GameContexts.Guard(popup, GameContexts.Dialog, ok.SceneObject).CloseOn = [InputNames.Back, InputNames.Submit];
        // Only the inner popup is hidden. The returned holder stays active, so showing the popup
        // takes no more than activating its first child.
        popup.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Question, NotAvailable and GetReward are three pages over the same area. None is hidden
    /// here: FreeCash shows the question and hides the other two each time the panel is enabled.
    /// </summary>
    private static SceneObject BuildFreeCash(Scene scene, Transform canvas)
    {
        var panel = UiKit.Panel(scene, "popupFreeCash", canvas, "Free coins", new(600, 340), out var box, closeButton: false);
        SceneObject Page(string name) => UiKit.Rect(scene, name, box, r => r.Span(new(0, 0), new(1, 1), new(30, 80), new(-30, -24)));

        var ask = Page("Question");
        // The 500 in this text and on the button below is typed by hand, while the amount asked
        // for is FreeCash.StartCashRewad; change all of them together.
        string withDouble = $"Watch a short video for {Constants.CashVideoReward} free coins, or double your 500 welcome coins.";
        var question = UiKit.Text(scene, "Text", ask.Transform, withDouble, 24, r => r.Span(new(0, 0), new(1, 0), Vector2.Zero, new(0, 90)), UiKit.Ink);
        // FreeCash sets this X again each time it shows the question, -135 beside the double
        // button and 0 when alone, so a new position must be changed there too.
        var watch = UiKit.Button(scene, "WatchVideo", ask.Transform, "Watch video", r => r.At(UiAnchor.Bottom, new(-135, 0), new(250, 60)), null, UiKit.Good);
        var twice = UiKit.Button(scene, "DoubleWelcome", ask.Transform, "Double 500", r => r.At(UiAnchor.Bottom, new(135, 0), new(250, 60)), null, UiKit.Accent);

        var none = Page("NotAvailable");
        UiKit.Text(scene, "Text", none.Transform, "No video is ready right now. Try again later.", 24, r => r.Span(new(0, 0), new(1, 0), new(0, 20), new(0, 120)), UiKit.Muted);
        var noneOk = UiKit.Button(scene, "NotAvailableOk", none.Transform, "OK", r => r.At(UiAnchor.Bottom, Vector2.Zero, new(200, 60)), null, UiKit.GlassLight);

        var got = Page("GetReward");
        UiKit.Text(scene, "Text", got.Transform, "Watch to the end and these coins are yours:", 22, r => r.Span(new(0, 0), new(1, 0), new(0, 0), new(0, 40)), UiKit.Muted);
        UiKit.Image(scene, "Icon", got.Transform, Color.White, r => r.At(UiAnchor.Top, new(-60, 56), new(56, 56)), Icons.Coin());
        var amount = UiKit.Text(scene, "Amount", got.Transform, "", 40, r => r.At(UiAnchor.Top, new(40, 56), new(140, 56)), UiKit.Coin, HorizontalAlign.Left, bold: true);

        var free = panel.Add<FreeCash>(f =>
        {
            // what the video grants, so the amount the popup shows is what arrives
            f.reward = Constants.CashVideoReward;
            f.popupViewAddsConfirmation = ask;
            f.popupRewardNotAvailble = none;
            f.popupGetReward = got;
            f.cash = amount;
            f.btnDouble = twice;
            f.btnWatch = watch;
            f.questionText = question;
            f.questionWithDouble = withDouble;
            f.questionWithoutDouble = $"Watch a short video for {Constants.CashVideoReward} free coins.";
        });
        watch.OnClick.Add(free.btnViewAdd);
        noneOk.OnClick.Add(free.btnClosePopup);
        twice.OnClick.Add(free.CashRewardDouble);
        // The panel is made without its own close button so that this one can call btnClosePopup,
        // which also refreshes the menu's balance.
        UiKit.Button(scene, "Close", box, "X", r => r.At(UiAnchor.TopRight, new(-14, 14), new(46, 46)), free.btnClosePopup, UiKit.Bad, 24);
        return panel;
    }

    /// <summary>
    /// T supplies what Yes and No do, and this method only the look and the wiring. The texts array
    /// needs at least one entry, because the first fills the label until the prompt picks one.
    /// </summary>
    private static SceneObject BuildPrompt<T>(Scene scene, Transform canvas, string name, string title, string yes, string no, string[] texts, float height = 300) where T : YesNoPrompt, new()
    {
        var panel = UiKit.Panel(scene, name, canvas, title, new(560, height), out var box, closeButton: false);
        var text = UiKit.Text(scene, "Description", box, texts[0], 24, r => r.Span(new(0, 0), new(1, 0), new(30, 84), new(-30, 150)), UiKit.Muted);
        var prompt = panel.Add<T>(p => { p.descritions = texts; p.showRandomDescriptions = true; p.descriptionText = text; });
        UiKit.Button(scene, "Yes", box, yes, r => r.At(UiAnchor.Bottom, new(-120, -28), new(210, 60)), prompt.btnYes, UiKit.Good);
        UiKit.Button(scene, "No", box, no, r => r.At(UiAnchor.Bottom, new(120, -28), new(210, 60)), prompt.btnNo, UiKit.GlassLight);
        return panel;
    }

    /// <summary>The feed's pictures on the more-games prompt, each opening its game's page.</summary>
    private static void AddMoreGamesPictures(Scene scene, SceneObject prompt)
    {
        var box = prompt.Transform.Find("Box")!;
        // Four pictures of 96 set 110 apart leave gaps of 14. The last one has no gap after it,
        // hence 4 * 110 - 14 = 426.
        var row = UiKit.Rect(scene, "Pictures", box, r => r.At(UiAnchor.Top, new(0, 160), new(4 * 110 - 14, 96)));
        var slots = new UiImage[4];
        for (int i = 0; i < slots.Length; i++)
        {
            // The loop variable is shared by all the handlers and would be 4 by the time of a
            // click; the copy keeps each button's own number.
            int index = i;
            var b = UiKit.Button(scene, "Picture" + i, row.Transform, "", r => r.At(UiAnchor.Left, new(i * 110, 0), new(96, 96)), () =>
            {
                // Checked at the click and not while building, because the links come from the
                // feed and may be fewer than the four slots.
                if (index < MoreGame.MoreGameLinks.Length && scene.Runtime is { } rt) Links.Open(rt, MoreGame.MoreGameLinks[index]);
            }, Color.White);
            slots[i] = b.SceneObject.Get<UiImage>()!;
            // Slots start hidden and go to MoreGamesPictures together with the note for an empty
            // feed, so no blank squares stand in the row before there are pictures.
            b.SceneObject.SetActive(false);
        }
        var none = UiKit.Text(scene, "NoPictures", row.Transform, "The store page lists them all.", 20, r => r.Fill(), UiKit.Muted);
        prompt.Add<MoreGamesPictures>(p => { p.slots = slots; p.emptyNote = none.SceneObject; });
    }

    /// <summary>
    /// The buttons look the rate component up at the moment of the click instead of holding on to
    /// it; with no component a click does nothing.
    /// </summary>
    private static SceneObject BuildRatePrompt(Scene scene, Transform canvas)
    {
        var panel = UiKit.Panel(scene, "RateUsPopup", canvas, "Enjoying the house?", new(600, 340), out var box, closeButton: false);
        UiKit.Text(scene, "Text", box, "Click a star to rate the game.", 24, r => r.Span(new(0, 0), new(1, 0), new(30, 80), new(-30, 120)), UiKit.Muted);
        // the component outlives the menu; each menu hands it its own prompt
        void Call(Action<RateUS_Popup> a) { if (RateUS_Popup.instance is { } r) a(r); }
        var starButtons = new Button[5];
        for (int i = 1; i <= 5; i++)
        {
            int stars = i;
            // Centred on the third star: stars 1 to 5 sit at -184, -92, 0, 92 and 184, which
            // leaves 12 between buttons 80 wide.
            var b = UiKit.Button(scene, "Star" + i, box, "", r => r.At(UiAnchor.Top, new((stars - 3) * 92, 132), new(80, 80)),
                () => Call(r => r.RateUs(stars)), RateStars.Unlit, 30);
            b.SceneObject.Get<UiImage>()!.Texture = Icons.Star();
            b.SceneObject.Transform.GetChild(0).SceneObject.SetActive(false);
            // the star lighting up is the hover; a box round it would hide its shape
            b.HoverOutline = Color.Clear;
            b.PressedOutline = Color.Clear;
            // Stars count from 1 and the array from 0, so RateStars receives them in order from
            // left to right.
            starButtons[i - 1] = b;
        }
        panel.Add<RateStars>(s => s.stars = starButtons);
        UiKit.Button(scene, "RateNow", box, "Rate in the store", r => r.At(UiAnchor.Bottom, new(-130, -26), new(240, 58)), () => Call(r => r.btnRateClick()), UiKit.Good);
        UiKit.Button(scene, "Later", box, "Later", r => r.At(UiAnchor.Bottom, new(130, -26), new(240, 58)), () => Call(r => r.btnNoClick()), UiKit.GlassLight);
        // made with this scene, its component is not created until the scene starts
        if ((RateUS_Popup.instance ?? scene.Runtime?.FindFirst<RateUS_Popup>(true)) is { } rate) rate.popUp = panel;
        else scene.Runtime?.Log.Warning("rate prompt: no rate component to show the prompt");
        return panel;
    }

    private static SceneObject BuildUpdatePrompt(Scene scene, Transform canvas)
    {
        var panel = UiKit.Panel(scene, "UpdatePopup", canvas, "A new version is out", new(560, 300), out var box, closeButton: false);
        UiKit.Text(scene, "Text", box, "Update the game to get the newest houses and fixes.", 24, r => r.Span(new(0, 0), new(1, 0), new(30, 84), new(-30, 170)), UiKit.Muted);
        // With no update component to answer, either button just hides the panel, so the dialog
        // cannot be left standing over the menu.
        void Call(Action<UpDateGame> a) { if (scene.Runtime?.FindFirst<UpDateGame>() is { } u) a(u); else panel.SetActive(false); }
        UiKit.Button(scene, "Update", box, "Update", r => r.At(UiAnchor.Bottom, new(-120, -28), new(210, 60)), () => Call(u => u.btnUpdate()), UiKit.Good);
        UiKit.Button(scene, "Later", box, "Later", r => r.At(UiAnchor.Bottom, new(120, -28), new(210, 60)), () => Call(u => u.btnCancel()), UiKit.GlassLight);
        // The lookup passes true, as the one for the rate prompt does, since on the first menu the
        // component was added in this same build and may not be created yet.
        if (scene.Runtime?.FindFirst<UpDateGame>(true) is { } update) update.upgradePopUp = panel;
        return panel;
    }
}
