/*
 * Exercises the monetization prompts one at a time: rating, update check, yes/no pages, delayed
 * link and free coins. Most tests build the component on a bare scene object, while the free-coins
 * tests load the real menu because the popup and the cash label live there. A FakeAds component
 * stands in for the ad network, and opened pages are read from the platform's record. Where a
 * component acts in its frame step, a frame has to be stepped between the call and the check.
 */
using Homestead.Game.Monetization;
using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Monetization;

/// <summary>The rate prompt, the update check, the yes/no prompts, delayed links and the free-coins popup.</summary>
public sealed class PromptTests : IDisposable
{
    private readonly GameRig _rig = new();

    public void Dispose()
    {
        _rig.Dispose();
    }

    /// <summary>
    /// The cast relies on the rig keeping its NullPlatformServices, which records addresses instead
    /// of opening them.
    /// </summary>
    private List<string> Opened => ((NullPlatformServices)_rig.Runtime.Platform).Opened;

    /// <summary>
    /// Builds a hidden popup and a prompt wired to it, plus the fake ads that receive the prompt's
    /// events. The popup is switched off first, so a test that finds it active knows the prompt
    /// showed it.
    /// </summary>
    private (RateUS_Popup Rate, SceneObject Popup, FakeAds Ads) Rate()
    {
        var ads = _rig.Scene.Create("Ads").Add<FakeAds>();
        var popup = _rig.Scene.Create("RatePopup");
        popup.SetActive(false);
        return (_rig.Scene.Create("Rate").Add<RateUS_Popup>(r => r.popUp = popup), popup, ads);
    }

    /// <summary>
    /// Seven completions cover two full rounds of three and one call beyond, so the prompt is due
    /// at 3 and 6 and not at 7. Declining does not count as rating, which is why it comes back.
    /// </summary>
    [Fact]
    public void RatePrompt_ShowsAtEveryThirdCompletion_UntilRated()
    {
        var (rate, popup, _) = Rate();
        var shownAt = new List<int>();
        for (int i = 1; i <= 7; i++)
        {
            rate.CheckRateUS();
            // Closing the popup before the next call matters: left open, it would be counted again
            // at 4 and 5.
            if (popup.ActiveSelf) { shownAt.Add(i); rate.btnNoClick(); }
        }
        Assert.Equal([3, 6], shownAt);
        Assert.Empty(Opened);

        rate.btnRateClick();
        Assert.Equal(1, _rig.Prefs.GetInt("isRated"));
        Assert.Equal([OutsideServices.StoreDetailsUrl], Opened);
        // Six more calls would span two rounds of three, so a hidden popup shows that the stored
        // flag stops the prompt.
        for (int i = 0; i < 6; i++) rate.CheckRateUS();
        Assert.False(popup.ActiveSelf);
    }

    /// <summary>
    /// Both ratings store the flag, close the popup and log an event such as 4_Rates; the store
    /// page opens for 5 stars and not for 4.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void RateUs_StoresRated_SendsTheEvent_OpensTheStoreFromTheAllowedStars(int stars, bool opens)
    {
        var (rate, popup, ads) = Rate();
        popup.SetActive(true);
        rate.RateUs(stars);
        Assert.Equal(1, _rig.Prefs.GetInt("isRated"));
        Assert.False(popup.ActiveSelf);
        Assert.Equal([$"{stars}_Rates"], ads.Events);
        Assert.Equal(opens ? [OutsideServices.StoreDetailsUrl] : Array.Empty<string>(), Opened);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.homestead.house", OutsideServices.StoreDetailsUrl);
    }

    [Fact]
    public void MenuRateButton_ShowsThePrompt_AlsoAfterTheMenuIsLoadedAgain()
    {
        // The second load builds the menu anew, so this pass fails if the button still reaches for
        // objects of the first menu.
        for (int visit = 0; visit < 2; visit++)
        {
            _rig.Runtime.Scenes.Load("MainMenu");
            _rig.Host.StepFrames(2);
            Homestead.Game.Flow.MainMenuButton.instance!.OnClickRateus();
            _rig.Host.StepFrames(1);
            Assert.True(_rig.Runtime.FindByName("RateUsPopup") is { ActiveInHierarchy: true }, $"visit {visit}");
        }
    }

    [Fact]
    public void SecondRatePrompt_RemovesItself()
    {
        var (first, _, _) = Rate();
        var second = _rig.Scene.Create("Rate2").Add<RateUS_Popup>();
        // The duplicate is gone after this frame, while the static instance still points to the
        // first prompt.
        _rig.Host.StepFrames(1);
        Assert.Same(first, RateUS_Popup.instance);
        Assert.True(second.IsDestroyed);
    }

