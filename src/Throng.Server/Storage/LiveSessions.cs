using System.Collections.Concurrent;
using System.Diagnostics;

namespace Throng.Server.Storage;

/// <summary>
/// Sessions lately found live, so a player's every request need not ask the database. A
/// revocation by this server forgets them all at once (revocations are rare: a sign-in on the
/// same device, a replayed refresh token). One by another server sharing the database is seen
/// once the trust window has passed.
/// </summary>
public sealed class LiveSessions(TimeSpan trustWindow)
{
    // Beyond this many the whole set is dropped rather than swept; it refills from the database.
    private const int MaxRemembered = 100_000;

    private readonly ConcurrentDictionary<(long User, long Session), (long Epoch, long CheckedAt)> _live = new();
    private long _epoch;

    /// <summary>Read before asking the database, and handed back with its answer.</summary>
    public long Epoch => Volatile.Read(ref _epoch);

    public bool IsKnownLive(long userId, long sessionId, long epoch) =>
        _live.TryGetValue((userId, sessionId), out var seen) && seen.Epoch == epoch && Stopwatch.GetElapsedTime(seen.CheckedAt) < trustWindow;

    /// <summary>
    /// The database said live. Kept under the epoch read before asking, so an answer that
    /// crossed a revocation on its way is never trusted.
    /// </summary>
    public void RememberLive(long userId, long sessionId, long epoch)
    {
        if (_live.Count >= MaxRemembered)
        {
            _live.Clear();
        }

        _live[(userId, sessionId)] = (epoch, Stopwatch.GetTimestamp());
    }

    public void Revoked() => Interlocked.Increment(ref _epoch);
}
