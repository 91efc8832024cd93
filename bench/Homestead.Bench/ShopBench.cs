/*
 * Times three parts of the shop's work and prints the results as text. Run makes a temporary
 * folder and calls the menu, purchase and feed measurements in turn; only the purchase part gets
 * the folder, for its save. The menu and purchase parts each build a headless runtime of their
 * own, while the feed part calls the parser directly. The figures share one percentile helper and
 * one culture-independent formatter.
 */
using System.Diagnostics;
using System.Globalization;
using Homestead.Engine;
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;
using Homestead.Game.Flow;
using Homestead.Game.Monetization;
using Homestead.Game.Platform;

namespace Homestead.Bench;

/// <summary>
/// What the shop costs: the menu scene with its store and prompts built headless; one purchase through the sheet
/// client on a real save (the payment's own commit, then the credit's); a start-up scan of a long purchase journal;
/// and reading a feed at its size limit.
/// </summary>
public static class ShopBench
{
    public static void Run(TextWriter output)
    {
        string root = Directory.CreateTempSubdirectory("homestead-shop-bench-").FullName;
        // The folder is removed even when a measurement throws. Purchases has disposed its store
        // by then, because its using declarations end with that method.
        try
        {
            MenuBuild(output);
            Purchases(root, output);
            FeedParse(output);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static void MenuBuild(TextWriter output)
    {
        var runtime = new Runtime(log: new Log { ToConsole = false }, seed: 1);
        using var game = GameServices.Bind(runtime);
        using var host = new HeadlessHost(runtime);
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Prefs.SetInt("StartReward", 1);
        var times = new double[30];
        // Passes -5 to -1 run without being recorded, so one-off costs such as JIT compilation
        // stay out of the figures; the thirty from 0 on are kept.
        for (int i = -5; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Runtime.Scenes.Load(MainMenuScene.Name);
            host.StepFrame();
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        output.WriteLine(Line($"shop: main menu load and first frame {Median(times):F2} ms median, {times.Max():F2} ms worst ({times.Length} loads)"));
    }

    private static void Purchases(string root, TextWriter output)
    {
        var log = new Log { ToConsole = false };
        using var prefs = PreferenceStore.Open(Path.Combine(root, "buy"), log);
        var runtime = new Runtime(prefs, log, seed: 1);
        using var game = GameServices.Bind(runtime);
        using var host = new HeadlessHost(runtime);
        var client = new SheetPurchaseClient(host.Runtime) { ProcessingSeconds = 0 };
        // The client is set before ConnectPurchases runs, so that the game's purchase handling is
        // joined to this one.
        OutsideServices.Purchases = client;
        AdsManager.ConnectPurchases(log);
        var product = StoreProducts.Find("cp_1")!;
        const int N = 300;
        var pay = new double[N];
        var credit = new double[N];
        for (int i = 0; i < N; i++)
        {
            // The middle stamp ends the payment's span and starts the credit's, so the two
            // together cover a purchase without a gap.
            long t0 = Stopwatch.GetTimestamp();
            client.Pay(product);
            long t1 = Stopwatch.GetTimestamp();
            host.StepFrame(); // the confirmation arrives and the credit commits with the frame
            long t2 = Stopwatch.GetTimestamp();
            pay[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            credit[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        }
        output.WriteLine(Line($"shop: payment commit {Median(pay):F2} ms median, {Percentile(pay, 0.95):F2} ms p95; frame with the credit {Median(credit):F2} ms median ({N} purchases, coins {prefs.GetInt("Coins")})"));

        // Scanned after the loop, when all N purchases have been made. Count() sits inside the
        // timed span, so even a lazy sequence is walked to its end.
        long s0 = Stopwatch.GetTimestamp();
        int open = client.Unfinished().Count();
        output.WriteLine(Line($"shop: start-up scan of a journal of {N} purchases {Stopwatch.GetElapsedTime(s0).TotalMilliseconds:F2} ms ({open} unfinished)"));
    }

    private static void FeedParse(TextWriter output)
    {
        // rows of the feed's shape, just under the 256 KB the game reads
        var row = """{"bundleIdentifier":"com.some.game","MoreGamesLink":"https://a.example/1,https://a.example/2","moreGamesImageLink":"https://a.example/1.png,https://a.example/2.png","Version":"1.0"}""";
        // The 1 added to the row's length is its comma. With the brackets, the text comes to at
        // most 256,001 characters, below the 262,144 of 256 KB.
        int rows = 250 * 1024 / (row.Length + 1);
        string text = "[" + string.Join(",", Enumerable.Repeat(row, rows)) + "]";
        var times = new double[50];
        for (int i = -5; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var parsed = OrvoDataConnector.ParseRows(text);
            // A parser that gave up early would look fast, so a short or missing result stops the
            // bench.
            if (parsed is null || parsed.Count != rows) throw new InvalidOperationException("the feed did not parse");
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        output.WriteLine(Line($"shop: reading a {text.Length / 1024} KB feed of {rows} rows {Median(times):F2} ms median (on the main loop)"));
    }

    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
    private static double Median(double[] v) => Percentile(v, 0.5);
    /// <summary>
    /// Sorts a copy, so the caller's array keeps its order. The index is cut down to a whole
    /// number: for 30 values, 0.5 gives index 15, the upper of the two middle ones. Math.Min keeps
    /// p = 1 inside the array; an empty array would throw.
    /// </summary>
    private static double Percentile(double[] v, double p)
    {
        var sorted = v.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
