/*
 * Checks that a native list grows, that a job's copy of the list struct works on the same items,
 * and that disposal can be chained behind a job.
 */
using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Jobs;

public sealed class NativeListTests
{
    [Fact]
    public void GrowsPastItsCapacityKeepingItemsAndJobsSeeTheSameList()
    {
        using var list = new NativeList<int>(2);
        for (var i = 0; i < 10; i++)
        {
            list.Add(i);
        }

        // The job appends the length it sees, 10, as the eleventh item. The removal that follows
        // moves that last item into slot 0, which is why 10 leads the expected order.
        new AppendLength { List = list }.Schedule().Complete();
        list.RemoveAtSwapBack(0);

        Assert.Equal(new[] { 10, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, list.AsSpan().ToArray());
        Assert.Throws<IndexOutOfRangeException>(() => list[10]);
    }

    [Fact]
    public void DisposingAfterAJobFreesOnlyOnceTheJobIsDone()
    {
        var list = new NativeList<int>(4);
        using var copy = new NativeArray<int>(1);
        list.Add(42);

        var read = new CopyFirst { List = list, Into = copy }.Schedule();
        // The read job sleeps before it touches the list, so freeing the memory at once would pull
        // it away too early. Completing the returned handle covers both the read and the disposal.
        list.Dispose(read).Complete();

        Assert.Equal(42, copy[0]);
    }

    private struct AppendLength : IJob
    {
        public NativeList<int> List;

        public void Execute() => List.Add(List.Length);
    }

    private struct CopyFirst : IJob
    {
        public NativeList<int> List;
        public NativeArray<int> Into;

        public void Execute()
        {
            Thread.Sleep(10);
            Into[0] = List[0];
        }
    }
}
