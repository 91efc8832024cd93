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
/// With HOMESTEAD_PURCHASE_DIR naming an empty folder on a small file system of its own (the script mounts one) and
/// HOMESTEAD_PURCHASE_FULL_DISK=1, each round also fills that file system while the game buys and kills the game
/// while it is full: a payment the game reported must then be in the journal, credited once, and a purchase it
/// could not write must have charged nothing.
/// </summary>
public sealed class PurchaseKillTests(ITestOutputHelper output) : IDisposable
{
    private static readonly Dictionary<string, int> Packs = new() { ["cp_1"] = 100, ["cp_2"] = 300, ["cp_3"] = 800, ["cp_4"] = 1500, ["cp_5"] = 2000 };
    private const int StartCoins = 100;
    private static readonly string? GivenDir = Environment.GetEnvironmentVariable("HOMESTEAD_PURCHASE_DIR") is { Length: > 0 } d ? d : null;
    private static readonly bool FullDisk = Environment.GetEnvironmentVariable("HOMESTEAD_PURCHASE_FULL_DISK") == "1" && GivenDir is not null;
    private readonly string _dir = GivenDir ?? Directory.CreateTempSubdirectory("hs-buykill-").FullName;
    private string Filler => Path.Combine(_dir, "filler");

    public void Dispose()
    {
        if (GivenDir is null) Directory.Delete(_dir, true);
    }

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
        int replayed = 0, paidSeen = 0, refusedSeen = 0, fullRounds = 0;
        for (int round = 0; round < kills; round++)
        {
            // the disk runs out during play: the game starts with a few pages free, fewer than its commits need
            bool filled = FullDisk && Fill(random.Next(16, 128) * 1024);
            var (paid, refused) = await RunAndKill(script, random.Next(0, 700));
            paidSeen += paid.Count;
            refusedSeen += refused;
            if (filled) fullRounds++;
            File.Delete(Filler);
            // the next start delivers what the killed one left unfinished
            var restart = AppProcess.Run(["--headless", "--data-dir", _dir, "--scene", "MainMenu", "--frames", "90"]);
            if (restart.ExitCode != 0) failures.Add($"round {round}: the restart failed: {restart}");
            if (restart.Stdout.Contains("was paid but not finished", StringComparison.Ordinal)) replayed++;
            if (Check() is { } fault) failures.Add($"round {round}: {fault}");
            var ids = Journal().Entries.Select(e => e.Id).ToHashSet(StringComparer.Ordinal);
            if (paid.Where(id => !ids.Contains(id)).ToList() is { Count: > 0 } lost)
                failures.Add($"round {round}: {lost.Count} payments the game reported are not in the journal: {string.Join(", ", lost)}");
        }
        var (entries, coins) = Journal();
        output.WriteLine($"purchase kill test: {kills} kills, {entries.Count} purchases, {replayed} replayed after a kill, {coins} coins, {failures.Count} failures");
        if (FullDisk)
            output.WriteLine($"purchase kill test, full disk: {fullRounds} rounds killed on a full disk, {paidSeen} payments reported, {refusedSeen} purchases refused as not saved");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(entries.Count >= paidSeen, $"{paidSeen} payments were reported, the journal holds {entries.Count}");
        // on a full disk most rounds may buy little or nothing
        if (!FullDisk) Assert.True(entries.Count > kills, $"only {entries.Count} purchases in {kills} rounds: the game hardly bought anything");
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

    /// <summary>
    /// Starts the game on the script and kills it the given time after its first payment. Gives the ids of the
    /// payments it reported and the number of purchases it refused as not saved.
    /// </summary>
    private async Task<(List<string> Paid, int Refused)> RunAndKill(string script, int delayMs)
    {
        var psi = new ProcessStartInfo(AppProcess.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--data-dir", _dir, "--scene", "MainMenu", "--input-script", script }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var stderr = child.StandardError.ReadToEndAsync();
        var paid = new List<string>();
        int refused = 0;
        void Read(string line)
        {
            const string Paid = "purchase: paid transaction ";
            int at = line.IndexOf(Paid, StringComparison.Ordinal);
            if (at >= 0) paid.Add(line[(at + Paid.Length)..].Split(' ')[0]);
            if (line.Contains("could not be written to the save; nothing was charged", StringComparison.Ordinal)) refused++;
        }
        try
        {
            while (await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(120)) is { } line)
            {
                Read(line);
                if (paid.Count + refused > 0) break;
            }
            // on a full disk the game may refuse every purchase, or stop its script on a purchase it could not save
            if (paid.Count + refused == 0 && !FullDisk) Assert.Fail($"the game bought nothing: {await stderr}");
#pragma warning disable RS0030 // the kill lands at a random real moment of another process
            await Task.Delay(delayMs);
#pragma warning restore RS0030
            child.Kill();
            await child.WaitForExitAsync();
            while (await child.StandardOutput.ReadLineAsync() is { } line) Read(line);
            // errors go to stderr
            foreach (string line in (await stderr).Split('\n')) Read(line);
            return (paid, refused);
        }
        finally
        {
            if (!child.HasExited) child.Kill();
        }
    }

    /// <summary>Fills the data folder's file system but for about <paramref name="free"/> bytes; true when it reached full.</summary>
    private bool Fill(int free)
    {
        var chunk = new byte[64 * 1024];
        using var f = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            for (int i = 0; i < 1 << 16; i++) f.Write(chunk);
            return false;
        }
        catch (IOException)
        {
            // the last blocks, smaller than a chunk
            try { for (int i = 0; i < chunk.Length; i++) f.WriteByte(0); }
            catch (IOException) { }
        }
        try { f.SetLength(Math.Max(0, f.Length - free)); }
        catch (IOException) { }
        return true;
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
