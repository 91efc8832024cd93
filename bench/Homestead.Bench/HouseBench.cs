/*
 * Times how long house files take to read and how quickly oversized ones are turned down. Run
 * loads and plans each shipped level many times, then passes an oversized temporary file to
 * HouseLayout.Load and a shorter text straight to HouseLayout.Parse. The parts share no state, and
 * each result goes to the given writer as one line.
 */
using System.Diagnostics;
using Homestead.Game.Flow;
using Homestead.Game.World;

namespace Homestead.Bench;

/// <summary>What reading and checking a house file costs: the shipped houses, and files far past the limits.</summary>
public static class HouseBench
{
    public static void Run(TextWriter output)
    {
        for (int level = 0; level < GameplayScene.LevelCount; level++)
        {
            string path = Path.Combine(GameplayScene.ShippedHouseFolder, $"level{level}.json");
            const int rounds = 200;
            var sw = Stopwatch.StartNew();
            int surfaces = 0;
            // Load takes the path, so each round reads the disk again. The printed figure is a
            // mean: 50 ms over 200 rounds shows as 250 us.
            for (int i = 0; i < rounds; i++) surfaces = HousePlan.Build(HouseLayout.Load(path)).Count;
            output.WriteLine($"house: level {level} reads, checks and plans in {sw.Elapsed.TotalMilliseconds * 1000 / rounds:0} us ({surfaces} surfaces)");
        }

        // 100,000 rooms: refused by size before any parsing
        string huge = "{ \"rooms\": [" + string.Join(",", Enumerable.Range(0, 100_000).Select(i => $"{{ \"name\": \"R{i}\", \"x\": {i % 300 * 3}, \"z\": {i / 300 * 3}, \"width\": 3, \"depth\": 3 }}")) + "], \"player\": { \"x\": 1, \"z\": 1 } }";
        // The process id keeps two runs at the same time from sharing a file.
        string file = Path.Combine(Path.GetTempPath(), $"house-bench-{Environment.ProcessId}.json");
        File.WriteAllText(file, huge);
        try
        {
            // Read after the text is built and written, so its own memory is not counted.
            long before = GC.GetTotalAllocatedBytes(precise: true);
            var sw = Stopwatch.StartNew();
            try { HouseLayout.Load(file); } catch (HouseLayoutException) { }
            output.WriteLine($"house: {huge.Length / 1024} KB file of 100000 rooms refused in {sw.Elapsed.TotalMilliseconds:0.00} ms, {(GC.GetTotalAllocatedBytes(precise: true) - before) / 1024} KB allocated");
        }
        finally { File.Delete(file); }

        // just under the size limit: the most rooms a file can hold, refused by count
        string many = "{ \"rooms\": [" + string.Join(",", Enumerable.Range(0, 4000).Select(i => $"{{\"name\":\"R{i}\",\"x\":{i % 60 * 3},\"z\":{i / 60 * 3},\"width\":3,\"depth\":3}}")) + "], \"player\": { \"x\": 1, \"z\": 1 } }";
        // Started after the text is joined, so only Parse is timed.
        var sw2 = Stopwatch.StartNew();
        try { HouseLayout.Parse(many, "many"); } catch (HouseLayoutException) { }
        output.WriteLine($"house: {many.Length / 1024} KB text of 4000 rooms refused in {sw2.Elapsed.TotalMilliseconds:0.00} ms");
    }
}
