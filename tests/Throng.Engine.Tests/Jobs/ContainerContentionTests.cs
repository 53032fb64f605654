/*
 * Runs parallel jobs that write into a queue, a hash map and a multi-value hash map, each created
 * with a size of 4, then checks the contents on the test thread. Each job struct carries a
 * parallel writer taken from its container before scheduling, and Complete has to return before
 * the test reads anything. What a job writes is computed from its index, so the expected contents
 * follow by arithmetic. The last test schedules no job and covers clearing and reusing a map.
 */
using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Jobs;

/// <summary>Many workers hammer one container from a small starting size, so growth happens mid-write.</summary>
public sealed class ContainerContentionTests
{
    private const int Writes = 200_000;

    [Fact]
    public void TheQueueParallelWriterLosesNothing()
    {
        using var queue = new NativeQueue<int>(4);

        new EnqueueIndex { Queue = queue.AsParallelWriter() }.Schedule(Writes, 32).Complete();

        // One slot per index: a value dequeued twice trips the check in the loop, and a lost one
        // leaves its slot false for the final check. Order is not tested, since batches may
        // interleave.
        var seen = new bool[Writes];
        while (queue.TryDequeue(out var value))
        {
            Assert.False(seen[value]);
            seen[value] = true;
        }

        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void TheHashMapParallelWriterKeepsEveryKeyOnceAndRejectsDuplicates()
    {
        using var map = new NativeHashMap<int, int>(4);
        using var accepted = new NativeArray<int>(1);

        // Every key is offered twice, by different batches; exactly one offer may win.
        new AddHalfKeys { Map = map.AsParallelWriter(), Accepted = accepted, KeyCount = Writes / 2 }.Schedule(Writes, 32).Complete();

        Assert.Equal(Writes / 2, map.Count);
        // The map's count alone would not show a duplicate that was wrongly reported as added.
        // Indices 5 and 100,005 both offer key 5 with value 15, and only one of them may raise the
        // counter.
        Assert.Equal(Writes / 2, accepted[0]);
        for (var key = 0; key < Writes / 2; key++)
        {
            Assert.True(map.TryGetValue(key, out var value));
            Assert.Equal(key * 3, value);
        }
    }

    [Fact]
    public void TheMultiHashMapParallelWriterKeepsEveryValue()
    {
        const int Keys = 300;
        using var map = new NativeMultiValueHashMap<int, int>(4);

        new AddToKeyRing { Map = map.AsParallelWriter(), KeyCount = Keys }.Schedule(Writes, 32).Complete();

        Assert.Equal(Writes, map.Count);
        using var keys = map.GetKeyArray();
        // The key array has one entry per stored pair, not per distinct key, hence 200,000 and not
        // 300.
        Assert.Equal(Writes, keys.Length);
        var total = 0L;
        for (var key = 0; key < Keys; key++)
        {
            // 200,000 / 300 is 666 with 200 left over, so keys 0 to 199 hold 667 values and keys
            // 200 to 299 hold 666.
            Assert.Equal(Writes / Keys + (key < Writes % Keys ? 1 : 0), map.CountValuesForKey(key));
            for (var found = map.TryGetFirstValue(key, out var value, out var iterator); found;
                 found = map.TryGetNextValue(out value, ref iterator))
            {
                Assert.Equal(key, value % Keys);
                total += value;
            }
        }

        // The sum of 0 to 199,999 is 19,999,900,000, which overflows an int, so the cast has to
        // come before the multiplication.
        Assert.Equal((long)Writes * (Writes - 1) / 2, total);
    }

    [Fact]
    public void ClearedMapsStartEmptyAndAreReusable()
    {
        using var map = new NativeHashMap<int, int>(4);
        for (var i = 0; i < 50; i++)
        {
            map.TryAdd(i, i);
        }

        map.Clear();
        map[7] = 70;
        map[7] = 71;

        Assert.Equal(1, map.Count);
        Assert.Equal(71, map[7]);
        // Key 8 was added before the clear, so finding it here would mean that old entries
        // survived.
        Assert.False(map.ContainsKey(8));
        Assert.Throws<KeyNotFoundException>(() => map[8]);
    }

    private struct EnqueueIndex : IParallelJob
    {
        public NativeQueue<int>.ParallelWriter Queue;

        public void Execute(int index) => Queue.Enqueue(index);
    }

    private struct AddHalfKeys : IParallelJob
    {
        public NativeHashMap<int, int>.ParallelWriter Map;
        public NativeArray<int> Accepted;
        public int KeyCount;

        public void Execute(int index)
        {
            var key = index % KeyCount;
            if (Map.TryAdd(key, key * 3))
            {
                // Batches that win different keys share this one counter, so a plain increment
                // could lose counts.
                Interlocked.Increment(ref Accepted[0]);
            }
        }
    }

    private struct AddToKeyRing : IParallelJob
    {
        public NativeMultiValueHashMap<int, int>.ParallelWriter Map;
        public int KeyCount;

        public void Execute(int index) => Map.Add(index % KeyCount, index);
    }
}
