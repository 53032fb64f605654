using System.Data.Common;
using Npgsql;

namespace Throng.Server.Storage;

/// <summary>A shared database, for a server that more than one machine's players reach.</summary>
public sealed class PostgresGameStore(string connectionString) : SqlGameStore
{
    // Any number of ours, the same for every server, so they queue on one lock while migrating.
    private const long MigrationLockId = 0x5448524F4E47;

    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(connectionString);

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    protected override async Task<DbConnection> OpenAsync() => await _dataSource.OpenConnectionAsync();

    protected override Task LockForMigration(DbConnection connection, DbTransaction transaction) =>
        Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@id)", ("id", MigrationLockId));

    protected override IReadOnlyList<string[]> Migrations() =>
    [
        InitialSchema("BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY"),
    ];
}
