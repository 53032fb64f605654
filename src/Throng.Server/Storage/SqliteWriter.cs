using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Throng.Server.Storage;

/// <summary>
/// The one connection that writes, on a thread of its own. Writes queue up while a batch
/// commits; the next batch takes all of them (up to a limit) into one transaction. Should one
/// of them fail, the batch is rolled back and its writes run again one transaction each, so the
/// failing one is refused alone. A write is answered only after the transaction that holds it
/// is committed and synced, so nothing answered as done can be lost to a crash.
/// </summary>
public sealed class SqliteWriter : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly BlockingCollection<IPendingWrite> _queue = [];
    private readonly string _connectionString;
    private readonly Thread _thread;

    public SqliteWriter(string connectionString)
    {
        _connectionString = connectionString;
        _thread = new Thread(Run) { IsBackground = true, Name = "SQLite writer" };
        _thread.Start();
    }

    /// <summary>
    /// Runs the work on the writer's connection. The work must only run statements: the
    /// database's own methods finish at once, and the writer waits for them.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<SqlWork, Task<T>> work)
    {
        var pending = new PendingWrite<T>(work);
        try
        {
            _queue.Add(pending);
        }
        catch (InvalidOperationException)
        {
            return Task.FromException<T>(new ObjectDisposedException(nameof(SqliteWriter)));
        }

        return pending.Task;
    }

    /// <summary>Writes already queued are still committed; later ones are refused.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.CompleteAdding();
        await Task.Run(_thread.Join);
        _queue.Dispose();
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        var kept = new Dictionary<string, DbCommand>(StringComparer.Ordinal);
        var batch = new List<IPendingWrite>(MaxBatch);
        try
        {
            while (_queue.TryTake(out var first, Timeout.Infinite))
            {
                batch.Add(first);
                while (batch.Count < MaxBatch && _queue.TryTake(out var next))
                {
                    batch.Add(next);
                }

                try
                {
                    connection ??= Open();
                    if (!TryCommit(connection, kept, batch))
                    {
                        foreach (var pending in batch)
                        {
                            TryCommit(connection, kept, [pending]);
                        }
                    }
                }
                catch (Exception exception)
                {
                    // The connection itself failed (disk full, file gone): the batch fails,
                    // and the next one starts on a fresh connection. Whatever went wrong, the
                    // loop goes on: the writes after these must not hang.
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

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();

        // The log is synced at every commit, so a committed batch survives a power cut too.
        using var full = connection.CreateCommand();
        full.CommandText = "PRAGMA synchronous = FULL";
        full.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Runs the writes in one transaction and answers them once it is committed. False when
    /// one of them failed: then nothing is kept and none is answered. A batch of one answers
    /// its failure instead.
    /// </summary>
    private static bool TryCommit(SqliteConnection connection, Dictionary<string, DbCommand> kept, List<IPendingWrite> batch)
    {
        using (var transaction = connection.BeginTransaction())
        {
            var sql = new SqlWork(connection, transaction, kept);
            foreach (var pending in batch)
            {
                try
                {
                    pending.Run(sql);
                }
                catch (Exception exception) when (exception is not SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_FULL or SQLitePCL.raw.SQLITE_IOERR or SQLitePCL.raw.SQLITE_CANTOPEN })
                {
                    transaction.Rollback();
                    if (batch.Count > 1)
                    {
                        return false;
                    }

                    pending.Fail(exception);
                    return true;
                }
            }

            transaction.Commit();
        }

        foreach (var pending in batch)
        {
            pending.Complete();
        }

        return true;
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
        void Run(SqlWork sql);

        /// <summary>Its transaction is committed: answer with the result.</summary>
        void Complete();

        void Fail(Exception exception);
    }

    private sealed class PendingWrite<T>(Func<SqlWork, Task<T>> work) : IPendingWrite
    {
        private readonly TaskCompletionSource<T> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Task => _answer.Task;

        public void Run(SqlWork sql) => _result = work(sql).GetAwaiter().GetResult();

        public void Complete() => _answer.TrySetResult(_result!);

        public void Fail(Exception exception) => _answer.TrySetException(exception);
    }
}
