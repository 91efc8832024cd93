using System.Diagnostics;
using System.Globalization;
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;

namespace Homestead.Bench;

/// <summary>What a burst of preference writes costs per frame, and how long a large store takes to open.</summary>
public static class PreferenceBench
{
    private const int KeysPerFrame = 600;
    private const int WarmupFrames = 20;
    private const int MeasuredFrames = 200;
    private const int OpenKeys = 5000;
    private const int OpenRepeats = 20;

    public static void Run(TextWriter output)
    {
        string root = Directory.CreateTempSubdirectory("homestead-prefs-bench-").FullName;
        try
        {
            var log = new Log { ToConsole = false };
            FrameCommits(Path.Combine(root, "frames"), log, output);
            OpenTime(Path.Combine(root, "open"), log, output);
            if (log.Recent.Count > 0) output.WriteLine($"prefs: the store logged: {string.Join(" | ", log.Recent)}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void FrameCommits(string dataDirectory, Log log, TextWriter output)
    {
        // Names and values are made up front so the loop times the store, not string formatting.
        // Values alternate between two sets, so every frame really changes every key.
        string[] keys = Enumerable.Range(0, KeysPerFrame).Select(i => $"bench/key{i:D4}").ToArray();
        string[][] texts =
        [
            keys.Select(k => k + "=first").ToArray(),
            keys.Select(k => k + "=second").ToArray(),
        ];

        using var store = PreferenceStore.Open(dataDirectory, log);
        int frame = 0;
        for (; frame < WarmupFrames; frame++) WriteFrame(store, keys, texts[frame & 1], frame);

        // The first run still grows the write-ahead log on disk, which costs more than reusing it
        // once it has reached its checkpoint size (about 4 MB here); a session sees both.
        foreach (string phase in (ReadOnlySpan<string>)["fresh file, log growing", "log at its checkpoint size"])
        {
            var frameTimes = new double[MeasuredFrames];
            var commitTimes = new double[MeasuredFrames];
            for (int n = 0; n < MeasuredFrames; n++, frame++)
            {
                long started = Stopwatch.GetTimestamp();
                long committing = WriteFrame(store, keys, texts[frame & 1], frame);
                long ended = Stopwatch.GetTimestamp();
                frameTimes[n] = Stopwatch.GetElapsedTime(started, ended).TotalMilliseconds;
                commitTimes[n] = Stopwatch.GetElapsedTime(committing, ended).TotalMilliseconds;
            }

            double writesPerSecond = KeysPerFrame * MeasuredFrames / (frameTimes.Sum() / 1000.0);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"prefs: {KeysPerFrame}-key frame commit {commitTimes.Average():F2} ms, {writesPerSecond:F0} writes/s " +
                $"(whole frame mean {frameTimes.Average():F2} ms, p95 {Percentile(frameTimes, 0.95):F2} ms, " +
                $"{MeasuredFrames} frames, {phase})"));
        }
    }

    /// <summary>One frame of writes; returns the timestamp taken just before EndFrame.</summary>
    private static long WriteFrame(PreferenceStore store, string[] keys, string[] texts, int frame)
    {
        store.BeginFrame();
        for (int i = 0; i < keys.Length; i++)
        {
            if ((i & 1) == 0) store.SetInt(keys[i], frame);
            else store.SetString(keys[i], texts[i]);
        }
        long committing = Stopwatch.GetTimestamp();
        store.EndFrame();
        return committing;
    }

    private static void OpenTime(string dataDirectory, Log log, TextWriter output)
    {
        using (var store = PreferenceStore.Open(dataDirectory, log))
        {
            store.BeginFrame();
            for (int i = 0; i < OpenKeys; i++)
            {
                switch (i % 3)
                {
                    case 0: store.SetInt($"open/int{i}", i); break;
                    case 1: store.SetFloat($"open/float{i}", i * 0.25f); break;
                    default: store.SetString($"open/text{i}", $"value number {i}"); break;
                }
            }
            store.EndFrame();
        }

        var times = new double[OpenRepeats];
        for (int run = -1; run < OpenRepeats; run++)
        {
            long started = Stopwatch.GetTimestamp();
            var store = PreferenceStore.Open(dataDirectory, log);
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            int loaded = store.Entries().Count();
            store.Dispose();
            if (loaded != OpenKeys) throw new InvalidOperationException($"expected {OpenKeys} keys after open, found {loaded}");
            // the first open also pays for loading the native library and JIT
            if (run >= 0) times[run] = ms;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"prefs: open {OpenKeys}-key store {Percentile(times, 0.5):F2} ms median, {times.Max():F2} ms max ({OpenRepeats} opens)"));
    }

    private static double Percentile(double[] values, double fraction)
    {
        double[] sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(fraction * sorted.Length) - 1)];
    }
}
