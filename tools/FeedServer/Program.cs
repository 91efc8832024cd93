#pragma warning disable RS0030 // the tool is an executable of its own and reports to its terminal
using Homestead.FeedServer;

// Serves the more-games and version feed, and its pictures, from a folder:
//   dotnet run --project tools/FeedServer -- [--folder DIR] [--password PW] [--urls http://127.0.0.1:5080]
var options = FeedServerOptions.Parse(args, out string? error);
if (options is null)
{
    await Console.Error.WriteLineAsync($"FeedServer: {error}");
    await Console.Error.WriteLineAsync(FeedServerOptions.Usage);
    return 2;
}
await using var app = FeedServerApp.Build(options);
await app.RunAsync();
return 0;
