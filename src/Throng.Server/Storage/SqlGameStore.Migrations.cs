namespace Throng.Server.Storage;

public abstract partial class SqlGameStore
{
    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync();
        await BeforeMigration(new SqlWork(connection, null));
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var sql = new SqlWork(connection, transaction);
        await LockForMigration(sql);
        await sql.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)");
        var current = await sql.ScalarInt64Async("SELECT COALESCE(MAX(version), 0) FROM schema_version");
        var migrations = Migrations();
        if (current > 0 && current < migrations.Count)
        {
            await KeepCopyBeforeMigration(current);
        }

        for (var version = (int)current + 1; version <= migrations.Count; version++)
        {
            foreach (var statement in migrations[version - 1])
            {
                await sql.ExecuteAsync(statement);
            }

            await sql.ExecuteAsync("INSERT INTO schema_version (version, applied_at) VALUES (@version, @now)",
                ("version", version), ("now", DateTimeOffset.UtcNow.UtcTicks));
        }

        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>The schema's steps in order: entry n brings version n-1 to n. Steps are only ever added.</summary>
    protected abstract IReadOnlyList<string[]> Migrations();

    /// <summary>Settings that cannot change inside a transaction.</summary>
    protected virtual Task BeforeMigration(SqlWork sql) => Task.CompletedTask;

    /// <summary>
    /// A database that has data and is about to change its schema is copied aside first, as it
    /// was, so an upgrade that goes wrong can go back. Called under the migration's lock.
    /// </summary>
    protected virtual Task KeepCopyBeforeMigration(long fromVersion) => Task.CompletedTask;

    /// <summary>Keeps two servers starting together from running the same step twice.</summary>
    protected virtual Task LockForMigration(SqlWork sql) => Task.CompletedTask;

    /// <summary>
    /// A session's end (its newest refresh token's expiry, or the moment it was revoked), so
    /// ended sessions and tokens can be found and pruned by index. The token index comes
    /// first: filling in the ends reads each session's tokens through it.
    /// </summary>
    protected static string[] SessionEnds() =>
    [
        "CREATE INDEX refresh_tokens_by_session ON refresh_tokens (session_id)",
        "CREATE INDEX refresh_tokens_by_expiry ON refresh_tokens (expires_at)",
        "ALTER TABLE sessions ADD COLUMN expires_at BIGINT NOT NULL DEFAULT 0",
        "UPDATE sessions SET expires_at = COALESCE((SELECT MAX(r.expires_at) FROM refresh_tokens r WHERE r.session_id = sessions.id), 0) WHERE revoked_at IS NULL",
        "UPDATE sessions SET expires_at = revoked_at WHERE revoked_at IS NOT NULL",
        "CREATE INDEX sessions_by_expiry ON sessions (expires_at)",
    ];

    /// <summary>The first schema, with the id column written the database's own way.</summary>
    protected static string[] InitialSchema(string idColumn) =>
    [
        $"CREATE TABLE users (id {idColumn}, account_hash TEXT NOT NULL UNIQUE, device_hash TEXT NOT NULL, name TEXT NULL, level INTEGER NOT NULL, created_at BIGINT NOT NULL)",
        $"CREATE TABLE sessions (id {idColumn}, user_id BIGINT NOT NULL REFERENCES users (id), device_hash TEXT NOT NULL, created_at BIGINT NOT NULL, revoked_at BIGINT NULL)",
        "CREATE INDEX sessions_by_user_device ON sessions (user_id, device_hash)",
        "CREATE TABLE refresh_tokens (token_hash TEXT PRIMARY KEY, session_id BIGINT NOT NULL REFERENCES sessions (id), expires_at BIGINT NOT NULL, spent_at BIGINT NULL)",
        "CREATE TABLE scores (user_id BIGINT NOT NULL REFERENCES users (id), period TEXT NOT NULL, period_key TEXT NOT NULL, score INTEGER NOT NULL, reached_at BIGINT NOT NULL, PRIMARY KEY (user_id, period, period_key))",
        "CREATE INDEX scores_by_rank ON scores (period, period_key, score DESC, reached_at)",
    ];
}