    /// <summary>
    /// The check is for different text, not for a higher number: 0.9 asks just as 1.0 does. Missing
    /// and empty values count as no news.
    /// </summary>
    [Theory]
    [InlineData(null, false)] // nothing stored: this version
    [InlineData("1.0.0", false)]
    [InlineData("1.0", true)]
    [InlineData("0.9", true)] // any other text asks
    [InlineData("", false)]
    public void UpdateCheck_ComparesTheStoredVersionText(string? stored, bool asks)
    {
        if (stored is not null) _rig.Prefs.SetString("Version", stored);
        var prompt = _rig.Scene.Create("UpdatePopup");
        prompt.SetActive(false);
        var update = _rig.Scene.Create("Update").Add<UpDateGame>(u => u.upgradePopUp = prompt);
        _rig.Host.StepFrames(1);
        Assert.Equal(asks, update.isUpdateRequire);
        Assert.Equal(asks, prompt.ActiveSelf);
    }

    /// <summary>
    /// Update opens the store and leaves the prompt up in both cases. Cancel then differs: when
    /// restricted, the prompt and its component stay; otherwise the prompt hides and the component
    /// is destroyed.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void UpdatePrompt_UpdateOpensTheStore_CancelIsRefusedWhenRestricted(bool restricted, bool stays)
    {
        // Differs from the running version, so the check raises the prompt by itself on the first
        // frame.
        _rig.Prefs.SetString("Version", "2.0");
        var prompt = _rig.Scene.Create("UpdatePopup");
        var update = _rig.Scene.Create("Update").Add<UpDateGame>(u => { u.upgradePopUp = prompt; u.restrictUpdate = restricted; });
        _rig.Host.StepFrames(1);
        update.btnUpdate();
        Assert.True(prompt.ActiveSelf);
        Assert.Single(Opened);
        update.btnCancel();
        _rig.Host.StepFrames(1);
        Assert.Equal(stays, prompt.ActiveSelf);
        Assert.Equal(!stays, update.IsDestroyed);
    }

    [Fact]
    public void YesNoPrompts_OpenTheirPagesOnlyWithAnAdsManager()
    {
        // Clicked before FakeAds exists, to cover the case without an ads manager; creating the
        // ads earlier would lose that case.
        var privacy = _rig.Scene.Create("Privacy").Add<PrivacyPolicy>();
        privacy.btnYes();
        Assert.True(privacy.SceneObject.ActiveSelf); // no ads manager: nothing happens
        Assert.Empty(Opened);

        _rig.Scene.Create("Ads").Add<FakeAds>();
        var more = _rig.Scene.Create("More").Add<_MoreGames>();
        var social = _rig.Scene.Create("Social").Add<facebook>();
        privacy.btnYes();
        more.btnYes();
        social.btnYes();
        Assert.Equal([OutsideServices.PrivacyPolicyUrl, "https://play.google.com/store/apps/developer?id=Homestead%20Games", OutsideServices.SocialPageUrl], Opened);
        Assert.False(privacy.SceneObject.ActiveSelf);
        Assert.False(more.SceneObject.ActiveSelf);
        Assert.False(social.SceneObject.ActiveSelf); // Follow opens the page and closes the prompt
        social.SceneObject.SetActive(true);
        social.btnNo();
        Assert.False(social.SceneObject.ActiveSelf);
    }

    [Fact]
    public void YesNoPrompt_PicksARandomDescription_WhenShown()
    {
        var label = _rig.Scene.Create("Text").Add<Label>();
        var o = _rig.Scene.Create("Prompt");
        // Kept inactive while the component is added, so the text is picked when the loop
        // activates the object.
        o.SetActive(false);
        o.Add<PrivacyPolicy>(p => { p.descritions = ["a", "b", "c"]; p.showRandomDescriptions = true; p.descriptionText = label; });
        var seen = new HashSet<string>();
        // Each activation draws again. With even odds, the chance that 40 draws miss one of the
        // three texts is about 3 × (2/3)^40, below one in a million.
        for (int i = 0; i < 40; i++) { o.SetActive(true); seen.Add(label.Text); o.SetActive(false); }
        Assert.Equal(["a", "b", "c"], seen.Order());
    }

    /// <summary>
    /// The delay counts scaled time: five seconds at scale 0 add nothing to the 2 needed, and 2.1
    /// seconds at scale 1 then pass it.
    /// </summary>
    [Fact]
    public void DelayedLink_WaitsGameTime_AndNeverOpensWhileTimeStands()
    {
        var link = _rig.Scene.Create("Link").Add<Velm_OpenLinkOnClick>(l => { l.URL = "https://homestead-games.example/"; l.Delay = 2; });
        _rig.Runtime.Time.TimeScale = 0;
        link.StartLink();
        _rig.Host.AdvanceSeconds(5);
        Assert.Empty(Opened);
        _rig.Runtime.Time.TimeScale = 1;
        _rig.Host.AdvanceSeconds(2.1f);
        Assert.Equal(["https://homestead-games.example/"], Opened);

        var now = _rig.Scene.Create("Now").Add<Velm_OpenLinkOnClick>(l => l.URL = "file:///etc/passwd");
        now.StartLink();
        Assert.Single(Opened); // only http and https are handed on
    }

