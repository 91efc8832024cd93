using Homestead.App;
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;

namespace Homestead.Smoke.Tests;

/// <summary>The folder an unexpected error leaves: the recording, the log, the settings, and never the feed's password or the preference key.</summary>
public sealed class FaultReportTests
{
    private const string Password = "pw-7f3k!sEcret";

    [Fact]
    public void Write_CopiesWhatAReplayNeeds_AndLeavesTheSecretsOut()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("feed.json"), $$"""{ "webServiceUrl": "http://127.0.0.1:5080/feed", "worksheetName": "Games", "password": "{{Password}}" }""");
        File.WriteAllText(data.File("prefs.key"), "c2VjcmV0LWtleS1vZi10aGlydHktdHdvLWJ5dGVzLi4u");
        File.WriteAllText(data.File("ads.json"), """{ "fillRate": 0.5 }""");
        File.WriteAllText(data.File("homestead.log"), $"INFO asked http://127.0.0.1:5080/feed?pass={Uri.EscapeDataString(Password)}\nERROR unexpected error, the game stops\n");
        File.WriteAllText(data.File("session.txt"), "0 seed 5\n12 device keydown W\n");
        using (var prefs = PreferenceStore.Open(data.Path, new Log { ToConsole = false }))
        {
            prefs.SetInt("Coins", 140);
            prefs.SetString("tpl.progress", "sealed-bytes");
        }

        var report = new FaultReport(data.Path, ["--seed", "5", "--feed-url", $"http://u:{Password}@host/feed"])
        {
            ScriptPath = data.File("session.txt"),
            FeedPassword = Password,
        };
        string? folder = report.Write(new InvalidOperationException("the house fell down"));

        Assert.NotNull(folder);
        Assert.Equal(data.Path, Path.GetDirectoryName(folder));
        var files = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["README.txt", "ads.json", "feed.json", "homestead.log", "recording.txt", "settings.txt"], files);
        foreach (var f in Directory.GetFiles(folder))
        {
            string text = File.ReadAllText(f);
            Assert.DoesNotContain(Password, text);
            Assert.DoesNotContain(Uri.EscapeDataString(Password), text);
            Assert.DoesNotContain("c2VjcmV0", text);
        }
        Assert.Contains("12 device keydown W", File.ReadAllText(Path.Combine(folder, "recording.txt")));
        Assert.Contains("Coins\tInt\t140", File.ReadAllText(Path.Combine(folder, "settings.txt")));
        Assert.DoesNotContain("tpl.", File.ReadAllText(Path.Combine(folder, "settings.txt")));
        Assert.Contains("\"worksheetName\": \"Games\"", File.ReadAllText(Path.Combine(folder, "feed.json")));
        Assert.Contains("InvalidOperationException: the house fell down", File.ReadAllText(Path.Combine(folder, "README.txt")));

        // a second fault in the same second gets a folder of its own
        Assert.NotEqual(folder, report.Write(new InvalidOperationException("again")));
    }
}
