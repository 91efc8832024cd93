namespace Homestead.Game.Platform;

/// <summary>Whether requests should be treated as aimed at children.</summary>
public enum ChildDirectedTag { Unspecified, True, False }

/// <summary>Applies to every request made after it is set.</summary>
public sealed record RequestConfiguration(ChildDirectedTag ChildDirected, IReadOnlyList<string> TestDeviceIds);

/// <summary>What a load asks for: keywords and network extras (such as "npa").</summary>
public sealed record AdRequest(IReadOnlyList<string> Keywords, IReadOnlyDictionary<string, string> Extras);

public enum AdPosition { Top, Bottom }

/// <summary>The full-width banner whose height the network chooses.</summary>
public enum AdSize { SmartBanner }

/// <summary>The events every ad of the mobile network raises. They may come from any thread.</summary>
public interface IAdEvents
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
}

public interface IBannerView : IAdEvents
{
    void LoadAd(AdRequest request);
    void Destroy();
    bool IsDestroyed { get; }
}

public interface IInterstitialAd : IAdEvents
{
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

public interface IRewardedAd : IAdEvents
{
    event Action<string>? FailedToShow;
    /// <summary>Raised once per video watched to the end, with the network's reward name (the game ignores it).</summary>
    event Action<string>? UserEarnedReward;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

public interface IRewardedInterstitialAd
{
    event Action? Presented;
    event Action? Dismissed;
    event Action<string>? FailedToPresent;
    /// <summary>Shows the ad; the callback runs when the viewer earned its reward.</summary>
    void Show(Action<string> earned);
}

/// <summary>
/// The mobile advertising network: banners, interstitials, rewarded and rewarded-interstitial ads. Every callback
/// may arrive on a worker thread; the game moves its work onto the main loop with <see cref="IMainLoopExecutor"/>.
/// </summary>
public interface IMobileAds
{
    /// <summary>Whether the game pauses while an ad covers it.</summary>
    void SetAppPauseOnBackground(bool pause);
    void SetRequestConfiguration(RequestConfiguration configuration);
    /// <summary>Starts the network; the callback is raised once when it is ready, with a status text.</summary>
    void Initialize(Action<string> completed);
    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
    /// <summary>Loads a rewarded interstitial; the callback gets the ad, or null and an error.</summary>
    void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> completed);
}
