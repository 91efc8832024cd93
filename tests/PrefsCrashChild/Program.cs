using System.Globalization;
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;

// Two ways to be killed by the store's crash tests:
//   <folder>               commits two frames, leaves a third one open, then waits to be killed;
//   <folder> commit-loop   commits frames without end, each one setting "frame" and every key "k<i>" to the
//                          frame's number, and prints "committed N" after each commit; killed at a random moment.
if (args.Length is not (1 or 2) || args.Length == 2 && args[1] != "commit-loop")
{
    Console.Error.WriteLine("usage: PrefsCrashChild <data folder> [commit-loop]");
    return 2;
}

var log = new Log { ToConsole = false };
var store = PreferenceStore.Open(args[0], log);
if (store.FilePath is null)
{
    Console.Error.WriteLine("store did not open a file: " + string.Join(" | ", log.Recent));
    return 1;
}

if (args.Length == 2)
{
    const int Keys = 40;
    int frame = store.GetInt("frame", 0);
    Console.WriteLine("READY");
    Console.Out.Flush();
    // a bound, in case the test that should kill it is gone (a closed stdout also ends it)
    for (int run = 0; run < 200_000; run++)
    {
        frame++;
        store.BeginFrame();
        store.SetInt("frame", frame);
        for (int i = 0; i < Keys; i++)
        {
            if ((i & 1) == 0) store.SetInt($"k{i}", frame);
            else store.SetString($"k{i}", frame.ToString(CultureInfo.InvariantCulture) + new string('x', i * 7));
        }
        store.EndFrame();
        Console.WriteLine($"committed {frame}");
        Console.Out.Flush();
    }
    return 4;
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
