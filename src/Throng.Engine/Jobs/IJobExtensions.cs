/*
 * Schedule rents a pooled record for the job type and hands it the job and its dependency, while
 * Run calls Execute directly, without record or handle.
 */
using System.Runtime.CompilerServices;

namespace Throng.Engine.Jobs;

public static class IJobExtensions
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static JobHandle Schedule<T>(this T job, JobHandle dependsOn = default)
        where T : struct, IJob
    {
        return RecordPool<SingleJobRecord<T>>.Rent().Schedule(job, dependsOn);
    }

    /// <summary>Runs the job at once on the calling thread.</summary>
    public static void Run<T>(this T job)
        where T : struct, IJob
    {
        job.Execute();
    }
}
