/*
 * Runs one AdsManager against fakes of two ad networks, with a rig whose frames and clock the
 * tests advance by hand. The constructor puts the fakes into the static AdServices and registers
 * two scenes, "Gate", which builds the manager with its age and consent panels, and "Next", where
 * it goes once the gate is passed. A test calls Start, usually FinishMobileInit, then raises
 * network callbacks and steps a frame before checking, because callbacks only queue their work for
 * the main loop. Payouts arrive through the static RewardFulfilled event and are collected in
 * _fulfilled with the thread they came on.
 */
using Homestead.Game.Monetization;
using Homestead.Game.Platform;

namespace Homestead.Game.Tests.Monetization;

/// <summary>The advertising front end on scripted networks: start-up, the gate, banner, interstitials and rewarded videos.</summary>
public sealed class AdsManagerTests : IDisposable
{
    private const string Inter = "inter", Video = "video";

    private readonly GameRig _rig = new(registerScenes: false);
    private readonly FakeMobileAds _mobile = new();
    private readonly FakeOrvoAds _orvo = new();
    private readonly FakeAnalytics _analytics = new();
    private readonly List<(string Type, int Amount, int Thread)> _fulfilled = [];
    /// <summary>
    /// Assigned by BuildGate on each load of "Gate", so it is null before Start, and after a second
    /// load it refers to the newer copy.
    /// </summary>
    private AdsManager _ads = null!;

    public AdsManagerTests()
    {
        AdServices.Mobile = _mobile;
        AdServices.Orvo = _orvo;
        AdServices.Analytics = _analytics;
        // The pending reward is static and outlives a test, so it is cleared here; otherwise a
        // reward requested in one test could still be pending in the next.
        AdsManager.rewardType = null;
        AdsManager.reward = 0;
        AdsManager.RewardFulfilled += Record;
        _rig.Runtime.Scenes.Register("Gate", BuildGate);
        _rig.Runtime.Scenes.Register("Next", s => s.Create("Menu"));
    }

    public void Dispose()
    {
        // The event is static too: without this, the finished test object would stay subscribed
        // and go on recording payouts made by later tests.
        AdsManager.RewardFulfilled -= Record;
        _rig.Dispose();
    }

    /// <summary>
    /// Keeps the thread id, so that a test can prove a payout ran on the main loop and not on the
    /// thread that raised the callback.
    /// </summary>
    private void Record(string type, int amount) => _fulfilled.Add((type, amount, Environment.CurrentManagedThreadId));

    private void BuildGate(Scene scene)
    {
        // Both panels start inactive, so a test that finds one active knows the manager opened it.
        var age = scene.Create("AgeConsent");
        age.SetActive(false);
        var popup = scene.Create("adsConsentPopup");
        popup.SetActive(false);
        var slider = scene.Create("AgeSlider").Add<Slider>(s => { s.Min = 0; s.Max = 100; });
        var label = scene.Create("AgeValue").Add<Label>();
        _ads = scene.Create("AdsManager").Add<AdsManager>(a =>
        {
            a.BannerID = "banner"; a.InterstitialID = "interstitial"; a.RewardedVideoID = "rewarded";
            a.OrvoID = "game"; a.InterstitialPlacementID = Inter; a.RewardedPlacementID = Video;
            a.nextSceneName = "Next";
            a.AgeConsent = age; a.AgeSlider = slider; a.AgeValue = label; a.adsConsentPopup = popup;
        });
        // The handler reads the _ads field when the slider moves, not when it is added.
        // CheckAge_AppliesTheAgeRules relies on this link: it sets only the slider and expects the
        // label to follow.
        slider.OnValueChanged.Add(_ => _ads.OnAgeChange());
    }

    /// <summary>
    /// The preferences must be written before the scene loads, since the manager decides from them
    /// at start-up whether to show the gate. The value 1 is the same one AcceptConsent stores. Two
    /// frames are enough for a passed gate to end up in "Next".
    /// </summary>
    private void Start(bool gatePassed = true, bool removeAds = false)
    {
        if (gatePassed) _rig.Prefs.SetInt(AdsManager.ConsentKey, 1);
        if (removeAds) _rig.Prefs.SetInt("removeAd", 1);
        _rig.Runtime.Scenes.Load("Gate");
        _rig.Host.StepFrames(2);
    }

