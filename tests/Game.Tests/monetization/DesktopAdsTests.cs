/*
 * Runs the desktop ad networks inside the test rig and checks what the game sees of them: listener
 * callbacks, the stage that shows ads, the time scale, the strip kept for a banner, and the
 * settings file. The ad tests install the networks with their own AdSettings, ask for loads and
 * shows, then step frames so that the requests are answered. With a worker thread the callbacks
 * come at moments the test can't choose, so Await waits for a signal; without one, a few frames
 * are enough. The settings tests work on a temporary folder instead.
 */
using Homestead.Game.Platform;
using Homestead.Game.Platform.Desktop;

namespace Homestead.Game.Tests.Monetization;

/// <summary>The desktop networks: their worker thread, the in-window ads and their settings file.</summary>
public sealed class DesktopAdsTests : IDisposable
{
    private readonly GameRig _rig = new(registerScenes: false);

    /// <summary>
    /// The rig is told not to register the game's scenes, so a scene with only a camera is
    /// registered and loaded for the ads to run over.
    /// </summary>
    public DesktopAdsTests() => _rig.Runtime.Scenes.Load(_rig.Runtime.Scenes.Register("Empty", s => s.Create("Camera")));

    public void Dispose()
    {
        _rig.Dispose();
    }

    /// <summary>
    /// Implements all three listener interfaces, so the answers to initialise, load and show land
    /// in one list in the order they came and a test can compare the whole sequence.
    /// </summary>
    private sealed class Listener : IOrvoInitializationListener, IOrvoLoadListener, IOrvoShowListener
    {
        public readonly List<string> Heard = [];
        public readonly List<int> Threads = [];
        public readonly ManualResetEventSlim Signal = new();

        /// <summary>
        /// Text and thread id go in under one lock because the worker may call while the test
        /// reads. The signal is set after the entry is added, so a waiter that wakes finds it
        /// there.
        /// </summary>
        private void Hear(string what)
        {
            lock (Heard) { Heard.Add(what); Threads.Add(Environment.CurrentManagedThreadId); }
            Signal.Set();
        }

        public void OnInitializationComplete() => Hear("init");
        public void OnInitializationFailed(string error, string message) => Hear("init failed " + error);
        public void OnAdLoaded(string placementId) => Hear("loaded " + placementId);
        public void OnAdFailedToLoad(string placementId, string error, string message) => Hear($"failed {placementId} {error}");
        public void OnShowFailure(string placementId, string error, string message) => Hear($"show failed {placementId} {error}");
        public void OnShowStart(string placementId) => Hear("start " + placementId);
        public void OnShowClick(string placementId) => Hear("click " + placementId);
        public void OnShowComplete(string placementId, ShowCompletionState state) => Hear($"complete {placementId} {state}");
    }

    /// <summary>
    /// Runs the step, then waits up to 50 ms of real time for a callback, at most 200 times, about
    /// 10 s in all. It returns the newest entry, so a wait that runs out gives an earlier entry or
    /// an empty string. The signal does not count callbacks: expect one per call.
    /// </summary>
    private static string Await(Listener l, Action step)
    {
        for (int i = 0; i < 200; i++)
        {
            step();
            if (l.Signal.Wait(50)) break;
        }
        l.Signal.Reset();
        lock (l.Heard) return l.Heard.Count > 0 ? l.Heard[^1] : "";
    }

