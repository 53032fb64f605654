using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Throng.Engine;

/// <summary>
/// The real clock, for what must carry the hour of day (log lines, analytics events, files kept
/// aside) or measure how long real work took (frame pacing, a navigation mesh build). Game time is
/// <see cref="Timing.Time"/>: the build bans the clock APIs everywhere else in the engine and the
/// game, so nothing that decides how a match plays can read the real clock by accident.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The one sanctioned way to the real clock.")]
public static class WallClock
{
    public static DateTime UtcNow => DateTime.UtcNow;

    /// <summary>A high-resolution tick count, only meaningful against another one (see <see cref="GetElapsedTime"/>).</summary>
    public static long GetTimestamp() => Stopwatch.GetTimestamp();

    /// <summary>How many <see cref="GetTimestamp"/> ticks make a second.</summary>
    public static long TicksPerSecond => Stopwatch.Frequency;

    public static TimeSpan GetElapsedTime(long startTimestamp) => Stopwatch.GetElapsedTime(startTimestamp);
}