    /// <summary>The mobile network reports ready; its work runs on the next frame.</summary>
    private void FinishMobileInit()
    {
        // InitCallback is set when the manager starts the mobile network, so this fails on null
        // unless Start has run.
        _mobile.InitCallback!("ready");
        _rig.Host.StepFrames(1);
    }

    /// <summary>
    /// Raises a load event as the second network would, then steps one frame, because the ready
    /// flags change only when the queued work runs.
    /// </summary>
    private void Orvo(Action<IOrvoLoadListener> raise)
    {
        // Falls back to the manager itself, which is also a load listener, while no load has
        // registered one.
        raise(_orvo.LoadListener ?? _ads);
        _rig.Host.StepFrames(1);
    }

    private string Scene => _rig.Runtime.Scenes.ActiveName;

    [Fact]
    public void FirstStart_ShowsTheAgePanel_StaysInTheScene_YetStartsTheMobileNetwork()
    {
        Start(gatePassed: false);
        Assert.Equal("Gate", Scene);
        Assert.True(_ads.AgeConsent!.ActiveSelf);
        // The second network waits for the player's answer, while the mobile one starts behind the
        // open panel.
        Assert.Empty(_orvo.Inits);
        Assert.Equal(true, _mobile.PauseOnBackground);
        var config = Assert.Single(_mobile.Configurations);
        Assert.Equal(ChildDirectedTag.Unspecified, config.ChildDirected);
        Assert.Equal(2, config.TestDeviceIds.Count);

        // the callback only queues its work
        _mobile.InitCallback!("ready");
        Assert.Empty(_mobile.Banners);
        _rig.Host.StepFrames(1);
        Assert.Equal("banner", Assert.Single(_mobile.Banners).Unit);
        Assert.Single(_mobile.Interstitials);
        Assert.Single(_mobile.Rewarded);
        // Each banner, interstitial and rewarded ad must have been requested exactly once, with
        // RequestKeyword as its single keyword.
        Assert.All(_mobile.Banners.Concat(_mobile.Interstitials).Concat(_mobile.Rewarded), ad => Assert.Equal([AdsManager.RequestKeyword], Assert.Single(ad.Requests).Keywords));
        Assert.Equal(["Splash_Scene"], _analytics.Events);
    }