    [Fact]
    public void ThreadedNetwork_CallsBackFromItsWorker_OnceTheLatencyHasPassedInLoopTime()
    {
        using var ads = DesktopAds.Install(_rig.Runtime, new AdSettings { LatencySeconds = 1 }, null, threaded: true);
        var l = new Listener();
        ads.Orvo.Load(FirstSceneRewarded, l);
        // A load before Initialize is answered with an error through the listener, not with an
        // exception.
        Assert.Equal("failed Rewarded_Desktop NOT_INITIALIZED", Await(l, () => _rig.Host.AdvanceSeconds(0.1f)));
        ads.Orvo.Initialize("game", true, l);
        Assert.Equal("init", Await(l, () => _rig.Host.AdvanceSeconds(0.1f)));

        // Latency is measured on the game's clock. At 1/60 s a frame, 1 s is 60 frames; 0.99
        // allows for rounding, and 1.2 leaves about 12 frames for the worker to answer.
        double before = _rig.Runtime.Time.RealTimeSinceStartup;
        ads.Orvo.Load(FirstSceneRewarded, l);
        Assert.Equal("loaded Rewarded_Desktop", Await(l, () => _rig.Host.StepFrame()));
        Assert.InRange(_rig.Runtime.Time.RealTimeSinceStartup - before, 0.99, 1.2);
        // This thread steps the loop, so its id missing from the list proves that the failed load,
        // the init and the good load were all reported from elsewhere.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, l.Threads);
    }

    private const string FirstSceneRewarded = Homestead.Game.Flow.FirstScene.RewardedPlacement;

    [Fact]
    public void Video_SkippedPaysNothing_WatchedPays_AndTheGameWaitsBehindIt()
    {
        using var ads = DesktopAds.Install(_rig.Runtime, new AdSettings { LatencySeconds = 0, VideoSeconds = 2 }, null, threaded: false);
        var l = new Listener();
        ads.Orvo.Initialize("game", true, l);
        ads.Orvo.Load(FirstSceneRewarded, l);
        _rig.Host.StepFrames(3);

        ads.Orvo.Show(FirstSceneRewarded, l);
        _rig.Host.StepFrames(3);
        Assert.True(ads.Stage.IsShowing);
        Assert.Equal(0, _rig.Runtime.Time.TimeScale);
        Assert.Same(AdStage.AdContext, Homestead.Game.Player.GameContexts.Of(ads.Stage).Top);
        _rig.Runtime.Time.TimeScale = 1; // a screen underneath lets time go on: the ad holds it
        _rig.Host.StepFrames(1);
        Assert.Equal(0, _rig.Runtime.Time.TimeScale);
        Assert.NotNull(_rig.Runtime.Ui.FindWidget("AdSkip"));
        // Only four frames of the 2 s video have been stepped since Show, so this counts as a
        // skip.
        _rig.Runtime.Ui.Click("AdSkip");
        _rig.Host.StepFrames(2);
        // The whole list is compared, so a second completion or one before the start would fail
        // too.
        Assert.Equal(["init", "loaded Rewarded_Desktop", "start Rewarded_Desktop", "complete Rewarded_Desktop Skipped"], l.Heard);
        Assert.Equal(1, _rig.Runtime.Time.TimeScale);

        // the placement stays loaded; this time the video runs to its end
        ads.Orvo.Show(FirstSceneRewarded, l);
        // 2.1 s runs past the 2 s video. The skip control is gone by then, and a one-frame press
        // of Back leaves the ad as Completed.
        _rig.Host.AdvanceSeconds(2.1f);
        Assert.Null(_rig.Runtime.Ui.FindWidget("AdSkip"));
        _rig.Runtime.Input.SetHeld(InputNames.Back, true);
        _rig.Host.StepFrames(1);
        _rig.Runtime.Input.SetHeld(InputNames.Back, false);
        _rig.Host.StepFrames(2);
        Assert.Equal("complete Rewarded_Desktop Completed", l.Heard[^1]);
        Assert.False(ads.Stage.IsShowing);
    }

