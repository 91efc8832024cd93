using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;

// Commits two frames, leaves a third one open, then waits to be killed by the test.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsCrashChild <data folder>");
    return 2;
}

var log = new Log { ToConsole = false };
var store = PreferenceStore.Open(args[0], log);
if (store.FilePath is null)
{
    Console.Error.WriteLine("store did not open a file: " + string.Join(" | ", log.Recent));
    return 1;
}

store.BeginFrame();
store.SetInt("a", 1);
store.SetInt("b", 2);
store.EndFrame();

store.BeginFrame();
store.SetInt("c", 3);
store.EndFrame();

store.BeginFrame();
store.SetInt("d", 4);
store.SetInt("a", 100);

Console.WriteLine("READY");
Console.Out.Flush();

// Block until killed. If the test itself goes away, its end of stdin closes and we leave without
// disposing the store, so the open frame is still never written.
Console.In.ReadToEnd();
return 3;
