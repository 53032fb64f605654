/*
 * Starts an indexed job, either through a pooled record or as a plain loop on the calling thread.
 */
using System.Runtime.CompilerServices;

namespace Throng.Engine.Jobs;

public static class IParallelJobExtensions
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static JobHandle Schedule<T>(this T job, int length, int batchSize, JobHandle dependsOn = default)
        where T : struct, IParallelJob
    {
        // Checked before renting, so a bad argument takes no record from the pool; zero length
        // passes.
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        return RecordPool<ParallelForJobRecord<T>>.Rent().Schedule(job, length, batchSize, dependsOn);
    }

    /// <summary>Runs every index at once on the calling thread.</summary>
    public static void Run<T>(this T job, int length)
        where T : struct, IParallelJob
    {
        // One copy of the job serves all indexes, so its field changes carry over between them.
        for (var i = 0; i < length; i++)
        {
            job.Execute(i);
        }
    }
}
