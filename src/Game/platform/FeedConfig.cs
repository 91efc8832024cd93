/*
 * Builds the feed's settings in two layers: the file's fields first, then the override laid over
 * the address alone. Load starts from empty settings and replaces them only once the file has
 * parsed as an object, so a handled failure still reaches the override step, with blanks. Text
 * reads one field at a time, so a bad one does not cost the others.
 */
using System.Text.Json;
using Homestead.Engine.Files;

namespace Homestead.Game.Platform;

/// <summary>
/// Reads the feed's settings from "feed.json" in the data folder (all four fields optional strings); a command-line
/// address overrides the file's. A missing file is normal; a broken one is one log line and no feed.
/// </summary>
public static class FeedConfig
{
    public const string FileName = "feed.json";
    private const int MaxBytes = 64 * 1024;

    public static FeedSettings Load(string dataDirectory, string? urlOverride, Log? log)
    {
        var settings = new FeedSettings();
        string path = Path.Combine(dataDirectory, FileName);
        // Tested before File.Exists, which answers false for a directory and would let it pass
        // silently as a missing file.
        if (DataFile.NotARegularFile(path) is { } kind)
        {
            log?.Warning($"feed: {path} is {kind}, not a file; the feed is not fetched from it");
        }
        else if (File.Exists(path))
        {
            try
            {
                var info = new FileInfo(path);
                // Checked before the read, so an oversized file is refused without loading it;
                // exactly 65536 bytes still passes.
                if (info.Length > MaxBytes) throw new InvalidDataException($"it is {info.Length} bytes, more than {MaxBytes}");
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
                settings = new FeedSettings
                {
                    WebServiceUrl = Text(doc.RootElement, "webServiceUrl", log),
                    SpreadsheetId = Text(doc.RootElement, "spreadsheetId", log),
                    WorksheetName = Text(doc.RootElement, "worksheetName", log),
                    Password = Text(doc.RootElement, "password", log),
                };
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log?.Warning($"feed: {path} cannot be read ({e.Message}); the feed is not fetched from it");
            }
        }
        // A blank override leaves the file's address; a real one keeps the file's sheet, worksheet
        // and password.
        if (!string.IsNullOrWhiteSpace(urlOverride)) settings = settings with { WebServiceUrl = urlOverride };
        return settings;
    }

    private static string Text(JsonElement root, string name, Log? log)
    {
        // Absent or null is silently empty; a number such as 5 is also empty, but logged.
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return "";
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? "";
        log?.Warning($"feed: '{name}' in {FileName} is not text; it is left empty");
        return "";
    }
}
