using System.Diagnostics;

namespace Homestead.Engine;

/// <summary>
/// Real elapsed time for timing code only (frame cost, load times, the stats overlay); gameplay reads the engine
/// clock. Keeping every such read here leaves one place that answers to the ban on the wall clock.
/// </summary>
public static class RealTime
{
#pragma warning disable RS0030 // this is the timing code: a monotonic counter that measures, never drives play
    /// <summary>A monotonic timestamp; subtract two and pass the result to <see cref="Milliseconds"/>.</summary>
    public static long Timestamp() => Stopwatch.GetTimestamp();

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static double MillisecondsSince(long timestamp) => Stopwatch.GetElapsedTime(timestamp).TotalMilliseconds;

    /// <summary>How long the process has run, for start-up timing lines.</summary>
    public static double MillisecondsSinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
#pragma warning restore RS0030
}
