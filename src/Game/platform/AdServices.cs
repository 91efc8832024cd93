namespace Homestead.Game.Platform;

/// <summary>
/// The outside services the advertising front end talks to. The app sets the desktop ones, tests set fakes; until
/// then nothing ever fills, so a game without them plays on without ads.
/// </summary>
public static class AdServices
{
    /// <summary>What one game has set; the names below read and write the bound game's.</summary>
    internal sealed class State
    {
        public IMobileAds Mobile = new NullMobileAds();
        public IOrvoAds Orvo = new NullOrvoAds();
        public IAnalytics Analytics = new NullAnalytics();
        public IMainLoopExecutor? Executor;
    }

    private static State Mine => GameServices.Current.Ads;

    public static IMobileAds Mobile { get => Mine.Mobile; set => Mine.Mobile = value; }
    public static IOrvoAds Orvo { get => Mine.Orvo; set => Mine.Orvo = value; }
    public static IAnalytics Analytics { get => Mine.Analytics; set => Mine.Analytics = value; }
    /// <summary>Null: the executor of the runtime the front end runs in.</summary>
    public static IMainLoopExecutor? Executor { get => Mine.Executor; set => Mine.Executor = value; }

    /// <summary>Back to the services that never fill.</summary>
    internal static void Reset(State s)
    {
        s.Mobile = new NullMobileAds();
        s.Orvo = new NullOrvoAds();
        s.Analytics = new NullAnalytics();
        s.Executor = null;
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