    /// <summary>
    /// Walks the popup through both video buttons. With a video ready each one leads to the reward
    /// panel, otherwise to the not-available panel; hiding and showing the popup in between brings
    /// back the first question.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FreeCash_WatchAndDouble_FollowTheVideo(bool ready)
    {
        _rig.Prefs.SetInt("StartReward", 1);
        var ads = _rig.Scene.Create("Ads").Add<FakeAds>(a => a.VideoReady = ready);
        _rig.Runtime.Scenes.Load("MainMenu");
        // Passing true includes inactive objects in the search, needed because the popup is
        // switched on only afterwards.
        var popup = _rig.Runtime.FindFirst<FreeCash>(true)!;
        popup.SceneObject.SetActive(true);
        Assert.True(popup.popupViewAddsConfirmation!.ActiveSelf);
        popup.btnViewAdd();
        Assert.False(popup.popupViewAddsConfirmation.ActiveSelf);
        Assert.Equal(!ready, popup.popupRewardNotAvailble!.ActiveSelf);
        Assert.Equal(ready, popup.popupGetReward!.ActiveSelf);
        if (ready) Assert.Equal("20", popup.cash!.Text);

        // shown again, it asks again
        popup.SceneObject.SetActive(false);
        popup.SceneObject.SetActive(true);
        Assert.True(popup.popupViewAddsConfirmation.ActiveSelf);
        Assert.False(popup.popupRewardNotAvailble.ActiveSelf);
        popup.CashRewardDouble();
        Assert.Equal(ready, popup.popupGetReward!.ActiveSelf);
        Assert.Equal(!ready, popup.popupRewardNotAvailble.ActiveSelf);
        // Each button asks for its own reward type and amount: 20 for Cash, 500 for CashDouble.
        // FakeAds records a request only when a video is ready, so the other case leaves the list
        // empty.
        Assert.Equal(ready ? [("Cash", 20), ("CashDouble", 500)] : Array.Empty<(string, int)>(), ads.Shown);
        Assert.Equal(100, Constants.Coins); // the coins come with the watched video, not with the button

        // Changing the balance behind the menu's back shows that closing the popup refreshes the
        // cash label.
        Constants.Coins = 777;
        popup.btnClosePopup();
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Equal("777", Homestead.Game.Flow.MainMenuButton.instance!.cash!.Text);
    }

    /// <summary>
    /// The popup closes for its own two reward types. A TimeReward video also pays, but belongs to
    /// another feature and must leave the popup open.
    /// </summary>
    [Theory]
    [InlineData("Cash", true)]
    [InlineData("CashDouble", true)]
    [InlineData("TimeReward", false)]
    public void FreeCash_ClosesOnceItsVideoHasPaid(string type, bool closes)
    {
        _rig.Prefs.SetInt("StartReward", 1);
        var ads = _rig.Scene.Create("Ads").Add<FakeAds>(a => a.VideoReady = true);
        _rig.Runtime.Scenes.Load("MainMenu");
        var popup = _rig.Runtime.FindFirst<FreeCash>(true)!;
        popup.SceneObject.SetActive(true);
        popup.btnViewAdd();
        // Grants the reward before raising the closed event, so the popup hears of the close with
        // the coins already paid.
        ads.Complete(type, 20);
        Assert.Equal(!closes, popup.SceneObject.ActiveSelf);
        if (closes) Assert.Equal(Constants.Coins.ToString(), Homestead.Game.Flow.MainMenuButton.instance!.cash!.Text);
    }

    [Fact]
    public void FreeCash_VideoClosedEarly_AsksAgain()
    {
        _rig.Prefs.SetInt("StartReward", 1);
        _rig.Scene.Create("Ads").Add<FakeAds>(a => a.VideoReady = true);
        _rig.Runtime.Scenes.Load("MainMenu");
        var popup = _rig.Runtime.FindFirst<FreeCash>(true)!;
        popup.SceneObject.SetActive(true);
        popup.CashRewardDouble();
        Assert.True(popup.popupGetReward!.ActiveSelf);
        // Raises the closed event without a grant, so the popup returns to its question and the
        // balance stays at 100.
        FakeAds.Skip();
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.True(popup.popupViewAddsConfirmation!.ActiveSelf);
        Assert.False(popup.popupGetReward.ActiveSelf);
        Assert.Equal(100, Constants.Coins);
    }
}
