using System.Collections;
using System.Globalization;
using System.Text.Json;
using Homestead.Game.Platform;

namespace Homestead.Game.Monetization;

/// <summary>
/// Fetches the remote feed once per <see cref="Connect"/>: a JSON array of rows, from which the row of this app
/// gives the more-games lists and the published version. A failure of any kind is one log line and leaves the
/// stored values as they were.
/// </summary>
public class OrvoDataConnector : Component
{
    /// <summary>Longest text kept from one field of a row; a feed of runaway values stores nothing of them.</summary>
    public const int MaxFieldLength = 16 * 1024;

    public string webServiceUrl = "", spreadsheetId = "", worksheetName = "", password = "";
    /// <summary>Real seconds to wait for the response before giving up.</summary>
    public float maxWaitTime = 10;
    public string statisticsWorksheetName = "Statistics";
    public bool updating;
    public string currentStatus = "Offline";
    public IReadOnlyList<IReadOnlyDictionary<string, string>> ssObjects = [];

    protected override void WhenCreated()
    {
        // the feed's address and password are settings of the machine, not of the scene
        var feed = OutsideServices.Feed;
        if (webServiceUrl.Length == 0) webServiceUrl = feed.WebServiceUrl ?? "";
        if (spreadsheetId.Length == 0) spreadsheetId = feed.SpreadsheetId ?? "";
        if (worksheetName.Length == 0) worksheetName = feed.WorksheetName ?? "";
        if (password.Length == 0) password = feed.Password ?? "";
    }

    public void Connect()
    {
        if (updating) return;
        StartRoutine(Fetch());
    }

    /// <summary>The request's address; each value is escaped, so none can add to the query.</summary>
    public string RequestUrl() =>
        webServiceUrl + "?ssid=" + Uri.EscapeDataString(spreadsheetId) + "&sheet=" + Uri.EscapeDataString(worksheetName)
        + "&pass=" + Uri.EscapeDataString(password) + "&action=GetData";

    private IEnumerator Fetch()
    {
        if (string.IsNullOrWhiteSpace(webServiceUrl))
        {
            Log.Info("feed: no address is set; the stored more-games lists are kept");
            yield break;
        }
        updating = true;
        currentStatus = "Establishing Connection...";
        var request = OutsideServices.Web.GetText(RequestUrl());
        float elapsed = 0;
        float limit = float.IsFinite(maxWaitTime) && maxWaitTime > 0 ? maxWaitTime : 10;
        while (!request.IsDone)
        {
            // real time: a paused game still gives up
            elapsed += Time.RealDeltaTime;
            if (elapsed >= limit)
            {
                Log.Warning("Max wait time reached, connection aborted.");
                request.Abort();
                break;
            }
            yield return null;
        }
        updating = false;
        // the address carries the password, so it never reaches the log
        string seconds = elapsed.ToString("0.0", CultureInfo.InvariantCulture);
        if (request.Error == WebErrors.NotUtf8)
        {
            Fail("Data error: the feed is not valid UTF-8 text.");
            yield break;
        }
        if (!request.IsDone || request.Error is not null)
        {
            Fail($"Connection error after {seconds} seconds: {request.Error ?? "aborted"}");
            yield break;
        }
        string text = request.Text;
        if (text.Trim() == "\"Incorrect Password.\"")
        {
            Fail("Connection error: Incorrect Password.");
            yield break;
        }
        var rows = ParseRows(text);
        if (rows is null)
        {
            Fail("Data error: could not parse retrieved data as json.");
            yield break;
        }
        currentStatus = "Data retrieved";
        ssObjects = rows;
        LoadDataContainer(rows);
    }

    private void Fail(string line)
    {
        currentStatus = "Offline";
        Log.Warning("feed: " + line + "; the stored more-games lists are kept");
    }

    /// <summary>The rows of a JSON array of objects, each field as text; null for anything else.</summary>
    public static IReadOnlyList<IReadOnlyDictionary<string, string>>? ParseRows(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            var rows = new List<IReadOnlyDictionary<string, string>>();
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object) return null;
                var fields = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var p in row.EnumerateObject())
                    fields[p.Name] = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString() ?? "",
                        JsonValueKind.Null => "",
                        _ => p.Value.GetRawText(),
                    };
                rows.Add(fields);
            }
            return rows;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>Stores the lists and the version of this app's row, or of the first row when none is this app's.</summary>
    public void LoadDataContainer(IReadOnlyList<IReadOnlyDictionary<string, string>> rows)
    {
        if (rows is null || rows.Count == 0)
        {
            Log.Info("feed: the feed has no rows; nothing stored");
            return;
        }
        var row = rows.FirstOrDefault(r => r.TryGetValue("bundleIdentifier", out var id) && id == OutsideServices.PackageId) ?? rows[0];
        string links = Field(row, "MoreGamesLink"), images = Field(row, "moreGamesImageLink");
        if (links.Length > 0 && images.Length > 0)
        {
            Prefs.SetString(MoreGame.MoreGameLink, links);
            Prefs.SetString(MoreGame.MoreGameImageLink, images);
        }
        // a row without a version says nothing about it: the stored one stays
        if (row.TryGetValue("Version", out var version) && version.Length <= MaxFieldLength) Prefs.SetString(MoreGame.Version, Printable(version));
    }

    /// <summary>
    /// The text without control characters (NUL, line breaks...) and without the marks that turn text right to left,
    /// which could make a link or a version read as something else where it is shown.
    /// </summary>
    public static string Printable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(IsHidden)) return text;
        return string.Concat(text.Where(c => !IsHidden(c)));
    }

    private static bool IsHidden(char c) =>
        char.IsControl(c) || c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    private string Field(IReadOnlyDictionary<string, string> row, string name)
    {
        if (!row.TryGetValue(name, out var raw)) return "";
        string v = Printable(raw);
        if (v.Length <= MaxFieldLength) return v;
        Log.Warning($"feed: field '{name}' is {v.Length} characters long; it is not stored");
        return "";
    }
}
