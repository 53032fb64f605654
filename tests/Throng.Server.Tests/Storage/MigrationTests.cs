/*
 * Checks what a SQLite or PostgreSQL database goes through when a server or store opens it: data
 * survives a restart, SQLite ends up in write-ahead mode, and a SQLite file is copied aside before
 * its schema changes. The first two tests go through a whole server, while the copy test drives
 * SqliteGameStore directly so that it can add a schema step. Each store or server is disposed
 * before the file is opened again, and results are then read by plain SQL.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Throng.Server.Hosting;
using Throng.Server.Storage;
using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Storage;

public sealed class MigrationTests
{
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task RestartOnTheSameDatabase_KeepsTheData(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        var settings = store.Settings();
        string access;
        await using (var first = await ServerUnderTestOn(settings))
        {
            access = await first.PlayerAsync("Ann", 77);
        }

        // A second start finds the schema at its version and runs no step twice.
        await using var second = await ServerUnderTestOn(settings);
        Assert.Equal([(77, "Ann")], await second.BoardAsync("ever", access));
    }

    [Fact]
    public async Task Sqlite_RunsInWriteAheadMode()
    {
        await using var store = await TestStore.CreateAsync(StoreKind.Sqlite);
        // Starting and stopping is all that is needed: SQLite records write-ahead mode in the file
        // itself, so the separate connection below still sees it.
        await using (await ServerUnderTestOn(store.Settings()))
        {
        }

        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(store.Folder, ServerSettings.DatabaseFileName));
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", await command.ExecuteScalarAsync());
    }

    /// <summary>
    /// Only a database with data whose schema is about to change is copied aside, and the copy
    /// is that database as the older version left it: its data, its schema version, not the new step.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)] // a fresh file has nothing to keep
    [InlineData(true, false, 0)] // an up-to-date schema changes nothing
    [InlineData(true, true, 1)]
    public async Task Sqlite_CopiesTheDatabaseAsideBeforeItsSchemaChanges(bool existing, bool laterSchema, int copies)
    {
        await using var folder = await TestStore.CreateAsync(StoreKind.Sqlite);
        var path = Path.Combine(folder.Folder, ServerSettings.DatabaseFileName);
        // The outer array lists steps and the inner one the statements of a step, so this is one
        // step and raises the version by one.
        string[][] laterStep = [["CREATE TABLE later_step (id INTEGER)"]];
        // Read rather than written as a number, so the test holds when a step is added. The helper
        // uses a file of its own, leaving the path under test absent for the fresh-file case.
        var shipped = await ShippedSchemaVersionAsync(folder.Folder);
        var versionBefore = existing ? shipped : 0;
        // If the shipped version were 3, the last case would go from 3 to 4 and expect one copy
        // marked v3.
        var versionAfter = shipped + (laterSchema ? 1 : 0);
        if (existing)
        {
            await using var before = new SqliteGameStore(path, TimeSpan.Zero);
            await before.MigrateAsync(CancellationToken.None);
            // Puts one row in users, which the count on the copy looks for below.
            await before.SignInAsync("account", "device", "refresh", ServerUnderTest.Start.AddDays(1), ServerUnderTest.Start);
        }

        await using (var after = new SqliteGameStore(path, TimeSpan.Zero, laterSchema ? laterStep : []))
        {
            await after.MigrateAsync(CancellationToken.None);
        }

        Assert.Equal(versionAfter, await ScalarAsync(path, "SELECT MAX(version) FROM schema_version"));
        // The pattern starts with the database's file name, so the helper's "shipped-" file can't
        // match.
        var kept = Directory.GetFiles(folder.Folder, ServerSettings.DatabaseFileName + ".v*.bak");
        Assert.Equal(copies, kept.Length);
        foreach (var copy in kept)
        {
            Assert.StartsWith($"{ServerSettings.DatabaseFileName}.v{versionBefore}-", Path.GetFileName(copy), StringComparison.Ordinal);
            Assert.Equal(versionBefore, await ScalarAsync(copy, "SELECT MAX(version) FROM schema_version"));
            Assert.Equal(1, await ScalarAsync(copy, "SELECT COUNT(*) FROM users"));
            Assert.Equal(0, await ScalarAsync(copy, "SELECT COUNT(*) FROM sqlite_master WHERE name = 'later_step'"));
        }
    }

    private static async Task<long> ScalarAsync(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file instead of keeping a
        // handle open in the pool.
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        // A query without rows yields null and so 0, but MAX over an empty table yields DBNull,
        // which throws here.
        return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    private static Task<ServerUnderTest> ServerUnderTestOn(ServerSettings settings) => ServerUnderTest.StartOnAsync(settings);

    // The schema version the server ships with, read from a store made for the purpose.
    private static async Task<long> ShippedSchemaVersionAsync(string folder)
    {
        var path = Path.Combine(folder, "shipped-" + ServerSettings.DatabaseFileName);
        await using (var store = new SqliteGameStore(path, TimeSpan.Zero))
        {
            await store.MigrateAsync(CancellationToken.None);
        }

        return await ScalarAsync(path, "SELECT MAX(version) FROM schema_version");
    }
}
