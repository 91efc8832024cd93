using System.Globalization;
using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Monetization;

/// <summary>
/// The front end to advertising, analytics and purchases: runs the age and consent gate on the first start, starts
/// both advertising networks, shows the banner and the interstitials, and lives on across every scene load. Screens
/// reach it through <see cref="Instance"/> and skip their advertising step without it.
/// </summary>
public partial class AdsManager : Component, IOrvoInitializationListener, IOrvoLoadListener, IOrvoShowListener
{
    public const string ConsentKey = "isConsentYes";
    /// <summary>Seconds after the second network starts before its placements are loaded.</summary>
    public const float PlacementLoadDelay = 10f;
    /// <summary>The one keyword every request of the mobile network carries.</summary>
    public const string RequestKeyword = "game";
    /// <summary>The network's simulator token and one test device.</summary>
    public static readonly ImmutableArray<string> TestDeviceIds = ["SIMULATOR", "2077ef9a63d2b398840261c8221a0c9b"];

    // per thread: a game stepped on its own thread publishes its own

    [ThreadStatic] private static AdsManager? instance;

    public string BannerID = "";
    public string InterstitialID = "";
    public string RewardedVideoID = "";
    public string OrvoID = "";
    public string InterstitialPlacementID = "";
    public string RewardedPlacementID = "";
    public string PrivacyPolicyLink = "";
    public string nextSceneName = "LoadNextScene";
    public bool ShowDebugLogs = true;
    public bool _testMode = true;

    public SceneObject? AgeConsent;
    public Slider? AgeSlider;
    public Label? AgeValue;
    public SceneObject? adsConsentPopup;

    public string _gameId = "";
    public bool OrvoInterAdsReady;
    public bool OrvoRewardedAdsReady;

    public IInterstitialAd? interstitialAd;
    public IBannerView? bannerView;

    private IMainLoopExecutor _executor = null!;
    private bool _duplicate;

    /// <summary>The front end of the run; the first one found in the loaded scenes when none is cached.</summary>
    public static AdsManager? Instance
    {
        get
        {
            if (instance is { IsDestroyed: false }) return instance;
            instance = GameServices.Runtime?.FindFirst<AdsManager>();
            return instance;
        }
    }

    /// <summary>Installs the purchase observer on the purchase client and connects it.</summary>
    partial void InstallPurchaseObserver();

    protected override void WhenCreated()
    {
        // the first scene may be opened again; its copy must not start the networks a second time
        if (instance is { IsDestroyed: false } && instance != this) { _duplicate = true; Enabled = false; Engine.Destroy(SceneObject); return; }
        instance = this;
        _executor = AdServices.Executor ?? MainLoopExecutor.For(Engine);
        // first: a scene load asked for below may happen at once when no frame is running
        Engine.KeepAcrossLoads(SceneObject);

        bool gatePassed = Prefs.HasKey(ConsentKey);
        if (gatePassed)
        {
            InitializeAds();
            ScheduleLoads();
        }
        InstallPurchaseObserver();
        if (gatePassed) LoadNextScene();
        else if (AgeConsent is not null) { AgeConsent.SetActive(true); OnAgeChange(); }
        else { Debug("AdsManager: no age panel in the scene, going on without asking"); LoadNextScene(); }
        Time.TimeScale = 1;
    }

    protected override void FirstFrame()
    {
        if (_duplicate) return;
        var mobile = AdServices.Mobile;
        mobile.SetAppPauseOnBackground(true);
        mobile.SetRequestConfiguration(new RequestConfiguration(ChildDirectedTag.Unspecified, TestDeviceIds));
        mobile.Initialize(HandleInitCompleteAction);
    }

    protected override void WhenDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The network may call this from any thread; the work waits for the main loop.</summary>
    public void HandleInitCompleteAction(string status) => OnMain(() =>
    {
        if (Constants.RemoveAds) return;
        RequestBannerAd();
        RequestAndLoadInterstitialAd();
        RequestAndLoadRewardedAd();
        LogEvent("Splash_Scene");
    });

    // ---- the age and consent gate ----

    public void OnAgeChange()
    {
        if (AgeValue is null || AgeSlider is null) return;
        AgeValue.Text = AgeSlider.Value.ToString(CultureInfo.InvariantCulture) + " Years Old";
    }

    public void CheckAge()
    {
        if (AgeSlider is null) { Debug("AdsManager: no age slider, the age cannot be checked"); return; }
        // a second confirm on a gate already answered would store and load again
        if (AgeConsent is { ActiveSelf: false }) return;
        float age = AgeSlider.Value;
        if (age < 13)
        {
            Prefs.SetInt(ConsentKey, 0);
            AdServices.Mobile.SetRequestConfiguration(new RequestConfiguration(ChildDirectedTag.True, TestDeviceIds));
            RefuseAndGoOn();
        }
        else if (age < 16)
        {
            Prefs.SetInt(ConsentKey, 0);
            RefuseAndGoOn();
        }
        else adsConsentPopup?.SetActive(true);
    }

    private void RefuseAndGoOn()
    {
        AdServices.Orvo.SetMetaData("privacy", "consent", "false");
        CloseGate();
        LoadNextScene();
    }

    public void AcceptConsent() => Answer(1);
    public void RejectConsent() => Answer(0);

    private void Answer(int consent)
    {
        // the gate closes with the first answer, so a second click cannot start the network twice
        if (AgeConsent is { ActiveSelf: false } && adsConsentPopup is { ActiveSelf: false }) return;
        Prefs.SetInt(ConsentKey, consent);
        CloseGate();
        LoadNextScene();
        SetConsentYes();
    }

    private void CloseGate()
    {
        adsConsentPopup?.SetActive(false);
        AgeConsent?.SetActive(false);
    }

