/*
 * Runs sign-in, refresh token rotation, session checks, names, levels and scores as SQL through
 * two helpers: WriteAsync, which returns after the commit, and ReadAsync. MigrateAsync must have
 * run first, since the statements expect its tables. Two pieces of memory follow the database:
 * _liveSessions, made stale by a new epoch after a session is revoked, and _boardsVersion, raised
 * after a board changed, which BoardCache compares with the version it loaded under. Times are
 * stored as UTC ticks.
 */
using System.Data.Common;

namespace Throng.Server.Storage;

/// <summary>
/// The store in the SQL both databases speak (upserts, RETURNING, @parameters); a subclass
/// opens connections, writes its own table definitions and may run writes its own way.
/// </summary>
public abstract partial class SqlGameStore(TimeSpan trustWindow) : IGameStore
{
    private readonly LiveSessions _liveSessions = new(trustWindow);
    /// <summary>
    /// Counts this process's board changes from 0 and is not stored; writes by another server do
    /// not move it.
    /// </summary>
    private long _boardsVersion;

    public long BoardsVersion => Volatile.Read(ref _boardsVersion);

    public async Task<StoredSession> SignInAsync(string accountHash, string deviceHash, string refreshHash, DateTimeOffset refreshExpiresAt, DateTimeOffset now)
    {
        var (session, revoked) = await WriteAsync(async sql =>
        {
            // RETURNING gives the id for a new account and a known one alike. A new account starts
            // at level 0 with no name; a known one keeps both and only takes the new device.
            var userId = await sql.ScalarInt64Async(
                "INSERT INTO users (account_hash, device_hash, level, created_at) VALUES (@account, @device, 0, @now) " +
                "ON CONFLICT (account_hash) DO UPDATE SET device_hash = excluded.device_hash RETURNING id",
                ("account", accountHash), ("device", deviceHash), ("now", now.UtcTicks));
            // Must come before the insert below, or the new session would match and be revoked as
            // well. The count is 0 on a device's first sign-in.
            var revoked = await sql.ExecuteAsync(
                "UPDATE sessions SET revoked_at = @now, expires_at = @now WHERE user_id = @user AND device_hash = @device AND revoked_at IS NULL",
                ("now", now.UtcTicks), ("user", userId), ("device", deviceHash));
            var sessionId = await sql.ScalarInt64Async(
                "INSERT INTO sessions (user_id, device_hash, created_at, expires_at) VALUES (@user, @device, @now, @expires) RETURNING id",
                ("user", userId), ("device", deviceHash), ("now", now.UtcTicks), ("expires", refreshExpiresAt.UtcTicks));
            await InsertRefreshToken(sql, refreshHash, sessionId, refreshExpiresAt);
            await PruneEndedAsync(sql, now);
            return (new StoredSession(userId, sessionId), revoked);
        });
        // After the commit, not inside the write: raising the epoch earlier would let a reader
        // still see the old session live and remember it under the new epoch.
        if (revoked > 0)
        {
            _liveSessions.Revoked();
        }

        return session;
    }