    [Fact]
    public void LaterStart_GoesStraightOn_StartsTheSecondNetwork_AndLoadsItsPlacementsTenSecondsLater()
    {
        Start();
        Assert.Equal("Next", Scene);
        // The panel belongs to the scene that was left, so the pattern accepts a null, destroyed
        // or inactive panel and fails only on a live, visible one.
        Assert.False(_ads.AgeConsent is { IsLive: true, ActiveSelf: true });
        Assert.Equal([("game", true)], _orvo.Inits);
        Assert.Same(_ads, AdsManager.Instance);

        // Brackets the ten-second delay: nothing is loaded after 9.5 s, and both placements,
        // interstitial first, after 10.5 s.
        _rig.Host.AdvanceSeconds(9.5f);
        Assert.Empty(_orvo.Loads);
        _rig.Host.AdvanceSeconds(1f);
        Assert.Equal([Inter, Video], _orvo.Loads);
        Assert.Equal(1, _rig.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// The cases sit on both sides of the limits 13 and 16. At 12.9 the player is tagged
    /// child-directed and refusal (0) is stored; 13 and 15.9 store the refusal without the tag; 16
    /// stores nothing yet and opens the consent popup. The slider value is compared unrounded, as
    /// 12.9 still counts as under 13.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 0, true, false)]
    [InlineData(13f, 0, false, false)]
    [InlineData(15.9f, 0, false, false)]
    [InlineData(16f, null, false, true)]
    public void CheckAge_AppliesTheAgeRules(float age, int? stored, bool childDirected, bool asksConsent)
    {
        Start(gatePassed: false);
        _ads.AgeSlider!.Value = age;
        Assert.Equal(age.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Years Old", _ads.AgeValue!.Text);
        _ads.CheckAge();
        _rig.Host.StepFrames(1);

        // HasKey separates "no answer stored" (null) from a stored refusal (0), which GetInt alone
        // could not show.
        Assert.Equal(stored, _rig.Prefs.HasKey(AdsManager.ConsentKey) ? _rig.Prefs.GetInt(AdsManager.ConsentKey) : null);
        Assert.Equal(childDirected, _mobile.Configurations.Any(c => c.ChildDirected == ChildDirectedTag.True));
        Assert.Empty(_orvo.Inits); // not before the next start
        if (asksConsent)
        {
            Assert.True(_ads.adsConsentPopup!.ActiveSelf);
            Assert.Empty(_orvo.MetaData);
            Assert.Equal("Gate", Scene);
        }
        else
        {
            Assert.Equal(["privacy/consent=false"], _orvo.MetaData);
            Assert.Equal("Next", Scene);
        }
    }

    /// <summary>
    /// Accepting writes one metadata entry, rejecting writes two, in this order. Either answer
    /// starts the second network at once, unlike the under-16 path of CheckAge, which leaves it for
    /// the next start.
    /// </summary>
    [Theory]
    [InlineData(true, 1, new[] { "gdpr/consent=true" })]
    [InlineData(false, 0, new[] { "gdpr/consent=false", "privacy/consent=true" })]
    public void ConsentAnswer_IsStored_SetsThePrivacyData_AndStartsTheSecondNetwork(bool accept, int stored, string[] metadata)
    {
        Start(gatePassed: false);
        _ads.AgeSlider!.Value = 30;
        _ads.CheckAge();
        if (accept) _ads.AcceptConsent(); else _ads.RejectConsent();
        _rig.Host.StepFrames(1);

        // The default of -1 keeps a missing key from passing as the stored refusal 0.
        Assert.Equal(stored, _rig.Prefs.GetInt(AdsManager.ConsentKey, -1));
        Assert.Equal(metadata, _orvo.MetaData);
        Assert.Single(_orvo.Inits);
        Assert.Equal("Next", Scene);
        // the front end moved with the load and schedules the placements there
        _rig.Host.AdvanceSeconds(10.1f);
        Assert.Equal([Inter, Video], _orvo.Loads);

        // a second click on the closed gate changes nothing
        _ads.AcceptConsent();
        Assert.Single(_orvo.Inits);
    }

    [Fact]
    public void RemovedAds_NoBannerNoInterstitialNoSplash_ButTheSecondNetworkStillLoads()
    {
        Start(removeAds: true);
        FinishMobileInit();
        Assert.Empty(_mobile.Banners);
        Assert.Empty(_mobile.Interstitials);
        Assert.Empty(_mobile.Rewarded);

        _rig.Host.AdvanceSeconds(10.1f);
        // The ready flag is set even with ads removed; it is ShowAds that holds back, showing
        // nothing, requesting nothing and reporting no miss.
        Orvo(l => l.OnAdLoaded(Inter));
        Assert.True(_ads.OrvoInterAdsReady);
        _ads.ShowAds();
        Assert.Empty(_orvo.Shows);
        Assert.Empty(_mobile.Interstitials);
        Assert.Empty(_analytics.Events);

        // a rewarded video: none until a request has loaded one, and the request itself says no
        Assert.False(_ads.IsRewardedAd());
        Assert.False(_ads.ShowRewardedAd("Cash", 10));
        // Start-up requested no rewarded ad here, so the single one present comes from the refused
        // ShowRewardedAd call just before.
        _mobile.Rewarded.Single().Load();
        Assert.True(_ads.IsRewardedAd());
    }

    [Fact]
    public void ShowAds_SecondNetworkFirst_ThenTheMobileOne_ThenAMissThatRequestsAFreshOne()
    {
        Start();
        FinishMobileInit();
        // Drops the splash event from start-up so that the counts below cover only misses.
        _analytics.Events.Clear();
        var first = _mobile.Interstitials.Single();

        // nothing ready: every call requests a new one, destroying the old, and reports the miss
        _ads.ShowAds();
        _ads.ShowAds();
        // One interstitial from start-up plus one for each of the two misses makes 3.
        Assert.Equal(3, _mobile.Interstitials.Count);
        Assert.True(first.IsDestroyed);
        Assert.Equal(["Add_Miss_ShowAd", "Add_Miss_ShowAd"], _analytics.Events);

        // only the mobile network: one show, then the next call misses even though the ad was watched
        var ready = _mobile.Interstitials[^1];
        ready.Load();
        _ads.ShowAds();
        Assert.Equal(1, ready.Shows);
        ready.Close();
        _ads.ShowAds();
        // The watched ad is not reused: this call is a miss, giving the fourth ad and the third
        // event. The successful show in between reported nothing.
        Assert.Equal(4, _mobile.Interstitials.Count);
        Assert.Equal(3, _analytics.Events.Count);

        // both ready: the second network's placement, every time
        _mobile.Interstitials[^1].Load();
        _rig.Host.AdvanceSeconds(10.1f);
        Orvo(l => l.OnAdLoaded(Inter));
        _ads.ShowAds();
        _ads.ShowAds();
        // Showing does not clear the placement's ready flag, so two calls give two shows without a
        // new load, and the loaded mobile ad stays untouched.
        Assert.Equal([Inter, Inter], _orvo.Shows);
        Assert.Equal(0, _mobile.Interstitials[^1].Shows);

        // a failed load clears only its own placement's flag
        Orvo(l => l.OnAdLoaded(Video));
        Orvo(l => l.OnAdFailedToLoad(Inter, "NO_FILL", "none"));
        Assert.False(_ads.OrvoInterAdsReady);
        Assert.True(_ads.OrvoRewardedAdsReady);
    }

    [Fact]
    public void RewardedVideo_OnePendingReward_TheLatestRequestIsPaid_Once()
    {
        Start();
        FinishMobileInit();
        var video = _mobile.Rewarded.Single();

        // nothing ready: false, a new ad is requested, and the pending reward holds the request anyway
        Assert.False(_ads.ShowRewardedAd("Cash", 50));
        Assert.Equal(2, _mobile.Rewarded.Count);
        Assert.Contains(_rig.Runtime.Log.Recent, l => l.Contains("rewarded Ad not available"));
        Assert.Equal(("Cash", 50), (AdsManager.rewardType, AdsManager.reward));

        // the mobile network's ad: earned pays, even when closed right after; a close alone pays nothing
        var fresh = _mobile.Rewarded[^1];
        fresh.Load();
        Assert.True(_ads.ShowRewardedAd("TimeReward", 25));
        // a second request before the first completes: no video is ready, but it becomes the pending reward
        Assert.False(_ads.ShowRewardedAd("CashDouble", 500));
        fresh.Earn();
        fresh.Close();
        _rig.Host.StepFrames(1);
        // There is one static slot for the pending reward, so the later request overwrote
        // ("TimeReward", 25) although it returned false. The payout reads the slot when the ad is
        // earned, not when it was shown.
        Assert.Equal([("CashDouble", 500)], _fulfilled.Select(f => (f.Type, f.Amount)));
        fresh.Close();
        _rig.Host.StepFrames(1);
        Assert.Single(_fulfilled);
        Assert.Equal(0, video.Shows);

        // the second network goes first; only a completed view of the rewarded placement pays
        _rig.Host.AdvanceSeconds(10.1f);
        Orvo(l => l.OnAdLoaded(Video));
        Assert.True(_ads.ShowRewardedAd("TimeReward", 30));
        Assert.Equal([Video], _orvo.Shows);
        var show = _orvo.ShowListener!;
        // None of these three may pay: a skipped view, an unknown state, and a completed view of
        // the interstitial placement. The count stays at the one payout from before.
        show.OnShowComplete(Video, ShowCompletionState.Skipped);
        show.OnShowComplete(Video, ShowCompletionState.Unknown);
        show.OnShowComplete(Inter, ShowCompletionState.Completed);
        _rig.Host.StepFrames(1);
        Assert.Single(_fulfilled);
        show.OnShowComplete(Video, ShowCompletionState.Completed);
        _rig.Host.StepFrames(1);
        Assert.Equal(("TimeReward", 30), (_fulfilled[^1].Type, _fulfilled[^1].Amount));
        // showing the placement leaves it ready
        Assert.True(_ads.IsRewardedAd());
    }

    /// <summary>
    /// The first two cases pay through the mobile network's earned callback, the last two through a
    /// completed view on the second network; type and amount must come through unchanged on both
    /// paths.
    /// </summary>
    [Theory]
    [InlineData("TimeReward", 25, false)]
    [InlineData("Cash", 50, false)]
    [InlineData("CashDouble", 500, true)]
    [InlineData("gems", 2, true)]
    public void EveryRewardType_ReachesFulfilment_WithItsAmount_FromEitherNetwork(string type, int amount, bool secondNetwork)
    {
        Start();
        FinishMobileInit();
        if (secondNetwork)
        {
            _rig.Host.AdvanceSeconds(10.1f);
            Orvo(l => l.OnAdLoaded(Video));
            Assert.True(_ads.ShowRewardedAd(type, amount));
            _orvo.ShowListener!.OnShowComplete(Video, ShowCompletionState.Completed);
        }
        else
        {
            _mobile.Rewarded.Single().Load();
            Assert.True(_ads.ShowRewardedAd(type, amount));
            _mobile.Rewarded.Single().Earn();
        }
        _rig.Host.StepFrames(1);
        Assert.Equal([(type, amount)], _fulfilled.Select(f => (f.Type, f.Amount)));
        Assert.Equal(1, _rig.Runtime.Time.TimeScale);
    }

    [Fact]
    public void ARewardEarnedOnAWorkerThread_IsPaidOnTheMainLoop_AtTheNextFrame()
    {
        Start();
        int main = Environment.CurrentManagedThreadId;
        Assert.NotNull(_mobile.InitCallback);
        var worker = new Thread(() => _mobile.InitCallback!("ready"));
        worker.Start();
        worker.Join();
        Assert.Empty(_mobile.Rewarded);
        _rig.Host.StepFrames(1);
        var ad = _mobile.Rewarded.Single();
        ad.Load();
        Assert.True(_ads.ShowRewardedAd("TimeReward", 40));

        // The manager is also called directly as a listener, because the ten seconds have not
        // passed and LoadListener may still be null, which would skip the first call.
        var earn = new Thread(() => { ad.Earn(); _orvo.LoadListener?.OnAdLoaded(Video); ((IOrvoLoadListener)_ads).OnAdLoaded(Inter); });
        earn.Start();
        earn.Join();
        Assert.Empty(_fulfilled);
        Assert.False(_ads.OrvoInterAdsReady);
        _rig.Host.StepFrames(1);
        // The worker has finished, yet nothing was paid until the frame ran; the recorded id must
        // then be that of the thread stepping the host.
        Assert.Equal([("TimeReward", 40, main)], _fulfilled);
        Assert.True(_ads.OrvoInterAdsReady);
    }

    [Fact]
    public void Instance_FindsTheFrontEnd_AndASecondCopyStartsNothing()
    {
        Start();
        Assert.Same(_ads, AdsManager.Instance);
        // Kept before the reload, because BuildGate is about to put the second copy into _ads. The
        // first manager survives scene changes and stays the Instance, while the new copy is
        // destroyed without starting either network.
        var first = _ads;
        _rig.Runtime.Scenes.Load("Gate");
        _rig.Host.StepFrames(2);
        Assert.Same(first, AdsManager.Instance);
        Assert.True(_ads.IsDestroyed);
        Assert.Equal(1, _mobile.Inits);
        Assert.Single(_orvo.Inits);
    }
}
