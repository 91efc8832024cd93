/*
 * Turns a command line into one run of the game and returns a process exit code. Run parses and
 * checks the arguments into an AppOptions record, and Execute wraps the rest in a guard that
 * reports exceptions. ExecuteOptions then either prints a listing and stops, or checks the
 * display, loads the input script, locks the data folder and opens the log. Only after that does
 * Play build the runtime, its services and the scenes, and hand over to RunHeadless or
 * RunWindowed. The order of the using declarations matters throughout, because teardown is their
 * reverse: the runtime goes before the preference store, the log after both, and the folder lock
 * last.
 */
using System.CommandLine;
using Homestead.Engine;
using Homestead.Engine.Desktop;
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;

namespace Homestead.App;

/// <summary>The composition root: reads the options, opens the log and the preference store, registers the scenes and runs.</summary>
public static class AppMain
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    /// <summary>
    /// Returned when what the caller supplied is wrong: a malformed option, an unreadable or
    /// malformed script, a recording played in a window, or an unknown scene name. ExitFailure
    /// covers a sound request that could not be carried out, such as a missing display or a data
    /// folder that is already held.
    /// </summary>
    public const int ExitUsage = 2;

    /// <summary>Headless runs without --frames stop after this many frames: ten minutes of game time.</summary>
    public const int HeadlessFrameCap = 10 * 60 * 60;

    /// <summary>
    /// Written to stderr after the parse errors. It is kept by hand, so an option added to or
    /// removed from the root command has to be changed here as well, while --help builds its text
    /// from the Option descriptions.
    /// </summary>
    private const string Usage =
        "usage: Homestead [--headless] [--frames N] [--data-dir DIR] [--dump-prefs] [--screenshot PATH] [--scene NAME] [--input-script FILE] [--seed N] [--stats] [--uncapped] [--feed-url URL] [--dump-events] [--ad-fill R] [--ad-latency S] [--ad-video S] [--hash-every N] [--record FILE] [--audio-out FILE.wav] (see --help)";

    /// <summary>
    /// Works in three stages: declare the options with their checks, parse, then copy the values
    /// into AppOptions. Every rule that can be judged from the text alone is enforced here, so the
    /// later methods can take the values as well-formed; rules that depend on the machine or on
    /// registered scenes wait until ExecuteOptions and Play.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, stepping 1/60 s per frame." };
        var frames = new Option<int?>("--frames")
        {
            Description = $"Quit after N frames. Headless runs without it stop when the game quits or after {HeadlessFrameCap} frames (10 minutes of game time).",
            HelpName = "N",
        };
        // NumberStyles.None allows digits only, so "60" gives 60 while "+60", " 60", "-1" and
        // "1.5" are refused; "0" parses but fails the n >= 1 test. A number too large for an int
        // fails TryParse and gets the same message. The null returned after AddError is not used
        // as "no limit", because Run stops on the recorded error first.
        frames.CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 1) return n;
            r.AddError($"--frames needs a whole number of at least 1, not '{text}'");
            return null;
        };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for the log and the preferences (default: $XDG_DATA_HOME/Homestead, else ~/.local/share/Homestead).",
            HelpName = "DIR",
        };
        dataDir.AcceptLegalFilePathsOnly();
        NotBlank(dataDir, "a folder");
        var dumpPrefs = new Option<bool>("--dump-prefs") { Description = "Print every preference as key, type and value separated by tabs, sorted by key, then exit." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG at PATH (needs a window).", HelpName = "PATH" };
        screenshot.AcceptLegalFilePathsOnly();
        // An absent option yields null and passes. The ending is compared without regard to case,
        // so "shot.PNG" is accepted and "shot.jpg" is refused before a window is opened.
        screenshot.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v is not null && !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError($"--screenshot must name a .png file, not '{v}'");
        });
        // The name is not checked at parse time, since the scenes are registered only later; Play
        // compares it with the registered names and lists them when it is unknown.
        var scene = new Option<string?>("--scene") { Description = "Start in this registered scene instead of the first one.", HelpName = "NAME" };
        var inputScript = new Option<string?>("--input-script") { Description = "Feed the input from a script file, frame by frame.", HelpName = "FILE" };
        inputScript.AcceptLegalFilePathsOnly();
        NotBlank(inputScript, "a file");
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of every random choice, so a run can be repeated (default: a new one each run, written to the log).",
            HelpName = "N",
        };
        // Unlike the frame count, a seed may be negative or zero, so a leading sign is allowed:
        // "-5" gives -5. Spaces, decimals and values outside the int range, such as 3000000000,
        // are refused instead of being wrapped to some other seed.
        seed.CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n)) return n;
            r.AddError($"--seed needs a whole number, not '{text}'");
            return null;
        };

        var stats = new Option<bool>("--stats") { Description = "Show the stats overlay from the start (F3 toggles it)." };
        var uncapped = new Option<bool>("--uncapped") { Description = "Draw as many frames as the machine can, without the 60 FPS cap (for measuring)." };
        var feedUrl = new Option<string?>("--feed-url") { Description = "Address of the more-games and version feed (overrides feed.json in the data folder).", HelpName = "URL" };
        feedUrl.Validators.Add(r =>
        {
            // said at once, instead of a feed that silently never arrives
            var v = r.GetValueOrDefault<string?>();
            // The scheme test is needed besides TryCreate because a rooted path such as "/feed"
            // can parse as an absolute file URI on Unix. A relative address already fails
            // TryCreate, and the short-circuit keeps u from being read in that case.
            if (v is not null && (!Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)))
                r.AddError($"--feed-url needs an http or https address, not '{v}'");
        });

        var dumpEvents = new Option<bool>("--dump-events") { Description = "Print the analytics events recorded in the data folder, one JSON line each, then exit." };
        // These three stay null when not given, which lets InstallAds tell "not given" from an
        // explicit 0 and fall back to the loaded settings for each one separately.
        var adFill = AdNumber("--ad-fill", "R", "Share of ad loads that fill, 0 to 1 (default from ads.json in the data folder).", 1);
        var adLatency = AdNumber("--ad-latency", "S", "Seconds an ad load takes.", Homestead.Game.Platform.Desktop.AdSettings.MaxSeconds);
        var adVideo = AdNumber("--ad-video", "S", "Seconds a rewarded video plays.", Homestead.Game.Platform.Desktop.AdSettings.MaxSeconds);

        var hashEvery = new Option<int?>("--hash-every")
        {
            Description = "Print the state hash every N frames (and always at exit), so two runs can be compared frame for frame.",
            HelpName = "N",
        };
        // Follows the same digits-only rule as --frames. Refusing 0 here means the session
        // receives either null or a positive interval.
        hashEvery.CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 1) return n;
            r.AddError($"--hash-every needs a whole number of at least 1, not '{text}'");
            return null;
        };
        // The default path is applied in Play, and only for a run in a window. Left out of a
        // headless run, the value stays null.
        var record = new Option<string?>("--record")
        {
            Description = $"Record the window's input, the seed and other threads' timings to FILE, for a headless replay (default: {RunSession.DefaultRecording} in the data folder).",
            HelpName = "FILE",
        };
        record.AcceptLegalFilePathsOnly();
        NotBlank(record, "a file");

        var audioOut = new Option<string?>("--audio-out") { Description = "Record what the game plays to FILE.wav (48 kHz, 16-bit stereo, in the loop's time).", HelpName = "FILE.wav" };
        audioOut.AcceptLegalFilePathsOnly();
        audioOut.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v is not null && !v.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) r.AddError($"--audio-out must name a .wav file, not '{v}'");
        });

        // An option has to be in this list to be recognised; one that is declared above but left
        // out here would be reported as an unknown argument. The order has no bearing on how
        // values are read, since GetValue looks them up by the option object.
        var root = new RootCommand("Homestead: furnish a house, then defend it.")
        {
            headless, frames, dataDir, dumpPrefs, screenshot, scene, inputScript, seed, stats, uncapped, feedUrl, dumpEvents, adFill, adLatency, adVideo,
            hashEvery, record, audioOut,
        };
        // no response files: "@name" would read that file's lines as options (and echo one in an error)
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Tested before any GetValue call, so the code below sees only values that passed their
        // parsers and validators. Each error gets its own line and the usage text follows once.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) stderr.WriteLine($"Homestead: {e.Message}");
            stderr.WriteLine(Usage);
            return ExitUsage;
        }
        // the root has no action of its own: one here is --help or --version
        if (parsed.Action is not null) return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });

        // The arguments are positional and must match the order of the AppOptions parameters.
        // Neighbours often share a type, for example screenshot, scene and input script, or the
        // three ad numbers, so two swapped lines would still compile and quietly exchange their
        // meanings. The raw args go along for the fault report.
        var options = new AppOptions(
            parsed.GetValue(headless),
            parsed.GetValue(frames),
            parsed.GetValue(dataDir) ?? DefaultDataDirectory(),
            parsed.GetValue(dumpPrefs),
            parsed.GetValue(screenshot),
            parsed.GetValue(scene),
            parsed.GetValue(inputScript),
            parsed.GetValue(seed),
            parsed.GetValue(stats),
            parsed.GetValue(uncapped),
            parsed.GetValue(feedUrl),
            parsed.GetValue(dumpEvents),
            parsed.GetValue(adFill),
            parsed.GetValue(adLatency),
            parsed.GetValue(adVideo),
            parsed.GetValue(hashEvery),
            parsed.GetValue(record),
            args,
            parsed.GetValue(audioOut));
        return Execute(options, stdout, stderr);
    }

    /// <summary>
    /// Builds a nullable number option limited to 0 through max, both ends included. With max 1,
    /// "0.25" gives 0.25 and "1.5" adds the error "needs a number from 0 to 1, not '1.5'". Parsing
    /// and the printed limit both use the invariant culture, so the decimal separator is a dot
    /// whatever the machine's locale.
    /// </summary>
    private static Option<double?> AdNumber(string name, string helpName, string description, double max)
    {
        var o = new Option<double?>(name) { Description = description, HelpName = helpName };
        o.CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // NumberStyles.Float also takes exponents and surrounding spaces, so "5e-1" is 0.5. It
            // takes "NaN" and "Infinity" as well, which the IsFinite test turns away.
            if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) && v >= 0 && v <= max)
                return v;
            r.AddError($"{name} needs a number from 0 to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not '{text}'");
            return null;
        };
        return o;
    }

    // an empty path passes the legal-path check, then fails deep inside the run
    private static void NotBlank(Option<string?> option, string what) => option.Validators.Add(r =>
    {
        // An option that was not given is null, fails the pattern and adds no error; only a value
        // that is present but empty or all spaces does.
        if (r.GetValueOrDefault<string?>() is { } v && string.IsNullOrWhiteSpace(v)) r.AddError($"{option.Name} needs {what}, not an empty name");
    });

    /// <summary>
    /// XDG_DATA_HOME counts only when it is an absolute path: "/data" gives /data/Homestead, while
    /// an unset, empty or relative value falls back to .local/share/Homestead under the user's
    /// profile folder. Ignoring a relative value keeps the save from moving with the working
    /// folder.
    /// </summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Homestead");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Homestead");
    }

    // before the log is open there is only stderr; from then on the guard inside also writes the trace to the log
    private static int Execute(AppOptions o, TextWriter stdout, TextWriter stderr) =>
        FatalError.Guard(null, stderr, () => ExecuteOptions(o, stdout, stderr));

    /// <summary>
    /// The checks run from least to most intrusive. The two listings come first, since they need
    /// neither a display nor the lock. The display test and the script load follow, so a run that
    /// cannot start is refused before this method takes the lock or opens the log in the data
    /// folder.
    /// </summary>
    private static int ExecuteOptions(AppOptions o, TextWriter stdout, TextWriter stderr)
    {
        // Made absolute once, so the lock, log, preferences and recording all name the same folder
        // even if the working folder changed during the run.
        string dataDir = Path.GetFullPath(o.DataDirectory);
        if (o.DumpPrefs) return DumpPreferences(dataDir, stdout, stderr);
        if (o.DumpEvents) return DumpEvents(dataDir, stdout, stderr);

        if (!o.Headless && !DesktopHost.CanOpenDisplay())
        {
            stderr.WriteLine("Homestead: no display to open a window on (DISPLAY is unset or unreachable); run with --headless to play without one.");
            return ExitFailure;
        }

        InputScript? script = null;
        if (o.InputScript is { } scriptPath)
        {
            // A malformed script and one that cannot be read get different messages but the same
            // exit code. Exceptions of other types pass on to the guard in Execute.
            try { script = InputScript.Load(scriptPath); }
            catch (InputScriptException e)
            {
                stderr.WriteLine($"Homestead: {scriptPath}: {e.Message}");
                return ExitUsage;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Homestead: input script {scriptPath} could not be read: {e.Message}");
                return ExitUsage;
            }
        }

        // A recording's frames keep the lengths they had when recorded, and only RunHeadless
        // applies FrameSeconds to its host. In a window they would be stepped with other times, so
        // the run is refused.
        if (script is { IsRecording: true } && !o.Headless)
        {
            stderr.WriteLine($"Homestead: {o.InputScript} is a recording; replay it with --headless");
            return ExitUsage;
        }

        // Declared before the log so that it is released after the log has closed; another process
        // cannot take the folder while this one still writes there. On a refusal the variable is
        // null, which a using declaration accepts.
        using var instance = LockDataFolder(dataDir, stderr, out bool refused);
        if (refused) return ExitFailure;
        // Opened only once the lock is held, so a refused second copy does not touch the running
        // game's log file.
        using var log = new Log();
        log.OpenFile(Path.Combine(dataDir, "homestead.log"));
        // the first lines of a run stay at the top of the log whatever rolls over; this one says what ran
        log.Info($"Homestead {typeof(AppMain).Assembly.GetName().Version?.ToString(3)} started {(o.Headless ? "headless" : "in a window")}, data folder {dataDir}" +
            (o.Scene is { } first ? $", scene {first}" : "") + (o.InputScript is { } s ? $", input script {s}" : ""));
        // Created before the runtime exists and filled in by Play as the parts appear (Runtime,
        // FeedPassword, Session). A failure during start-up is therefore reported with whatever
        // has been set so far, and the order of those assignments decides how much that is.
        var report = new FaultReport(dataDir, o.Args ?? []) { ScriptPath = o.InputScript };
        // The Guard below covers exceptions on this thread, and this handler covers the others.
        // Both are given report.Write, so either way the fault report is produced.
        using var fatal = ReportUnhandledExceptions(log, stderr, report);
        return FatalError.Guard(log, stderr, () => Play(o, dataDir, log, script, stderr, report), report.Write);
    }

    /// <summary>
    /// Holds the data folder for this process; a folder another copy holds refuses the start, since two stores on
    /// one file overwrite each other's saves. A folder that cannot hold the lock refuses it too, with its reason:
    /// without the lock nothing keeps a second writer off the save.
    /// </summary>
    private static InstanceLock? LockDataFolder(string dataDir, TextWriter stderr, out bool refused)
    {
        // The null result alone decides the refusal; inUse only picks the advice, which is to
        // close the other copy or to choose another folder.
        var held = InstanceLock.TryAcquire(dataDir, out bool inUse, out string error);
        refused = held is null;
        if (inUse) stderr.WriteLine($"Homestead: {error}; close it first, or start with another --data-dir");
        else if (held is null) stderr.WriteLine($"Homestead: {error}; the game cannot keep its save there, start with another --data-dir");
        return held;
    }

    /// <summary>An exception on any other thread reaches the log and ends the game with one line, not a runtime dump.</summary>
    private static IDisposable ReportUnhandledExceptions(Log log, TextWriter stderr, FaultReport report)
    {
        // Runs on the thread that failed. The log is disposed explicitly because Environment.Exit
        // does not unwind the using declarations of the main thread, so nothing else would close
        // it.
        UnhandledExceptionEventHandler handler = (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) FatalError.Report(log, stderr, ex, report.Write);
            log.Dispose();
            Environment.Exit(FatalError.ExitCode);
        };
        // The handler is kept in a local so that the delegate added here is the one removed on
        // Dispose.
        AppDomain.CurrentDomain.UnhandledException += handler;
        return new Unsubscribe(() => AppDomain.CurrentDomain.UnhandledException -= handler);
    }

    /// <summary>
    /// Runs the action on every Dispose call, without remembering earlier ones. That suits its use
    /// here, as removing an event handler a second time has no effect.
    /// </summary>
    private sealed class Unsubscribe(Action action) : IDisposable
    {
        public void Dispose() => action();
    }

    /// <summary>
    /// Each step relies on earlier ones: the store and log feed the runtime, the game binds to it,
    /// and the services are installed before any scene loads. On leaving, ads, session, recorder,
    /// runtime, game binding and preferences are disposed in that order, so whatever the runtime
    /// does while closing still finds the binding and the store.
    /// </summary>
    private static int Play(AppOptions o, string dataDir, Log log, InputScript? script, TextWriter stderr, FaultReport report)
    {
        using var prefs = PreferenceStore.Open(dataDir, log);
        // a recording carries its seed; --seed still wins
        var runtime = new Runtime(prefs, log, seed: o.Seed ?? script?.Seed);
        // the game's static names (the profile, the published instances) work on the runtime this thread steps;
        // the binding outlives the runtime's own disposal, whose destroy callbacks still reach the game
        using var game = Homestead.Game.Platform.GameServices.Bind(runtime);
        // A second name for the same object, there only to place its disposal. Putting using on
        // the declaration of runtime itself would dispose it after the game binding, the reverse
        // of what the destroy callbacks need.
        using var stepped = runtime;
        // the same mixer headless and in a window, so a run sounds (and records) alike in both
        var mixer = new SoundMixer();
        runtime.Audio = mixer;
        // Null has two meanings, no recording asked for or a file that could not be created; the
        // test of o.AudioOut below separates them, and only the second ends the run.
        using var recorder = o.AudioOut is { } wav ? WavRecorder.Create(wav, log) : null;
        if (o.AudioOut is not null && recorder is null)
        {
            stderr.WriteLine($"Homestead: cannot write the recording {o.AudioOut} (see the log)");
            return ExitFailure;
        }
        if (recorder is not null) mixer.AddSink(recorder);
        // Read back from the runtime instead of from the options, so the line is right for a given
        // seed, a recording's seed and a freshly chosen one alike.
        log.Info($"random seed {runtime.Random.Seed} (--seed {runtime.Random.Seed} repeats this run's choices)");
        report.Runtime = runtime;
        if (o.Stats) runtime.Display.ShowStats = true;
        Homestead.Game.Platform.OutsideServices.Feed = Homestead.Game.Platform.FeedConfig.Load(dataDir, o.FeedUrl, log);
        report.FeedPassword = Homestead.Game.Platform.OutsideServices.Feed.Password;
        // The game's own scenes go in before the samples further down. LoadFirstScene starts scene
        // 0 when no name is given, so moving a sample ahead of this call could change what the
        // game opens with.
        Homestead.Game.Flow.GameScenes.Register(runtime.Scenes);
        Homestead.Game.Flow.GameStateHash.Install(runtime);
        // The recording path is the one from --record if given, otherwise the default file in the
        // data folder for a window, and null for a headless run.
        using var session = new RunSession(runtime, log, o.HashEvery, script, o.Record ?? (o.Headless ? null : Path.Combine(dataDir, RunSession.DefaultRecording)), o.Headless);
        report.Session = session;
        using var ads = InstallAds(runtime, o, dataDir);
#pragma warning disable RS0030 // the action clock of the word puzzles counts wall-clock seconds across restarts
        Homestead.Game.Platform.Template.PrefsKeyFile.Install(dataDir, log, TimeProvider.System);
#pragma warning restore RS0030
        runtime.Scenes.Register(Homestead.Samples.DemoScene.Name, Homestead.Samples.DemoScene.Build);
        runtime.Scenes.Register(Homestead.Samples.FiguresScene.Name, Homestead.Samples.FiguresScene.Build);
        runtime.Scenes.Register(Homestead.Samples.EffectsScene.Name, Homestead.Samples.EffectsScene.Build);
        runtime.Scenes.Register(Homestead.Samples.RagdollScene.Name, Homestead.Samples.RagdollScene.Build);
        runtime.Scenes.Register(Homestead.Samples.YardScene.Name, Homestead.Samples.YardScene.Build);
        runtime.Scenes.Register(Homestead.Game.Combat.AI.ZombieDemo.Name, Homestead.Game.Combat.AI.ZombieDemo.Build);
        runtime.Scenes.Register(Homestead.Samples.ArmoryScene.Name, Homestead.Samples.ArmoryScene.Build);
        runtime.Scenes.Register(Homestead.Samples.ZombiesScene.Name, Homestead.Samples.ZombiesScene.Build);

        // Has to follow the last Register call, or a scene registered later would be reported as
        // unknown.
        if (o.Scene is { } name && !runtime.Scenes.Exists(name))
        {
            stderr.WriteLine($"Homestead: there is no scene '{name}'; the scenes are: {string.Join(", ", runtime.Scenes.Names)}");
            return ExitUsage;
        }
        if (runtime.Scenes.Count == 0)
        {
            stderr.WriteLine("Homestead: the game registered no scenes");
            return ExitFailure;
        }

        // the game's generated content (surface textures, the furniture catalogue and its pictures, the house files)
        // is made once per process; making it while the first scenes show keeps it off the first level's load
        string houses = Homestead.Game.Flow.GameplayScene.HouseFolder;
        // Not awaited, so the first frames do not wait for it. PreloadContent catches its own
        // exceptions, which keeps a failure from being lost in the discarded task. The folder name
        // is read beforehand on this thread and passed in.
        _ = Task.Run(() => PreloadContent(log, houses));

        // Setting Cancel keeps the runtime from ending the process at once; Quit is requested
        // instead, the loop returns, and the flush and disposals below still happen.
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; runtime.Quit(); };
#pragma warning disable RS0030 // Ctrl+C in the terminal asks the game to quit and save
        Console.CancelKeyPress += onCancel;
