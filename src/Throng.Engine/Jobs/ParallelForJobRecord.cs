/*
 * Splits an index range into batches for a parallel job: Schedule stores the range and launches
 * it, and ExecuteBatch runs the indices of one batch.
 */
using System.Runtime.CompilerServices;

namespace Throng.Engine.Jobs;

internal sealed class ParallelForJobRecord<T> : JobRecord
    where T : struct, IParallelJob
{
    private static long _typeTicksPerBatch;
    private T _job;
    private int _length;
    private int _batchSize;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public JobHandle Schedule(in T job, int length, int batchSize, JobHandle dependsOn)
    {
        _job = job;
        _length = length;
        _batchSize = batchSize;
        // Rounds up so a short tail gets its own batch: 10 items by 4 give 3.
        return Launch((length + batchSize - 1) / batchSize, dependsOn, default, default);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void ExecuteBatch(int batch)
    {
        // A copy per batch keeps field changes made by Execute from reaching other batches.
        var job = _job;
        var begin = batch * _batchSize;
        var end = Math.Min(_length, begin + _batchSize);
        for (var i = begin; i < end; i++)
        {
            job.Execute(i);
        }
    }

    protected override ref long TicksPerBatch => ref _typeTicksPerBatch;

    protected override void ReturnToPool()
    {
        _job = default;
        RecordPool<ParallelForJobRecord<T>>.Return(this);
    }
}
