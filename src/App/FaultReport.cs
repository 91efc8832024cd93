using System.Text.Json;
using System.Text.Json.Nodes;
using Homestead.Engine;
using Homestead.Engine.Preferences;

namespace Homestead.App;

/// <summary>
/// The folder an unexpected error leaves next to the log, for a player to send: the recording so far, the seed, the
/// log, the stored settings and the command line. Never the preference key (not in the folder at all) nor the feed's
/// password (taken out of feed.json and blanked wherever it appears in the copies).
/// </summary>
public sealed class FaultReport(string dataDir, IReadOnlyList<string> args)
{
    public Runtime? Runtime { get; set; }
    internal RunSession? Session { get; set; }
    public string? ScriptPath { get; set; }
    public string? FeedPassword { get; set; }

    /// <summary>Writes the folder; its path, or null when it could not be made. Each part is best effort.</summary>
    public string? Write(Exception error)
    {
        string folder;
        try
        {
#pragma warning disable RS0030 // the folder's name says when; it never reaches the simulation
            string name = Path.Combine(dataDir, "fault-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));
#pragma warning restore RS0030
            folder = name;
            for (int n = 2; Directory.Exists(folder); n++) folder = $"{name}-{n}";
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }

        Part(() =>
        {
            var r = Session?.Recorder;
            r?.Flush();
            string? source = r?.Path ?? ScriptPath;
            if (source is not null && File.Exists(source)) CopyScrubbed(source, Path.Combine(folder, "recording.txt"));
        });
        Part(() =>
        {
            foreach (var name in new[] { "homestead.log.1", "homestead.log" })
                if (File.Exists(Path.Combine(dataDir, name))) CopyScrubbed(Path.Combine(dataDir, name), Path.Combine(folder, name));
        });
        Part(() =>
        {
            // the game's own store is closed by the time an error gets here: read what it committed, as --dump-prefs does
            using var log = new Homestead.Engine.Logging.Log { ToConsole = false };
            using var store = PreferenceStore.OpenReadOnly(dataDir, log, out _);
            if (store is null) return;
            // the sealed values are the word puzzles' progress under the preference key: of no use without it, so left out
            var lines = store.Entries().Where(e => !e.Key.StartsWith("tpl.", StringComparison.Ordinal)).Select(e => $"{e.Key}\t{e.Type}\t{e.Value}");
            File.WriteAllLines(Path.Combine(folder, "settings.txt"), lines.Select(Scrub));
        });
        Part(() =>
        {
            string ads = Path.Combine(dataDir, "ads.json");
            if (File.Exists(ads)) CopyScrubbed(ads, Path.Combine(folder, "ads.json"));
            string feed = Path.Combine(dataDir, Homestead.Game.Platform.FeedConfig.FileName);
            if (!File.Exists(feed)) return;
            if (JsonNode.Parse(File.ReadAllText(feed)) is JsonObject o && o.ContainsKey("password")) o["password"] = "(removed)";
            else return;
            File.WriteAllText(Path.Combine(folder, "feed.json"), Scrub(o.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        });
        Part(() =>
        {
            int? seed = Runtime?.Random.Seed;
            long frame = Runtime?.Time.FrameCount ?? 0;
            File.WriteAllText(Path.Combine(folder, "README.txt"), Scrub(
                $"Homestead stopped by an unexpected error after frame {frame}: {error.GetType().Name}: {error.Message}\n" +
                $"seed: {seed?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "unknown"}\n" +
                $"command line: {string.Join(' ', args.Select(Quote))}\n\n" +
                "To replay it (docs/repeat-and-replay.md), from a fresh data folder:\n" +
                $"    dotnet run --project src/App -c Release -- --headless --data-dir \"$(mktemp -d)\" --input-script recording.txt --frames {frame + 1} --hash-every 60\n" +
                "with the options of the command line above that choose the scene and the ads (--scene, --ad-fill...).\n"));
        });
        return folder;
    }

    private static string Quote(string a) => a.Length > 0 && a.All(c => char.IsLetterOrDigit(c) || "-_./:=+,".Contains(c)) ? a : $"'{a}'";

    private static void Part(Action write)
    {
        // a report that fails in part still names what it has
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException) { }
    }

    private void CopyScrubbed(string from, string to)
    {
        using var reader = new StreamReader(new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        using var writer = new StreamWriter(to);
        for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine()) writer.WriteLine(Scrub(line));
    }

    private string Scrub(string text)
    {
        if (string.IsNullOrEmpty(FeedPassword)) return text;
        return text.Replace(FeedPassword, "(removed)").Replace(Uri.EscapeDataString(FeedPassword), "(removed)");
    }
}
