/*
 * Runs NavCrowd through the life of its agents: adding and warping them, requesting paths,
 * steering, avoiding each other and being stepped by the player loop. The usual order is to build
 * a mesh from a small map, add agents, call SetDestination and then Step, after which the state is
 * read back by agent id. Step(0f) serves paths without moving anyone, while Step(Frame) also
 * walks. Crowded and FollowMovingGoals build the larger runs from fixed seeds, so that two crowds
 * can be compared position by position.
 */
using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

public sealed class NavCrowdTests : CleanStateTest
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void CrowdedAgentsNeverStandOffTheMesh()
    {
        var input = TinyMaps.Get("overlapping");
        var mesh = NavMeshBuilder.Build(input);
        var crowd = new NavCrowd(mesh);
        var random = new System.Random(3);
        // Placeholders for the length of the array: frame 0 already replaces them with random
        // walkable points.
        var goals = new[] { new Vector3(1f, 0f, 1f), new Vector3(19f, 0f, 19f), new Vector3(10f, 0f, 10f) };
        var agents = new List<int>();
        for (var i = 0; i < 150; i++)
        {
            agents.Add(crowd.AddAgent(NavMeshPathTests.RandomWalkable(mesh, random), Settings(input.AgentRadius)));
        }

        for (var frame = 0; frame < 900; frame++)
        {
            // Goals change in frames 0, 90 and so on up to 540, which leaves the last 360 frames
            // for the crowds to gather.
            if (frame % 90 == 0 && frame < 600)
            {
                for (var g = 0; g < goals.Length; g++)
                {
                    goals[g] = NavMeshPathTests.RandomWalkable(mesh, random);
                }
            }

            // Aims the agents again even at unchanged goals, so that new paths keep replacing old
            // ones while the agents are in the thick of the crowd.
            if (frame % 8 == 0)
            {
                foreach (var agent in agents)
                {
                    crowd.SetDestination(agent, goals[agent % goals.Length]);
                }
            }

            crowd.Step(Frame);
            foreach (var agent in agents)
            {
                var position = crowd.GetPosition(agent);
                // The tiny search box finds the mesh only if the agent stands on it. The map check
                // below is separate, as it would also catch a mesh that reaches into an obstacle.
                var onMesh = mesh.FindNearestPoint(position, new Vector3(1e-3f), 0, NavAreas.AllAreas);
                Assert.True(onMesh.Hit && onMesh.Distance < 1e-3f, $"agent {agent} at {position} in frame {frame}");
                Assert.True(TinyMaps.IsWalkable(input, new Vector2(position.X, position.Z)), $"agent {agent} at {position} in frame {frame}");
            }
        }

        // They got somewhere: with five seconds on the last goals, most of each crowd is packed round them.
        var near = agents.Count(a => Vector3.Distance(crowd.GetPosition(a), goals[a % goals.Length]) < 4f);
        Assert.True(near > agents.Count * 0.7, $"{near} of {agents.Count} near their goal");
    }

    [Fact]
    public void SmallIterationBudgetKeepsThePathPendingOverSeveralFrames()
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("overlapping"));
        var crowd = new NavCrowd(mesh) { PathfindingIterationsPerFrame = 1 };
        var agent = crowd.AddAgent(new Vector3(1f, 0f, 1f), Settings(0.3f));

        crowd.SetDestination(agent, new Vector3(19f, 0f, 19f));
        var pendingFrames = 0;
        while (crowd.IsPathPending(agent))
        {
            // While the path is pending the distance is infinite, so that code comparing it with a
            // stopping distance does not take the agent for arrived.
            Assert.Equal(float.PositiveInfinity, crowd.GetRemainingDistance(agent));
            crowd.Step(Frame);
            pendingFrames++;
            // Turns a path that is never served into a failure instead of an endless loop.
            Assert.True(pendingFrames < 1000, "the path never arrived");
        }

        Assert.True(pendingFrames > 3, $"served in {pendingFrames} frames");
        Assert.True(crowd.HasPath(agent));
        Assert.Equal(NavPathStatus.Complete, crowd.GetPathStatus(agent));

        // The budget can be changed on a running crowd. With the default one, the next request is
        // served within a single step.
        crowd.PathfindingIterationsPerFrame = NavMeshPathQueue.DefaultIterationsPerFrame;
        crowd.SetDestination(agent, new Vector3(1f, 0f, 19f));
        crowd.Step(Frame);
        Assert.False(crowd.IsPathPending(agent));
    }

    [Theory]
    [InlineData("touching", 1f, 13f, 19f, 13f, true)]
    [InlineData("overlapping", 1f, 1f, 19f, 1f, true)]
    [InlineData("square", 2f, 10f, 18f, 10f, false)]
    [InlineData("overlapping", 1f, 1f, 19f, 19f, false)]
    public void PathInPlainSightIsServedAtOnceAndAnyPathMatchesTheSearch(string map, float fromX, float fromZ, float toX, float toZ, bool inSight)
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get(map));
        var crowd = new NavCrowd(mesh) { PathfindingIterationsPerFrame = 1 };
        var from = new Vector3(fromX, 0f, fromZ);
        var to = new Vector3(toX, 0f, toZ);
        var agent = crowd.AddAgent(from, Settings(0.3f));
        // A search made directly on the mesh, outside the crowd's queue, gives the length that the
        // served path has to match.
        var searched = new NavMeshPath();
        mesh.CalculatePath(from, to, new Vector3(2f), NavAreas.WalkableMask, searched);

        crowd.SetDestination(agent, to);
        var frames = 0;
        for (; crowd.IsPathPending(agent) && frames < 1000; frames++)
        {
            crowd.Step(0f);
        }

        // With a budget of one iteration only a goal in plain sight can be served in the first
        // step. The other maps have an obstacle in between and need a real search.
        Assert.Equal(inSight, frames == 1);
        Assert.Equal(NavPathStatus.Complete, crowd.GetPathStatus(agent));
        Assert.Equal(searched.Length, crowd.GetRemainingDistance(agent), 4);
        // Checks the test data: a straight line has just its two ends as corners, while a way
        // round an obstacle has more.
        Assert.Equal(inSight, searched.CornerCount == 2);
    }

    [Fact]
    public void AGoalInPlainSightNeverWaitsBehindASearch()
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("overlapping"));
        var crowd = new NavCrowd(mesh) { PathfindingIterationsPerFrame = 1 };
        var searching = crowd.AddAgent(new Vector3(1f, 0f, 1f), Settings(0.3f));
        var seeing = crowd.AddAgent(new Vector3(1f, 0f, 2f), Settings(0.3f));

        // The long search is requested first, so the second agent would have to wait if requests
        // were served strictly in turn.
        crowd.SetDestination(searching, new Vector3(19f, 0f, 19f));
        crowd.SetDestination(seeing, new Vector3(19f, 0f, 1f));
        crowd.Step(0f);

        Assert.True(crowd.IsPathPending(searching));
        Assert.False(crowd.IsPathPending(seeing));
        Assert.Equal(1, crowd.PendingPathCount);
    }

    [Fact]
    public void AgentsAimedAtOneGoalInOneFrameEachGetAWalkablePathFromTheirOwnSpot()
    {
        var input = TinyMaps.Get("overlapping");
        var mesh = NavMeshBuilder.Build(input);
        var crowd = new NavCrowd(mesh);
        var random = new System.Random(21);
        // Ninety agents share three goals, 30 to each, so that many requests can be answered
        // together.
        var goals = new[] { new Vector3(19f, 0f, 19f), new Vector3(18f, 0f, 19f), new Vector3(19f, 0f, 1f) };
        var agents = new List<int>();
        for (var i = 0; i < 90; i++)
        {
            agents.Add(crowd.AddAgent(NavMeshPathTests.RandomWalkable(mesh, random), Settings(input.AgentRadius)));
        }

        // The requests are all made before the first step, so they are waiting at the same time
        // when serving starts.
        foreach (var agent in agents)
        {
            crowd.SetDestination(agent, goals[agent % goals.Length]);
        }

        for (var frame = 0; frame < 100 && crowd.PendingPathCount > 0; frame++)
        {
            // Steps without time, so the agents still stand where their paths begin when the first
            // corner is compared with their position.
            crowd.Step(0f);
        }

        foreach (var agent in agents)
        {
            var corners = crowd.GetCorners(agent);
            Assert.Equal(NavPathStatus.Complete, crowd.GetPathStatus(agent));
            Assert.Equal(crowd.GetPosition(agent), NavGeometry.ToWorld(corners[0]));
            Assert.Equal(goals[agent % goals.Length], NavGeometry.ToWorld(corners[^1]));
            for (var c = 1; c < corners.Length; c++)
            {
                // Paths to a common goal may share a search, so each leg is tested from the
                // agent's own spot for crossing an obstacle.
                NavMeshPathTests.AssertSegmentWalkable(input, NavGeometry.ToWorld(corners[c - 1]), NavGeometry.ToWorld(corners[c]));
            }
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void AgentWalksToItsDestinationAndStopsAtItsStoppingDistance(float stoppingDistance)
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("square"));
        var crowd = new NavCrowd(mesh);
        var settings = Settings(0.3f);
        settings.StoppingDistance = stoppingDistance;
        var agent = crowd.AddAgent(new Vector3(2f, 0f, 10f), settings);
        var goal = new Vector3(18f, 0f, 10f);
        crowd.SetDestination(agent, goal);

        // The goal is 16 units away, about 4 seconds at speed 4. Ten seconds leave time for the
        // way round the block and for braking.
        for (var frame = 0; frame < 300; frame++)
        {
            crowd.Step(Frame);
        }

        // Stopped, neither short of the stopping distance nor past it.
        Assert.InRange(crowd.GetRemainingDistance(agent), stoppingDistance - 0.01f, stoppingDistance + 1e-3f);
        Assert.InRange(Vector3.Distance(crowd.GetPosition(agent), goal), stoppingDistance - 0.01f, stoppingDistance + 1e-3f);
        // Without this an agent just passing through the right distance would be accepted too.
        Assert.True(crowd.GetVelocity(agent).Length() < 0.05f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void APathArrivingForARequestTheAgentDroppedIsThrownAway(int framesSearched, bool aimedElsewhere)
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("overlapping"));
        var crowd = new NavCrowd(mesh) { PathfindingIterationsPerFrame = 1 };
        var agent = crowd.AddAgent(new Vector3(1f, 0f, 1f), Settings(0.3f));
        var elsewhere = new Vector3(1f, 0f, 2f);
        crowd.SetDestination(agent, new Vector3(19f, 0f, 19f));
        // With 0 frames the request is dropped before a step has worked on it, with 3 frames in
        // the middle of its search.
        for (var frame = 0; frame < framesSearched; frame++)
        {
            crowd.Step(0f);
        }

        Assert.True(crowd.IsPathPending(agent));
        // Has to come while the path is still pending, which the line above makes sure of.
        // Otherwise no late result would be left to throw away.
        crowd.ResetPath(agent);
        if (aimedElsewhere)
        {
            crowd.SetDestination(agent, elsewhere);
        }

        // Runs until the queue is empty, so that a result for the dropped request gets its chance
        // to arrive and do harm.
        for (var frame = 0; frame < 1000 && crowd.PendingPathCount > 0; frame++)
        {
            crowd.Step(0f);
        }

        Assert.Equal(0, crowd.PendingPathCount);
        Assert.False(crowd.IsPathPending(agent));
        Assert.Equal(aimedElsewhere, crowd.HasPath(agent));
        Assert.Equal(aimedElsewhere ? NavPathStatus.Complete : NavPathStatus.Invalid, crowd.GetPathStatus(agent));
        // An agent without a path reports its own position as its destination, not the goal it
        // dropped.
        Assert.Equal(aimedElsewhere ? elsewhere : crowd.GetPosition(agent), crowd.GetDestination(agent));
        if (aimedElsewhere)
        {
            // The path has to end at the new goal. One ending at (19, 19) would be the late result
            // of the first request.
            Assert.Equal(elsewhere, NavGeometry.ToWorld(crowd.GetCorners(agent)[^1]));
        }
    }

    [Theory]
    [InlineData(7f, 10f, 2f, 1f, 8f, 11f)]
    [InlineData(5f, 5f, -100f, 0f, 0f, 5f)]
    [InlineData(5f, 5f, 1f, 1f, 6f, 6f)]
    public void MoveSlidesAlongWallsAndNeverLeavesTheMesh(float x, float z, float dx, float dz, float expectedX, float expectedZ)
    {
        var crowd = new NavCrowd(NavMeshBuilder.Build(TinyMaps.Get("square")));
        var agent = crowd.AddAgent(new Vector3(x, 0f, z), Settings(0.3f));

        // From (7, 10) the step of (2, 1) meets the block's side at x = 8: x stops there while z
        // still gains its 1, ending at (8, 11). The step of -100 ends at the map's edge, x = 0,
        // and the last case is free and goes its full way.
        crowd.Move(agent, new Vector3(dx, 0f, dz), Frame);

        var position = crowd.GetPosition(agent);
        Assert.Equal(expectedX, position.X, 3);
        Assert.Equal(expectedZ, position.Z, 3);
    }

    [Fact]
    public void WarpSnapsOntoTheMeshOrRefusesWhenNoneIsNear()
    {
        var crowd = new NavCrowd(NavMeshBuilder.Build(TinyMaps.Get("square")));
        var agent = crowd.AddAgent(new Vector3(2f, 0f, 2f), Settings(0.3f));
        crowd.SetDestination(agent, new Vector3(18f, 0f, 18f));

        // The point (10, 11) lies inside the block, whose nearest edge is at z = 12, so the agent
        // is put there.
        Assert.True(crowd.Warp(agent, new Vector3(10f, 0f, 11f)));
        Assert.Equal(new Vector3(10f, 0f, 12f), crowd.GetPosition(agent));
        // A warp drops the path requested before it, since that path would start at the old
        // position.
        Assert.False(crowd.IsPathPending(agent));
        // No mesh is near this point, and a refused warp has to leave the agent where it was.
        Assert.False(crowd.Warp(agent, new Vector3(60f, 0f, 60f)));
        Assert.Equal(new Vector3(10f, 0f, 12f), crowd.GetPosition(agent));
    }

    [Fact]
    public void AddingFarOffTheMeshIsRefusedWithAWarning()
    {
        var crowd = new NavCrowd(NavMeshBuilder.Build(TinyMaps.Get("square")));

        // The id -1 tells the caller that no agent was added.
        Assert.Equal(-1, crowd.AddAgent(new Vector3(60f, 0f, 60f), Settings(0.3f)));

        Assert.Equal("NavCrowd::AddAgent() No navigation mesh near <60, 0, 60>", Assert.Single(LogSink.Warnings));
    }

    [Theory]
    [InlineData(1f, 0.9f)]
    [InlineData(0.001f, 0f)]
    public void AgentsOnACollisionCourseKeepApart(float predictionTime, float minimumGap)
    {
        // With a prediction time of 0.001 the agents hardly look ahead. That case demands no gap
        // and checks only that the first agent still gets past the other.
        var crowd = new NavCrowd(NavMeshBuilder.Build(TinyMaps.Get("empty"))) { AvoidancePredictionTime = predictionTime };
        var a = crowd.AddAgent(new Vector3(3f, 0f, 10f), Settings(0.4f));
        var b = crowd.AddAgent(new Vector3(17f, 0f, 10f), Settings(0.4f));
        crowd.SetDestination(a, new Vector3(17f, 0f, 10f));
        crowd.SetDestination(b, new Vector3(3f, 0f, 10f));

        var closest = float.MaxValue;
        for (var frame = 0; frame < 200; frame++)
        {
            crowd.Step(Frame);
            closest = MathF.Min(closest, Vector3.Distance(crowd.GetPosition(a), crowd.GetPosition(b)));
        }

        // The first case requires 0.9 * 0.8 = 0.72 units, slightly less than the 0.8 at which two
        // agents of radius 0.4 touch.
        Assert.True(closest >= minimumGap * 0.8f, $"closest {closest}");
        // Keeping apart is not enough, as two agents that stopped and waited would manage that.
        // The first one also has to reach its goal on the far side.
        Assert.True(Vector3.Distance(crowd.GetPosition(a), new Vector3(17f, 0f, 10f)) < 0.5f, $"a at {crowd.GetPosition(a)} b at {crowd.GetPosition(b)} {crowd.GetPathStatus(a)} {crowd.GetRemainingDistance(a)}");
    }

    // Frames that stand still (a match held at its start, a paused game) must leave no trace on
    // what the moving frames after them do: the cached corridors once aged by the frame, so a
    // longer wait turned their generations at another moment and the crowd walked other paths.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(29)]
    public void FramesThatStandStillChangeNothingTheCrowdDoesAfterThem(int stillFrames)
    {
        var moved = FollowMovingGoals(stillFrames: 0);
        var held = FollowMovingGoals(stillFrames);
        for (var id = 0; id < moved.AgentCount; id++)
        {
            Assert.Equal(moved.GetPosition(id), held.GetPosition(id));
        }
    }

    private static NavCrowd FollowMovingGoals(int stillFrames)
    {
        var input = TinyMaps.Get("overlapping");
        var mesh = NavMeshBuilder.Build(input);
        var crowd = new NavCrowd(mesh);
        var random = new System.Random(5);
        for (var i = 0; i < 120; i++)
        {
            crowd.AddAgent(NavMeshPathTests.RandomWalkable(mesh, random), Settings(input.AgentRadius));
        }

        // The still frames draw no random numbers, so both runs go on to pick the same goals and
        // differ in nothing but the waiting.
        for (var frame = 0; frame < stillFrames; frame++)
        {
            crowd.Step(0f);
        }

        var goals = new Vector3[3];
        for (var frame = 0; frame < 400; frame++)
        {
            // The goals jump every 45 frames, so corridors to new places are needed while those to
            // the old ones are still ageing.
            if (frame % 45 == 0)
            {
                for (var g = 0; g < goals.Length; g++)
                {
                    goals[g] = NavMeshPathTests.RandomWalkable(mesh, random);
                }
            }

            // Re-aimed every quarter second or so at a goal that shifts a little: many of these
            // find a corridor to it in the cache, for as long as it lives there.
            if (frame % 7 == 0)
            {
                for (var agent = 0; agent < crowd.AgentCount; agent++)
                {
                    // In frames 0, 7 and 14 the shift is 0, 0.1 and 0.2 units: a different goal
                    // each time, but close to the last one.
                    crowd.SetDestination(agent, goals[agent % goals.Length] + new Vector3(0.1f * (frame % 3), 0f, 0f));
                }
            }

            crowd.Step(Frame);
        }

        return crowd;
    }

    [Fact]
    public void ParallelSteeringMatchesSingleThreadedSteering()
    {
        // Enough agents for many steering batches and a neighbour copy on the workers.
        var parallel = Crowded(runInParallel: true, agents: 2500);
        var single = Crowded(runInParallel: false, agents: 2500);

        // The comparison is exact. Steering that depended on which worker finished first would
        // soon drift apart over the 60 frames Crowded runs.
        for (var id = 0; id < parallel.AgentCount; id++)
        {
            Assert.Equal(single.GetPosition(id), parallel.GetPosition(id));
        }
    }

    [Fact]
    public void EachStepHandsEverySlotToThePoseWriterOnceInOrderWithItsPoseFinished()
    {
        // Enough batches that the workers finish some while this thread waits for them.
        var crowd = Crowded(runInParallel: true, agents: 4000);
        var handed = new List<(int From, int To)>();
        var posesAtWrite = new Vector3[crowd.AgentCount];
        // Set only after Crowded has run its own frames, so the writer sees just the steps made
        // below.
        crowd.PoseWriter = (writing, from, to) =>
        {
            handed.Add((from, to));
            // Copies the poses at the moment they are handed over. A slot handed over too early
            // would differ from the position read after the step.
            writing.SteppedPoses.Position[from..to].CopyTo(posesAtWrite.AsSpan(from));
        };

        for (var frame = 0; frame < 200; frame++)
        {
            handed.Clear();
            crowd.Step(Frame);

            // Each range has to begin where the one before it ended: 0 to 100 must be followed by
            // one from 100. A gap, a repeat or a swapped order fails here, and a missing tail
            // fails in the check of the total.
            var next = 0;
            foreach (var (from, to) in handed)
            {
                Assert.Equal(next, from);
                next = to;
            }

            Assert.Equal(crowd.AgentCount, next);
            for (var id = 0; id < crowd.AgentCount; id++)
            {
                Assert.Equal(crowd.GetPosition(id), posesAtWrite[id]);
            }
        }
    }

    [Fact]
    public void RegisteredCrowdStepsInTheNavigationStage()
    {
        var crowd = new NavCrowd(NavMeshBuilder.Build(TinyMaps.Get("empty")));
        var agent = crowd.AddAgent(new Vector3(2f, 0f, 2f), Settings(0.3f));
        crowd.SetDestination(agent, new Vector3(18f, 0f, 2f));
        crowd.RegisterInPlayerLoop();
        // Gives the stage a frame time to step by, since the crowd is not handed one directly
        // here.
        Time.BeginFrame(0.1f);

        PlayerLoop.Run(FrameStage.Navigation);
        var afterOne = crowd.GetPosition(agent);
        // The second run of the stage must no longer reach the crowd, so the position stays as it
        // was after the first.
        crowd.UnregisterFromPlayerLoop();
        PlayerLoop.Run(FrameStage.Navigation);

        Assert.True(afterOne.X > 2f);
        Assert.Equal(afterOne, crowd.GetPosition(agent));
    }

    [Fact]
    public void SteppingAllocatesNothingOnceWarm()
    {
        // On one thread so the count is this step's alone; the benchmark counts the parallel run.
        var crowd = Crowded(runInParallel: false);
        // Counting starts after the 60 frames inside Crowded, which give buffers time to grow to
        // their working size.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 30; frame++)
        {
            // One agent gets a new goal in each frame, so the count covers requests and their
            // serving as well as steering.
            crowd.SetDestination(frame % crowd.AgentCount, new Vector3(15f, 0f, 15f));
            crowd.Step(Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Returns a crowd in full motion. Seed and goals are fixed, so two calls with the same number
    /// of agents differ only in whether they use the workers.
    /// </summary>
    private static NavCrowd Crowded(bool runInParallel, int agents = 600)
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("overlapping"));
        var crowd = new NavCrowd(mesh) { RunInParallel = runInParallel };
        var random = new System.Random(5);
        for (var i = 0; i < agents; i++)
        {
            var agent = crowd.AddAgent(NavMeshPathTests.RandomWalkable(mesh, random), Settings(0.3f));
            // Even and odd agents head for opposite sides at the same height on the map, so the
            // two streams meet and have to avoid each other.
            crowd.SetDestination(agent, new Vector3(i % 2 == 0 ? 1f : 19f, 0f, 10f));
        }

        for (var frame = 0; frame < 60; frame++)
        {
            crowd.Step(Frame);
        }

        return crowd;
    }

    /// <summary>
    /// The radius is left to the caller because some tests need the one the map was built for,
    /// while the collision test needs wider agents.
    /// </summary>
    private static NavAgentSettings Settings(float radius)
    {
        var settings = NavAgentSettings.Default;
        settings.Radius = radius;
        settings.Speed = 4f;
        settings.Acceleration = 12f;
        return settings;
    }
}
