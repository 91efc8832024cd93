namespace Homestead.Game.Platform;

/// <summary>
/// The outside services the advertising front end talks to. The app sets the desktop ones, tests set fakes; until
/// then nothing ever fills, so a game without them plays on without ads.
/// </summary>
public static class AdServices
{
    public static IMobileAds Mobile { get; set; } = new NullMobileAds();
    public static IOrvoAds Orvo { get; set; } = new NullOrvoAds();
    public static IAnalytics Analytics { get; set; } = new NullAnalytics();
    /// <summary>Null: the executor of the runtime the front end runs in.</summary>
    public static IMainLoopExecutor? Executor { get; set; }

    /// <summary>Back to the services that never fill.</summary>
    public static void Reset()
    {
        Mobile = new NullMobileAds();
        Orvo = new NullOrvoAds();
        Analytics = new NullAnalytics();
        Executor = null;
    }

    private sealed class NullAnalytics : IAnalytics
    {
        public void LogEvent(string name) { }
    }

    private sealed class NullOrvoAds : IOrvoAds
    {
        public void SetMetaData(string category, string key, string value) { }
        public void Initialize(string gameId, bool testMode, IOrvoInitializationListener listener) { }
        public void Load(string placementId, IOrvoLoadListener listener) { }
        public void Show(string placementId, IOrvoShowListener listener) => listener.OnShowFailure(placementId, "NOT_INITIALIZED", "no advertising network");
    }

    private sealed class NullMobileAds : IMobileAds
    {
        public void SetAppPauseOnBackground(bool pause) { }
        public void SetRequestConfiguration(RequestConfiguration configuration) { }
        public void Initialize(Action<string> completed) { }
        public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new NullAd();
        public IInterstitialAd CreateInterstitial(string unitId) => new NullAd();
        public IRewardedAd CreateRewarded(string unitId) => new NullAd();
        public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> completed) { }
    }

#pragma warning disable CS0067 // an ad that never loads raises nothing
    private sealed class NullAd : IBannerView, IInterstitialAd, IRewardedAd
    {
        public event Action? Loaded, Opening, Closed;
        public event Action<string>? FailedToLoad, FailedToShow, UserEarnedReward;
        public bool IsDestroyed { get; private set; }
        public void LoadAd(AdRequest request) { }
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() => IsDestroyed = true;
    }
#pragma warning restore CS0067
}
