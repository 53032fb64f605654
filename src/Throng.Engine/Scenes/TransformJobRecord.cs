/*
 * Carries one transform job from Schedule, which stores its inputs and launches batches, through
 * ExecuteBatch to ReturnToPool, which clears it for reuse.
 */
using Throng.Engine.Jobs;

namespace Throng.Engine.Scenes;

internal sealed unsafe class TransformJobRecord<T> : JobRecord
    where T : struct, ITransformJob
{
    /// <summary>
    /// Static in a generic class, so each job type T has its own value.
    /// </summary>
    private static long _typeTicksPerBatch;
    private T _job;
    private TransformPlacement* _placements;
    private int _length;
    private int _batchSize;

    public JobHandle Schedule(in T job, TransformPlacement* placements, int length, int batchSize, JobHandle dependsOn)
    {
        _job = job;
        _placements = placements;
        _length = length;
        _batchSize = batchSize;
        // Rounds up to cover a partial last batch: 10 items by 4 give 13 / 4 = 3.
        return Launch((length + batchSize - 1) / batchSize, dependsOn, default, default);
    }

    protected override void ExecuteBatch(int batch)
    {
        // A copy per batch keeps changes Execute makes to the job's fields out of other batches.
        var job = _job;
        var begin = batch * _batchSize;
        var end = Math.Min(_length, begin + _batchSize);
        for (var i = begin; i < end; i++)
        {
            job.Execute(i, in _placements[i]);
        }
    }

    protected override ref long TicksPerBatch => ref _typeTicksPerBatch;

    protected override void ReturnToPool()
    {
        _job = default;
        // Only the pointer is dropped; TransformAccessArray owns and frees the memory.
        _placements = null;
        RecordPool<TransformJobRecord<T>>.Return(this);
    }
}
