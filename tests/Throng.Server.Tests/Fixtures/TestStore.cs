using Npgsql;
using Throng.Server.Hosting;

namespace Throng.Server.Tests.Fixtures;

/// <summary>
/// A database of its own for one test: a SQLite file in a temporary folder, or a fresh schema
/// on the PostgreSQL server of THRONG_TEST_POSTGRES, dropped afterwards.
/// </summary>
public sealed class TestStore : IAsyncDisposable
{
    private readonly string? _schema;

    private TestStore(StoreKind kind, string folder, string? schema)
    {
        Kind = kind;
        Folder = folder;
        _schema = schema;
    }

    public StoreKind Kind { get; }

    public string Folder { get; }

    public static async Task<TestStore> CreateAsync(StoreKind kind)
    {
        var folder = Directory.CreateTempSubdirectory("throng-server-").FullName;
        if (kind == StoreKind.Sqlite)
        {
            return new TestStore(kind, folder, null);
        }

        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(PostgresDataAttribute.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
        await command.ExecuteNonQueryAsync();
        return new TestStore(kind, folder, schema);
    }

    public ServerSettings Settings() => new()
    {
        Port = 0,
        DataFolder = Folder,
        Database = Kind == StoreKind.Sqlite ? DatabaseKind.Sqlite : DatabaseKind.Postgres,
        ConnectionString = _schema == null ? null : new NpgsqlConnectionStringBuilder(PostgresDataAttribute.ConnectionString) { SearchPath = _schema }.ToString(),
        SigningKey = Convert.ToBase64String(new byte[32].Select((_, i) => (byte)(i * 7 + 1)).ToArray()),
        RateLimitPermits = 10_000,
    };

    public async ValueTask DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (_schema != null)
        {
            await using var connection = new NpgsqlConnection(PostgresDataAttribute.ConnectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", connection);
            await command.ExecuteNonQueryAsync();
        }

        Directory.Delete(Folder, recursive: true);
    }
}
