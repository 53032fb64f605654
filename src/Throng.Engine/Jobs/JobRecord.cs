using System.Runtime.ExceptionServices;

namespace Throng.Engine.Jobs;

/// <summary>
/// The bookkeeping of one scheduled job: its pending dependencies, the jobs waiting on it and
/// its batches. Records are pooled per job type, so scheduling allocates nothing once warm.
/// A record goes back to its pool only when it finished, every queued ticket for it has been
/// taken and nothing failed; a failed record stays put so every handle to it can rethrow.
/// </summary>
internal abstract class JobRecord
{
    private readonly object _gate = new();
    private JobRecord[] _dependents = new JobRecord[4];
    private int _dependentCount;
    private volatile int _version = 1;
    private volatile bool _finished;
    private int _pendingDependencies;
    private int _remainingBatches;
    private int _nextBatch;
    private int _batchCount;
    private int _holds;
    private int _ticketsLeft;
    private Exception? _exception;

    public bool IsFinished(int version) => _version != version || _finished;

    public bool IsFinishedWithoutFault(int version) =>
        _version != version || (_finished && Volatile.Read(ref _exception) == null);

    public void ThrowIfFaulted(int version)
    {
        var exception = Volatile.Read(ref _exception);
        if (exception != null && _version == version)
        {
            ExceptionDispatchInfo.Capture(exception).Throw();
        }
    }

    /// <summary>
    /// Runs batches until none is left. Called once per ticket the scheduler queued. While
    /// batches remain unclaimed, each ticket taken puts out one more, so helpers join as fast as
    /// threads pick tickets up and a small job is not fought over by every worker at once.
    /// </summary>
    public void RunTicket()
    {
        if (Volatile.Read(ref _nextBatch) < _batchCount - 1 && Interlocked.Decrement(ref _ticketsLeft) >= 0)
        {
            Interlocked.Increment(ref _holds);
            JobScheduler.Enqueue(this, 1, helpers: 1);
        }

        while (true)
        {
            var batch = Interlocked.Increment(ref _nextBatch) - 1;
            if (batch >= _batchCount)
            {
                break;
            }

            try
            {
                ExecuteBatch(batch);
            }
            catch (Exception exception)
            {
                Interlocked.CompareExchange(ref _exception, exception, null);
            }

            if (Interlocked.Decrement(ref _remainingBatches) == 0)
            {
                Finish();
            }
        }

        ReleaseHold();
    }

    protected abstract void ExecuteBatch(int batch);

    /// <summary>Clears the job data and puts the record back into its typed pool.</summary>
    protected abstract void ReturnToPool();

    /// <summary>
    /// Wires the record to its dependency and queues it once the dependency is done. Must be
    /// called exactly once per rent, after the job data is in place.
    /// </summary>
    protected JobHandle Launch(int batchCount, JobHandle a, JobHandle b, JobHandle c)
    {
        int version;
        lock (_gate)
        {
            version = _version;
            _finished = false;
            _exception = null;
            _batchCount = batchCount;
            _remainingBatches = batchCount;
            _nextBatch = 0;
            _holds = 1;
            _pendingDependencies = 1;
        }

        WaitOn(a);
        WaitOn(b);
        WaitOn(c);
        ReleaseDependency();
        return new JobHandle(this, version);
    }

    private void WaitOn(JobHandle dependency)
    {
        var record = dependency.Record;
        if (record == null)
        {
            return;
        }

        Interlocked.Increment(ref _pendingDependencies);
        if (!record.TryAddDependent(this, dependency.Version, out var failure))
        {
            if (failure != null)
            {
                Interlocked.CompareExchange(ref _exception, failure, null);
            }

            Interlocked.Decrement(ref _pendingDependencies);
        }
    }

    private bool TryAddDependent(JobRecord dependent, int version, out Exception? failure)
    {
        lock (_gate)
        {
            if (_version != version || _finished)
            {
                failure = _version == version ? _exception : null;
                return false;
            }

            if (_dependentCount == _dependents.Length)
            {
                Array.Resize(ref _dependents, _dependents.Length * 2);
            }

            _dependents[_dependentCount++] = dependent;
            failure = null;
            return true;
        }
    }

    private void ReleaseDependency()
    {
        if (Interlocked.Decrement(ref _pendingDependencies) != 0)
        {
            return;
        }

        if (_batchCount == 0)
        {
            Finish();
            ReleaseHold();
            return;
        }

        var helpers = Math.Min(_batchCount, JobScheduler.WorkerCount + 1) - 1;
        Volatile.Write(ref _ticketsLeft, helpers);
        Interlocked.Increment(ref _holds);
        JobScheduler.Enqueue(this, 1, Math.Max(1, helpers));
        ReleaseHold();
    }

    private void Finish()
    {
        int count;
        lock (_gate)
        {
            _finished = true;
            count = _dependentCount;
            _dependentCount = 0;
        }

        var failure = Volatile.Read(ref _exception);
        for (var i = 0; i < count; i++)
        {
            var dependent = _dependents[i];
            _dependents[i] = null!;
            if (failure != null)
            {
                Interlocked.CompareExchange(ref dependent._exception, failure, null);
            }

            dependent.ReleaseDependency();
        }
    }

    private void ReleaseHold()
    {
        if (Interlocked.Decrement(ref _holds) != 0 || Volatile.Read(ref _exception) != null)
        {
            return;
        }

        lock (_gate)
        {
            _version++;
        }

        ReturnToPool();
    }
}
