/*
 * Checks the order that job handles impose and the way exceptions travel through them. The tests
 * schedule small jobs that sleep and then write to a native list or array, pass their handles as
 * dependencies or combine them, and complete the last handle. Sleeps make a job that starts too
 * early likely to be noticed. A check made inside a job reports by throwing, and the exception
 * reaches the test when the handle is completed.
 */
using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Jobs;

public sealed class JobHandleTests
{
    [Fact]
    public void EachJobOfAChainSeesWhatTheOneBeforeWrote()
    {
        using var log = new NativeList<int>(16);
        // The default handle counts as complete, so the first job of the chain has nothing to wait
        // for.
        var handle = default(JobHandle);
        for (var step = 0; step < 10; step++)
        {
            // The delays alternate between 0 and 1 ms, so step 2 could easily overtake step 1 if
            // the dependency were ignored, and the log would no longer read 0 to 9.
            handle = new AppendAfterDelay { Log = log, Step = step, DelayMilliseconds = step % 2 }.Schedule(handle);
        }

        handle.Complete();

        Assert.Equal(Enumerable.Range(0, 10), log.AsSpan().ToArray());
    }

    [Fact]
    public void ACombinedHandleCompletesOnlyAfterAllItsParts()
    {
        using var flags = new NativeArray<int>(3);
        var parts = new JobHandle[3];
        for (var i = 0; i < parts.Length; i++)
        {
            // The parts sleep 0, 20 and 40 ms, so a combined handle that waited only for the first
            // ones would let the check run before flag 2 is set.
            parts[i] = new SetFlagAfterDelay { Flags = flags, Index = i, DelayMilliseconds = 20 * i }.Schedule();
        }

        var combined = JobHandle.Combine(parts);
        var check = new RequireAllFlags { Flags = flags }.Schedule(combined);
        // If the check job finds a flag unset it throws, and the exception surfaces here and fails
        // the test.
        check.Complete();

        Assert.True(combined.IsCompleted);
        Assert.Equal(new[] { 1, 1, 1 }, flags.AsSpan().ToArray());
    }

    /// <summary>
    /// The rows move the longest delay between the last and the first handle, so dropping either
    /// from the combination is noticed. With delays of 0, the first two jobs may already be done
    /// when they are combined.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 60)]
    [InlineData(0, 0, 60)]
    [InlineData(60, 20, 20)]
    public void CombiningThreeHandlesWaitsForEachOfThem(int firstDelay, int secondDelay, int thirdDelay)
    {
        using var flags = new NativeArray<int>(3);
        var first = new SetFlagAfterDelay { Flags = flags, Index = 0, DelayMilliseconds = firstDelay }.Schedule();
        var second = new SetFlagAfterDelay { Flags = flags, Index = 1, DelayMilliseconds = secondDelay }.Schedule();
        var third = new SetFlagAfterDelay { Flags = flags, Index = 2, DelayMilliseconds = thirdDelay }.Schedule();

        new RequireAllFlags { Flags = flags }.Schedule(JobHandle.Combine(first, second, third)).Complete();

        Assert.True(third.IsCompleted);
    }

    [Fact]
    public void TheDefaultHandleIsCompleteAndCompletingTwiceIsHarmless()
    {
        var handle = new SetFlagAfterDelay().Schedule();
        handle.Complete();
        handle.Complete();

        Assert.True(default(JobHandle).IsCompleted);
        Assert.True(handle.IsCompleted);
    }

    [Fact]
    public void AnExceptionInAJobSurfacesWhenItsHandleOrADependentsHandleIsCompleted()
    {
        using var flags = new NativeArray<int>(1);
        var failing = new Throwing().Schedule();
        var dependent = new SetFlagAfterDelay { Flags = flags, Index = 0 }.Schedule(failing);

        // The dependent job still runs after the failure, which its flag proves below. Its handle
        // rethrows the very same exception object, even though the failing handle has already
        // thrown it once.
        var direct = Assert.Throws<InvalidOperationException>(failing.Complete);
        var inherited = Assert.Throws<InvalidOperationException>(dependent.Complete);

        Assert.Equal("job failed", direct.Message);
        Assert.Same(direct, inherited);
        Assert.Equal(1, flags[0]);
    }

    [Fact]
    public void AnExceptionInOneBatchOfAParallelJobSurfacesAndTheOtherBatchesStillRun()
    {
        using var counts = new NativeArray<int>(100);
        // 100 indices in batches of 8 make 13 batches, the last holding only 96 to 99. Index 37
        // falls in the fifth.
        var handle = new CountOrThrowAt { Counts = counts, ThrowAt = 37 }.Schedule(100, 8);

        Assert.Throws<InvalidOperationException>(handle.Complete);

        // The failing batch (indices 32 to 39) stops at the throw; every other batch runs whole.
        var outsideFailingBatch = counts.AsSpan().ToArray().Where((_, index) => index < 32 || index >= 40);
        Assert.All(outsideFailingBatch, count => Assert.Equal(1, count));
    }

    private struct AppendAfterDelay : IJob
    {
        public NativeList<int> Log;
        public int Step;
        public int DelayMilliseconds;

        public void Execute()
        {
            Thread.Sleep(DelayMilliseconds);
            Log.Add(Step);
        }
    }

    private struct SetFlagAfterDelay : IJob
    {
        public NativeArray<int> Flags;
        public int Index;
        public int DelayMilliseconds;

        public void Execute()
        {
            Thread.Sleep(DelayMilliseconds);
            // A default instance of this job has no array. The check lets it run as a job that
            // does nothing, which the test of completing twice relies on.
            if (Flags.IsCreated)
            {
                Flags[Index] = 1;
            }
        }
    }

    private struct RequireAllFlags : IJob
    {
        public NativeArray<int> Flags;

        public void Execute()
        {
            for (var i = 0; i < Flags.Length; i++)
            {
                if (Flags[i] != 1)
                {
                    // The loop stops at the first unset flag, so the message names the lowest
                    // index that was missing.
                    throw new InvalidOperationException($"flag {i} not set yet");
                }
            }
        }
    }

    private struct Throwing : IJob
    {
        public void Execute() => throw new InvalidOperationException("job failed");
    }

    private struct CountOrThrowAt : IParallelJob
    {
        public NativeArray<int> Counts;
        public int ThrowAt;

        public void Execute(int index)
        {
            if (index == ThrowAt)
            {
                throw new InvalidOperationException("batch failed");
            }

            // A plain increment is enough, because no two batches share an index.
            Counts[index]++;
        }
    }
}
