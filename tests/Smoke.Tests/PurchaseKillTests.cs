using System.Diagnostics;
using System.Globalization;
using System.Text;
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;
using Xunit.Abstractions;

namespace Homestead.Smoke.Tests;

/// <summary>
/// The game buys coin packs through the purchase sheet, headless, and is killed with SIGKILL at random moments,
/// between payment and credit among them; after each kill it starts again. Every paid transaction must then be
/// credited exactly once: the balance is the start plus the packs of the journal, and nothing is left unfinished.
/// HOMESTEAD_PURCHASE_KILLS sets the number of kills (scripts/purchase-kill-test.sh runs a long series).
/// </summary>
public sealed class PurchaseKillTests(ITestOutputHelper output) : IDisposable
{
    private static readonly Dictionary<string, int> Packs = new() { ["cp_1"] = 100, ["cp_2"] = 300, ["cp_3"] = 800, ["cp_4"] = 1500, ["cp_5"] = 2000 };
    private const int StartCoins = 100;
    private readonly string _dir = Directory.CreateTempSubdirectory("hs-buykill-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public async Task RandomKills_WhileBuying_CreditEveryPaidPurchaseExactlyOnce()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("HOMESTEAD_PURCHASE_KILLS"), out int n) && n > 0 ? n : 8;
        var random = new Random(20261224);
        using (var prefs = PreferenceStore.Open(_dir, new Log { ToConsole = false }))
        {
            prefs.SetInt("StartReward", 1);
            prefs.SetInt("Coins", StartCoins);
        }
        string script = Path.Combine(_dir, "buy-loop.txt");
        await File.WriteAllTextAsync(script, BuyLoop(40));

        var failures = new List<string>();
        int replayed = 0, paidSeen = 0;
        for (int round = 0; round < kills; round++)
        {
            int paid = await RunAndKill(script, random.Next(0, 700));
            paidSeen += paid;
            // the next start delivers what the killed one left unfinished
            var restart = AppProcess.Run(["--headless", "--data-dir", _dir, "--scene", "MainMenu", "--frames", "90"]);
            if (restart.ExitCode != 0) failures.Add($"round {round}: the restart failed: {restart}");
            if (restart.Stdout.Contains("was paid but not finished", StringComparison.Ordinal)) replayed++;
            if (Check() is { } fault) failures.Add($"round {round}: {fault}");
        }
        var (entries, coins) = Journal();
        output.WriteLine($"purchase kill test: {kills} kills, {entries.Count} purchases, {replayed} replayed after a kill, {coins} coins, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(entries.Count >= paidSeen, $"{paidSeen} payments were reported, the journal holds {entries.Count}");
        Assert.True(entries.Count > kills, $"only {entries.Count} purchases in {kills} rounds: the game hardly bought anything");
    }

    /// <summary>From the menu: buy the packs one after the other through the sheet, again and again.</summary>
    private static string BuyLoop(int purchases)
    {
        var s = new StringBuilder("wait shown StoreButton\n");
        for (int i = 0; i < purchases; i++)
        {
            string sku = "cp_" + (i % 5 + 1).ToString(CultureInfo.InvariantCulture);
            s.Append("+2 click StoreButton\nwait shown Pack ").Append(sku).Append("\n+2 click Pack ").Append(sku)
             .Append("\nwait shown PurchaseBuy\n+2 click PurchaseBuy\nwait shown PurchasedOk 300\n+2 click PurchasedOk\n");
        }
        return s.Append("+5 quit\n").ToString();
    }

    /// <summary>Starts the game on the script, kills it the given time after its first payment, and counts the payments it reported.</summary>
    private async Task<int> RunAndKill(string script, int delayMs)
    {
        var psi = new ProcessStartInfo(AppProcess.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--data-dir", _dir, "--scene", "MainMenu", "--input-script", script }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var stderr = child.StandardError.ReadToEndAsync();
        int paid = 0;
        try
        {
            while (await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(120)) is { } line)
                if (line.Contains("purchase: paid transaction", StringComparison.Ordinal)) { paid++; break; }
            if (paid == 0) Assert.Fail($"the game bought nothing: {await stderr}");
#pragma warning disable RS0030 // the kill lands at a random real moment of another process
            await Task.Delay(delayMs);
#pragma warning restore RS0030
            child.Kill();
            await child.WaitForExitAsync();
            while (await child.StandardOutput.ReadLineAsync() is { } line)
                if (line.Contains("purchase: paid transaction", StringComparison.Ordinal)) paid++;
            return paid;
        }
        finally
        {
            if (!child.HasExited) child.Kill();
        }
    }

    private (List<(string Id, string Product, string State)> Entries, int Coins) Journal()
    {
        var log = new Log { ToConsole = false };
        using var prefs = PreferenceStore.OpenReadOnly(_dir, log, out string error) ?? throw new InvalidOperationException(error);
        var entries = prefs.Entries()
            .Where(e => e.Key.StartsWith("Purchase.", StringComparison.Ordinal))
            .Select(e => (e.Key[9..], e.Value.Split('|')[0], e.Value.Split('|').Last()))
            .ToList();
        return (entries, prefs.GetInt("Coins"));
    }

    private string? Check()
    {
        var (entries, coins) = Journal();
        var open = entries.Where(e => e.State != "done").ToList();
        if (open.Count > 0) return $"{open.Count} paid purchases are still unfinished after the restart: {string.Join(", ", open)}";
        int expected = StartCoins + entries.Sum(e => Packs.GetValueOrDefault(e.Product));
        if (coins != expected) return $"the balance is {coins}, the {entries.Count} purchases make {expected}";
        return null;
    }
}