#pragma warning restore RS0030
        try
        {
            // The preferences are flushed whatever code comes back, so a run that ends with a
            // failed screenshot still keeps what the player stored.
            int code = o.Headless ? RunHeadless(runtime, o, script, stderr, session) : RunWindowed(runtime, o, script, stderr, session);
            prefs.Flush();
            return code;
        }
        catch (InputScriptException e)
        {
            // a line that cannot be carried out stops the run like a malformed one; what the game stored is kept
            prefs.Flush();
            stderr.WriteLine($"Homestead: {o.InputScript}: {e.Message}");
            return ExitUsage;
        }
        finally
        {
#pragma warning disable RS0030 // as above
            // CancelKeyPress is static and would otherwise hold on to the runtime. Removing the
            // handler in the finally block, before the using declarations unwind, also means a
            // late Ctrl+C does not call Quit on a disposed runtime.
            Console.CancelKeyPress -= onCancel;
#pragma warning restore RS0030
        }
    }

    // a window gets callbacks from a worker thread, as from real networks; a headless run keeps them in the loop so it repeats
    private static Homestead.Game.Platform.Desktop.DesktopAds InstallAds(Runtime runtime, AppOptions o, string dataDir)
    {
        // Each value is overridden on its own: with --ad-fill 0 and nothing else, the fill rate
        // becomes 0, since 0 is not null, while latency and video length keep their loaded values.
        var settings = Homestead.Game.Platform.Desktop.AdSettings.Load(dataDir, runtime.Log.Warning);
        settings = settings with
        {
            FillRate = o.AdFill ?? settings.FillRate,
            LatencySeconds = o.AdLatency ?? settings.LatencySeconds,
            VideoSeconds = o.AdVideo ?? settings.VideoSeconds,
        };
        var events = Path.Combine(dataDir, Homestead.Game.Platform.Desktop.FileAnalytics.FileName);
        return Homestead.Game.Platform.Desktop.DesktopAds.Install(runtime, settings, events, threaded: !o.Headless);
    }

    /// <summary>
    /// Fails in three ways: Dump returns an error text, it refuses some lines, or reading throws.
    /// Refused lines also give ExitFailure, so a script that reads the listing can tell that it is
    /// incomplete. The messages go to stderr and stay out of the JSON lines.
    /// </summary>
    private static int DumpEvents(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            if (Homestead.Game.Platform.Desktop.FileAnalytics.Dump(dataDir, stdout, out _, out int refused) is { } error)
            {
                stderr.WriteLine($"Homestead: {error}");
                return ExitFailure;
            }
            if (refused == 0) return ExitOk;
            stderr.WriteLine($"Homestead: {refused} line{(refused == 1 ? "" : "s")} of {Homestead.Game.Platform.Desktop.FileAnalytics.FileName} {(refused == 1 ? "is" : "are")} not text; left out");
            return ExitFailure;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Homestead: the events of {dataDir} could not be read: {e.Message}");
            return ExitFailure;
        }
    }

    /// <summary>
    /// Runs on a pool thread beside the game loop. The results are discarded because asking for
    /// them is what gets the content made; a failure part way skips the rest and costs only a
    /// warning.
    /// </summary>
    private static void PreloadContent(Log log, string houses)
    {
        try
        {
            long t0 = RealTime.Timestamp();
            // the menu's pictures first: the first scenes wait for them
            _ = Homestead.Game.Art.Icons.Backdrop();
            _ = Homestead.Game.Art.Icons.Coin();
            for (int i = 0; i < Homestead.Game.Flow.MainMenuScene.Houses.Length; i++) _ = Homestead.Game.Art.Icons.House(i);
            _ = Homestead.Game.Art.SurfaceTextures.All;
            _ = Homestead.Game.Furnishing.FurnitureCatalogue.Entries;
            for (int i = 0; i < Homestead.Game.Flow.GameplayScene.LevelCount; i++) Homestead.Game.Flow.GameplayScene.LoadHouse(i, null, houses);
            log.Info($"game content prepared in the background in {RealTime.MillisecondsSince(t0):0} ms");
        }
        catch (Exception e)
        {
            // the scenes make whatever is missing themselves when they need it
            log.Warning($"preparing the game content in the background failed: {e.Message}");
        }
    }

    /// <summary>
    /// Called after the frame handlers are attached and before the host steps. Play has already
    /// made sure that a given name exists and that at least one scene is registered.
    /// </summary>
    private static void LoadFirstScene(Runtime runtime, AppOptions o)
    {
        if (o.Scene is { } name) runtime.Scenes.Load(name);
        else runtime.Scenes.Load(0);
    }

    /// <summary>
    /// Options that make sense only in a window are answered with a notice and then ignored, so
    /// they do not change the exit code.
    /// </summary>
    private static int RunHeadless(Runtime runtime, AppOptions o, InputScript? script, TextWriter stderr, RunSession session)
    {
        if (o.Screenshot is not null) stderr.WriteLine("Homestead: --screenshot needs a window; no screenshot is taken in a --headless run.");
        if (o.Record is not null) stderr.WriteLine("Homestead: --record writes down a window's input; a --headless run is repeated by its own command line and is not recorded.");
        using var host = new HeadlessHost(runtime);
        // Subscribed before the script, and handlers are called in the order they were added, so
        // the session sees each frame before the script's input for it is applied. RunWindowed
        // keeps the same order.
        host.BeforeFrame += session.BeforeFrame;
        if (script is not null)
        {
            host.BeforeFrame += frame =>
            {
                script.Apply(frame, runtime);
                // a recording's frames last as long as they did in the window
                if (script.FrameSeconds is { } seconds) host.FrameSeconds = seconds;
            };
            script.ScreenshotRequested += name => runtime.Log.Info($"input script screenshot '{name}' skipped: a --headless run has no window");
        }
        LoadFirstScene(runtime, o);
        // An explicit --frames replaces the cap altogether and may exceed it. The default is 36000
        // frames, which at 60 per second is 600 seconds.
        int limit = o.Frames ?? HeadlessFrameCap;
        host.StepFrames(limit);
        // before the host goes: disposing it unloads the scenes
        session.Exit();
        // Reached without a quit request and without --frames, the only thing left that ended the
        // run is the cap, so only then is it logged.
        if (o.Frames is null && !runtime.QuitRequested)
            runtime.Log.Info($"headless run stopped after {HeadlessFrameCap} frames (10 minutes of game time)");
        return ExitOk;
    }

    /// <summary>
    /// The screenshot's folder is created before the window opens, so a path that cannot work is
    /// reported at once and not after the player has finished.
    /// </summary>
    private static int RunWindowed(Runtime runtime, AppOptions o, InputScript? script, TextWriter stderr, RunSession session)
    {
        if (o.Screenshot is { } shot)
        {
            // The path is null when it names a filesystem root, and then there is no folder to
            // create.
            var dir = Path.GetDirectoryName(Path.GetFullPath(shot));
            try { if (dir is not null) Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Homestead: cannot create the folder for the screenshot {shot}: {e.Message}");
                return ExitFailure;
            }
        }
        using var host = new DesktopHost(runtime, new DesktopOptions { Uncapped = o.Uncapped });
        host.BeforeFrame += session.BeforeFrame;
        // Only the window host is wired to this second session hook; a headless run uses
        // BeforeFrame alone.
        host.Stepping += session.Stepping;
        if (script is not null)
        {
            host.BeforeFrame += frame => script.Apply(frame, runtime);
            script.ScreenshotRequested += name => host.RequestScreenshot(ScriptShotPath(name));
        }
        LoadFirstScene(runtime, o);
        // The result is false only in the case where a requested screenshot was not saved. It is
        // kept and judged after session.Exit, so the session is finished while the host still
        // exists, whatever the outcome.
        bool shotOk = host.Run(o.Frames, o.Screenshot is null ? null : Path.GetFullPath(o.Screenshot));
        session.Exit();
        if (!shotOk)
        {
            stderr.WriteLine($"Homestead: no screenshot was saved to {o.Screenshot} (the window closed first, or writing failed; see the log)");
            return ExitFailure;
        }
        return ExitOk;
    }

    // a script names a file, which lands in the working folder and nowhere else, always as a PNG
    private static string ScriptShotPath(string name)
    {
        // Dropping the folder part is what keeps the file in the working folder: "../a/b" becomes
        // b.png, "shots/" has no file part and becomes screenshot.png, and "b.PNG" is kept as it
        // is.
        var file = Path.GetFileName(name);
        if (file.Length == 0) file = "screenshot";
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) file += ".png";
        return Path.Combine(Environment.CurrentDirectory, file);
    }

    private static int DumpPreferences(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        // Read-only and without the instance lock: listing what a running game has committed is safe. A damaged
        // file is only reported, never moved aside; that is for the game to do.
        // The listing is the whole output, so log lines stay out of it.
        using var log = new Log { ToConsole = false };
        // A null store means the preferences could not be opened, with the reason in error.
        // Problems with single rows do not end the listing; they collect in log.Recent and are
        // printed to stderr ahead of it.
        using var prefs = PreferenceStore.OpenReadOnly(dataDir, log, out string error);
        if (prefs is null)
        {
            stderr.WriteLine($"Homestead: {error}; nothing was changed");
            return ExitFailure;
        }
        // rows the game would skip are named, so the listing does not hide them
        foreach (var line in log.Recent) stderr.WriteLine($"Homestead: {line}");
        // Key and value are escaped so that each entry stays on one line with exactly two tabs.
        // Backslashes are doubled as well, and before the other replacements, so a real tab prints
        // as \t while a literal backslash followed by t prints as \\t.
        foreach (var (key, type, value) in prefs.Entries()) stdout.WriteLine($"{Escape(key)}\t{type}\t{Escape(value)}");
        return ExitOk;
    }

    // a tab or line break inside a key or value would split its line; they are written as \t and \n
    private static string Escape(string s) =>
        s.IndexOfAny(['\\', '\t', '\n', '\r']) < 0 ? s : s.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");

    /// <summary>
    /// Null means the option was not given, and the method that uses the value supplies the
    /// default: the frame cap in RunHeadless, the recording path in Play, the ad numbers in
    /// InstallAds. DataDirectory is not nullable because Run has already filled in its default.
    /// </summary>
    private sealed record AppOptions(bool Headless, int? Frames, string DataDirectory, bool DumpPrefs, string? Screenshot, string? Scene, string? InputScript,
        int? Seed, bool Stats = false, bool Uncapped = false, string? FeedUrl = null,
        bool DumpEvents = false, double? AdFill = null, double? AdLatency = null, double? AdVideo = null,
        int? HashEvery = null, string? Record = null, IReadOnlyList<string>? Args = null, string? AudioOut = null);
}
