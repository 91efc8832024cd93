using System.Diagnostics;
using System.Numerics;
using Homestead.Engine;
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;
using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Platform;

namespace Homestead.Bench;

/// <summary>What saving and reloading a level's placed furniture costs with 200 items, on a store backed by a file.</summary>
public static class FurnishingBench
{
    private const int ItemCount = 200;
    private const int WarmupSaves = 10;
    private const int MeasuredSaves = 200;
    private const int Reloads = 10;
    /// <summary>A save shares its frame with everything else; p95 of the frame's store work stays under this.</summary>
    private const double GoalP95Ms = 2;

    public static void Run(TextWriter output)
    {
        string root = Directory.CreateTempSubdirectory("homestead-furnishing-bench-").FullName;
        try
        {
            var log = new Log { ToConsole = false };
            using var prefs = PreferenceStore.Open(root, log);
            var runtime = new Runtime(prefs, log);
            using var game = GameServices.Bind(runtime);
            using var host = new HeadlessHost(runtime);
            var entries = FurnitureCatalogue.Entries.Count > 0 ? FurnitureCatalogue.Entries : [BoxEntry()];

            var holder = Level(host, entries);
            var rng = new Random(17);
            ItemHolder.itemPrefsData.Clear();
            for (int i = 0; i < ItemCount; i++)
            {
                var position = new Vector3(rng.NextSingle() * 20 - 10, 0, rng.NextSingle() * 20 - 10);
                ItemHolder.itemPrefsData.Add(new ItemPrefData(0, i % entries.Count, i, position, new Vector3(0, rng.Next(8) * 45, 0)));
            }

            // What a player does, as saves: taking an item up deletes its record (the ones after it move down a slot),
            // putting it down appends it. The last placed item moves only the end; a random one, half the list on
            // average; the first one, every slot (the worst case of the slot format).
            foreach (var (name, pick) in (ReadOnlySpan<(string, Func<int, int>)>)
                [("move the last placed item", _ => ItemCount - 1), ("move a random item", _ => rng.Next(ItemCount)), ("move the first item (every slot changes)", _ => 0)])
            {
                Saves(prefs, holder, WarmupSaves, pick, out _, out _, out _);
                Saves(prefs, holder, MeasuredSaves, pick, out var save, out var commit, out int keys);
                var total = save.Zip(commit, (a, b) => a + b).ToArray();
                double p95 = Percentile(total, 0.95);
                output.WriteLine($"furnishing: {name}, {ItemCount} items, {keys / (double)MeasuredSaves:0} keys changed per save: " +
                    $"{Mean(save):0.00} ms to write the store, {Mean(commit):0.00} ms to commit; " +
                    $"frame median {Percentile(total, 0.5):0.00} ms, p95 {p95:0.00} ms, max {total.Max():0.00} ms " +
                    $"(goal p95 < {GoalP95Ms} ms{(p95 < GoalP95Ms ? "" : ": MISSED")})");
            }
            long c0 = Stopwatch.GetTimestamp();
            prefs.Checkpoint();
            output.WriteLine($"furnishing: checkpoint of the write-ahead log, as at a scene load: {Stopwatch.GetElapsedTime(c0).TotalMilliseconds:0.00} ms");

            var reads = new double[Reloads];
            var loads = new double[Reloads];
            for (int n = 0; n < Reloads; n++)
            {
                long t0 = Stopwatch.GetTimestamp();
                int found = 0;
                while (ItemPrefData.GetPrefs(found) is not null) found++;
                long t1 = Stopwatch.GetTimestamp();
                Level(host, entries);
                long t2 = Stopwatch.GetTimestamp();
                reads[n] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                loads[n] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                if (found != ItemCount || ItemHolder.itemPrefsData.Count != ItemCount)
                    output.WriteLine($"furnishing: reload found {found} records and placed {ItemHolder.itemPrefsData.Count}, expected {ItemCount}");
            }
            output.WriteLine($"furnishing: reloading {ItemCount} items: {Mean(reads.Skip(1)):0.00} ms to read the records, " +
                $"{Mean(loads.Skip(1)):0.00} ms to build the level and put every item back (first run {loads[0]:0.0} ms)");
            if (log.Recent.Any(l => l.StartsWith("ERROR", StringComparison.Ordinal)))
                output.WriteLine($"furnishing: errors logged: {string.Join(" | ", log.Recent.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)))}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Each move is two saves in two frames, as in play: the picked item's record goes (take up), then comes back at
    /// the end a little moved (put down). Each save is timed on its own.
    /// </summary>
    private static void Saves(PreferenceStore prefs, ItemHolder holder, int count, Func<int, int> pick, out double[] save, out double[] commit, out int keys)
    {
        save = new double[count];
        commit = new double[count];
        keys = 0;
        var list = ItemHolder.itemPrefsData;
        ItemPrefData? held = null;
        for (int n = 0; n < count; n++)
        {
            if (held is null)
            {
                int at = pick(n);
                held = list[at];
                list.RemoveAt(at);
            }
            else
            {
                held.position += new Vector3(0.01f, 0, 0);
                list.Add(held);
                held = null;
            }

            prefs.BeginFrame();
            long t0 = Stopwatch.GetTimestamp();
            holder.SaveItemData();
            long t1 = Stopwatch.GetTimestamp();
            keys += prefs.PendingWrites;
            prefs.EndFrame();
            long t2 = Stopwatch.GetTimestamp();
            save[n] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            commit[n] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        }
        if (held is not null) list.Add(held);
    }

    /// <summary>A fresh scene of level 0 with its manager and a holder, which puts the stored items back as it is created.</summary>
    private static ItemHolder Level(HeadlessHost host, IReadOnlyList<CatalogueEntry> entries)
    {
        host.Runtime.Prefs.SetInt("Level", 0);
        var scene = host.Runtime.Scenes.CreateEmpty("FurnishingBench");
        var house = scene.Create("Level0");
        house.SetActive(false);
        var managerObject = scene.Create("GameManager");
        var manager = managerObject.Add<GameManager>(g => g.levels = [house]);
        var holder = managerObject.Add<ItemHolder>(h => h.FillCatalogue(entries, []));
        manager.itemHolder = holder;
        return holder;
    }

    private static CatalogueEntry BoxEntry()
    {
        var template = SceneObject.CreateTemplate("Box");
        template.Tag = "table";
        template.Layer = item.PlacingLayer;
        template.Add<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(0.8f); v.Center = new Vector3(0, 0.4f, 0); });
        template.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(0.8f); r.Materials = [new Material("box")]; });
        return new CatalogueEntry("box", "Box", 8, 10, template, Texture.Solid("box", Color.White), ["Concrete"], [], Vector3.Zero, 1);
    }

    private static double Mean(IEnumerable<double> values) => values.Average();

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Round(p * (sorted.Length - 1)))];
    }
}
