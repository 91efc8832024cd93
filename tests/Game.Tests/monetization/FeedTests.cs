/*
 * Runs the feed connector against a real feed server on a loopback port and checks what ends up in
 * the stored preferences. InitializeAsync writes one sheet file per case, starts the server, and
 * seeds the preferences with old values. Each test then calls Fetch, which connects and steps
 * frames until the connector stops updating, and compares the log and the stored lists. A good
 * sheet replaces the old values; a failing one must leave them as they were.
 */
using System.Net;
using System.Net.Sockets;
using Homestead.FeedServer;
using Homestead.Game.Monetization;
using Homestead.Game.Platform;
using Microsoft.AspNetCore.Builder;

namespace Homestead.Game.Tests.Monetization;

/// <summary>The remote feed fetched over real HTTP from the feed server on a loopback port.</summary>
public sealed class FeedTests : IAsyncLifetime
{
    /// <summary>
    /// The ampersand matters: unescaped, it would end the password early in the query string.
    /// </summary>
    private const string Password = "s3cret&pass";
    private readonly string _folder = Directory.CreateTempSubdirectory("hs-feed-").FullName;
    private WebApplication? _server;
    private string _url = "";
    private GameRig? _rig;
    private GameRig Rig => _rig!;

    /// <summary>
    /// The order is fixed by the port: the server listens on port 0, so its address is known only
    /// after it has started, and Games.json, which holds picture addresses on that server, has to
    /// be written after that.
    /// </summary>
    public async Task InitializeAsync()
    {
        var sheets = Directory.CreateDirectory(Path.Combine(_folder, "sheets")).FullName;
        var images = Directory.CreateDirectory(Path.Combine(_folder, "images")).FullName;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "sample", "images", "barn.png"), Path.Combine(images, "barn.png"));
        // Text under a picture's name: the download itself succeeds, but no texture can be made
        // from it.
        await File.WriteAllTextAsync(Path.Combine(images, "broken.png"), "not a picture");
        await File.WriteAllTextAsync(Path.Combine(sheets, "Broken.json"), """[{"MoreGamesLink": "a", """);
        await File.WriteAllTextAsync(Path.Combine(sheets, "Object.json"), """{"MoreGamesLink": "a"}""");
        await File.WriteAllTextAsync(Path.Combine(sheets, "Empty.json"), "[]");
        // 40,000 rows of 15 characters, with commas and brackets, give 640,001 characters of valid
        // JSON, so only the size can be the reason for refusing it.
        await File.WriteAllTextAsync(Path.Combine(sheets, "Huge.json"), "[" + string.Join(",", Enumerable.Repeat("""{"Version":"9"}""", 40_000)) + "]");
        await File.WriteAllTextAsync(Path.Combine(sheets, "Slow.json"), """[{"Version":"9"}]""");
        // Belongs to Slow.json by name; SlowFeed_GivesUpAtTheWaitLimit needs it to hold the answer
        // back beyond its limit of 0.5.
        await File.WriteAllTextAsync(Path.Combine(sheets, "Slow.delay"), "5");

        _server = FeedServerApp.Build(new FeedServerOptions(_folder, Password, "http://127.0.0.1:0"));
        await _server.StartAsync();
        _url = _server.Urls.First();
        // The other app's row comes first on purpose: code that simply took the first row would
        // store "x" and "y" and fail the test.
        await File.WriteAllTextAsync(Path.Combine(sheets, "Games.json"), $$"""
            [
              { "bundleIdentifier": "com.other.game", "MoreGamesLink": "x", "moreGamesImageLink": "y", "Version": "5" },
              { "bundleIdentifier": "com.homestead.house", "MoreGamesLink": "https://a.example/1,https://a.example/2",
                "moreGamesImageLink": "{{_url}}/images/barn.png,{{_url}}/images/broken.png", "Version": "1.0" }
            ]
            """);
        // Version is a JSON number here, not text, and is expected to be stored as "2".
        await File.WriteAllTextAsync(Path.Combine(sheets, "NoMatch.json"), """[{ "MoreGamesLink": "first", "moreGamesImageLink": "first.png", "Version": 2 }, { "MoreGamesLink": "second" }]""");

        _rig = new GameRig();
        OutsideServices.Web = new HttpWebRequests();
        // what an earlier run stored: a failing fetch must leave it
        Rig.Prefs.SetString(MoreGame.MoreGameLink, "old-links");
        Rig.Prefs.SetString(MoreGame.MoreGameImageLink, "old-images");
        Rig.Prefs.SetString(MoreGame.Version, "1.0.0");
    }

    /// <summary>
    /// The null checks cover a setup that threw halfway. The server is stopped before its folder is
    /// deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        _rig?.Dispose();
        OutsideServices.Reset();
        if (_server is not null) await _server.DisposeAsync();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Returns on success and on failure alike, since both end with updating false; the caller
    /// tells them apart by the log, the status or the stored values. The space in the sheet id also
    /// puts the escaping of the query to the test.
    /// </summary>
    private OrvoDataConnector Fetch(string sheet, string? url = null, string password = Password, float maxWait = 10)
    {
        var c = Rig.Scene.Create("Feed").Add<OrvoDataConnector>(c =>
        {
            c.webServiceUrl = (url ?? _url) + "/feed";
            c.spreadsheetId = "sheet id";
            c.worksheetName = sheet;
            c.password = password;
            c.maxWaitTime = maxWait;
        });
        c.Connect();
        StepUntil(() => !c.updating);
        return c;
    }

    /// <summary>Steps frames (1/60 s of game time each) while real HTTP completes on its own threads.</summary>
    private void StepUntil(Func<bool> done)
    {
        // The bound turns a hang into a failed assertion: 3000 frames are 50 seconds of game time
        // and, with the sleeps, at least 6 seconds of real time.
        for (int i = 0; i < 3000 && !done(); i++)
        {
            Rig.Host.StepFrames(1);
#pragma warning disable RS0030 // the server answers in real time; each frame gives it a moment
            Thread.Sleep(2);
#pragma warning restore RS0030
        }
        Assert.True(done(), "the feed never finished");
    }

    /// <summary>
    /// The "(none)" default keeps a version that was never stored apart from one stored as empty
    /// text.
    /// </summary>
    private (string Links, string Images, string Version) Stored() =>
        (Rig.Prefs.GetString(MoreGame.MoreGameLink), Rig.Prefs.GetString(MoreGame.MoreGameImageLink), Rig.Prefs.GetString(MoreGame.Version, "(none)"));

    private bool Logged(string text) => Rig.Runtime.Log.Recent.Any(l => l.Contains(text));

    [Fact]
    public void GoodFeed_StoresThisAppsRow_AndThePicturesDownloadIntoTextures()
    {
        var c = Fetch("Games");
        Assert.Equal("Data retrieved", c.currentStatus);
        Assert.Equal(2, c.ssObjects.Count);
        var (links, images, version) = Stored();
        Assert.Equal("https://a.example/1,https://a.example/2", links);
        Assert.Equal($"{_url}/images/barn.png,{_url}/images/broken.png", images);
        Assert.Equal("1.0", version);
        // The password is looked for both as typed and as escaped, because a logged request
        // address would hold only the escaped form.
        Assert.DoesNotContain(Rig.Runtime.Log.Recent, l => l.Contains(Password) || l.Contains(Uri.EscapeDataString(Password)));

        var more = Rig.Scene.Create("More").Add<MoreGame>();
        more.DownloadImages();
        // One bad picture must not stop the other. The log counts pictures from 1 and the array
        // from 0, so "picture 2" is broken.png at index 1, and barn.png fills index 0.
        StepUntil(() => Logged("picture 2 could not be downloaded"));
        StepUntil(() => MoreGame.moreGameImage[0] is not null);
        Assert.Equal(["https://a.example/1", "https://a.example/2"], MoreGame.MoreGameLinks);
        Assert.Equal((96, 96), (MoreGame.moreGameImage[0]!.Width, MoreGame.moreGameImage[0]!.Height));
        Assert.Null(MoreGame.moreGameImage[1]);
    }

    /// <summary>
    /// Neither row names an app, so the first one is taken whole.
    /// </summary>
    [Fact]
    public void FeedWithoutThisApp_UsesTheFirstRow()
    {
        Fetch("NoMatch");
        Assert.Equal(("first", "first.png", "2"), Stored());
    }

    /// <summary>
    /// Object.json is valid JSON but not an array of rows, and is reported just like the truncated
    /// Broken.json. Missing has no sheet file at all.
    /// </summary>
    [Theory]
    [InlineData("Broken", "Data error: could not parse retrieved data as json.")]
    [InlineData("Object", "Data error: could not parse retrieved data as json.")]
    [InlineData("Huge", "over the limit")]
    [InlineData("Missing", "Connection error after")]
    [InlineData("Empty", "the feed has no rows")]
    public void BadFeed_LogsOneLine_AndKeepsTheStoredLists(string sheet, string line)
    {
        var c = Fetch(sheet);
        Assert.True(Logged(line), string.Join("\n", Rig.Runtime.Log.Recent));
        Assert.Equal(("old-links", "old-images", "1.0.0"), Stored());
        Assert.False(c.updating);
    }

    [Fact]
    public void WrongPassword_IsReported_AndStoresNothing()
    {
        Fetch("Games", password: "guess");
        Assert.True(Logged("Connection error: Incorrect Password."));
        Assert.Equal(("old-links", "old-images", "1.0.0"), Stored());
    }

    /// <summary>
    /// Fetch returning at all is part of the check: giving up must also set updating to false, or
    /// StepUntil would fail first.
    /// </summary>
    [Fact]
    public void SlowFeed_GivesUpAtTheWaitLimit()
    {
        var c = Fetch("Slow", maxWait: 0.5f);
        Assert.True(Logged("Max wait time reached, connection aborted."));
        Assert.Equal(("old-links", "old-images", "1.0.0"), Stored());
        Assert.Equal("Offline", c.currentStatus);
    }

    [Fact]
    public void ServerDown_IsAConnectionError()
    {
        // Port 0 has the system pick a free port. Once the probe is stopped nothing listens there,
        // so the connection fails without guessing a port number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Fetch("Games", url: $"http://127.0.0.1:{port}");
        Assert.True(Logged("Connection error after"));
        Assert.Equal(("old-links", "old-images", "1.0.0"), Stored());
    }
}
