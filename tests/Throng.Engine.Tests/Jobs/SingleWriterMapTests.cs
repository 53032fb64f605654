/*
 * Checks the add methods meant for a single writer, calling them from the test thread alone on
 * maps that start at a size of 4 and have to grow.
 */
using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Jobs;

/// <summary>The lock-free adds for one writer grow the maps like the locked ones and keep their rules.</summary>
public sealed class SingleWriterMapTests
{
    [Fact]
    public void AddsFromOneWriterGrowPastTheCapacityAndKeepEveryValueOfAKey()
    {
        using var map = new NativeMultiValueHashMap<int, int>(4);
        for (var i = 0; i < 1000; i++)
        {
            map.AddAlone(i % 7, i);
        }

        Assert.Equal(1000, map.Count);
        var values = new List<int>();
        for (var found = map.TryGetFirstValue(3, out var value, out var iterator); found; found = map.TryGetNextValue(out value, ref iterator))
        {
            values.Add(value);
        }

        // Key 3 receives 3, 10, 17 and so on up to 997, 143 values in all. They are sorted first
        // because the test does not depend on the order in which a key's values come back.
        Assert.Equal(Enumerable.Range(0, 1000).Where(i => i % 7 == 3), values.Order());
    }

    [Fact]
    public void AUniqueAddFromOneWriterKeepsTheFirstValueOfEachKeyAcrossGrowth()
    {
        using var map = new NativeHashMap<int, int>(4);
        for (var round = 0; round < 2; round++)
        {
            for (var key = 0; key < 100; key++)
            {
                // Round 0 adds key 5 with value 5. Round 1 offers 1005 for it, must be refused,
                // and must leave the 5 in place.
                Assert.Equal(round == 0, map.TryAddAlone(key, (round * 1000) + key));
            }
        }

        Assert.Equal(100, map.Count);
        Assert.All(Enumerable.Range(0, 100), key => Assert.Equal(key, map[key]));
    }
}
