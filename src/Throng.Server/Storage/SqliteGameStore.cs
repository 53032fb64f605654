using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Throng.Server.Storage;

/// <summary>One file in the data folder, in write-ahead mode so reads never wait for a write.</summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly string _connectionString;

    public SqliteGameStore(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            ForeignKeys = true,
            Pooling = true,

            // Also how long a writer waits for another writer's lock.
            DefaultTimeout = 30,
        }.ToString();
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }

    protected override async Task<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        return connection;
    }

    // The journal mode is kept in the file, so setting it on every start costs nothing.
    protected override Task BeforeMigration(DbConnection connection) => Execute(connection, null, "PRAGMA journal_mode = WAL");

    protected override IReadOnlyList<string[]> Migrations() =>
    [
        InitialSchema("INTEGER PRIMARY KEY"),
    ];
}
