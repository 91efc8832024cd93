/*
 * Turns command-line arguments into options and builds a small web app that serves JSON sheets and
 * pictures from one folder. Parse yields either options or an error text, and Build maps two GET
 * routes from those options but does not start the app, which is left to the caller. Both routes
 * match the requested name against a pattern before joining it to a path. Files are looked up on
 * each request, so an edited sheet, picture or delay file takes effect without a restart.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Homestead.FeedServer;

/// <summary>What the server serves and where it listens.</summary>
public sealed record FeedServerOptions(string Folder, string Password, string Urls)
{
    public const string Usage = "usage: FeedServer [--folder DIR] [--password PW] [--urls URL] (the password may also come from HOMESTEAD_FEED_PASSWORD)";

    /// <summary>
    /// Returns null with error set, or options with error null. Arguments override the starting
    /// values, and when an option is repeated the last one wins.
    /// </summary>
    public static FeedServerOptions? Parse(string[] args, out string? error)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "sample");
        string password = Environment.GetEnvironmentVariable("HOMESTEAD_FEED_PASSWORD") ?? "";
        string urls = "http://127.0.0.1:5080";
        for (int i = 0; i < args.Length; i++)
        {
            // Each known option takes a value, so this runs before the name is looked at and keeps
            // args[++i] in range. A lone trailing unknown option is therefore reported as needing
            // a value.
            if (i + 1 >= args.Length) { error = $"{args[i]} needs a value"; return null; }
            switch (args[i])
            {
                case "--folder": folder = args[++i]; break;
                case "--password": password = args[++i]; break;
                case "--urls": urls = args[++i]; break;
                default: error = $"unknown option '{args[i]}'"; return null;
            }
        }
        // Only the top folder is checked here; a missing sheets or images folder shows up later as
        // 404 answers.
        if (!Directory.Exists(folder)) { error = $"no folder '{folder}'"; return null; }
        error = null;
        return new(Path.GetFullPath(folder), password, urls);
    }
}

/// <summary>
/// The feed server: GET /feed?ssid=&amp;sheet=&amp;pass=&amp;action=GetData answers with sheets/SHEET.json of the folder
/// (or the JSON string "Incorrect Password."), GET /images/NAME with images/NAME. A sheet may have a SHEET.delay
/// file holding seconds to wait before answering, for trying a slow network; a picture may have a NAME.delay file
/// holding seconds to wait between the bytes of its body, which is sent after its headers (a stalling server).
/// </summary>
public static partial class FeedServerApp
{
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SheetName();

    /// <summary>
    /// The name must end in a picture extension, so "cat.png" matches but its companion
    /// "cat.png.delay" does not and cannot be fetched as a picture.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,64}\.(png|jpg|jpeg)$", RegexOptions.IgnoreCase)]
    private static partial Regex ImageName();

    public static WebApplication Build(FeedServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(options.Urls);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();
        string sheets = Path.Combine(options.Folder, "sheets"), images = Path.Combine(options.Folder, "images");

        app.MapGet("/feed", async (HttpRequest request, CancellationToken cancel) =>
        {
            string sheet = request.Query["sheet"].ToString(), pass = request.Query["pass"].ToString();
            if (request.Query["action"].ToString() != "GetData") return Results.BadRequest("unknown action");
            // A wrong password is answered with status 200 and a JSON string, so a client has to
            // look at the body to notice it. This comes before the sheet lookup, so the answer is
            // the same whether or not the sheet exists.
            if (!string.Equals(pass, options.Password, StringComparison.Ordinal)) return Results.Text("\"Incorrect Password.\"", "application/json");
            // the name picks a file: nothing but a plain name reaches the path
            if (!SheetName().IsMatch(sheet)) return Results.NotFound();
            string file = Path.Combine(sheets, sheet + ".json");
            if (!File.Exists(file)) return Results.NotFound();
            if (File.Exists(Path.Combine(sheets, sheet + ".delay"))
                && double.TryParse(await File.ReadAllTextAsync(Path.Combine(sheets, sheet + ".delay"), cancel), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds))
            {
#pragma warning disable RS0030 // a real wait: this stands in for a slow network
                // The wait is held to 0 to 60 seconds: "90" waits 60 and "-3" does not wait.
                await Task.Delay(TimeSpan.FromSeconds(Math.Clamp(seconds, 0, 60)), cancel);
#pragma warning restore RS0030
            }
            return Results.File(file, "application/json");
        });

        app.MapGet("/images/{name}", async (string name, HttpResponse response, CancellationToken cancel) =>
        {
            if (!ImageName().IsMatch(name)) { response.StatusCode = 404; return; }
            string file = Path.Combine(images, name);
            if (!File.Exists(file)) { response.StatusCode = 404; return; }
            response.ContentType = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : "image/jpeg";
            byte[] body = await File.ReadAllBytesAsync(file, cancel);
            response.ContentLength = body.Length;
            // With no delay file, or one that does not parse as a number, the picture goes out in
            // one write.
            if (!File.Exists(file + ".delay")
                || !double.TryParse(await File.ReadAllTextAsync(file + ".delay", cancel), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds))
            {
                await response.Body.WriteAsync(body, cancel);
                return;
            }
            // Sends the status and length before any body byte, so the client knows how much to
            // expect while it waits. Neither can be changed after this.
            await response.StartAsync(cancel);
            try
            {
                for (int i = 0; i < body.Length; i++)
                {
                    await response.Body.WriteAsync(body.AsMemory(i, 1), cancel);
                    // Without a flush for each byte, the bytes could gather in a buffer and arrive
                    // together, hiding the stall.
                    await response.Body.FlushAsync(cancel);
#pragma warning disable RS0030 // a real wait: this stands in for a stalling server
                    // The wait also follows the last byte: 200 bytes at 0.5 seconds take about 100
                    // seconds.
                    await Task.Delay(TimeSpan.FromSeconds(Math.Clamp(seconds, 0, 60)), cancel);
#pragma warning restore RS0030
                }
            }
            catch (OperationCanceledException) { } // the client gave up
        });
        return app;
    }
}
