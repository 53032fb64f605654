namespace Throng.Server.Storage;

public abstract partial class SqlGameStore
{
    // Each sign-in and each rotation adds a row or two and takes away at most this many ended
    // ones, so the tables stay at the size of the sessions in use without a sweep of their own,
    // and a backlog (say, after a quiet month) drains a little at every write.
    private const int PrunedSessions = 8;
    private const int PrunedTokens = 32;

    /// <summary>
    /// Ended rows are left alone this long. A rotation that read its session just before the
    /// session ended may still be adding a token to it on another server; deleting the session
    /// under it would fail that rotation, so the rows go only once nothing can be under way.
    /// </summary>
    private static readonly TimeSpan _pruneGrace = TimeSpan.FromHours(1);

    /// <summary>
    /// Where sign-ins commit side by side, each would pick the same oldest rows and wait on the
    /// others for them; a database that can skip rows another has taken gives each its own few.
    /// </summary>
    protected virtual string SkipLocked => "";

    /// <summary>
    /// Deletes a few sessions that have ended (revoked, or past their last refresh token) with
    /// their tokens, and a few spent tokens that have expired: none of them can be used again,
    /// and their answers (an invalid refresh token, an expired session) stay the same without them.
    /// </summary>
    private async Task PruneEndedAsync(SqlWork sql, DateTimeOffset now)
    {
        var cutoff = (now - _pruneGrace).UtcTicks;
        await sql.ExecuteAsync(
            $"DELETE FROM refresh_tokens WHERE session_id IN (SELECT id FROM sessions WHERE expires_at <= @cutoff ORDER BY expires_at LIMIT @sessions{SkipLocked})",
            ("cutoff", cutoff), ("sessions", PrunedSessions));
        await sql.ExecuteAsync(
            "DELETE FROM sessions WHERE id IN (SELECT s.id FROM sessions s WHERE s.expires_at <= @cutoff " +
            $"AND NOT EXISTS (SELECT 1 FROM refresh_tokens r WHERE r.session_id = s.id) ORDER BY s.expires_at LIMIT @sessions{SkipLocked})",
            ("cutoff", cutoff), ("sessions", PrunedSessions));
        await sql.ExecuteAsync(
            $"DELETE FROM refresh_tokens WHERE token_hash IN (SELECT token_hash FROM refresh_tokens WHERE expires_at <= @cutoff ORDER BY expires_at LIMIT @tokens{SkipLocked})",
            ("cutoff", cutoff), ("tokens", PrunedTokens));
    }
}
