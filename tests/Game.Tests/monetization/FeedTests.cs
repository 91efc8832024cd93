/*
 * Fetches the feed over HTTP and checks what reaches the stored preferences, the log and the
 * downloaded textures. InitializeAsync fills a temporary folder with good and bad sheets and
 * pictures and starts the server on it. Fetch then adds a connector to the rig's scene, connects
 * it and steps frames until it is done, after which Stored and Logged read the result. The rig
 * starts with old values stored, so a failed fetch shows as those values left unchanged. Game time
 * and real time run apart here, so each wait must choose how to pace its frames.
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
    /// Holds a character that has to be escaped in a request, so a good fetch also shows that it
    /// arrives whole. The log is searched for both the plain and the escaped form.
    /// </summary>
    private const string Password = "s3cret&pass";
    private readonly string _folder = Directory.CreateTempSubdirectory("hs-feed-").FullName;
    private WebApplication? _server;
    private string _url = "";
    private GameRig? _rig;

    // made on the test's own thread: the game is bound to the thread that builds it, and the awaits of the set-up
    // below may end on another worker thread than the one that runs the test
    private GameRig Rig => _rig ??= MakeRig();

    private static GameRig MakeRig()
    {
        var rig = new GameRig();
        // Set after the rig is built, the order the budget test keeps as well; real requests are
        // wanted here.
        OutsideServices.Web = new HttpWebRequests();
        // what an earlier run stored: a failing fetch must leave it
        rig.Prefs.SetString(MoreGame.MoreGameLink, "old-links");
        rig.Prefs.SetString(MoreGame.MoreGameImageLink, "old-images");
        rig.Prefs.SetString(MoreGame.Version, "1.0.0");
        return rig;
    }

    /// <summary>
    /// Runs before each test. The folder is filled before the server starts, except for the sheets
    /// written last: Games.json holds picture links that need the server's port, known only once it
    /// listens.
    /// </summary>
    public async Task InitializeAsync()
    {
        var sheets = Directory.CreateDirectory(Path.Combine(_folder, "sheets")).FullName;
        var images = Directory.CreateDirectory(Path.Combine(_folder, "images")).FullName;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "sample", "images", "barn.png"), Path.Combine(images, "barn.png"));
        await File.WriteAllTextAsync(Path.Combine(images, "broken.png"), "not a picture");
        await File.WriteAllTextAsync(Path.Combine(sheets, "Broken.json"), """[{"MoreGamesLink": "a", """);
        // Valid JSON, but an object where the feed must be an array of rows.
        await File.WriteAllTextAsync(Path.Combine(sheets, "Object.json"), """{"MoreGamesLink": "a"}""");
        await File.WriteAllTextAsync(Path.Combine(sheets, "Empty.json"), "[]");
        // 40,000 rows of 15 characters with their commas make about 640 KB of valid JSON, so only
        // its size can get it refused.
        await File.WriteAllTextAsync(Path.Combine(sheets, "Huge.json"), "[" + string.Join(",", Enumerable.Repeat("""{"Version":"9"}""", 40_000)) + "]");
        await File.WriteAllTextAsync(Path.Combine(sheets, "Slow.json"), """[{"Version":"9"}]""");
        // A .delay file beside a sheet makes the server hold back its answer: Slow outlasts the
        // limits it is tested with, Slowish arrives inside the default one.
        await File.WriteAllTextAsync(Path.Combine(sheets, "Slow.delay"), "5");
        await File.WriteAllTextAsync(Path.Combine(sheets, "Slowish.json"), """[{"Version":"9"}]""");
        await File.WriteAllTextAsync(Path.Combine(sheets, "Slowish.delay"), "1");
        // 0xC3 opens a two-byte UTF-8 character, but 0x28 can't continue one, so the text can't be
        // decoded although the JSON around it is well formed.
        await File.WriteAllBytesAsync(Path.Combine(sheets, "NotUtf8.json"), [.. "[{\"Version\":\""u8, 0xC3, 0x28, .. "\"}]"u8]);
        await File.WriteAllBytesAsync(Path.Combine(images, "big.png"), Png(2048, 2048));
        await File.WriteAllBytesAsync(Path.Combine(images, "wide.png"), Png(400, 100));
        await File.WriteAllBytesAsync(Path.Combine(images, "stall.png"), Png(64, 64));
        await File.WriteAllTextAsync(Path.Combine(images, "stall.png.delay"), "1");

        // Port 0 lets the system pick a free port, so runs side by side don't collide; the real
        // address is read after the start.
        _server = FeedServerApp.Build(new FeedServerOptions(_folder, Password, "http://127.0.0.1:0"));
        await _server.StartAsync();
        _url = _server.Urls.First();
        // This app's row comes second, so a reader that just took the first row would store the
        // other app's values.
        await File.WriteAllTextAsync(Path.Combine(sheets, "Games.json"), $$"""
            [
              { "bundleIdentifier": "com.other.game", "MoreGamesLink": "x", "moreGamesImageLink": "y", "Version": "5" },
              { "bundleIdentifier": "com.homestead.house", "MoreGamesLink": "https://a.example/1,https://a.example/2",
                "moreGamesImageLink": "{{_url}}/images/barn.png,{{_url}}/images/broken.png", "Version": "1.0" }
            ]
            """);
        // No row names an app, and Version is a number rather than text, so both the fallback to
        // the first row and the conversion to "2" are tested.
        await File.WriteAllTextAsync(Path.Combine(sheets, "NoMatch.json"), """[{ "MoreGamesLink": "first", "moreGamesImageLink": "first.png", "Version": 2 }, { "MoreGamesLink": "second" }]""");
    }

    /// <summary>
    /// The rig is made only when a test asks for it and the server may have failed to start, so
    /// both can be null. The folder goes last because the server reads from it.
    /// </summary>
    public async Task DisposeAsync()
    {
        _rig?.Dispose();
        if (_server is not null) await _server.DisposeAsync();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Fetches one sheet and returns when the connector has stopped updating, so the caller can
    /// check the outcome at once. Without a url it asks the running server; the tests override the
    /// password, the limit or the address to make it fail.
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
        // Relies on Connect having set updating before it returns; otherwise the wait would end
        // before the first frame.
        StepUntil(() => !c.updating);
        return c;
    }

    /// <summary>
    /// Steps frames (1/60 s of game time each) while real HTTP completes on its own threads. The feed's wait limit is
    /// game time and the server answers in real time, so game time may lead real time by a second at most: unpaced,
    /// the 10 s limit passed in about a second of real time, which a loaded machine's first request could exceed.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
#pragma warning disable RS0030 // the server answers in real time; each frame gives it a moment
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // 3000 frames are 50 s of game time, well past the feed's 10 s limit, so a fetch that
        // gives up still ends inside the loop.
        for (int i = 0; i < 3000 && !done(); i++)
        {
            Rig.Host.StepFrames(1);
            // Sleeps at least once a frame, and goes on while game time leads by over a second. At
            // frame 120, 2 s of game time have passed, so it waits until the wall clock shows 1 s.
            do Thread.Sleep(2);
            while (i / 60.0 - 1.0 > clock.Elapsed.TotalSeconds && !done());
        }
#pragma warning restore RS0030
        Assert.True(done(), "the feed never finished");
    }

    /// <summary>
    /// "(none)" tells a version that was never stored from one that was.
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
        Assert.DoesNotContain(Rig.Runtime.Log.Recent, l => l.Contains(Password) || l.Contains(Uri.EscapeDataString(Password)));

        var more = Rig.Scene.Create("More").Add<MoreGame>();
        more.DownloadImages();
        // Pictures are counted from 1 in the log, so picture 2 is broken.png at index 1. The good
        // picture has its own wait because the two may finish in either order.
        StepUntil(() => Logged("picture 2 could not be downloaded"));
        StepUntil(() => MoreGame.moreGameImage[0] is not null);
        Assert.Equal(["https://a.example/1", "https://a.example/2"], MoreGame.MoreGameLinks);
        Assert.Equal((96, 96), (MoreGame.moreGameImage[0]!.Width, MoreGame.moreGameImage[0]!.Height));
        Assert.Null(MoreGame.moreGameImage[1]);
    }

    [Fact]
    public void FeedWithoutThisApp_UsesTheFirstRow()
    {
        Fetch("NoMatch");
        Assert.Equal(("first", "first.png", "2"), Stored());
    }

    [Theory]
    [InlineData("Broken", "Data error: could not parse retrieved data as json.")]
    [InlineData("Object", "Data error: could not parse retrieved data as json.")]
    [InlineData("Huge", "over the limit")]
    [InlineData("Missing", "Connection error after")]
    [InlineData("Empty", "the feed has no rows")]
    [InlineData("NotUtf8", "Data error: the feed is not valid UTF-8 text.")] // once stored as replacement characters
    public void BadFeed_LogsOneLine_AndKeepsTheStoredLists(string sheet, string line)
    {
        var c = Fetch(sheet);
        // On failure the recent log is printed, which shows what the connector reported instead.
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

    [Fact]
    public void SlowFeed_GivesUpAtTheWaitLimit()
    {
        // 0.5 s is 30 frames, inside the one-second lead StepUntil allows, so the limit passes
        // without pacing and well before the server answers.
        var c = Fetch("Slow", maxWait: 0.5f);
        Assert.True(Logged("Max wait time reached, connection aborted."));
        Assert.Equal(("old-links", "old-images", "1.0.0"), Stored());
        Assert.Equal("Offline", c.currentStatus);
    }

    [Fact]
    public void SlowFeed_Headless_WaitsTheLimitInFrames_WhateverTheWallClockSays()
    {
        // headless, real time is 1/60 s a frame: 600 frames are the 10 s, though they take a moment of wall time
        var c = Rig.Scene.Create("Feed").Add<OrvoDataConnector>(c => (c.webServiceUrl, c.spreadsheetId, c.worksheetName, c.password) = (_url + "/feed", "id", "Slow", Password));
        c.Connect();
        long start = Rig.Runtime.Time.FrameCount;
        // The host's own StepUntil runs frames without sleeping, so the limit can only be reached
        // by counted game time. 1000 frames leave room above the 600 expected.
        Rig.Host.StepUntil(() => !c.updating, maxFrames: 1000);
        // A few frames of slack cover the ones in which the wait starts and ends.
        Assert.InRange(Rig.Runtime.Time.FrameCount - start, 599, 602);
        Assert.True(Logged("Max wait time reached, connection aborted."));
        Assert.Equal(("old-links", "old-images", "1.0.0"), Stored());
    }

    [Fact]
    public void SlowFeed_InRealTime_ArrivesWithinTheLimit()
    {
        // as in the window: each frame lasts the wall time it took
        var c = Rig.Scene.Create("Feed").Add<OrvoDataConnector>(c => (c.webServiceUrl, c.spreadsheetId, c.worksheetName, c.password) = (_url + "/feed", "id", "Slowish", Password));
        c.Connect();
#pragma warning disable RS0030 // frames of real length, measured
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        // The 60 s only stop a hanging fetch from blocking the run; the connector's own limit
        // should end it long before.
        while (c.updating && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(5);
            double now = clock.Elapsed.TotalSeconds;
            // Each frame is given the wall time since the last one, so the feed's limit and the
            // server's delay run at the same speed.
            Rig.Host.FrameSeconds = (float)(now - last);
            last = now;
            Rig.Host.StepFrames(1);
        }
#pragma warning restore RS0030
        Assert.Equal("Data retrieved", c.currentStatus);
        Assert.Equal("9", Rig.Prefs.GetString(MoreGame.Version));
    }

    [Fact]
    public void Pictures_AreShrunkToTheSizeTheyAreDrawnAt_AndAStallingOneIsGivenUp()
    {
        // Slots 0 to 2 get the big picture, slot 3 the wide one and slot 4 the stalling one, which
        // the log calls picture 5.
        Rig.Prefs.SetString(MoreGame.MoreGameImageLink, string.Join(",", [.. Enumerable.Repeat($"{_url}/images/big.png", 3), $"{_url}/images/wide.png", $"{_url}/images/stall.png"]));
        var more = Rig.Scene.Create("More").Add<MoreGame>();
        more.DownloadImages();
        StepUntil(() => MoreGame.moreGameImage.Take(4).All(t => t is not null));
        Assert.All(MoreGame.moreGameImage.Take(3), t => Assert.Equal((144, 144), (t!.Width, t.Height)));
        // The longer side becomes 144 and the shape is kept: 400 x 100 is scaled by 0.36 to 144 x
        // 36.
        Assert.Equal((144, 36), (MoreGame.moreGameImage[3]!.Width, MoreGame.moreGameImage[3]!.Height));
        // the server sent the headers and then a byte a second: given up at the feed's limit, in frames here
        StepUntil(() => Logged("feed: picture 5 took longer than 10 s; given up"));
        Assert.Null(MoreGame.moreGameImage[4]);
    }

    [Fact]
    public void Pictures_TogetherOverTheBudget_AreDroppedWithOneLine()
    {
        var web = new FakeWeb();
        _ = Rig; // the game is bound on this thread before its services are set
        OutsideServices.Web = web;
        var huge = new Texture("huge", 1024, 512); // 2 MB decoded: a server that ignores the size asked for
        // At 4 bytes a pixel, 1024 x 512 is 2 MB and 16 x 16 is 1 KB. The small picture and one
        // huge one fit in 4 MB; the second huge one takes the sum 1 KB over.
        for (int i = 0; i < 3; i++) web.Answers[$"http://p/{i}.png"] = (null, i == 0 ? new Texture("small", 16, 16) : huge, null);
        Rig.Prefs.SetString(MoreGame.MoreGameImageLink, "http://p/0.png,http://p/1.png,http://p/2.png");
        Rig.Scene.Create("More").Add<MoreGame>().DownloadImages();
        Rig.Host.StepFrames(3);
        Assert.NotNull(MoreGame.moreGameImage[0]);
        // Either huge picture may be the one kept, so the test asks for exactly one without saying
        // which.
        Assert.Single(MoreGame.moreGameImage.Skip(1), t => t is not null);
        Assert.Single(Rig.Runtime.Log.Recent, l => l.Contains("the pictures reached 4 MB"));
    }

    [Fact]
    public void FeedText_LosesControlAndDirectionCharacters_BeforeItIsStored()
    {
        // Written while the server runs, and still found by the fetch. The raw string keeps the
        // backslashes, so the JSON parser is what turns the escapes into a null, direction marks,
        // a bell and a line break.
        File.WriteAllText(Path.Combine(_folder, "sheets", "Hidden.json"),
            """[{ "MoreGamesLink": "https://a.example/\u0000x,https://\u202Eevil", "moreGamesImageLink": "p\u0007.png", "Version": "1.\u200F0\n" }]""");
        Fetch("Hidden");
        Assert.Equal(("https://a.example/x,https://evil", "p.png", "1.0"), Stored());
    }

    [Fact]
    public void ServerDown_IsAConnectionError()
    {
        // Binding to port 0 and stopping again yields a port that was free a moment ago, so the
        // connection finds nobody listening.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Fetch("Games", url: $"http://127.0.0.1:{port}");
        Assert.True(Logged("Connection error after"));
        Assert.Equal(("old-links", "old-images", "1.0.0"), Stored());
    }

    /// <summary>A PNG of one colour, as small on the wire as such a picture is (a few KB for 2048 x 2048).</summary>
    private static byte[] Png(int width, int height)
    {
        var raw = new MemoryStream();
        // The block closes the compressor before raw is read, because its last data and checksum
        // are written only then; leaveOpen keeps raw usable afterwards.
        using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // A PNG row is one filter byte and then 4 bytes a pixel, 8193 bytes for a width of
            // 2048. The filter byte stays 0 (none), so no row depends on the one above and the
            // same bytes serve for all of them.
            var row = new byte[1 + width * 4];
            for (int x = 0; x < width; x++) (row[1 + x * 4], row[2 + x * 4], row[3 + x * 4], row[4 + x * 4]) = (200, 120, 40, 255);
            for (int y = 0; y < height; y++) z.Write(row);
        }
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // IHDR is 13 bytes: width and height in big-endian order, then bit depth 8 and colour type
        // 6 (RGBA). The last three stay 0 for the standard compression and filtering and no
        // interlacing.
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9]) = (8, 6);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();

        // Writes one PNG chunk: length, type, data, checksum. The length counts the data alone,
        // but the checksum covers the type as well, so those two are joined in body first.
        static void Chunk(Stream s, string type, byte[] data)
        {
            var length = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            s.Write(length);
            byte[] body = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
            s.Write(body);
            uint crc = 0xFFFFFFFF;
            foreach (byte b in body)
            {
                crc ^= b;
                // CRC-32 bit by bit: 0 - (crc & 1) wraps to all ones when the low bit is set and
                // is 0 otherwise, so the polynomial is mixed in only for a set bit. The result is
                // inverted when written.
                for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320 & (0 - (crc & 1)));
            }
            var end = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(end, ~crc);
            s.Write(end);
        }
    }
}
