/*
 * Stands in for the ad networks and the analytics service in tests. Calls are written to public
 * lists, counters and fields, and no callback or event fires until the test makes it. For the
 * mobile network, a Create call hands out a FakeAd and also keeps it in a list, so the test can
 * reach the same object the game holds and drive it with Load, Earn and Close.
 */
using Homestead.Game.Platform;

namespace Homestead.Game.Tests.Monetization;

/// <summary>A mobile network the test drives: it records what it was asked and raises what the test tells it to.</summary>
internal sealed class FakeMobileAds : IMobileAds
{
    public readonly List<RequestConfiguration> Configurations = [];
    public readonly List<FakeAd> Banners = [], Interstitials = [], Rewarded = [];
    public Action<string>? InitCallback;
    /// <summary>
    /// Null until the setting is first sent, so a test can tell "never set" from "set to false".
    /// </summary>
    public bool? PauseOnBackground;
    public int Inits;

    public void SetAppPauseOnBackground(bool pause) => PauseOnBackground = pause;
    public void SetRequestConfiguration(RequestConfiguration configuration) => Configurations.Add(configuration);
    /// <summary>
    /// The callback is only kept; initialization stays open until the test invokes InitCallback
    /// itself.
    /// </summary>
    public void Initialize(Action<string> completed) { Inits++; InitCallback = completed; }
    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => Add(Banners, unitId);
    public IInterstitialAd CreateInterstitial(string unitId) => Add(Interstitials, unitId);
    public IRewardedAd CreateRewarded(string unitId) => Add(Rewarded, unitId);
    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> completed) { }

    private static FakeAd Add(List<FakeAd> list, string unit)
    {
        var ad = new FakeAd(unit);
        list.Add(ad);
        return ad;
    }
}

#pragma warning disable CS0067 // the fake raises only what a test needs
/// <summary>
/// One class serves the three ad formats, which lets a single Add helper fill all three lists.
/// </summary>
internal sealed class FakeAd(string unit) : IBannerView, IInterstitialAd, IRewardedAd
{
    public string Unit { get; } = unit;
    public readonly List<AdRequest> Requests = [];
    public bool Ready;
    public int Shows;
    public bool IsDestroyed { get; private set; }

    public event Action? Loaded, Opening, Closed;
    public event Action<string>? FailedToLoad, FailedToShow, UserEarnedReward;

    public void LoadAd(AdRequest request) => Requests.Add(request);
    public bool IsLoaded() => Ready;
    /// <summary>
    /// Showing uses the ad up: IsLoaded is false again until the next Load.
    /// </summary>
    public void Show() { Shows++; Ready = false; }
    public void Destroy() => IsDestroyed = true;

    public void Load() { Ready = true; Loaded?.Invoke(); }
    public void Earn() => UserEarnedReward?.Invoke("coins");
    public void Close() => Closed?.Invoke();
}
#pragma warning restore CS0067

internal sealed class FakeOrvoAds : IOrvoAds
{
    public readonly List<string> MetaData = [];
    public readonly List<(string GameId, bool TestMode)> Inits = [];
    public readonly List<string> Loads = [], Shows = [];
    public IOrvoLoadListener? LoadListener;
    public IOrvoShowListener? ShowListener;

    public void SetMetaData(string category, string key, string value) => MetaData.Add($"{category}/{key}={value}");
    public void Initialize(string gameId, bool testMode, IOrvoInitializationListener listener) => Inits.Add((gameId, testMode));
    /// <summary>
    /// Only the latest listener is kept, so a second Load replaces the first one's.
    /// </summary>
    public void Load(string placementId, IOrvoLoadListener listener) { Loads.Add(placementId); LoadListener = listener; }
    public void Show(string placementId, IOrvoShowListener listener) { Shows.Add(placementId); ShowListener = listener; }
}

internal sealed class FakeAnalytics : IAnalytics
{
    public readonly List<string> Events = [];
    /// <summary>
    /// The list doubles as its own lock, so events logged from several threads do not corrupt it.
    /// </summary>
    public void LogEvent(string name) { lock (Events) Events.Add(name); }
}
