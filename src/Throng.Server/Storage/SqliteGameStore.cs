using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Throng.Server.Storage;

/// <summary>One file in the data folder, in write-ahead mode so reads never wait for a write.</summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);
    private readonly WriterRelease _release;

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
        _release = new WriterRelease(_writer);
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        _writer.Dispose();
        return ValueTask.CompletedTask;
    }

    protected override async Task<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        return connection;
    }

    // SQLite lets one writer in at a time and makes the others retry with sleeps; queueing
    // them here instead took the p99 of score updates from about 300 ms to about 8 ms (16
    // clients on loopback, bench/Throng.ServerLoad).
    protected override async ValueTask<IDisposable?> EnterWriterAsync()
    {
        await _writer.WaitAsync();
        return _release;
    }

    // The journal mode is kept in the file, so setting it on every start costs nothing.
    protected override Task BeforeMigration(DbConnection connection) => Execute(connection, null, "PRAGMA journal_mode = WAL");

    protected override IReadOnlyList<string[]> Migrations() =>
    [
        InitialSchema("INTEGER PRIMARY KEY"),
    ];

    private sealed class WriterRelease(SemaphoreSlim writer) : IDisposable
    {
        public void Dispose() => writer.Release();
    }
}
