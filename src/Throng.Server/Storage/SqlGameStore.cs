using System.Data.Common;
using Throng.Server.Leaderboards;

namespace Throng.Server.Storage;

/// <summary>
/// The store in the SQL both databases speak (upserts, RETURNING, @parameters); a subclass
/// only opens connections and writes its own table definitions. Every value goes in as a
/// parameter, never into the SQL text.
/// </summary>
public abstract partial class SqlGameStore : IGameStore
{
    public async Task<StoredSession> SignInAsync(string accountHash, string deviceHash, string refreshHash, DateTimeOffset refreshExpiresAt, DateTimeOffset now)
    {
        using var writer = await EnterWriterAsync();
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var userId = await ScalarInt64(connection, transaction,
            "INSERT INTO users (account_hash, device_hash, level, created_at) VALUES (@account, @device, 0, @now) " +
            "ON CONFLICT (account_hash) DO UPDATE SET device_hash = excluded.device_hash RETURNING id",
            ("account", accountHash), ("device", deviceHash), ("now", now.UtcTicks));
        await Execute(connection, transaction,
            "UPDATE sessions SET revoked_at = @now WHERE user_id = @user AND device_hash = @device AND revoked_at IS NULL",
            ("now", now.UtcTicks), ("user", userId), ("device", deviceHash));
        var sessionId = await ScalarInt64(connection, transaction,
            "INSERT INTO sessions (user_id, device_hash, created_at) VALUES (@user, @device, @now) RETURNING id",
            ("user", userId), ("device", deviceHash), ("now", now.UtcTicks));
        await InsertRefreshToken(connection, transaction, refreshHash, sessionId, refreshExpiresAt);
        await transaction.CommitAsync();
        return new StoredSession(userId, sessionId);
    }

    public async Task<RefreshOutcome> RotateRefreshAsync(string refreshHash, string deviceHash, string nextRefreshHash, DateTimeOffset nextExpiresAt, DateTimeOffset now)
    {
        using var writer = await EnterWriterAsync();
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var found = await FindRefreshToken(connection, transaction, refreshHash);
        if (found is not { } token)
        {
            return new RefreshOutcome(RefreshStatus.Invalid, default);
        }

        // A refusal writes nothing, so a token sent from the wrong device or too late cannot
        // be used by a stranger to spend it and end its holder's session. Only a token spent
        // before ends the session: someone else may hold it.
        var session = new StoredSession(token.UserId, token.SessionId);
        if (token.SpentAt == null && (token.Revoked || token.ExpiresAt <= now.UtcTicks || token.DeviceHash != deviceHash))
        {
            return new RefreshOutcome(RefreshStatus.Invalid, session);
        }

        if (token.SpentAt == null && !token.UserExists)
        {
            return new RefreshOutcome(RefreshStatus.UserMissing, session);
        }

        var spentNow = token.SpentAt == null && await Execute(connection, transaction,
            "UPDATE refresh_tokens SET spent_at = @now WHERE token_hash = @hash AND spent_at IS NULL",
            ("now", now.UtcTicks), ("hash", refreshHash)) == 1;
        if (!spentNow)
        {
            await Execute(connection, transaction, "UPDATE sessions SET revoked_at = @now WHERE id = @session AND revoked_at IS NULL",
                ("now", now.UtcTicks), ("session", token.SessionId));
            await transaction.CommitAsync();
            return new RefreshOutcome(RefreshStatus.Replayed, session);
        }

        await InsertRefreshToken(connection, transaction, nextRefreshHash, token.SessionId, nextExpiresAt);
        await transaction.CommitAsync();
        return new RefreshOutcome(RefreshStatus.Rotated, session);
    }

    public async Task<bool> IsSessionLiveAsync(long userId, long sessionId)
    {
        await using var connection = await OpenAsync();
        return await ScalarInt64(connection, null,
            "SELECT COUNT(*) FROM sessions s JOIN users u ON u.id = s.user_id WHERE s.id = @session AND s.user_id = @user AND s.revoked_at IS NULL",
            ("session", sessionId), ("user", userId)) == 1;
    }

