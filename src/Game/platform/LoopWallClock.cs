namespace Homestead.Game.Platform;

/// <summary>
/// The calendar clock of a recorded or replayed run: the moment the recording began plus the loop's real time, so
/// the recording and its replay read the same time at the same frame.
/// </summary>
public sealed class LoopWallClock(double startUnixSeconds, Runtime runtime) : IWallClock
{
    public DateTime Now => DateTime.UnixEpoch.AddSeconds(startUnixSeconds + runtime.Time.RealTimeSinceStartup).ToLocalTime();
}