    public async Task<RefreshOutcome> RotateRefreshAsync(string refreshHash, string deviceHash, string nextRefreshHash, DateTimeOffset nextExpiresAt, DateTimeOffset now)
    {
        var (outcome, revoked) = await WriteAsync(async sql =>
        {
            if (await FindRefreshToken(sql, refreshHash) is not { } token)
            {
                return (new RefreshOutcome(RefreshStatus.Invalid, default), 0);
            }

            // A refusal writes nothing, so a token sent from the wrong device or too late cannot
            // be used by a stranger to spend it and end its holder's session. Only a token spent
            // before ends the session: someone else may hold it.
            var session = new StoredSession(token.UserId, token.SessionId);
            // Exactly at its expiry a token is already too old. The SpentAt test lets a spent
            // token fall through to the replay branch even when it has expired or comes from
            // another device.
            if (token.SpentAt == null && (token.Revoked || token.ExpiresAt <= now.UtcTicks || token.DeviceHash != deviceHash))
            {
                return (new RefreshOutcome(RefreshStatus.Invalid, session), 0);
            }

            if (token.SpentAt == null && !token.UserExists)
            {
                return (new RefreshOutcome(RefreshStatus.UserMissing, session), 0);
            }

            // Two rotations may both have read the token as unspent; the IS NULL test lets one of
            // them update the row and gives 0 to the other, which is then treated as a replay. A
            // token read as spent skips the update.
            var spentNow = token.SpentAt == null && await sql.ExecuteAsync(
                "UPDATE refresh_tokens SET spent_at = @now WHERE token_hash = @hash AND spent_at IS NULL",
                ("now", now.UtcTicks), ("hash", refreshHash)) == 1;
            if (!spentNow)
            {
                // Committed although the answer is a refusal, as the revocation has to last. The
                // count is 0 when the session was revoked before, and the remembered sessions are
                // then left alone.
                var ended = await sql.ExecuteAsync("UPDATE sessions SET revoked_at = @now, expires_at = @now WHERE id = @session AND revoked_at IS NULL",
                    ("now", now.UtcTicks), ("session", token.SessionId));
                return (new RefreshOutcome(RefreshStatus.Replayed, session), ended);
            }

            await InsertRefreshToken(sql, nextRefreshHash, token.SessionId, nextExpiresAt);
            // Pruning goes by this column, so it must follow the newest token; otherwise a session
            // in steady use would be deleted once its first token's expiry was an hour past.
            await sql.ExecuteAsync("UPDATE sessions SET expires_at = @expires WHERE id = @session", ("expires", nextExpiresAt.UtcTicks), ("session", token.SessionId));
            await PruneEndedAsync(sql, now);
            return (new RefreshOutcome(RefreshStatus.Rotated, session), 0);
        });
        if (revoked > 0)
        {
            _liveSessions.Revoked();
        }

        return outcome;
    }

    public async Task<bool> IsSessionLiveAsync(long userId, long sessionId)
    {
        // Read before the query. If it is 5 here and a revocation makes it 6 meanwhile, the answer
        // is remembered under 5 and the next call, reading 6, asks the database again.
        var epoch = _liveSessions.Epoch;
        if (_liveSessions.IsKnownLive(userId, sessionId, epoch))
        {
            return true;
        }

        var live = await ReadAsync(sql => sql.ScalarInt64Async(
            "SELECT COUNT(*) FROM sessions s JOIN users u ON u.id = s.user_id WHERE s.id = @session AND s.user_id = @user AND s.revoked_at IS NULL",
            ("session", sessionId), ("user", userId))) == 1;
        // Only a live answer is remembered; a dead or unknown session costs a query each time.
        if (live)
        {
            _liveSessions.RememberLive(userId, sessionId, epoch);
        }

        return live;
    }

    public async Task SetNameAsync(long userId, string name)
    {
        // Only a new name changes a board.
        var changed = await WriteAsync(sql => sql.ExecuteAsync(
            "UPDATE users SET name = @name WHERE id = @user AND (name IS NULL OR name <> @name)",
            ("name", name), ("user", userId)), atomic: false);
        if (changed > 0)
        {
            Interlocked.Increment(ref _boardsVersion);
        }
    }

    /// <summary>
    /// Boards show score and name, not level, so _boardsVersion stays.
    /// </summary>
    public Task SetLevelAsync(long userId, int level) =>
        WriteAsync(sql => sql.ExecuteAsync("UPDATE users SET level = @level WHERE id = @user", ("level", level), ("user", userId)), atomic: false);

    /// <summary>
    /// With 300 this week, 450 this month and 500 ever, a score of 400 rewrites only the week's
    /// row, and changed is 1. A board without a row for the player gets one whatever the score.
    /// </summary>
    public async Task SubmitScoreAsync(long userId, int score, IReadOnlyList<PeriodKey> periods, DateTimeOffset now)
    {
        // The statement below has three fixed rows: a shorter list would fail on its index and a
        // longer one would lose its tail unnoticed.
        if (periods.Count != 3)
        {
            throw new ArgumentException("a score goes to the three boards at once", nameof(periods));
        }

        // One statement for the three boards, so it is atomic without a transaction of its
        // own. reached_at moves only with a better score, so an equal score later keeps the
        // earlier place.
        var changed = await WriteAsync(sql => sql.ExecuteAsync(
            "INSERT INTO scores (user_id, period, period_key, score, reached_at) VALUES " +
            "(@user, @period0, @key0, @score, @now), (@user, @period1, @key1, @score, @now), (@user, @period2, @key2, @score, @now) " +
            "ON CONFLICT (user_id, period, period_key) DO UPDATE SET score = excluded.score, reached_at = excluded.reached_at " +
            "WHERE excluded.score > scores.score",
            ("user", userId), ("score", score), ("now", now.UtcTicks),
            ("period0", periods[0].Period), ("key0", periods[0].Key),
            ("period1", periods[1].Period), ("key1", periods[1].Key),
            ("period2", periods[2].Period), ("key2", periods[2].Key)), atomic: false);
        if (changed > 0)
        {
            Interlocked.Increment(ref _boardsVersion);
        }
    }