    [Fact]
    public void Interstitial_ClosesOnlyAfterItsCountdown_AndTheBannerKeepsItsStripFree()
    {
        using var ads = DesktopAds.Install(_rig.Runtime, new AdSettings { LatencySeconds = 0, CloseAfterSeconds = 3 }, null, threaded: false);
        var banner = ads.Mobile.CreateBanner("b", AdSize.SmartBanner, AdPosition.Bottom);
        var inter = ads.Mobile.CreateInterstitial("i");
        banner.LoadAd(new AdRequest([], new Dictionary<string, string>()));
        inter.LoadAd(new AdRequest([], new Dictionary<string, string>()));
        _rig.Host.StepFrames(3);
        Assert.True(ads.Stage.BannerShown);
        // The interface keeps exactly the banner's height free at the bottom, compared to one
        // decimal place.
        Assert.Equal(AdStage.BannerHeight, _rig.Runtime.Ui.ReservedBottom, 1);
        Assert.True(inter.IsLoaded());

        _rig.Runtime.Time.TimeScale = 0; // paused before the ad: paused after it
        inter.Show();
        // Showing uses up the loaded interstitial at once, before any frame, whereas the rewarded
        // placement stays loaded after a show.
        Assert.False(inter.IsLoaded());
        _rig.Host.StepFrames(2);
        Assert.True(ads.Stage.IsShowing);
        Assert.Null(_rig.Runtime.Ui.FindWidget("AdClose"));
        ads.Stage.Close(); // Back and the close control do this: too early, nothing happens
        Assert.True(ads.Stage.IsShowing);
        _rig.Host.AdvanceSeconds(3.1f);
        Assert.True(_rig.Runtime.Ui.Click("AdClose"));
        Assert.False(ads.Stage.IsShowing);
        Assert.Equal(0, _rig.Runtime.Time.TimeScale);

        banner.Destroy();
        _rig.Host.StepFrames(2);
        Assert.False(ads.Stage.BannerShown);
        Assert.Equal(0, _rig.Runtime.Ui.ReservedBottom);
    }

    /// <summary>
    /// Columns after the JSON: fill rate, latency, video length, test mode, number of reports. In
    /// the second row all four values are bad (7 is out of range, -1 negative, "long" and 1 of the
    /// wrong type), so each falls back to its default with its own report. A file that is no
    /// object, or no JSON, gives one report and all defaults.
    /// </summary>
    [Theory]
    [InlineData("""{"fillRate": 0.25, "latencySeconds": 0, "videoSeconds": 12, "testMode": false}""", 0.25, 0, 12, false, 0)]
    [InlineData("""{"fillRate": 7, "latencySeconds": -1, "videoSeconds": "long", "testMode": 1}""", 1, 1.5, 6, true, 4)]
    [InlineData("""[1, 2]""", 1, 1.5, 6, true, 1)]
    [InlineData("""not json""", 1, 1.5, 6, true, 1)]
    public void Settings_ReadWhatIsValid_ReportEachBadValueOnce(string json, double fill, double latency, double video, bool test, int reports)
    {
        var dir = Directory.CreateTempSubdirectory("ads").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), json);
            var lines = new List<string>();
            var s = AdSettings.Load(dir, lines.Add);
            Assert.Equal((fill, latency, video, test), (s.FillRate, s.LatencySeconds, s.VideoSeconds, s.TestMode));
            Assert.Equal(reports, lines.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")] // left by a first start on a full disk
    public void Settings_MissingOrEmptyFile_IsWrittenWholeWithTheDefaults(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("ads").FullName;
        try
        {
            string path = Path.Combine(dir, AdSettings.FileName);
            if (kind == "empty") File.WriteAllText(path, "");
            var lines = new List<string>();
            var s = AdSettings.Load(dir, lines.Add);
            // A missing or empty file counts as a first start, so nothing is reported.
            Assert.Empty(lines);
            Assert.Equal(new AdSettings(), s);
            // The second load reads what the first one wrote; equal settings and no report show
            // that the written file is valid.
            Assert.Equal(new AdSettings(), AdSettings.Load(dir, lines.Add));
            Assert.Empty(lines);
            // The settings file must be the only one left, so a helper file used while writing
            // would fail here.
            Assert.Equal([AdSettings.FileName], Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!).ToArray());
        }
        finally { Directory.Delete(dir, true); }
    }
}
