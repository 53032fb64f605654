/*
 * Runs the SortTargets job over native lists and checks the resulting order against LINQ, whose
 * OrderBy is stable. Each target's Size holds its starting index, so comparing sizes compares the
 * whole permutation, ties included. One test chains a distance sort and a priority sort, and the
 * last one expects TargetSort.SortByPriorityThenDist to reach the same order in a single call. The
 * random data is seeded with the length, so a failing case repeats exactly.
 */
using Throng.Engine.Jobs;
using Throng.Game.Combat.Bots;

namespace Throng.Game.Tests.Combat;

public sealed class SortTargetsTests
{
    private static readonly float[] _dists = [0f, 1f, 4f, 4f, 9f, 196f, 196.5f, 1e6f];
    /// <summary>
    /// 0f and -0f compare as equal but differ in their bits, so the job must treat them as the
    /// comparer does, not as their raw bits would suggest.
    /// </summary>
    private static readonly float[] _priorities = [-1f, 0f, -0f, 1e-30f, 0.01f, 1.1f, 1.1f, 14f, float.PositiveInfinity, -1.1f];

    /// <summary>Few distinct values, so most entries tie; an entry's size is its place before the sort.</summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(5, true)]
    [InlineData(TargetSort.InsertionLimit + 1, false)]
    [InlineData(TargetSort.InsertionLimit + 1, true)]
    [InlineData(3000, false)]
    [InlineData(3000, true)]
    public void The_sort_orders_as_its_comparer_and_keeps_ties_in_their_order(int length, bool byPriority)
    {
        var random = new System.Random(length);
        var entries = Enumerable.Range(0, length)
            .Select(i => new Target(i, 0, default) { Dist = _dists[random.Next(_dists.Length)], Priority = _priorities[random.Next(_priorities.Length)] })
            .ToArray();
        using var targets = new NativeList<Target>(length);
        // A capacity of 1 is below every length tried here, so the job is also run with working
        // lists that start too small for it.
        using var scratch = new NativeList<Target>(1);
        using var keys = new NativeList<ulong>(1);
        foreach (var entry in entries)
        {
            targets.Add(entry);
        }

        new SortTargets { Targets = targets, Scratch = scratch, Keys = keys, SortType = byPriority ? SortTargets.Type.ByPriority : SortTargets.Type.ByDist }.Run();

        var expected = byPriority
            ? entries.OrderBy(t => t, default(TargetComparerByPriority))
            : entries.OrderBy(t => t, default(TargetComparerByDist));
        Assert.Equal(expected.Select(t => t.Size), targets.AsSpan().ToArray().Select(t => t.Size));
    }

    [Fact]
    public void Sorting_by_priority_after_distance_leaves_equal_priorities_nearest_first()
    {
        using var targets = new NativeList<Target>(64);
        using var scratch = new NativeList<Target>(64);
        using var keys = new NativeList<ulong>(128);
        for (var i = 0; i < 64; i++)
        {
            // Distances fall from 64 to 1, the reverse of the wanted order, while even and odd
            // indexes split the targets into 32 of each priority.
            targets.Add(new Target(i, 0, default) { Dist = 64 - i, Priority = i % 2 == 0 ? 1.1f : -1f });
        }

        new SortTargets { Targets = targets, Scratch = scratch, Keys = keys, SortType = SortTargets.Type.ByDist }.Run();
        // This order of calls matters: the second sort leaves equal priorities as the first one
        // placed them, so distance has to be sorted first.
        new SortTargets { Targets = targets, Scratch = scratch, Keys = keys, SortType = SortTargets.Type.ByPriority }.Run();

        var sorted = targets.AsSpan().ToArray();
        // Higher priorities come first, so the 1.1 half precedes the -1 half, and each half is
        // then checked to be nearest first.
        Assert.Equal(Enumerable.Repeat(1.1f, 32).Concat(Enumerable.Repeat(-1f, 32)), sorted.Select(t => t.Priority));
        Assert.Equal(sorted.Take(32).Select(t => t.Dist).Order(), sorted.Take(32).Select(t => t.Dist));
        Assert.Equal(sorted.Skip(32).Select(t => t.Dist).Order(), sorted.Skip(32).Select(t => t.Dist));
    }

    /// <summary>The one-go sort must leave exactly what the two sorts leave, ties and odd floats included.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(TargetSort.InsertionLimit)]
    [InlineData(TargetSort.InsertionLimit + 1)]
    [InlineData(3000)]
    public unsafe void Sorting_by_priority_then_distance_at_once_leaves_what_the_two_sorts_leave(int length)
    {
        // NaN is unordered under the plain operators, so these additions check that both routes
        // give it the same place.
        float[] dists = [.. _dists, -0f, float.NaN];
        float[] priorities = [.. _priorities, float.NaN, float.NegativeInfinity];
        var random = new System.Random(length);
        using var twice = new NativeList<Target>(length);
        using var once = new NativeList<Target>(length);
        using var scratch = new NativeList<Target>(length);
        // The direct call below gets raw pointers, which carry no capacity, so the room must exist
        // beforehand: 6000 keys for 3000 targets.
        using var keys = new NativeList<ulong>(2 * length);
        for (var i = 0; i < length; i++)
        {
            var entry = new Target(i, 0, default) { Dist = dists[random.Next(dists.Length)], Priority = priorities[random.Next(priorities.Length)] };
            twice.Add(entry);
            once.Add(entry);
        }

        new SortTargets { Targets = twice, Scratch = scratch, Keys = keys, SortType = SortTargets.Type.ByDist }.Run();
        new SortTargets { Targets = twice, Scratch = scratch, Keys = keys, SortType = SortTargets.Type.ByPriority }.Run();
        TargetSort.SortByPriorityThenDist(once.GetUnsafePtr(), scratch.GetUnsafePtr(), keys.GetUnsafePtr(), length);

        Assert.Equal(twice.AsSpan().ToArray().Select(t => t.Size), once.AsSpan().ToArray().Select(t => t.Size));
    }
}
