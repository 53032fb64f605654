using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Throng.Server.Storage;

/// <summary>
/// The one connection that writes. Writes queue up while a batch commits; the next batch takes
/// all of them (up to a limit) into one transaction. The request that finds no batch under way
/// commits on its own thread, so a write never waits for another thread to wake; whoever holds
/// the connection commits what queued meanwhile before letting go. Should one write of a batch
/// fail, the batch is rolled back and its writes run again one transaction each, so the failing
/// one is refused alone. A write is answered only after the transaction that holds it is
/// committed and synced, so nothing answered as done can be lost to a crash.
/// </summary>
public sealed class SqliteWriter : IAsyncDisposable
{
    private const int MaxBatch = 256;

    // Batches one thread commits in a row before it hands the rest to another and goes back
    // to its own request.
    private const int MaxBatchesInARow = 16;

    private readonly ConcurrentQueue<IPendingWrite> _queue = new();
    private readonly Dictionary<string, DbCommand> _kept = new(StringComparer.Ordinal);
    private readonly List<IPendingWrite> _batch = new(MaxBatch);
    private readonly string _connectionString;
    private SqliteConnection? _connection;

    // 1 while a thread holds the connection; everything above is touched only by that thread.
    private int _writing;
    private bool _closed;

    public SqliteWriter(string connectionString) => _connectionString = connectionString;

    /// <summary>
    /// Runs the work on the writer's connection. The work must only run statements: the
    /// database's own methods finish at once, and the writer waits for them.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<SqlWork, Task<T>> work)
    {
        var pending = new PendingWrite<T>(work);
        _queue.Enqueue(pending);
        Drain();
        return pending.Task;
    }

    /// <summary>Writes already queued are still committed; later ones are refused.</summary>
    public async ValueTask DisposeAsync()
    {
        await Task.Run(() =>
        {
            var wait = default(SpinWait);
            while (Interlocked.CompareExchange(ref _writing, 1, 0) != 0)
            {
                wait.SpinOnce();
            }

            try
            {
                while (TakeBatch())
                {
                    CommitBatch();
                }

                _closed = true;
                DropConnection();
            }
            finally
            {
                Volatile.Write(ref _writing, 0);
            }
        });
    }

    /// <summary>
    /// Commits what has queued, unless another thread is at it: that one looks at the queue
    /// again after letting go, so nothing queued is ever left behind.
    /// </summary>
    private void Drain()
    {
        while (!_queue.IsEmpty && Interlocked.CompareExchange(ref _writing, 1, 0) == 0)
        {
            var batches = 0;
            try
            {
                while (batches < MaxBatchesInARow && TakeBatch())
                {
                    batches++;
                    if (_closed)
                    {
                        FailBatch(new ObjectDisposedException(nameof(SqliteWriter)));
                    }
                    else
                    {
                        CommitBatch();
                    }
                }
            }
            finally
            {
                Volatile.Write(ref _writing, 0);
            }

            if (batches == MaxBatchesInARow)
            {
                ThreadPool.UnsafeQueueUserWorkItem(writer => writer.Drain(), this, preferLocal: false);
                return;
            }
        }
    }

    private bool TakeBatch()
    {
        _batch.Clear();
        while (_batch.Count < MaxBatch && _queue.TryDequeue(out var next))
        {
            _batch.Add(next);
        }

        return _batch.Count > 0;
    }

    private void CommitBatch()
    {
        try
        {
            _connection ??= Open();
            if (!TryCommit(_connection, _kept, _batch))
            {
                foreach (var pending in _batch)
                {
                    TryCommit(_connection, _kept, [pending]);
                }
            }
        }
        catch (Exception exception)
        {
            // The connection itself failed (disk full, file gone): the batch fails, and the
            // next one starts on a fresh connection. Whatever went wrong, the writes after
            // these must not hang.
            FailBatch(exception);
            DropConnection();
        }
    }

    private void FailBatch(Exception exception)
    {
        foreach (var pending in _batch)
        {
            pending.Fail(exception);
        }
    }

    private void DropConnection()
    {
        foreach (var command in _kept.Values)
        {
            command.Dispose();
        }

        _kept.Clear();
        _connection?.Dispose();
        _connection = null;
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
