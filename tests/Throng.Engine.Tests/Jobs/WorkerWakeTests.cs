/*
 * Lets the workers go idle, schedules a job and checks that they pick it up. One test only polls
 * the handle until the job is done, and the other completes a slow job at once and reads the peak
 * thread count.
 */
using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Jobs;

/// <summary>Jobs scheduled after the workers fell asleep still reach them: none is stranded, and a big one gets many threads.</summary>
public sealed class WorkerWakeTests
{
    private const int IdleMilliseconds = 30;

    [Fact]
    public void AJobNobodyWaitsForRunsOnTheWorkersAfterTheyFellAsleep()
    {
        using var counts = new NativeArray<int>(256);
        for (var round = 0; round < 5; round++)
        {
            Thread.Sleep(IdleMilliseconds);
            var handle = new CountVisits { Counts = counts }.Schedule(counts.Length, 16);

            // Complete is held back until the handle reports that it is done, because the
            // completing thread may run batches itself and hide a job that no worker took.
            Assert.True(SpinUntil(() => handle.IsCompleted, TimeSpan.FromSeconds(10)), $"round {round}: the job was left in the queue");
            handle.Complete();
        }

        // The counts are not cleared between rounds, so five rounds leave 5 in each slot.
        Assert.All(counts.AsSpan().ToArray(), count => Assert.Equal(5, count));
    }

    [Fact]
    public void AJobOfLongBatchesAfterIdleIsJoinedByMoreThanOneWorker()
    {
        // Two batches for each thread that could take part leave work over for workers that wake
        // late. With 7 workers that is 16 batches of about 5 ms.
        var batches = 2 * (JobScheduler.WorkerCount + 1);
        using var counts = new NativeArray<int>(batches);
        Thread.Sleep(IdleMilliseconds);
        JobScheduler.ResetActivity();

        new SlowBatch { Counts = counts }.Schedule(batches, 1).Complete();

        // With two or more workers at least three threads must have joined. With a single worker
        // the lower bound drops to 2.
        Assert.InRange(JobScheduler.Activity.PeakThreads, Math.Min(3, JobScheduler.WorkerCount + 1), JobScheduler.WorkerCount + 1);
        Assert.All(counts.AsSpan().ToArray(), count => Assert.Equal(1, count));
    }

    private static bool SpinUntil(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!condition())
        {
            // The condition is tested before the deadline, so a job that is found finished counts
            // even when the time is up.
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }

    private struct CountVisits : IParallelJob
    {
        public NativeArray<int> Counts;

        public void Execute(int index) => Counts[index]++;
    }

    private struct SlowBatch : IParallelJob
    {
        public NativeArray<int> Counts;

        public void Execute(int index)
        {
            Thread.Sleep(5);
            Counts[index]++;
        }
    }
}