    public async Task SetNameAsync(long userId, string name)
    {
        using var writer = await EnterWriterAsync();
        await using var connection = await OpenAsync();
        await Execute(connection, null, "UPDATE users SET name = @name WHERE id = @user", ("name", name), ("user", userId));
    }

    public async Task SetLevelAsync(long userId, int level)
    {
        using var writer = await EnterWriterAsync();
        await using var connection = await OpenAsync();
        await Execute(connection, null, "UPDATE users SET level = @level WHERE id = @user", ("level", level), ("user", userId));
    }

    public async Task SubmitScoreAsync(long userId, int score, IReadOnlyList<PeriodKey> periods, DateTimeOffset now)
    {
        using var writer = await EnterWriterAsync();
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        foreach (var period in periods)
        {
            // reached_at moves only with a better score, so an equal score later keeps the earlier place.
            await Execute(connection, transaction,
                "INSERT INTO scores (user_id, period, period_key, score, reached_at) VALUES (@user, @period, @key, @score, @now) " +
                "ON CONFLICT (user_id, period, period_key) DO UPDATE SET score = excluded.score, reached_at = excluded.reached_at " +
                "WHERE excluded.score > scores.score",
                ("user", userId), ("period", period.Period), ("key", period.Key), ("score", score), ("now", now.UtcTicks));
        }

        await transaction.CommitAsync();
    }

    public async Task<IReadOnlyList<ScoreEntry>> TopAsync(PeriodKey period, int limit)
    {
        await using var connection = await OpenAsync();
        await using var command = Command(connection, null,
            "SELECT s.score, u.name FROM scores s JOIN users u ON u.id = s.user_id WHERE s.period = @period AND s.period_key = @key " +
            "ORDER BY s.score DESC, s.reached_at, s.user_id LIMIT @limit",
            ("period", period.Period), ("key", period.Key), ("limit", limit));
        await using var reader = await command.ExecuteReaderAsync();
        var entries = new List<ScoreEntry>();
        while (await reader.ReadAsync())
        {
            entries.Add(new ScoreEntry(reader.GetInt32(0), reader.IsDBNull(1) ? "" : reader.GetString(1)));
        }

        return entries;
    }

    public abstract ValueTask DisposeAsync();

    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>Held around every write; a database whose writers only queue on a lock anyway takes them one at a time here.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriterAsync() => ValueTask.FromResult<IDisposable?>(null);

    private static Task InsertRefreshToken(DbConnection connection, DbTransaction transaction, string hash, long sessionId, DateTimeOffset expiresAt) =>
        Execute(connection, transaction, "INSERT INTO refresh_tokens (token_hash, session_id, expires_at) VALUES (@hash, @session, @expires)",
            ("hash", hash), ("session", sessionId), ("expires", expiresAt.UtcTicks));

    private static async Task<StoredRefreshToken?> FindRefreshToken(DbConnection connection, DbTransaction transaction, string hash)
    {
        await using var command = Command(connection, transaction,
            "SELECT r.session_id, r.expires_at, r.spent_at, s.user_id, s.device_hash, s.revoked_at, u.id FROM refresh_tokens r " +
            "JOIN sessions s ON s.id = r.session_id LEFT JOIN users u ON u.id = s.user_id WHERE r.token_hash = @hash",
            ("hash", hash));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
        {
            return null;
        }

        return new StoredRefreshToken(
            SessionId: reader.GetInt64(0),
            ExpiresAt: reader.GetInt64(1),
            SpentAt: reader.IsDBNull(2) ? null : reader.GetInt64(2),
            UserId: reader.GetInt64(3),
            DeviceHash: reader.GetString(4),
            Revoked: !reader.IsDBNull(5),
            UserExists: !reader.IsDBNull(6));
    }

    private readonly record struct StoredRefreshToken(long SessionId, long ExpiresAt, long? SpentAt, long UserId, string DeviceHash, bool Revoked, bool UserExists);
}
