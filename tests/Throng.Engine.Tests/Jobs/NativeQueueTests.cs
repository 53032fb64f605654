/*
 * Checks first-in, first-out order on one thread by enqueuing rising numbers and comparing each
 * dequeued value with a second counter.
 */
using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Jobs;

public sealed class NativeQueueTests
{
    [Fact]
    public void GrowingAfterDequeuesKeepsTheOrderAndLosesNothing()
    {
        using var queue = new NativeQueue<int>(4);
        var enqueued = 0;
        var dequeued = 0;

        // Dequeues move the head on before each growth, so every growth copies a ring that wraps.
        for (var round = 0; round < 6; round++)
        {
            // The six rounds enqueue 3, 8, 13, 18, 23 and 28 items, 93 in all, and dequeue 2 to 7
            // each, 27 in all. The queue therefore keeps growing and 66 items remain for the final
            // drain.
            for (var i = 0; i < 3 + (round * 5); i++)
            {
                queue.Enqueue(enqueued++);
            }

            for (var i = 0; i < 2 + round; i++)
            {
                Assert.True(queue.TryDequeue(out var value));
                Assert.Equal(dequeued++, value);
            }
        }

        Assert.Equal(enqueued - dequeued, queue.Count);
        while (queue.TryDequeue(out var value))
        {
            Assert.Equal(dequeued++, value);
        }

        Assert.Equal(enqueued, dequeued);
    }
}
