/*
 * Checks how NavCrowd answers path requests when searches are spread over frames, shared between
 * agents or answered from corridors found earlier. SetDestination files a request and later Step
 * calls work on it, so the tests count steps until IsPathPending or PendingPathCount says it is
 * served. Most use a budget of one iteration per frame to stretch a search over several steps, and
 * Step(0f) to let searches advance while the agents stand still. Sharing depends on starts and
 * goals lying in the same polygons, which AssertSamePolygon confirms before a test relies on it.
 */
using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

/// <summary>How the crowd serves searches: side by side on the workers, shared, and kept across frames.</summary>
public sealed class NavCrowdPathServingTests : CleanStateTest
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// The near points lie in the same polygon as their partners but are not equal to them, so a
    /// shared corridor still has to be fitted to other end points.
    /// </summary>
    private static readonly Vector3 _start = new(1f, 0f, 1f);
    private static readonly Vector3 _nearStart = new(1.3f, 0f, 1.2f);
    private static readonly Vector3 _goal = new(19f, 0f, 19f);
    private static readonly Vector3 _nearGoal = new(18.7f, 0f, 18.8f);

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(NavMeshPathQueue.DefaultIterationsPerFrame)]
    public void ServingOnTheWorkersMatchesOneThreadFrameByFrame(int budget)
    {
        // Both crowds come from the same seeds and get the same requests, so a difference can only
        // come from running on the workers.
        var parallel = Wandering(runInParallel: true, budget);
        var single = Wandering(runInParallel: false, budget);
        var random = new System.Random(3);
        for (var frame = 0; frame < 90; frame++)
        {
            // Re-aim some agents at points of their own, most of them out of sight, so searches queue up.
            for (var k = 0; k < 12; k++)
            {
                var agent = random.Next(parallel.AgentCount);
                var goal = NavMeshPathTests.RandomWalkable(parallel.Mesh, random);
                // Both crowds get the goal inside the assertion, so their answers to the request
                // are compared as well.
                Assert.Equal(single.SetDestination(agent, goal), parallel.SetDestination(agent, goal));
            }

            parallel.Step(Frame);
            single.Step(Frame);
            Assert.Equal(single.PendingPathCount, parallel.PendingPathCount);
            // Positions are compared for exact equality in each frame, so a path served one frame
            // early or late shows up at once.
            for (var id = 0; id < parallel.AgentCount; id++)
            {
                Assert.Equal(single.GetPosition(id), parallel.GetPosition(id));
                Assert.Equal(single.IsPathPending(id), parallel.IsPathPending(id));
            }
        }
    }

    [Fact]
    public void AgentsAskingWhatASearchUnderWayIsFindingAreServedWithIt()
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("overlapping"));
        var crowd = new NavCrowd(mesh) { PathfindingIterationsPerFrame = 1 };
        AssertSamePolygon(mesh, _start, _nearStart);
        var first = crowd.AddAgent(_start, Settings());
        var second = crowd.AddAgent(_nearStart, Settings());
        crowd.SetDestination(first, _goal);
        // Starts the first search and leaves it unfinished, so that the second request arrives
        // while it is under way.
        crowd.Step(0f);
        crowd.SetDestination(second, _goal);

        // Counts from 1 because one step has already been spent on the search.
        var frames = 1;
        for (; crowd.IsPathPending(first) && frames < 1000; frames++)
        {
            Assert.True(crowd.IsPathPending(second), $"frame {frames}: the second agent was served before the search it waits for");
            crowd.Step(0f);
        }

        // A search done within three frames would hardly show that the second agent waited for it.
        Assert.True(frames > 3, $"served in {frames} frames");
        Assert.False(crowd.IsPathPending(second));
        Assert.Equal(0, crowd.PendingPathCount);
        // The corridor was searched from the first agent's start, yet the second agent's path has
        // to begin at its own position.
        Assert.Equal(crowd.GetPosition(second), NavGeometry.ToWorld(crowd.GetCorners(second)[0]));
        Assert.Equal(_goal, NavGeometry.ToWorld(crowd.GetCorners(second)[^1]));
    }

    [Fact]
    public void HundredsWaitingOnOneSearchAreAllServedWithoutAllocating()
    {
        // On one thread, so the count below is the serving's alone.
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("overlapping"));
        var crowd = new NavCrowd(mesh) { PathfindingIterationsPerFrame = 1, RunInParallel = false };
        AssertSamePolygon(mesh, _start, _nearStart);
        var first = crowd.AddAgent(_start, Settings());
        var waiting = new int[300];
        for (var i = 0; i < waiting.Length; i++)
        {
            waiting[i] = crowd.AddAgent(_nearStart, Settings());
        }

        crowd.SetDestination(first, _goal);
        crowd.Step(0f);

        // Counting starts after the first search is under way, so it covers the 300 requests and
        // the serving of them, but not the setup.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var agent in waiting)
        {
            crowd.SetDestination(agent, _goal);
        }

        var frames = FramesUntilServed(crowd);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // At least 2 frames shows that the agents really waited on the search, and 999 rules out
        // that FramesUntilServed gave up at its limit.
        Assert.InRange(frames, 2, 999);
        Assert.Equal(0, allocated);
        foreach (var agent in waiting)
        {
            Assert.Equal(NavPathStatus.Complete, crowd.GetPathStatus(agent));
            Assert.Equal(_goal, NavGeometry.ToWorld(crowd.GetCorners(agent)[^1]));
        }
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(70, false)]
    public void AFoundCorridorServesAnotherGoalInItsPolygonUntilItAges(int framesLater, bool servedAtOnce)
    {
        var input = TinyMaps.Get("overlapping");
        var mesh = NavMeshBuilder.Build(input);
        var crowd = new NavCrowd(mesh) { PathfindingIterationsPerFrame = 1 };
        AssertSamePolygon(mesh, _start, _nearStart);
        AssertSamePolygon(mesh, _goal, _nearGoal);
        var first = crowd.AddAgent(_start, Settings());
        crowd.SetDestination(first, _goal);
        // The first path has to be complete before the ageing below starts, since only a found
        // corridor can be kept.
        for (var frame = 0; frame < 1000 && crowd.IsPathPending(first); frame++)
        {
            crowd.Step(0f);
        }

        // Cached corridors age only in frames whose time moves; a step this short moves nobody.
        for (var frame = 0; frame < framesLater; frame++)
        {
            crowd.Step(1e-4f);
        }

        var later = crowd.AddAgent(_nearStart, Settings());
        crowd.SetDestination(later, _nearGoal);
        // One step on a budget of one iteration is too little for a new search here, so an agent
        // served now got its path from the kept corridor.
        crowd.Step(0f);

        Assert.Equal(servedAtOnce, !crowd.IsPathPending(later));
        // In the aged case a new search has to run to its end. The checks below then hold for both
        // ways of getting the path.
        for (var frame = 0; frame < 1000 && crowd.IsPathPending(later); frame++)
        {
            crowd.Step(0f);
        }

        var corners = crowd.GetCorners(later);
        Assert.Equal(NavPathStatus.Complete, crowd.GetPathStatus(later));
        Assert.Equal(_nearGoal, NavGeometry.ToWorld(corners[^1]));
        // The corridor was found for other end points, so each leg is tested against the map
        // itself for cutting through an obstacle.
        for (var c = 1; c < corners.Length; c++)
        {
            NavMeshPathTests.AssertSegmentWalkable(input, NavGeometry.ToWorld(corners[c - 1]), NavGeometry.ToWorld(corners[c]));
        }
    }

    /// <summary>
    /// A long block with one polygon along its lower side: the way up from that polygon's left
    /// end goes round the block's left end, and from its right end round the right end. The
    /// corridor found from the left, kept or under way when the right asks, would walk the
    /// right agent the whole length of the block and back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACorridorThatIsADetourFromWhereTheAgentStandsIsNotUsedForIt(bool stillSearching)
    {
        // The block spans x 4 to 36 and z 6 to 14. From the right start, the way round the right
        // end is about 27.9 units and the way round the left end about 54.4, so a wrongly shared
        // corridor shows clearly in the distance.
        var input = new NavMeshBuildInput { Boundary = NavMeshBuildInput.Rectangle(Vector2.Zero, new Vector2(40f, 20f)) };
        input.Obstacles.Add(NavMeshBuildInput.Rectangle(new Vector2(4f, 6f), new Vector2(36f, 14f)));
        var mesh = NavMeshBuilder.Build(input);
        var crowd = new NavCrowd(mesh) { PathfindingIterationsPerFrame = 1 };
        Vector3 left = new(6f, 0f, 3f), nearLeft = new(7f, 0f, 3.5f), right = new(34f, 0f, 3f), goal = new(20f, 0f, 17f);
        AssertSamePolygon(mesh, left, right);
        AssertSamePolygon(mesh, left, nearLeft);
        var first = crowd.AddAgent(left, Settings());
        var second = crowd.AddAgent(right, Settings());
        crowd.SetDestination(first, goal);
        crowd.Step(0f);
        // Makes sure that one step does not finish the search, or the case of a search still under
        // way would not be tested.
        Assert.True(crowd.IsPathPending(first));
        // Finishing the search here leaves a corridor to be kept. Otherwise the second agent asks
        // while the search is still running.
        if (!stillSearching)
        {
            FramesUntilServed(crowd);
        }

        crowd.SetDestination(second, goal);
        FramesUntilServed(crowd);

        var oracle = new ShortestPathOracle(input.Boundary, input.Obstacles);
        // The oracle works from the outlines instead of the mesh, so it does not inherit a mistake
        // made in the mesh search.
        Assert.Equal(oracle.Distance(Map(right), Map(goal)), crowd.GetRemainingDistance(second), 3);
        Assert.Equal(oracle.Distance(Map(left), Map(goal)), crowd.GetRemainingDistance(first), 3);

        // From beside the first start the same corridor is the shortest way: it is served at once.
        var beside = crowd.AddAgent(nearLeft, Settings());
        crowd.SetDestination(beside, goal);
        crowd.Step(0f);
        Assert.False(crowd.IsPathPending(beside));
        Assert.Equal(oracle.Distance(Map(nearLeft), Map(goal)), crowd.GetRemainingDistance(beside), 3);
    }

    [Fact]
    public void SearchesOfDifferentAgentsRunSideBySide()
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("overlapping"));
        var alone = new NavCrowd(mesh) { PathfindingIterationsPerFrame = 1 };
        var one = alone.AddAgent(_start, Settings());
        alone.SetDestination(one, _goal);
        // The yardstick for the crowd below: the frames one search needs with nothing else
        // waiting.
        var framesAlone = FramesUntilServed(alone);

        // Starts in polygons of their own, so none of them can share another's search.
        var together = new NavCrowd(mesh) { PathfindingIterationsPerFrame = 1 };
        Vector3[] starts = [_start, new(1f, 0f, 5f), new(5f, 0f, 1f), new(1f, 0f, 19f), new(19f, 0f, 1f)];
        foreach (var start in starts)
        {
            together.SetDestination(together.AddAgent(start, Settings()), _goal);
        }

        Assert.Equal(starts.Length, together.PendingPathCount);
        // Run one after another, the five searches would need about the sum of their frames. Twice
        // the single time leaves room for a start whose search is longer than the first one's.
        Assert.InRange(FramesUntilServed(together), 1, framesAlone * 2);
    }

    /// <summary>
    /// Gives up at 1000 and returns that number, so a caller that has to tell served from stuck
    /// needs an upper bound below it or a check of its own.
    /// </summary>
    private static int FramesUntilServed(NavCrowd crowd)
    {
        var frames = 0;
        for (; crowd.PendingPathCount > 0 && frames < 1000; frames++)
        {
            crowd.Step(0f);
        }

        return frames;
    }

    /// <summary>
    /// The crowd is returned before its first step, with the requests of its 300 agents already
    /// made, so a caller sees the serving from the start.
    /// </summary>
    private static NavCrowd Wandering(bool runInParallel, int budget)
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("overlapping"));
        var crowd = new NavCrowd(mesh) { RunInParallel = runInParallel, PathfindingIterationsPerFrame = budget };
        var random = new System.Random(11);
        for (var i = 0; i < 300; i++)
        {
            var agent = crowd.AddAgent(NavMeshPathTests.RandomWalkable(mesh, random), Settings());
            crowd.SetDestination(agent, NavMeshPathTests.RandomWalkable(mesh, random));
        }

        return crowd;
    }

    /// <summary>
    /// Drops the height, leaving world x and z as the map's two axes.
    /// </summary>
    private static Vector2 Map(Vector3 point) => new(point.X, point.Z);

    /// <summary>
    /// Guards the set-up: if a change to the mesh put the points into different polygons, the test
    /// fails here instead of at a puzzling frame count later.
    /// </summary>
    private static void AssertSamePolygon(NavMesh mesh, Vector3 a, Vector3 b) =>
        Assert.Equal(
            mesh.FindNearestPoint(a, new Vector3(1f), 0, NavAreas.WalkableMask).Polygon,
            mesh.FindNearestPoint(b, new Vector3(1f), 0, NavAreas.WalkableMask).Polygon);

    private static NavAgentSettings Settings()
    {
        var settings = NavAgentSettings.Default;
        settings.Radius = 0.3f;
        settings.Speed = 4f;
        settings.Acceleration = 12f;
        return settings;
    }
}
