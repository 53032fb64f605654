/*
 * Runs an IJob as a single batch: Schedule stores and launches it, ExecuteBatch runs it, and
 * ReturnToPool clears the record for reuse.
 */
using System.Runtime.CompilerServices;

namespace Throng.Engine.Jobs;

internal sealed class SingleJobRecord<T> : JobRecord
    where T : struct, IJob
{
    private static long _typeTicksPerBatch;
    private T _job;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public JobHandle Schedule(in T job, JobHandle dependsOn)
    {
        _job = job;
        return Launch(1, dependsOn, default, default);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void ExecuteBatch(int batch) => _job.Execute();

    protected override ref long TicksPerBatch => ref _typeTicksPerBatch;

    protected override void ReturnToPool()
    {
        // Cleared before the push, since another thread may rent the record right after.
        _job = default;
        RecordPool<SingleJobRecord<T>>.Return(this);
    }
}
