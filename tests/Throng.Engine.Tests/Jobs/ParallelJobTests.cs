using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Jobs;

public sealed class ParallelJobTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 64)]
    [InlineData(1000, 64)]
    [InlineData(1001, 7)]
    [InlineData(100_000, 1)]
    public void EveryIndexRunsExactlyOnce(int length, int batchSize)
    {
        using var counts = new NativeArray<int>(length);

        new CountVisits { Counts = counts }.Schedule(length, batchSize).Complete();

        Assert.All(counts.AsSpan().ToArray(), count => Assert.Equal(1, count));
    }

    [Fact]
    public void ManyParallelJobsInFlightAtOnceEachFinishWhole()
    {
        const int Jobs = 50;
        const int Length = 500;
        var arrays = new NativeArray<int>[Jobs];
        var handles = new JobHandle[Jobs];
        for (var i = 0; i < Jobs; i++)
        {
            arrays[i] = new NativeArray<int>(Length);
            handles[i] = new CountVisits { Counts = arrays[i] }.Schedule(Length, 16);
        }

        JobHandle.CompleteAll(handles);

        foreach (var array in arrays)
        {
            Assert.Equal(Length, array.AsSpan().ToArray().Count(count => count == 1));
            array.Dispose();
        }
    }

    [Fact]
    public void SchedulingAndCompletingAllocatesNothingPerJobOnceWarm()
    {
        using var counts = new NativeArray<int>(1000);
        var job = new CountVisits { Counts = counts };

        // The pools grow to the most records ever in flight at once. A record whose last queued
        // ticket a worker has not yet taken is still in flight, so now and then a new peak adds
        // one record (168 bytes); anything per job (a boxed job, a closure) would cost at least
        // 24 bytes a round, 24 kB here. The count covers every thread of the process, and threads
        // that earlier tests left behind (time-outs, sinks) may allocate a little meanwhile, so
        // the bound sits at half the per-job cost rather than at one record. Others' garbage only
        // ever adds, so the least of three tries is the one that speaks for the job system.
        ScheduleRounds(job, 2000);
        var least = long.MaxValue;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            ScheduleRounds(job, 1000);
            least = Math.Min(least, GC.GetTotalAllocatedBytes(precise: true) - before);
        }

        Assert.InRange(least, 0, 12_000);
    }

    private static void ScheduleRounds(CountVisits job, int rounds)
    {
        for (var i = 0; i < rounds; i++)
        {
            var chain = job.Schedule(1000, 64, new Noop().Schedule());
            JobHandle.Combine(chain, new Noop().Schedule()).Complete();
        }
    }

    private struct CountVisits : IParallelJob
    {
        public NativeArray<int> Counts;

        public void Execute(int index) => Interlocked.Increment(ref Counts[index]);
    }

    private struct Noop : IJob
    {
        public void Execute()
        {
        }
    }
}
