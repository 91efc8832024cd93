using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Homestead.Engine.Files;

namespace Homestead.Game.Platform.Desktop;

/// <summary>
/// How the desktop ad networks behave: how often a load fills, how long a load takes, how long a video runs and
/// whether ads are marked as test ads. Read from "ads.json" in the data folder; the command line overrides it.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads.json";

    /// <summary>Share of loads that fill, 0..1.</summary>
    public double FillRate { get; init; } = 1.0;
    /// <summary>Seconds a load (and the start of a network) takes.</summary>
    public double LatencySeconds { get; init; } = 1.5;
    /// <summary>Seconds a rewarded video plays.</summary>
    public double VideoSeconds { get; init; } = 6;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public double CloseAfterSeconds { get; init; } = 3;
    public bool TestMode { get; init; } = true;

    public const double MaxSeconds = 600;

    public static double ClampFill(double v) => double.IsFinite(v) ? Math.Clamp(v, 0, 1) : 1;
    public static double ClampSeconds(double v, double fallback) => double.IsFinite(v) && v >= 0 ? Math.Min(v, MaxSeconds) : fallback;

    /// <summary>
    /// The settings of a data folder. A missing file is written with the defaults so it can be edited; a value that
    /// is not a number in range, or a file that is not JSON, is reported in one line and the default is used.
    /// </summary>
    public static AdSettings Load(string dataDir, Action<string> report)
    {
        var d = new AdSettings();
        string path = Path.Combine(dataDir, FileName);
        JsonObject? o;
        try
        {
            if (DataFile.NotARegularFile(path) is { } kind) { report($"ad settings: {path} is {kind}, not a file; using the defaults"); return d; }
            // an empty file (a first start on a full disk, by an older build) holds nothing: written again like a missing one
            if (!File.Exists(path) || new FileInfo(path).Length == 0)
            {
                // whole or not at all, so a full disk leaves no empty file behind
                try { DataFile.WriteWhole(path, System.Text.Encoding.UTF8.GetBytes(d.ToJson())); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { report($"ad settings: could not write {path}: {e.Message}"); }
                return d;
            }
            var info = new FileInfo(path);
            if (info.Length > 64 * 1024) { report($"ad settings: {path} is larger than 64 KiB; using the defaults"); return d; }
            o = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            report($"ad settings: {path} could not be read ({e.Message}); using the defaults");
            return d;
        }
        if (o is null) { report($"ad settings: {path} is not a JSON object; using the defaults"); return d; }
        return d with
        {
            FillRate = Number(o, "fillRate", d.FillRate, report, ClampFill),
            LatencySeconds = Number(o, "latencySeconds", d.LatencySeconds, report, v => ClampSeconds(v, d.LatencySeconds)),
            VideoSeconds = Number(o, "videoSeconds", d.VideoSeconds, report, v => ClampSeconds(v, d.VideoSeconds)),
            CloseAfterSeconds = Number(o, "closeAfterSeconds", d.CloseAfterSeconds, report, v => ClampSeconds(v, d.CloseAfterSeconds)),
            TestMode = Flag(o, "testMode", d.TestMode, report),
        };
    }

    private static double Number(JsonObject o, string key, double fallback, Action<string> report, Func<double, double> clamp)
    {
        if (!o.TryGetPropertyValue(key, out var node) || node is null) return fallback;
        if (node is JsonValue v && v.TryGetValue(out double x) && double.IsFinite(x))
        {
            double c = clamp(x);
            if (c != x) report($"ad settings: {key} {x.ToString(CultureInfo.InvariantCulture)} is out of range; using {c.ToString(CultureInfo.InvariantCulture)}");
            return c;
        }
        report($"ad settings: {key} is not a number; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private static bool Flag(JsonObject o, string key, bool fallback, Action<string> report)
    {
        if (!o.TryGetPropertyValue(key, out var node) || node is null) return fallback;
        if (node is JsonValue v && v.TryGetValue(out bool b)) return b;
        report($"ad settings: {key} is not true or false; using {fallback}");
        return fallback;
    }

    public string ToJson() => new JsonObject
    {
        ["fillRate"] = FillRate,
        ["latencySeconds"] = LatencySeconds,
        ["videoSeconds"] = VideoSeconds,
        ["closeAfterSeconds"] = CloseAfterSeconds,
        ["testMode"] = TestMode,
    }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
}
