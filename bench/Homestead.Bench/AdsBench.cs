/*
 * Prices the desktop ads in headless frames, in two parts. The first installs them unthreaded and
 * runs the same measurement three times while the stage gains a banner and then a video, so each
 * printed line adds to the state before it. The second uses a fresh runtime with a worker thread
 * and times how long work handed over from that thread waits for a frame to run it.
 */
using System.Diagnostics;
using Homestead.Engine;
using Homestead.Game.Platform;
using Homestead.Game.Platform.Desktop;

namespace Homestead.Bench;

/// <summary>
/// What the desktop ads cost a frame: the stage idle, with a banner, and with a video playing; and how long a
/// callback from the network's worker thread takes to reach the main loop.
/// </summary>
public static class AdsBench
{
    public static void Run(TextWriter output)
    {
        var runtime = new Runtime(log: new Homestead.Engine.Logging.Log { ToConsole = false }, seed: 1);
        using var game = GameServices.Bind(runtime);
        using var host = new HeadlessHost(runtime);
        host.Runtime.Scenes.CreateEmpty().Create("Camera");
        // The video must outlast the 2,120 frames of the last measurement, and 600 seconds covers
        // them even at a quarter second each.
        using var ads = DesktopAds.Install(host.Runtime, new AdSettings { LatencySeconds = 0, VideoSeconds = 600 }, null, threaded: false);

        Measure(output, host, "stage idle");
        ads.Mobile.CreateBanner("b", AdSize.SmartBanner, AdPosition.Bottom).LoadAd(new AdRequest([], new Dictionary<string, string>()));
        host.StepFrames(3);
        Measure(output, host, "banner shown");
        ads.Stage.ShowVideo(() => { }, _ => { });
        Measure(output, host, "banner and a video playing");
        ads.Stage.Close();
        ads.Dispose();

        // worker thread to main loop: the frame at which the queued work ran, after a callback raised mid-frame
        var threadedRuntime = new Runtime(log: new Homestead.Engine.Logging.Log { ToConsole = false }, seed: 1);
        using var threadedGame = GameServices.Bind(threadedRuntime);
        using var threaded = new HeadlessHost(threadedRuntime);
        threaded.Runtime.Scenes.CreateEmpty().Create("Camera");
        using var net = DesktopAds.Install(threaded.Runtime, new AdSettings { LatencySeconds = 0 }, null, threaded: true);
        var executor = MainLoopExecutor.For(threaded.Runtime);
        const int rounds = 200;
        var frames = new List<long>(rounds);
        var hop = new List<double>(rounds);
        for (int i = 0; i < rounds; i++)
        {
            // Read before posting, so the frame count also includes the wait for the worker to
            // pick the job up, whereas t0 starts only inside the callback.
            long posted = threaded.Runtime.Time.FrameCount;
            // Frame -1 means not run yet; the stepping loop ends once the queued work overwrites
            // it.
            long ranAt = -1;
            long t0 = 0;
            net.Worker.Post(0, () => { t0 = Stopwatch.GetTimestamp(); executor.Execute(() => ranAt = threaded.Runtime.Time.FrameCount); });
            while (ranAt < 0) threaded.StepFrame();
            // Read after StepFrame returns, so the rest of the frame that ran the work is
            // included.
            hop.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            frames.Add(ranAt - posted);
        }
        // Sorting lets percentiles be read by index: of 200 rounds, 100 is the median and 190 the
        // p95.
        frames.Sort();
        hop.Sort();
        output.WriteLine($"ads: worker callback to the main loop: median {frames[rounds / 2]} frames, p95 {frames[rounds * 95 / 100]} frames " +
            $"(headless frames; {hop[rounds / 2]:0} us median from the callback to its work running)");
    }

    private static void Measure(TextWriter output, HeadlessHost host, string what)
    {
        // Unmeasured frames first, to keep first-use costs out of the averages.
        host.StepFrames(120);
        const int frames = 2000;
        // Counts this thread's allocations only, which is the thread stepping the frames.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.StepFrames(frames);
        sw.Stop();
        // The cast keeps fractions: 1,000 bytes over 2,000 frames gives 0.5, not 0.
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
        output.WriteLine($"ads: {what}: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us per frame, {bytes:0.#} bytes allocated per frame");
    }
}
