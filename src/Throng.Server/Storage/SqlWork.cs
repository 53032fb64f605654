using System.Data.Common;
using System.Globalization;

namespace Throng.Server.Storage;

/// <summary>
/// Statements on one connection, inside its transaction when there is one. On a connection
/// that lives as long as the store, each statement is prepared once and kept by its text;
/// on a borrowed one it is made and dropped each time. Every value goes in as a parameter,
/// never into the SQL text, and a given text always comes with the same parameters in the same
/// order.
/// </summary>
public sealed class SqlWork(DbConnection connection, DbTransaction? transaction, Dictionary<string, DbCommand>? kept = null)
{
    public DbTransaction? Transaction { get; } = transaction;

    public async Task<int> ExecuteAsync(string sql, params (string Name, object Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            return await command.ExecuteNonQueryAsync();
        }
        finally
        {
            await DropAsync(command);
        }
    }

    public async Task<long> ScalarInt64Async(string sql, params (string Name, object Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        }
        finally
        {
            await DropAsync(command);
        }
    }

    /// <summary>Every row, each turned into a value by <paramref name="row"/>.</summary>
    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> row, params (string Name, object Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            await using var reader = await command.ExecuteReaderAsync();
            var rows = new List<T>();
            while (await reader.ReadAsync())
            {
                rows.Add(row(reader));
            }

            return rows;
        }
        finally
        {
            await DropAsync(command);
        }
    }

    private DbCommand Command(string sql, (string Name, object Value)[] parameters)
    {
        if (kept != null && kept.TryGetValue(sql, out var command))
        {
            command.Transaction = Transaction;
            for (var i = 0; i < parameters.Length; i++)
            {
                command.Parameters[i].Value = parameters[i].Value;
            }

            return command;
        }

        command = connection.CreateCommand();
        command.Transaction = Transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        if (kept != null)
        {
            command.Prepare();
            kept[sql] = command;
        }

        return command;
    }

    private ValueTask DropAsync(DbCommand command) => kept == null ? command.DisposeAsync() : ValueTask.CompletedTask;
}
