using System.Globalization;

namespace Throng.Engine.Logging;

/// <summary>
/// The last lines logged, oldest first, for a crash report: a fixed ring of slots, so keeping a
/// line costs no allocation beyond the message the caller already made.
/// </summary>
public sealed class RecentLogLines : ILogSink
{
    private readonly Entry[] _ring;
    private readonly object _lock = new();
    private long _written;

    public RecentLogLines(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new Entry[capacity];
    }

    public int Capacity => _ring.Length;

    public void Write(LogLevel level, string message)
    {
        var ticks = WallClock.UtcNow.Ticks;
        lock (_lock)
        {
            _ring[_written % _ring.Length] = new Entry(ticks, level, message);
            _written++;
        }
    }

    /// <summary>The kept lines, oldest first, each as "time level message".</summary>
    public string[] Snapshot()
    {
        lock (_lock)
        {
            var count = (int)Math.Min(_written, _ring.Length);
            var lines = new string[count];
            var first = _written - count;
            for (var i = 0; i < count; i++)
            {
                var entry = _ring[(first + i) % _ring.Length];
                var time = new DateTime(entry.UtcTicks, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture);
                lines[i] = $"{time} {entry.Level} {entry.Message}";
            }

            return lines;
        }
    }

    private readonly record struct Entry(long UtcTicks, LogLevel Level, string Message);
}
