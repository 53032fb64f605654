using System.Data.Common;
using Npgsql;

namespace Throng.Server.Storage;

/// <summary>A shared database, for a server that more than one machine's players reach.</summary>
public sealed class PostgresGameStore(string connectionString, TimeSpan trustWindow) : SqlGameStore(trustWindow)
{
    // Any number of ours, the same for every server, so they queue on one lock while migrating.
    private const long MigrationLockId = 0x5448524F4E47;

    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(WithPreparedStatements(connectionString));

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    protected override string SkipLocked => " FOR UPDATE SKIP LOCKED";

    /// <summary>A read of the schema's own table: the database answers and our schema is there.</summary>
    public override async Task<string?> CheckAsync()
    {
        await ReadAsync(sql => sql.ScalarInt64Async("SELECT COUNT(*) FROM schema_version"));
        return null;
    }

    protected override async Task<DbConnection> OpenAsync() => await _dataSource.OpenConnectionAsync();

    protected override Task LockForMigration(SqlWork sql) => sql.ExecuteAsync("SELECT pg_advisory_xact_lock(@id)", ("id", MigrationLockId));

    protected override IReadOnlyList<string[]> Migrations() =>
    [
        InitialSchema("BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY"),
        SessionEnds(),
    ];

    /// <summary>Our few statements are prepared once per pooled connection, unless the operator chose otherwise.</summary>
    private static string WithPreparedStatements(string connectionString)
    {
        if (connectionString.Replace(" ", "", StringComparison.Ordinal).Contains("MaxAutoPrepare", StringComparison.OrdinalIgnoreCase))
        {
            return connectionString;
        }

        return new NpgsqlConnectionStringBuilder(connectionString) { MaxAutoPrepare = 32 }.ConnectionString;
    }
}
