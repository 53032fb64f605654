using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Jobs;

/// <summary>
/// A job type that has run fast before is left to whichever thread is awake, without waking a
/// worker, yet it never strands the workers: one that turns out slow calls helpers, and one that
/// a bigger job depends on is not left waiting for somebody to complete it.
/// </summary>
public sealed class ShortJobTests
{
    // Longer than any worker spins, so every worker sleeps when the test schedules.
    private const int IdleMilliseconds = 30;
    private const int Length = 256;
    private const int BatchSize = 16;

    [Fact]
    public void AShortJobAfterIdleRunsOnTheCompletingThreadWithoutWakingAWorker()
    {
        using var threads = new NativeArray<int>(Length);
        Learn(new RecordThread { Threads = threads });

        // A run the system puts off for longer than a wake-up rightly calls helpers, so a loaded
        // machine gets three tries; a scheduler that wakes a worker for every job fails all three.
        var tries = new List<string>();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            Thread.Sleep(IdleMilliseconds);
            JobScheduler.ResetActivity();

            new RecordThread { Threads = threads }.Schedule(Length, BatchSize).Complete();

            var wakes = JobScheduler.Activity.Wakes;
            var elsewhere = threads.AsSpan().ToArray().Count(thread => thread != Environment.CurrentManagedThreadId);
            if (wakes == 0 && elsewhere == 0)
            {
                return;
            }

            tries.Add($"{wakes} wakes, {elsewhere} items on other threads");
        }

        Assert.Fail(string.Join("; ", tries));
    }

    [Fact]
    public void AShortJobThatTurnsOutSlowIsJoinedByWorkers()
    {
        var batches = 2 * (JobScheduler.WorkerCount + 1);
        using var counts = new NativeArray<int>(batches);
        Learn(new MaybeSlow { Counts = counts, Slow = false }, batches, batchSize: 1);
        counts.AsSpan().Clear();
        Thread.Sleep(IdleMilliseconds);
        JobScheduler.ResetActivity();

        new MaybeSlow { Counts = counts, Slow = true }.Schedule(batches, 1).Complete();

        Assert.InRange(JobScheduler.Activity.PeakThreads, Math.Min(3, JobScheduler.WorkerCount + 1), JobScheduler.WorkerCount + 1);
        Assert.All(counts.AsSpan().ToArray(), count => Assert.Equal(1, count));
    }

    [Fact]
    public void AJobNotKnownToBeShortBehindAShortOneRunsWhileNobodyWaitsOrAsks()
    {
        using var threads = new NativeArray<int>(Length);
        using var done = new NativeArray<int>(1);
        Learn(new RecordThread { Threads = threads });
        Thread.Sleep(IdleMilliseconds);

        var shortJob = new RecordThread { Threads = threads }.Schedule(Length, BatchSize);
        var dependent = new MarkDone { Done = done }.Schedule(1, 1, shortJob);

        // Only memory is watched: completing or asking would run or nudge the jobs from here.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (Volatile.Read(ref done.AsSpan()[0]) == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
        }

        Assert.Equal(1, Volatile.Read(ref done.AsSpan()[0]));
        dependent.Complete();
    }

    /// <summary>Runs a job type a few times, so the scheduler knows how long its batches take.</summary>
    private static void Learn<T>(T job, int length = Length, int batchSize = BatchSize)
        where T : struct, IParallelJob
    {
        for (var round = 0; round < 8; round++)
        {
            job.Schedule(length, batchSize).Complete();
        }
    }

    private struct RecordThread : IParallelJob
    {
        public NativeArray<int> Threads;

        public void Execute(int index) => Threads[index] = Environment.CurrentManagedThreadId;
    }

    private struct MaybeSlow : IParallelJob
    {
        public NativeArray<int> Counts;
        public bool Slow;

        public void Execute(int index)
        {
            if (Slow)
            {
                Thread.Sleep(5);
            }

            Counts[index]++;
        }
    }

    private struct MarkDone : IParallelJob
    {
        public NativeArray<int> Done;

        public void Execute(int index) => Volatile.Write(ref Done.AsSpan()[0], 1);
    }
}
