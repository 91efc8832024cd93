using Homestead.Engine;
using Homestead.Engine.Logging;
using Homestead.Game.Platform;

namespace Homestead.App;

/// <summary>
/// What makes a run repeatable and reportable: the state hash printed every N frames and at exit, the recording of
/// a window's devices and of other threads' moments, and the replay of a recording (its frame lengths, handoffs,
/// web answers and clock, with its hashes checked).
/// </summary>
internal sealed class RunSession : IDisposable
{
    /// <summary>The recording every windowed run writes in the data folder when --record names no other file.</summary>
    public const string DefaultRecording = "last-session.txt";

    /// <summary>Frames between the hashes a recording always holds.</summary>
    public const int RecordedHashFrames = 60;

    private readonly Runtime _rt;
    private readonly Log _log;
    private readonly int _hashEvery;
    private readonly InputScript? _replay;
    private int _checked, _differed;

    public RunSession(Runtime rt, Log log, int? hashEvery, InputScript? script, string? recordPath, bool headless)
    {
        _rt = rt;
        _log = log;
        _hashEvery = hashEvery ?? 0;
        if (script is { IsRecording: true })
        {
            _replay = script;
            rt.Handoffs.Replay(script.CallbackFrames);
            OutsideServices.Web = new ReplayedWebRequests(script, rt, log);
            if (script.WallClockSeconds is { } start) OutsideServices.Clock = new LoopWallClock(start, rt);
            log.Info($"replaying a recording: seed {rt.Random.Seed}, {script.CallbackFrames.Count} callbacks, {script.WebLines.Count} web lines, {script.HashCount} hashes to check");
        }
        // headless, an answer from the network arrives at the frame the game first looks for it
        else if (headless) OutsideServices.Web = new SettledWebRequests(OutsideServices.Web);
        if (headless || recordPath is null) return;
#pragma warning disable RS0030 // the calendar moment a recording starts; from then on the game's clock runs on the loop's time
        double now = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
#pragma warning restore RS0030
        Recorder = InputRecorder.Create(recordPath, rt.Random.Seed, Math.Floor(now), log);
        if (Recorder is null) return;
        OutsideServices.Clock = new LoopWallClock(Math.Floor(now), rt);
        OutsideServices.Web = new RecordedWebRequests(OutsideServices.Web, rt, Recorder);
        rt.Handoffs.Handed += Recorder.Handoff;
        log.Info($"recording this run to {Recorder.Path}");
    }

    public InputRecorder? Recorder { get; }

    /// <summary>Called before each frame with its number: hashes the state the frame before left, when due.</summary>
    public void BeforeFrame(long frame)
    {
        long after = frame - 1;
        if (after < 1) return;
        bool due = _hashEvery > 0 && after % _hashEvery == 0;
        // a recording carries a hash a second even unasked, so the replay of a fault report can be checked
        bool recorded = Recorder is not null && after % RecordedHashFrames == 0;
        if (due || recorded || (_replay is not null && _replay.TryGetHash(after, out _))) Hash(after, due, atExit: false);
    }

    /// <summary>The window's reading for the coming frame.</summary>
    public void Stepping(long frame, float seconds, DeviceSnapshot devices) => Recorder?.Frame(frame, seconds, devices, _rt.Screen);

    /// <summary>The hash at exit (always printed), the recording's end and the replay's verdict.</summary>
    public void Exit()
    {
        long frame = _rt.Time.FrameCount;
        Hash(frame, print: true, atExit: true);
        Recorder?.End(frame);
        if (_replay is not null && _replay.HashCount > 0)
            _log.Info(_differed == 0
                ? $"replay: all {_checked} recorded state hashes matched"
                : $"replay: {_differed} of {_checked} recorded state hashes differed");
    }

    private void Hash(long frame, bool print, bool atExit)
    {
        string hash = StateHash.Of(_rt).ToString();
        if (print) _log.Info($"state hash {(atExit ? "at exit, " : "")}after frame {frame}: {hash}");
        Recorder?.Hash(frame, hash);
        if (_replay is null || !_replay.TryGetHash(frame, out var recorded)) return;
        _checked++;
        if (recorded == hash) return;
        if (_differed++ == 0) _log.Warning($"replay: the state hash after frame {frame} is {hash}, the recording has {recorded}; the replay went another way from here");
    }

    public void Dispose() => Recorder?.Dispose();
}
