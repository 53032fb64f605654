using System.Runtime.CompilerServices;

namespace Throng.Engine.Jobs;

/// <summary>
/// A scheduled job (or a set of them). The default handle is already complete. Copies of a
/// handle refer to the same job; a handle stays valid after its job finished and its record
/// went back to the pool, because the record's version moves on.
/// </summary>
public readonly struct JobHandle
{
    private readonly JobRecord? _record;
    private readonly int _version;

    internal JobHandle(JobRecord record, int version)
    {
        _record = record;
        _version = version;
    }

    /// <summary>Whether the job has run. Asking about one that has not makes sure a worker is on its way to it.</summary>
    public bool IsCompleted
    {
        get
        {
            if (_record == null || _record.IsFinished(_version))
            {
                return true;
            }

            JobScheduler.WakeForDeferredWork();
            return false;
        }
    }

    internal JobRecord? Record => _record;

    internal int Version => _version;

    /// <summary>
    /// Waits until the job and everything it depends on has run, running queued work on this
    /// thread meanwhile. Rethrows the first exception of the job or of any job it depended on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Complete()
    {
        if (_record == null)
        {
            return;
        }

        JobScheduler.WaitFor(_record, _version);
        _record.ThrowIfFaulted(_version);
    }

    public static JobHandle Combine(JobHandle a, JobHandle b)
    {
        if (a.IsFinishedCleanly())
        {
            return b;
        }

        if (b.IsFinishedCleanly())
        {
            return a;
        }

        var record = RecordPool<CombineRecord>.Rent();
        return record.Schedule(a, b, default);
    }

    public static JobHandle Combine(JobHandle a, JobHandle b, JobHandle c)
    {
        if (a.IsFinishedCleanly())
        {
            return Combine(b, c);
        }

        if (b.IsFinishedCleanly())
        {
            return Combine(a, c);
        }

        if (c.IsFinishedCleanly())
        {
            return Combine(a, b);
        }

        var record = RecordPool<CombineRecord>.Rent();
        return record.Schedule(a, b, c);
    }

    public static JobHandle Combine(ReadOnlySpan<JobHandle> handles)
    {
        var combined = default(JobHandle);
        foreach (var handle in handles)
        {
            combined = Combine(combined, handle);
        }

        return combined;
    }

    /// <summary>Completes every handle, then rethrows the first failure among them.</summary>
    public static void CompleteAll(ReadOnlySpan<JobHandle> handles)
    {
        foreach (var handle in handles)
        {
            JobScheduler.WaitFor(handle._record, handle._version);
        }

        foreach (var handle in handles)
        {
            handle.Complete();
        }
    }

    private bool IsFinishedCleanly() => _record == null || _record.IsFinishedWithoutFault(_version);
}
