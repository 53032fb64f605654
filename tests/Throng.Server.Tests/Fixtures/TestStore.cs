/*
 * Gives a test an isolated database and ways to look into it without going through the server.
 * CreateAsync makes a temporary folder and, for PostgreSQL, a schema with a random name; Settings
 * then points a server at them. SnapshotAsync and CountAsync open connections of their own, and
 * need the tables to exist, so a server must have started on the database first. DisposeAsync must
 * come after that server has stopped.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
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

        // The prefix makes the name start with a letter, and "N" formats the GUID as 32 lowercase
        // hex digits, so it needs no quoting in SQL. It is put into the statement as text because
        // an identifier cannot be a parameter.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(PostgresDataAttribute.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
        await command.ExecuteNonQueryAsync();
        return new TestStore(kind, folder, schema);
    }

    /// <summary>
    /// Builds a new object on each call, so adjusting one leaves the next untouched. Port 0 lets
    /// the system pick a free port, and the search path sends unqualified table names to this
    /// test's schema. The key bytes follow a fixed formula (1, 8, 15, up to 218), so two servers on
    /// one store accept each other's tokens. The high permit count leaves room for tests that send
    /// hundreds of requests.
    /// </summary>
    public ServerSettings Settings() => new()
    {
        Port = 0,
        DataFolder = Folder,
        Database = Kind == StoreKind.Sqlite ? DatabaseKind.Sqlite : DatabaseKind.Postgres,
        ConnectionString = _schema == null ? null : new NpgsqlConnectionStringBuilder(PostgresDataAttribute.ConnectionString) { SearchPath = _schema }.ToString(),
        SigningKey = Convert.ToBase64String(new byte[32].Select((_, i) => (byte)(i * 7 + 1)).ToArray()),
        RateLimitPermits = 10_000,
    };

    /// <summary>Every row of every table as one line of text, sorted, so two snapshots are equal exactly when nothing stored changed.</summary>
    public async Task<string[]> SnapshotAsync()
    {
        await using var connection = await ReadOnlyAsync();
        var rows = new List<string>();
        // A fixed list: a table added to the database is compared only once it is named here.
        foreach (var table in new[] { "schema_version", "users", "sessions", "refresh_tokens", "scores" })
        {
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT * FROM " + table;
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                var values = new string[reader.FieldCount];
                for (var i = 0; i < values.Length; i++)
                {
                    // The invariant culture keeps numbers and dates the same text whatever the
                    // machine's locale.
                    values[i] = reader.IsDBNull(i) ? "NULL" : Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture)!;
                }

                rows.Add(table + ": " + string.Join("|", values));
            }
        }

        // The queries have no ORDER BY, so the database may return rows in any order; sorting
        // makes snapshots comparable.
        rows.Sort(StringComparer.Ordinal);
        return [.. rows];
    }

    private async Task<DbConnection> ReadOnlyAsync()
    {
        // Without pooling, closing the connection releases the SQLite file at once, and read-only
        // mode raises an error on a missing file where the default mode would create it. The
        // caller disposes the connection.
        DbConnection connection = Kind == StoreKind.Sqlite
            ? new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString())
            : new NpgsqlConnection(Settings().ConnectionString);
        await connection.OpenAsync();
        return connection;
    }

    public async Task<long> CountAsync(string table)
    {
        await using var connection = await ReadOnlyAsync();
        await using var command = connection.CreateCommand();
        // The name is joined into the SQL as it stands, so pass a table name written in the test.
        command.CommandText = "SELECT COUNT(*) FROM " + table;
        return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    public string DatabasePath => Path.Combine(Folder, ServerSettings.DatabaseFileName);

    public async ValueTask DisposeAsync()
    {
        // Pooled connections keep the SQLite file open after they are closed, which can stop the
        // folder from being deleted.
        SqliteConnection.ClearAllPools();
        if (_schema != null)
        {
            await using var connection = new NpgsqlConnection(PostgresDataAttribute.ConnectionString);
            await connection.OpenAsync();
            // CASCADE is needed because the schema still holds the server's tables.
            await using var command = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", connection);
            await command.ExecuteNonQueryAsync();
        }

        Directory.Delete(Folder, recursive: true);
    }
}
