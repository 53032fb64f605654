/*
 * Turns SQL text and named values into commands for the store. Execute and ScalarInt64 both build
 * theirs through Command and dispose of it once it has run, while the connection and transaction
 * stay the caller's to close.
 */
using System.Data.Common;

namespace Throng.Server.Storage;

public abstract partial class SqlGameStore
{
    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        // Values travel as parameters, never as part of the SQL text; a database NULL has to be
        // passed as DBNull.Value.
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    protected static async Task<int> Execute(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    protected static async Task<long> ScalarInt64(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        // Convert accepts whichever integer type the provider returns. No row gives null, which
        // becomes 0, but a NULL column arrives as DBNull and throws, hence the need for COALESCE
        // in such queries.
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
