using Throng.Engine.Jobs;

namespace Throng.Engine.Entities;

public static class IChunkJobExtensions
{
    /// <summary>One invocation per chunk, spread over the workers. The chunk list is taken now, on the main thread.</summary>
    public static JobHandle ScheduleParallel<T>(this T job, EntityQuery query, JobHandle dependsOn = default)
        where T : struct, IChunkJob => RecordPool<ChunkJobRecord<T>>.Rent().Schedule(job, query, singleThreaded: false, dependsOn);

    /// <summary>Every chunk in order on one worker.</summary>
    public static JobHandle Schedule<T>(this T job, EntityQuery query, JobHandle dependsOn = default)
        where T : struct, IChunkJob => RecordPool<ChunkJobRecord<T>>.Rent().Schedule(job, query, singleThreaded: true, dependsOn);

    /// <summary>Every chunk in order, at once, on the calling thread.</summary>
    public static void Run<T>(this T job, EntityQuery query)
        where T : struct, IChunkJob
    {
        using var chunks = query.ToChunkArray();
        var firstEntityIndex = 0;
        for (var i = 0; i < chunks.Length; i++)
        {
            job.Execute(chunks[i], i, firstEntityIndex);
            firstEntityIndex += chunks[i].Count;
        }
    }
}
