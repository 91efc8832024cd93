/*
 * Simulates ad loading and showing with timed work instead of network traffic. A load is posted to
 * the worker, waits out the latency, then draws from one random source shared by the ads of this
 * instance to decide whether it fills. A show goes the other way: it is handed to the main loop
 * executor, which calls the stage, and the outcome is posted back to the worker so that handlers
 * run there. Interstitial and rewarded ads need a filled load before each show, while a banner
 * puts itself on the stage once its load fills.
 */
namespace Homestead.Game.Platform.Desktop;

/// <summary>
/// The mobile advertising network on the desktop: loads take the set latency and fill at the set rate, ads show
/// in the window (<see cref="AdStage"/>), and every callback comes from the worker, as a real network's do.
/// </summary>
public sealed class DesktopMobileAds : IMobileAds
{
    private readonly AdWorker _worker;
    private readonly IMainLoopExecutor _main;
    private readonly AdStage _stage;
    private readonly AdSettings _settings;
    private readonly Random _random;
    private readonly object _randomGate = new();

    public DesktopMobileAds(AdWorker worker, IMainLoopExecutor main, AdStage stage, AdSettings settings, int seed)
    {
        _worker = worker;
        _main = main;
        _stage = stage;
        _settings = settings;
        // The same seed gives the same run of fills and misses, as long as loads come due in the
        // same order.
        _random = new Random(seed);
    }

    public bool PauseOnBackground { get; private set; }
    public RequestConfiguration? Configuration { get; private set; }

    public void SetAppPauseOnBackground(bool pause) => PauseOnBackground = pause;
    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<string> completed) => _worker.Post(_settings.LatencySeconds * 0.5, () => completed("ready"));

    /// <summary>
    /// The arguments play no part in the result; each call returns a new ad with its own load
    /// state.
    /// </summary>
    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new Banner(this);
    public IInterstitialAd CreateInterstitial(string unitId) => new Interstitial(this);
    public IRewardedAd CreateRewarded(string unitId) => new Rewarded(this);

    /// <summary>
    /// The fill is drawn when the latency has passed, not at the call, and exactly one of the two
    /// callback arguments is non-null.
    /// </summary>
    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> completed) =>
        _worker.Post(_settings.LatencySeconds, () =>
        {
            if (Fills()) completed(new RewardedInterstitial(this), null);
            else completed(null, "No fill");
        });

    private bool Fills()
    {
        // NextDouble lies in [0, 1), so a rate of 0 never fills and 1 always does; at 0.25 a draw
        // of 0.2 fills and 0.25 does not. The lock is needed because Random is not thread-safe.
        lock (_randomGate) return _random.NextDouble() < _settings.FillRate;
    }

#pragma warning disable CS0067 // not every ad raises every event
    private abstract class Ad(DesktopMobileAds net) : IAdEvents
    {
        protected readonly DesktopMobileAds Net = net;
        private volatile bool _loaded;
        protected volatile bool Gone;

        public event Action? Loaded, Opening, Closed;
        public event Action<string>? FailedToLoad;

        public bool IsLoaded() => _loaded;

        public void LoadAd(AdRequest request) => Net._worker.Post(Net._settings.LatencySeconds, () =>
        {
            // An ad destroyed during the latency raises neither event and uses up no draw.
            if (Gone) return;
            // The flag is set before the event so that a Loaded handler can call Show straight
            // away.
            if (Net.Fills()) { _loaded = true; Loaded?.Invoke(); OnLoaded(); }
            else FailedToLoad?.Invoke("No fill");
        });

        protected virtual void OnLoaded() { }

        /// <summary>Takes the loaded ad for one show; false when there is none.</summary>
        protected bool Take()
        {
            if (!_loaded || Gone) return false;
            // Clearing the flag spends the load, so the next show needs another LoadAd.
            _loaded = false;
            return true;
        }

        protected void RaiseOpening() => Net._worker.Post(0, () => Opening?.Invoke());
        protected void RaiseClosed() => Net._worker.Post(0, () => Closed?.Invoke());
    }

    private sealed class Banner(DesktopMobileAds net) : Ad(net), IBannerView
    {
        public bool IsDestroyed => Gone;

        // a banner shows itself once loaded
        protected override void OnLoaded() => Net._main.Execute(() => { if (!Gone) Net._stage.ShowBanner(this); });

        public void Destroy()
        {
            // Set before the hide is handed over, so a banner show still waiting on the main loop
            // skips itself.
            Gone = true;
            Net._main.Execute(() => Net._stage.HideBanner(this));
        }
    }

    private sealed class Interstitial(DesktopMobileAds net) : Ad(net), IInterstitialAd
    {
        public void Show()
        {
            if (!Take()) return;
            Net._main.Execute(() =>
            {
                if (Net._stage.ShowInterstitial(_ => RaiseClosed())) RaiseOpening();
            });
        }

        public void Destroy() => Gone = true;
    }

    private sealed class Rewarded(DesktopMobileAds net) : Ad(net), IRewardedAd
    {
        public event Action<string>? FailedToShow;
        public event Action<string>? UserEarnedReward;

        public void Show()
        {
            // The failure is posted rather than raised here, so the handler does not run inside
            // the caller's Show.
            if (!Take()) { Net._worker.Post(0, () => FailedToShow?.Invoke("The ad is not ready")); return; }
            Net._main.Execute(() =>
            {
                // The reward and the close arrive through separate callbacks; the close argument
                // is ignored, so closing alone earns nothing.
                bool shown = Net._stage.ShowVideo(() => Net._worker.Post(0, () => UserEarnedReward?.Invoke("coins")), _ => RaiseClosed());
                if (shown) RaiseOpening();
                else Net._worker.Post(0, () => FailedToShow?.Invoke("Another ad is showing"));
            });
        }
    }

    private sealed class RewardedInterstitial(DesktopMobileAds net) : IRewardedInterstitialAd
    {
        public event Action? Presented, Dismissed;
        public event Action<string>? FailedToPresent;
        private bool _used;

        public void Show(Action<string> earned)
        {
            if (_used) { net._worker.Post(0, () => FailedToPresent?.Invoke("The ad was shown already")); return; }
            // Set before the stage is asked, so a refused show also uses up the ad.
            _used = true;
            net._main.Execute(() =>
            {
                bool shown = net._stage.ShowVideo(() => net._worker.Post(0, () => earned("coins")), _ => net._worker.Post(0, () => Dismissed?.Invoke()));
                net._worker.Post(0, shown ? () => Presented?.Invoke() : () => FailedToPresent?.Invoke("Another ad is showing"));
            });
        }
    }
#pragma warning restore CS0067
}