    public void SetConsentYes()
    {
        var orvo = AdServices.Orvo;
        if (Prefs.GetInt(ConsentKey, 0) == 1) orvo.SetMetaData("gdpr", "consent", "true");
        else
        {
            orvo.SetMetaData("gdpr", "consent", "false");
            orvo.SetMetaData("privacy", "consent", "true");
        }
        InitializeAds();
        ScheduleLoads();
    }

    public void LoadNextScene()
    {
        // none: the game started straight in a later scene
        if (string.IsNullOrEmpty(nextSceneName)) return;
        if (!Scenes.Load(nextSceneName)) Debug($"AdsManager: there is no scene '{nextSceneName}' to load after the start");
    }

    public void OnPrivacyPolicy()
    {
        if (!Platform.Links.Open(Engine, PrivacyPolicyLink)) Debug($"AdsManager: the privacy policy address '{PrivacyPolicyLink}' could not be opened");
    }

    // ---- the second network ----

    public void InitializeAds()
    {
        _gameId = OrvoID;
        AdServices.Orvo.Initialize(_gameId, _testMode, this);
    }

    private void ScheduleLoads()
    {
        CallLater(LoadAdInterstitial, PlacementLoadDelay);
        CallLater(LoadAdRewarded, PlacementLoadDelay);
    }

    public void LoadAdInterstitial() => AdServices.Orvo.Load(InterstitialPlacementID, this);
    public void LoadAdRewarded() => AdServices.Orvo.Load(RewardedPlacementID, this);

    /// <summary>Shows the second network's interstitial placement, ready or not.</summary>
    public void ShowAd() => AdServices.Orvo.Show(InterstitialPlacementID, this);

    void IOrvoInitializationListener.OnInitializationComplete() => OnMain(() => Debug("Orvo initialization complete."));

    void IOrvoInitializationListener.OnInitializationFailed(string error, string message) =>
        OnMain(() => Debug($"Orvo initialization failed: {error} - {message}"));

    void IOrvoLoadListener.OnAdLoaded(string placementId) => OnMain(() =>
    {
        Debug("Ad Loaded: " + placementId);
        SetReady(placementId, true);
    });

    void IOrvoLoadListener.OnAdFailedToLoad(string placementId, string error, string message) => OnMain(() =>
    {
        Debug($"Error loading Ad Unit {placementId}: {error} - {message}");
        SetReady(placementId, false);
    });

    private void SetReady(string placementId, bool ready)
    {
        if (placementId == InterstitialPlacementID) OrvoInterAdsReady = ready;
        else if (placementId == RewardedPlacementID) OrvoRewardedAdsReady = ready;
    }

    void IOrvoShowListener.OnShowFailure(string placementId, string error, string message) =>
        OnMain(() => Debug($"Error showing Ad Unit {placementId}: {error} - {message}"));

    void IOrvoShowListener.OnShowStart(string placementId) { }
    void IOrvoShowListener.OnShowClick(string placementId) { }

    void IOrvoShowListener.OnShowComplete(string placementId, ShowCompletionState state) => OnMain(() =>
    {
        Debug($"Ad {placementId} finished: {state}");
        if (placementId == RewardedPlacementID && state == ShowCompletionState.Completed) GrantPendingReward();
        if (placementId == RewardedPlacementID) RaiseRewardedVideoClosed();
    });

    // ---- banner and interstitial of the mobile network ----

    public void RequestBannerAd()
    {
        DestroyBannerAd();
        bannerView = AdServices.Mobile.CreateBanner(BannerID, AdSize.SmartBanner, AdPosition.Bottom);
        Watch(bannerView, "Banner");
        bannerView.LoadAd(CreateAdRequest());
    }

    public void HideBanner() => DestroyBannerAd();

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void RequestAndLoadInterstitialAd()
    {
        DestroyInterstitialAd();
        interstitialAd = AdServices.Mobile.CreateInterstitial(InterstitialID);
        Watch(interstitialAd, "Interstitial");
        interstitialAd.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded()) interstitialAd.Show();
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    public AdRequest CreateAdRequest() => new([RequestKeyword], new Dictionary<string, string>());

    /// <summary>Shows one interstitial when ads are on and one is ready; the second network goes first.</summary>
    public virtual void ShowAds()
    {
        if (Constants.RemoveAds) return;
        if (OrvoInterAdsReady)
        {
            AdServices.Orvo.Show(InterstitialPlacementID, this);
            return;
        }
        if (interstitialAd is not null && interstitialAd.IsLoaded())
        {
            interstitialAd.Show();
            return;
        }
        RequestAndLoadInterstitialAd();
        Debug("Interstitial is not ready yet.");
        LogEvent("Add_Miss_ShowAd");
    }

    // ---- analytics ----

    public virtual void LogEvent(string Information)
    {
        AdServices.Analytics.LogEvent(Information);
        Debug("Analytics event logged.");
    }

    // ---- helpers ----

    private void Watch(IAdEvents ad, string what)
    {
        ad.Loaded += () => OnMain(() => Debug(what + " loaded."));
        ad.FailedToLoad += error => OnMain(() => Debug(what + " failed to load: " + error));
        ad.Opening += () => OnMain(() => Debug(what + " opening."));
        ad.Closed += () => OnMain(() => Debug(what + " closed."));
    }

    /// <summary>Runs network work on the main loop, skipped once this front end is gone.</summary>
    private void OnMain(Action work) => _executor.Execute(() =>
    {
        if (!IsDestroyed) work();
    });

    private void Debug(string line)
    {
        if (ShowDebugLogs && Runtime is { } rt) rt.Log.Info(line);
    }
}
