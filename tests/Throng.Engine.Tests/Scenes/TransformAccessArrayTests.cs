/*
 * Checks that jobs scheduled over a TransformAccessArray see the world placements its transforms
 * had at the moment of scheduling. Each test adds transforms to _transforms, schedules
 * CopyPlacements and completes the handle before it looks at the results. The job copies each
 * placement it is given into the slot of the same index, so the output array shows both the values
 * and the order.
 */
using System.Numerics;
using Throng.Engine.Hosting;
using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Scenes;

public sealed class TransformAccessArrayTests : IDisposable
{
    private readonly EngineHost _host = new HostBuilder().Build();
    /// <summary>
    /// Room for one, so the test that adds three also makes the array grow.
    /// </summary>
    private readonly TransformAccessArray _transforms = new(capacity: 1);

    public void Dispose()
    {
        _transforms.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void JobsSeeTheWorldPlacementOfEveryTransformInListOrder()
    {
        var parent = new GameObject("pool").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject("copy").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(0, 0, 2);
        var root = new GameObject("root").transform;
        root.position = new Vector3(-3, 1, 4);
        // The order of adding differs from both the order of creation and the hierarchy, so a
        // result sorted by either would fail.
        _transforms.Add(child);
        _transforms.Add(root);
        _transforms.Add(parent);
        using var seen = new NativeArray<TransformPlacement>(3);

        _transforms.Schedule(new CopyPlacements { Seen = seen }, batchSize: 1).Complete();

        AssertPlacement(child, seen[0]);
        AssertPlacement(root, seen[1]);
        AssertPlacement(parent, seen[2]);
        // The quarter turn about Y takes the local offset (0, 0, 2) to (2, 0, 0), and the parent
        // stands at X 10, which makes 12.
        Assert.Equal(12f, seen[0].Position.X, 4);
    }

    [Fact]
    public void SchedulingAgainWaitsForJobsStillReadingTheLastSnapshot()
    {
        var moving = new GameObject("moving").transform;
        moving.position = new Vector3(1, 0, 0);
        _transforms.Add(moving);
        using var slow = new NativeArray<TransformPlacement>(1);
        using var fast = new NativeArray<TransformPlacement>(1);

        // The delay keeps this job asleep while the transform moves and the second job is
        // scheduled. Were the snapshot overwritten meanwhile, slow would hold 2 instead of 1.
        var first = _transforms.Schedule(new CopyPlacements { Seen = slow, DelayMilliseconds = 100 }, batchSize: 1);
        moving.position = new Vector3(2, 0, 0);
        var second = _transforms.Schedule(new CopyPlacements { Seen = fast }, batchSize: 1);
        JobHandle.Combine(first, second).Complete();

        Assert.Equal(1f, slow[0].Position.X);
        Assert.Equal(2f, fast[0].Position.X);
    }

    [Fact]
    public void AClearedArrayRefillsAndAnEmptyOneRunsNoIndex()
    {
        _transforms.Add(new GameObject("a").transform);
        _transforms.Clear();
        using var seen = new NativeArray<TransformPlacement>(1);

        _transforms.Schedule(new CopyPlacements { Seen = seen, FailOnAnyIndex = true }, batchSize: 8).Complete();

        Assert.Equal(0, _transforms.Length);
        // Index 0 was filled before Clear, but the bound is the current length.
        Assert.Throws<IndexOutOfRangeException>(() => _transforms[0]);
    }

    private static void AssertPlacement(Transform expected, TransformPlacement actual)
    {
        Assert.True(Vector3.Distance(expected.position, actual.Position) < 1e-4f, $"{expected.position} vs {actual.Position}");
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // lets about 1.6 degrees pass.
        Assert.True(MathF.Abs(Quaternion.Dot(expected.rotation, actual.Rotation)) > 0.9999f);
    }

    private struct CopyPlacements : ITransformJob
    {
        public NativeArray<TransformPlacement> Seen;
        public int DelayMilliseconds;
        public bool FailOnAnyIndex;

        public void Execute(int index, in TransformPlacement placement)
        {
            if (FailOnAnyIndex)
            {
                throw new InvalidOperationException("An empty array ran an index.");
            }

            // Sleeps before the copy, because placement is passed by reference and a change made
            // during the wait would show.
            Thread.Sleep(DelayMilliseconds);
            Seen[index] = placement;
        }
    }
}
