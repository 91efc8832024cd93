namespace Homestead.Game.Platform.Desktop;

/// <summary>Puts the desktop ad networks, their in-window stage and the analytics file in place for a run.</summary>
public sealed class DesktopAds : IDisposable
{
    private DesktopAds(AdWorker worker, AdStage stage, DesktopMobileAds mobile, DesktopOrvoAds orvo, AdServices.State services)
    {
        _services = services;
        Worker = worker;
        Stage = stage;
        Mobile = mobile;
        Orvo = orvo;
    }

    private readonly AdServices.State _services;

    public AdWorker Worker { get; }
    public AdStage Stage { get; }
    public DesktopMobileAds Mobile { get; }
    public DesktopOrvoAds Orvo { get; }

    /// <summary>
    /// Sets the networks of <paramref name="runtime"/> up with <paramref name="settings"/>; events go to
    /// <paramref name="analyticsFile"/> (null keeps the analytics that are set). With <paramref name="threaded"/> the
    /// callbacks come from a worker thread; without, from inside the frame loop, for repeatable runs.
    /// </summary>
    public static DesktopAds Install(Runtime runtime, AdSettings settings, string? analyticsFile, bool threaded = true)
    {
        var log = runtime.Log;
        var worker = new AdWorker(threaded, log.Warning);
        var stageObject = runtime.Survivors.Create("Ad Stage");
        var stage = stageObject.Add<AdStage>(s => { s.Settings = settings; s.Worker = worker; });
        var main = MainLoopExecutor.For(runtime);
        int seed = runtime.Random.Seed;
        var mobile = new DesktopMobileAds(worker, main, stage, settings, seed);
        var orvo = new DesktopOrvoAds(worker, main, stage, settings, [Flow.FirstScene.RewardedPlacement], seed + 1);
        // the services of the runtime's own game, whichever game this thread is bound to
        var services = GameContext.Of(runtime).Ads;
        services.Mobile = mobile;
        services.Orvo = orvo;
        services.Executor = main;
        if (analyticsFile is not null) services.Analytics = new FileAnalytics(analyticsFile, log.Warning);
        log.Info($"ad networks: fill rate {settings.FillRate:0.##}, latency {settings.LatencySeconds:0.##} s, video {settings.VideoSeconds:0.##} s" +
            (settings.TestMode ? ", test ads" : "") + (threaded ? "" : ", callbacks in the frame loop"));
        return new DesktopAds(worker, stage, mobile, orvo, services);
    }

    public void Dispose()
    {
        Worker.Dispose();
        AdServices.Reset(_services);
    }
}
