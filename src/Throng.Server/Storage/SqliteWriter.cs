using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Throng.Server.Storage;

/// <summary>
/// The one connection that writes. Writes queue up while a batch commits; the next batch takes
/// all of them (up to a limit) into one transaction, each inside a savepoint of its own so one
/// that fails is undone alone. A write is answered only after its batch is committed and
/// synced, so nothing answered as done can be lost to a crash.
/// </summary>
public sealed class SqliteWriter : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly Channel<IPendingWrite> _queue = Channel.CreateUnbounded<IPendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly string _connectionString;
    private readonly Task _loop;

    public SqliteWriter(string connectionString)
    {
        _connectionString = connectionString;
        _loop = Task.Run(RunAsync);
    }

    public Task<T> WriteAsync<T>(Func<SqlWork, Task<T>> work)
    {
        var pending = new PendingWrite<T>(work);
        return _queue.Writer.TryWrite(pending) ? pending.Task : Task.FromException<T>(new ObjectDisposedException(nameof(SqliteWriter)));
    }

    /// <summary>Writes already queued are still committed; later ones are refused.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
    }

    private async Task RunAsync()
    {
        SqliteConnection? connection = null;
        var kept = new Dictionary<string, DbCommand>(StringComparer.Ordinal);
        var batch = new List<IPendingWrite>(MaxBatch);
        try
        {
            while (await _queue.Reader.WaitToReadAsync())
            {
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var next))
                {
                    batch.Add(next);
                }

                try
                {
                    connection ??= await OpenAsync();
                    await CommitAsync(connection, kept, batch);
                }
                catch (Exception exception)
                {
                    // The batch is rolled back; its writes fail and the connection starts afresh.
                    // Whatever went wrong, the loop goes on: the writes after these must not hang.
                    foreach (var pending in batch)
                    {
                        pending.Fail(exception);
                    }

                    DropCommands(kept);
                    connection?.Dispose();
                    connection = null;
                }

                batch.Clear();
            }
        }
        finally
        {
            DropCommands(kept);
            connection?.Dispose();
        }
    }

    private async Task<SqliteConnection> OpenAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();

        // The log is synced at every commit, so a committed batch survives a power cut too.
        await using var full = connection.CreateCommand();
        full.CommandText = "PRAGMA synchronous = FULL";
        await full.ExecuteNonQueryAsync();
        return connection;
    }

    private static async Task CommitAsync(SqliteConnection connection, Dictionary<string, DbCommand> kept, List<IPendingWrite> batch)
    {
        await using (var transaction = (SqliteTransaction)await connection.BeginTransactionAsync())
        {
            var sql = new SqlWork(connection, transaction, kept);
            foreach (var pending in batch)
            {
                transaction.Save("write");
                try
                {
                    await pending.RunAsync(sql);
                    transaction.Release("write");
                }
                catch (Exception exception)
                {
                    transaction.Rollback("write");
                    transaction.Release("write");
                    pending.Refuse(exception);
                }
            }

            transaction.Commit();
        }

        foreach (var pending in batch)
        {
            pending.Complete();
        }
    }

    private static void DropCommands(Dictionary<string, DbCommand> kept)
    {
        foreach (var command in kept.Values)
        {
            command.Dispose();
        }

        kept.Clear();
    }

    private interface IPendingWrite
    {
        Task RunAsync(SqlWork sql);

        /// <summary>This write failed; the others of its batch go on.</summary>
        void Refuse(Exception exception);

        /// <summary>The batch is committed: answer with the result, or with the refusal.</summary>
        void Complete();

        /// <summary>The batch as a whole failed.</summary>
        void Fail(Exception exception);
    }

    private sealed class PendingWrite<T>(Func<SqlWork, Task<T>> work) : IPendingWrite
    {
        private readonly TaskCompletionSource<T> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _refusal;

        public Task<T> Task => _answer.Task;

        public async Task RunAsync(SqlWork sql) => _result = await work(sql);

        public void Refuse(Exception exception) => _refusal = exception;

        public void Complete()
        {
            if (_refusal != null)
            {
                _answer.TrySetException(_refusal);
            }
            else
            {
                _answer.TrySetResult(_result!);
            }
        }

        public void Fail(Exception exception) => _answer.TrySetException(exception);
    }
}
