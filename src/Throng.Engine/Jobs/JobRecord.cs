using System.Runtime.CompilerServices;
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
    private int _helpers;
    private volatile bool _solo;
    private long _ticksPerBatch;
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
    /// Runs batches until none is left and returns the clock reading at the end. Called once
    /// per ticket the scheduler queued. While batches remain unclaimed, each ticket taken puts
    /// out one more, so helpers join as fast as threads pick tickets up and a small job is not
    /// fought over by every worker at once. A job expected to be short runs on the one thread
    /// that took its ticket, unless it outlasts the wake-up it was meant to spare.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public long RunTicket()
    {
        if (!_solo && Volatile.Read(ref _nextBatch) < _batchCount - 1 && Interlocked.Decrement(ref _ticketsLeft) >= 0)
        {
            Interlocked.Increment(ref _holds);
            JobScheduler.Enqueue(this, 1, helpers: 1);
        }

        var start = WallClock.GetTimestamp();
        var now = start;
        var ran = 0;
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

            ran++;
            if (Interlocked.Decrement(ref _remainingBatches) == 0)
            {
                Finish();
            }

            if (_solo)
            {
                now = WallClock.GetTimestamp();
                if (now - start > JobScheduler.ShortJobTicks)
                {
                    CallHelpers();
                }
            }
        }

        if (now == start)
        {
            now = WallClock.GetTimestamp();
        }

        LearnBatchTime(now - start, ran);
        ReleaseHold();
        return now;
    }

    protected abstract void ExecuteBatch(int batch);

    /// <summary>
    /// Where the running estimate of one batch's time is kept. PERF: records of one job type
    /// share one, kept by the type, so a freshly rented record of a known short job wakes no
    /// helpers (IdleParallelForBenchmarks).
    /// </summary>
    protected virtual ref long TicksPerBatch => ref _ticksPerBatch;

    /// <summary>Clears the job data and puts the record back into its typed pool.</summary>
    protected abstract void ReturnToPool();

    /// <summary>
    /// Wires the record to its dependency and queues it once the dependency is done. Must be
    /// called exactly once per rent, after the job data is in place.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

        // A job that needs helpers must not wait behind a short one left for later.
        if (!IsExpectedShort())
        {
            JobScheduler.WakeForDeferredWork();
        }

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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        var solo = IsExpectedShort();
        _helpers = helpers;
        _solo = solo && helpers > 0;
        Volatile.Write(ref _ticketsLeft, solo ? 0 : helpers);
        Interlocked.Increment(ref _holds);
        JobScheduler.Enqueue(this, 1, solo ? 0 : Math.Max(1, helpers));
        ReleaseHold();
    }

    /// <summary>
    /// PERF: a job that ran faster than a worker wakes stays with whoever takes its ticket, since
    /// a wake-up costs more than such a job (IdleParallelForBenchmarks). Unknown jobs are not
    /// short, so the first run of a job type wakes helpers.
    /// </summary>
    private bool IsExpectedShort()
    {
        var perBatch = Volatile.Read(ref TicksPerBatch);
        return perBatch > 0 && perBatch * _batchCount < JobScheduler.ShortJobTicks;
    }

    /// <summary>A short job that turned out long: from now on it takes helpers like any other.</summary>
    private void CallHelpers()
    {
        _solo = false;
        if (_helpers <= 0 || Volatile.Read(ref _nextBatch) >= _batchCount - 1)
        {
            return;
        }

        Volatile.Write(ref _ticketsLeft, _helpers - 1);
        Interlocked.Increment(ref _holds);
        JobScheduler.Enqueue(this, 1, _helpers);
    }

    /// <summary>
    /// Keeps a running estimate of one batch's time. It falls halfway to a faster run and rises
    /// by at most a quarter a run, so one run slowed by the system (a thread put off, caches
    /// cold after idle) does not make a short job look long for many runs after.
    /// </summary>
    private void LearnBatchTime(long ticks, int batches)
    {
        if (batches == 0)
        {
            return;
        }

        ref var estimate = ref TicksPerBatch;
        var sample = Math.Max(1, ticks / batches);
        var previous = Volatile.Read(ref estimate);
        var next = previous == 0 ? sample : sample <= previous ? (previous + sample) / 2 : previous + Math.Min(sample - previous, Math.Max(1, previous / 4));
        Volatile.Write(ref estimate, next);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
