using Microsoft.Data.Sqlite;
using Throng.Server.Auth;
using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Storage;

/// <summary>Sessions and refresh tokens that can no longer be used are pruned as new ones are written, so the tables keep the size of what is in use.</summary>
public sealed class PruningTests
{
    private const int Rounds = 40;
    private const int AtOnce = 50;

    // The schema of the first release, as its databases hold it.
    private static readonly string[] _firstSchema =
    [
        "CREATE TABLE schema_version (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)",
        "INSERT INTO schema_version (version, applied_at) VALUES (1, 0)",
        "CREATE TABLE users (id INTEGER PRIMARY KEY, account_hash TEXT NOT NULL UNIQUE, device_hash TEXT NOT NULL, name TEXT NULL, level INTEGER NOT NULL, created_at BIGINT NOT NULL)",
        "CREATE TABLE sessions (id INTEGER PRIMARY KEY, user_id BIGINT NOT NULL REFERENCES users (id), device_hash TEXT NOT NULL, created_at BIGINT NOT NULL, revoked_at BIGINT NULL)",
        "CREATE INDEX sessions_by_user_device ON sessions (user_id, device_hash)",
        "CREATE TABLE refresh_tokens (token_hash TEXT PRIMARY KEY, session_id BIGINT NOT NULL REFERENCES sessions (id), expires_at BIGINT NOT NULL, spent_at BIGINT NULL)",
        "CREATE TABLE scores (user_id BIGINT NOT NULL REFERENCES users (id), period TEXT NOT NULL, period_key TEXT NOT NULL, score INTEGER NOT NULL, reached_at BIGINT NOT NULL, PRIMARY KEY (user_id, period, period_key))",
        "CREATE INDEX scores_by_rank ON scores (period, period_key, score DESC, reached_at)",
    ];

    /// <summary>
    /// 2,000 sign-ins, 50 at a time, the clock moving on between rounds: the same 50 devices
    /// signing in again (each ends its earlier session), or 50 new players each round after
    /// the earlier players' tokens have expired.
    /// </summary>
    [Theory]
    [InlineData(StoreKind.Sqlite, false, 2, 2 * AtOnce)]
    [InlineData(StoreKind.Sqlite, true, 31 * 24, AtOnce)]
    [PostgresData(false, 2, 2 * AtOnce)]
    [PostgresData(true, 31 * 24, AtOnce)]
    public async Task ManySignIns_AfterTheEarlierSessionsEnded_DoNotGrowTheTables(StoreKind kind, bool newPlayers, int hoursBetweenRounds, int rowsLeft)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        for (var round = 0; round < Rounds; round++)
        {
            server.Clock.Advance(TimeSpan.FromHours(hoursBetweenRounds));
            await Task.WhenAll(Enumerable.Range(0, AtOnce).Select(i => newPlayers
                ? server.SignInAsync($"player-{round}-{i}", $"device-{round}-{i}")
                : server.SignInAsync($"player-{i}", $"device-{i}")));
        }

        Assert.Equal(newPlayers ? Rounds * AtOnce : AtOnce, await server.Store!.CountAsync("users"));
        Assert.InRange(await server.Store.CountAsync("sessions"), AtOnce, rowsLeft);
        Assert.InRange(await server.Store.CountAsync("refresh_tokens"), AtOnce, rowsLeft);
    }

    /// <summary>Each refresh spends a token and keeps its successor; the spent ones go once they have expired.</summary>
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task ManyRefreshes_KeepOnlyTheTokensStillInTheirLifetime(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind, settings => settings.RefreshTokenLifetime = TimeSpan.FromDays(1));
        var (_, refresh) = await server.SignInAsync("ad-id");
        for (var i = 0; i < 2_000; i++)
        {
            server.Clock.Advance(TimeSpan.FromHours(2));
            refresh = (await server.PostAsync("/auth/refresh", """{"deviceId":"device-1"}""", refresh)).Field("refresh");
        }

        // A day's worth at one every two hours, and those within the hour's grace past it.
        Assert.InRange(await server.Store!.CountAsync("refresh_tokens"), 12, 14);
        Assert.Equal(1, await server.Store.CountAsync("sessions"));
    }

    /// <summary>
    /// A database as the first schema left it: its live session keeps working after the
    /// upgrade (its end is read from its tokens, which are kept while in their lifetime), and
    /// the session it had revoked is pruned with its token.
    /// </summary>
    [Fact]
    public async Task AnUpgradedDatabase_KeepsItsLiveSessions_AndPrunesTheEndedOnes()
    {
        await using var store = await TestStore.CreateAsync(StoreKind.Sqlite);
        var expires = ServerUnderTest.Start.AddDays(20).UtcTicks;
        await using (var connection = new SqliteConnection($"Data Source={store.DatabasePath};Pooling=False"))
        {
            await connection.OpenAsync();
            foreach (var statement in _firstSchema)
            {
                await ExecuteAsync(connection, statement);
            }

            await ExecuteAsync(connection, "INSERT INTO users (id, account_hash, device_hash, name, level, created_at) VALUES (1, 'account', $device, 'Ann', 3, 0)", ("$device", Secrets.Hash("device", "phone")));
            await ExecuteAsync(connection, "INSERT INTO sessions (id, user_id, device_hash, created_at, revoked_at) VALUES (1, 1, $device, 0, 0)", ("$device", Secrets.Hash("device", "old-phone")));
            await ExecuteAsync(connection, "INSERT INTO sessions (id, user_id, device_hash, created_at, revoked_at) VALUES (2, 1, $device, 0, NULL)", ("$device", Secrets.Hash("device", "phone")));
            await ExecuteAsync(connection, "INSERT INTO refresh_tokens (token_hash, session_id, expires_at) VALUES ($hash, 1, $expires)", ("$hash", Secrets.Hash("refresh", "revoked-token")), ("$expires", expires));
            await ExecuteAsync(connection, "INSERT INTO refresh_tokens (token_hash, session_id, expires_at, spent_at) VALUES ($hash, 2, $expires, 0)", ("$hash", Secrets.Hash("refresh", "spent-token")), ("$expires", expires - 1));
            await ExecuteAsync(connection, "INSERT INTO refresh_tokens (token_hash, session_id, expires_at) VALUES ($hash, 2, $expires)", ("$hash", Secrets.Hash("refresh", "live-token")), ("$expires", expires));
        }

        await using var server = await ServerUnderTest.StartOnAsync(store.Settings());
        server.Clock.Advance(TimeSpan.FromHours(2));

        // Another player's sign-in prunes first; Ann's phone then refreshes as before.
        await server.SignInAsync("someone-else", "tablet");
        var rotated = await server.PostAsync("/auth/refresh", """{"deviceId":"phone"}""", "live-token");
        (await server.PostAsync("/api/user/updateLevel", """{"level":4}""", rotated.Field("access"))).AssertOk();
        Assert.Equal(2, await store.CountAsync("sessions"));
        Assert.Equal(4, await store.CountAsync("refresh_tokens"));
    }

    private static async Task ExecuteAsync(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        await command.ExecuteNonQueryAsync();
    }
}
