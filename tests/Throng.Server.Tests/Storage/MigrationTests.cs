/*
 * Looks at what a server leaves in its database after it has stopped. One test starts a second
 * server on the settings of the first and reads a score back with the token the first one issued;
 * the other opens the SQLite file directly.
 */
using Throng.Server.Hosting;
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
        // The block disposes the first server before the second one starts, so the two never run
        // on the database together.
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
        // Starting and stopping a server is enough to create the database file.
        await using (await ServerUnderTestOn(store.Settings()))
        {
        }

        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(store.Folder, ServerSettings.DatabaseFileName));
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // Write-ahead mode is stored in the database file itself, so a fresh connection reports
        // what the server set.
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", await command.ExecuteScalarAsync());
    }

    private static Task<ServerUnderTest> ServerUnderTestOn(ServerSettings settings) => ServerUnderTest.StartOnAsync(settings);
}