    /// <summary>
    /// user_id settles ties of both score and time, so equal rows keep one order from read to read.
    /// A player with no name comes back with an empty string.
    /// </summary>
    public async Task<IReadOnlyList<ScoreEntry>> TopAsync(PeriodKey period, int limit) =>
        await ReadAsync(sql => sql.QueryAsync(
            "SELECT s.score, u.name FROM scores s JOIN users u ON u.id = s.user_id WHERE s.period = @period AND s.period_key = @key " +
            "ORDER BY s.score DESC, s.reached_at, s.user_id LIMIT @limit",
            reader => new ScoreEntry(reader.GetInt32(0), reader.IsDBNull(1) ? "" : reader.GetString(1)),
            ("period", period.Period), ("key", period.Key), ("limit", limit)));

    public abstract ValueTask DisposeAsync();

    public abstract Task<string?> CheckAsync();

    /// <summary>A connection of the pool, for reads and for migrating.</summary>
    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>
    /// Runs a write and answers once it is committed. <paramref name="atomic"/> false says the
    /// work is one statement, which needs no transaction of its own.
    /// </summary>
    protected virtual async Task<T> WriteAsync<T>(Func<SqlWork, Task<T>> work, bool atomic = true)
    {
        await using var connection = await OpenAsync();
        if (!atomic)
        {
            return await work(new SqlWork(connection, null));
        }

        // If work throws, the commit is skipped and disposing the transaction rolls its statements
        // back.
        await using var transaction = await connection.BeginTransactionAsync();
        var result = await work(new SqlWork(connection, transaction));
        await transaction.CommitAsync();
        return result;
    }

    protected async Task<T> ReadAsync<T>(Func<SqlWork, Task<T>> work)
    {
        await using var connection = await OpenAsync();
        return await work(new SqlWork(connection, null));
    }

    private static Task InsertRefreshToken(SqlWork sql, string hash, long sessionId, DateTimeOffset expiresAt) =>
        sql.ExecuteAsync("INSERT INTO refresh_tokens (token_hash, session_id, expires_at) VALUES (@hash, @session, @expires)",
            ("hash", hash), ("session", sessionId), ("expires", expiresAt.UtcTicks));

    /// <summary>
    /// Null for an unknown hash; token_hash is the primary key, so there is at most one row. The
    /// LEFT JOIN keeps the token when its user is gone, which RotateRefreshAsync can then report as
    /// UserMissing.
    /// </summary>
    private static async Task<StoredRefreshToken?> FindRefreshToken(SqlWork sql, string hash)
    {
        var rows = await sql.QueryAsync(
            "SELECT r.session_id, r.expires_at, r.spent_at, s.user_id, s.device_hash, s.revoked_at, u.id FROM refresh_tokens r " +
            "JOIN sessions s ON s.id = r.session_id LEFT JOIN users u ON u.id = s.user_id WHERE r.token_hash = @hash",
            reader => new StoredRefreshToken(
                SessionId: reader.GetInt64(0),
                ExpiresAt: reader.GetInt64(1),
                SpentAt: reader.IsDBNull(2) ? null : reader.GetInt64(2),
                UserId: reader.GetInt64(3),
                DeviceHash: reader.GetString(4),
                Revoked: !reader.IsDBNull(5),
                UserExists: !reader.IsDBNull(6)),
            ("hash", hash));
        return rows.Count == 0 ? null : rows[0];
    }

    private readonly record struct StoredRefreshToken(long SessionId, long ExpiresAt, long? SpentAt, long UserId, string DeviceHash, bool Revoked, bool UserExists);
}
