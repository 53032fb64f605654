using System.Runtime.InteropServices;
using Throng.Engine.Jobs;

namespace Throng.Engine.Entities;

/// <summary>
/// Runs a chunk job over a snapshot of a query's chunks taken when it was scheduled. The
/// snapshot buffer stays with the pooled record, so rescheduling allocates nothing.
/// </summary>
internal sealed unsafe class ChunkJobRecord<T> : JobRecord
    where T : struct, IChunkJob
{
    private T _job;
    private EntityChunk* _chunks;
    private int* _firstEntityIndices;
    private int _capacity;
    private int _chunkCount;
    private int _chunksPerBatch;

    ~ChunkJobRecord()
    {
        NativeMemory.Free(_chunks);
        NativeMemory.Free(_firstEntityIndices);
    }

    public JobHandle Schedule(in T job, EntityQuery query, bool singleThreaded, JobHandle dependsOn)
    {
        _job = job;
        TakeSnapshot(query);

        // PERF: a few batches per thread keep the threads busy to the end while sparing them a
        // contended claim for every small chunk.
        var threads = JobScheduler.WorkerCount + 1;
        _chunksPerBatch = singleThreaded ? Math.Max(1, _chunkCount) : Math.Max(1, _chunkCount / (threads * 4));
        var batches = (_chunkCount + _chunksPerBatch - 1) / _chunksPerBatch;
        return Launch(batches, dependsOn, default, default);
    }

    protected override void ExecuteBatch(int batch)
    {
        var job = _job;
        var first = batch * _chunksPerBatch;
        var end = Math.Min(_chunkCount, first + _chunksPerBatch);
        for (var i = first; i < end; i++)
        {
            job.Execute(_chunks[i], i, _firstEntityIndices[i]);
        }
    }

    protected override void ReturnToPool()
    {
        _job = default;
        RecordPool<ChunkJobRecord<T>>.Return(this);
    }

    private void TakeSnapshot(EntityQuery query)
    {
        var count = query.CountChunks();
        if (count > _capacity)
        {
            _capacity = Math.Max(count, _capacity * 2);
            _chunks = (EntityChunk*)NativeMemory.Realloc(_chunks, (nuint)(_capacity * sizeof(EntityChunk)));
            _firstEntityIndices = (int*)NativeMemory.Realloc(_firstEntityIndices, (nuint)(_capacity * sizeof(int)));
        }

        _chunkCount = query.CopyChunks(new Span<EntityChunk>(_chunks, count));
        var entityIndex = 0;
        for (var i = 0; i < _chunkCount; i++)
        {
            _firstEntityIndices[i] = entityIndex;
            entityIndex += _chunks[i].Count;
        }
    }
}
