using System.Collections.Concurrent;

namespace Homestead.Game.Platform.Desktop;

/// <summary>
/// The second advertising network on the desktop: a start by game id, placements that load with the set latency
/// and fill rate and stay loaded once filled, shown in the window (<see cref="AdStage"/>). Listeners are called
/// from the worker. Placements named in the rewarded list play a video; the others an interstitial.
/// </summary>
public sealed class DesktopOrvoAds : IOrvoAds
{
    private readonly AdWorker _worker;
    private readonly IMainLoopExecutor _main;
    private readonly AdStage _stage;
    private readonly AdSettings _settings;
    private readonly HashSet<string> _rewarded;
    private readonly Random _random;
    private readonly object _gate = new();
    private readonly ConcurrentDictionary<string, bool> _loaded = new(StringComparer.Ordinal);
    private volatile bool _initialized;

    public DesktopOrvoAds(AdWorker worker, IMainLoopExecutor main, AdStage stage, AdSettings settings, IEnumerable<string> rewardedPlacements, int seed)
    {
        _worker = worker;
        _main = main;
        _stage = stage;
        _settings = settings;
        _rewarded = new HashSet<string>(rewardedPlacements, StringComparer.Ordinal);
        _random = new Random(seed);
    }

    /// <summary>The metadata set so far, "category.key" to value.</summary>
    public ConcurrentDictionary<string, string> MetaData { get; } = new(StringComparer.Ordinal);

    public void SetMetaData(string category, string key, string value) => MetaData[category + "." + key] = value;

    public void Initialize(string gameId, bool testMode, IOrvoInitializationListener listener) =>
        _worker.Post(_settings.LatencySeconds * 0.5, () =>
        {
            if (string.IsNullOrWhiteSpace(gameId)) { listener.OnInitializationFailed("INVALID_ARGUMENT", "the game id is empty"); return; }
            _initialized = true;
            listener.OnInitializationComplete();
        });

    public void Load(string placementId, IOrvoLoadListener listener) => _worker.Post(_settings.LatencySeconds, () =>
    {
        if (!_initialized) { listener.OnAdFailedToLoad(placementId, "NOT_INITIALIZED", "the network has not started"); return; }
        bool fills;
        lock (_gate) fills = _random.NextDouble() < _settings.FillRate;
        if (!fills) { listener.OnAdFailedToLoad(placementId, "NO_FILL", "no ad to show right now"); return; }
        _loaded[placementId] = true;
        listener.OnAdLoaded(placementId);
    });

    public void Show(string placementId, IOrvoShowListener listener)
    {
        if (!_loaded.ContainsKey(placementId))
        {
            _worker.Post(0, () => listener.OnShowFailure(placementId, "NOT_READY", "the placement is not loaded"));
            return;
        }
        bool video = _rewarded.Contains(placementId);
        _main.Execute(() =>
        {
            void Closed(bool watched) => _worker.Post(0, () =>
                listener.OnShowComplete(placementId, watched ? ShowCompletionState.Completed : ShowCompletionState.Skipped));
            bool shown = video ? _stage.ShowVideo(() => { }, Closed) : _stage.ShowInterstitial(Closed);
            if (shown) _worker.Post(0, () => listener.OnShowStart(placementId));
            else _worker.Post(0, () => listener.OnShowFailure(placementId, "ALREADY_SHOWING", "another ad is showing"));
        });
    }
}
