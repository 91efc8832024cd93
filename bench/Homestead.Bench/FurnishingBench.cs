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
    private const int MeasuredSaves = 100;
    private const int Reloads = 10;
    private const double FrameBudgetMs = 16;

    public static void Run(TextWriter output)
    {
        string root = Directory.CreateTempSubdirectory("homestead-furnishing-bench-").FullName;
        try
        {
            var log = new Log { ToConsole = false };
            using var prefs = PreferenceStore.Open(root, log);
            using var host = new HeadlessHost(new Runtime(prefs, log));
            GameServices.Runtime = host.Runtime;
            var entries = FurnitureCatalogue.Entries.Count > 0 ? FurnitureCatalogue.Entries : [BoxEntry()];

            var holder = Level(host, entries);
            var rng = new Random(17);
            ItemHolder.itemPrefsData.Clear();
            for (int i = 0; i < ItemCount; i++)
            {
                var position = new Vector3(rng.NextSingle() * 20 - 10, 0, rng.NextSingle() * 20 - 10);
                ItemHolder.itemPrefsData.Add(new ItemPrefData(0, i % entries.Count, i, position, new Vector3(0, rng.Next(8) * 45, 0)));
            }

            Saves(prefs, holder, WarmupSaves, out _, out _);
            Saves(prefs, holder, MeasuredSaves, out var save, out var commit);
            var total = save.Zip(commit, (a, b) => a + b).ToArray();
            output.WriteLine($"furnishing: saving {ItemCount} items (every slot changed, {3 * (ItemCount + 1)} keys): " +
                $"{Mean(save):0.00} ms to write the store, {Mean(commit):0.00} ms to commit the file at the frame's end; " +
                $"together median {Percentile(total, 0.5):0.00} ms, p95 {Percentile(total, 0.95):0.00} ms, max {total.Max():0.00} ms " +
                $"(goal < {FrameBudgetMs} ms)");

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
            GameServices.Runtime = null;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Each save moves the first item to the end, as taking it up and putting it down again does, so every slot changes.</summary>
    private static void Saves(PreferenceStore prefs, ItemHolder holder, int count, out double[] save, out double[] commit)
    {
        save = new double[count];
        commit = new double[count];
        var list = ItemHolder.itemPrefsData;
        for (int n = 0; n < count; n++)
        {
            var first = list[0];
            list.RemoveAt(0);
            first.position += new Vector3(0.01f, 0, 0);
            list.Add(first);

            prefs.BeginFrame();
            long t0 = Stopwatch.GetTimestamp();
            holder.SaveItemData();
            long t1 = Stopwatch.GetTimestamp();
            prefs.EndFrame();
            long t2 = Stopwatch.GetTimestamp();
            save[n] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            commit[n] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        }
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
