using Npgsql;

namespace Throng.ServerLoad;

/// <summary>A fresh schema on the given PostgreSQL server for one run, dropped afterwards.</summary>
public sealed class ThrowawaySchema : IAsyncDisposable
{
    private readonly string _serverConnection;
    private readonly string _name;

    private ThrowawaySchema(string serverConnection, string name)
    {
        _serverConnection = serverConnection;
        _name = name;
        ConnectionString = new NpgsqlConnectionStringBuilder(serverConnection) { SearchPath = name }.ConnectionString;
    }

    /// <summary>The given connection with the schema as its search path.</summary>
    public string ConnectionString { get; }

    public static async Task<ThrowawaySchema> CreateAsync(string serverConnection)
    {
        var schema = new ThrowawaySchema(serverConnection, "load_" + Guid.NewGuid().ToString("N"));
        await schema.RunAsync($"CREATE SCHEMA {schema._name}");
        return schema;
    }

    public ValueTask DisposeAsync() => new(RunAsync($"DROP SCHEMA {_name} CASCADE"));

    // The name is made here from a GUID, never taken from outside.
    private async Task RunAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_serverConnection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
