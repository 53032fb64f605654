/*
 * Runs navigation agents inside a live engine host and checks that what the crowd simulates
 * reaches the agents' transforms. Surface() builds a 20 by 20 ground with a square block in its
 * middle and switches it on, after which NavMeshSurface.ActiveCrowd holds the crowd; Agent()
 * places a walker on that ground. The tests then set destinations or settings, advance the engine
 * with RunFrames and compare transforms, velocities and crowd state. The host has to exist before
 * the first game object is made and is disposed when the test ends.
 */
using System.Numerics;
using Throng.Engine.Hosting;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so this initializer gives a
    /// case its own host before its body creates any object.
    /// </summary>
    private readonly EngineHost _host = new HostBuilder().Build();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AgentsWalkToTheirDestinationAndTheirTransformsFollow()
    {
        var surface = Surface();
        var agent = Agent(new Vector3(2f, 0f, 2f));
        Assert.True(surface.IsDataActive);
        Assert.True(agent.isOnNavMesh);

        // The straight line of about 22.6 units runs through the block from (8, 8) to (12, 12), so
        // the agent can only arrive by walking around it.
        Assert.True(agent.SetDestination(new Vector3(18f, 0f, 18f)));
        _host.RunFrames(600);

        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(18f, 0f, 18f)) < 1f);
        // The box reaches just 0.01 sideways but 1 in height, so a hit means the agent is over the
        // mesh in plan, whatever small height offset it has.
        var hit = surface.navMesh!.FindNearestPoint(agent.transform.position, new Vector3(0.01f, 1f, 0.01f), 0, NavAreas.AllAreas);
        Assert.True(hit.Hit, "the agent stands on the mesh");
    }

    [Fact]
    public void AnAgentEnabledBeforeTheDataJoinsWhenItBecomesActive()
    {
        var agent = Agent(new Vector3(5f, 0f, 5f));
        Assert.False(agent.isOnNavMesh);

        // No frame runs between this call and the next assertion: activating the surface must
        // itself take in agents that are already waiting.
        Surface();

        Assert.True(agent.isOnNavMesh);
        // Deactivating has to free the agent's place in the crowd at once, again without a frame,
        // which the count of 0 confirms.
        agent.gameObject.SetActive(false);
        Assert.False(agent.isOnNavMesh);
        Assert.Equal(0, NavMeshSurface.ActiveCrowd!.AgentCount);
    }

    [Fact]
    public void GlobalSettingsReachTheActiveCrowd()
    {
        Surface();
        // The crowd already exists here, so the values must reach a live crowd and not just be
        // read when one is created.
        NavigationSettings.pathfindingIterationsPerFrame = 7;
        NavigationSettings.avoidancePredictionTime = 0.5f;

        Assert.Equal(7, NavMeshSurface.ActiveCrowd!.PathfindingIterationsPerFrame);
        Assert.Equal(0.5f, NavMeshSurface.ActiveCrowd.AvoidancePredictionTime);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheAgentTurnsItsTransformOnlyWhileItUpdatesRotation(bool updateRotation)
    {
        Surface();
        var agent = Agent(new Vector3(2f, 0f, 2f));
        agent.updateRotation = updateRotation;
        agent.angularSpeed = 720f;
        // A yaw of 1 radian faces (0.84, 0, 0.54). Its X of 0.84 is below the 0.98 asked for
        // later, so the turning case cannot pass with the starting rotation.
        var setByGameCode = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        agent.transform.rotation = setByGameCode;
        agent.SetDestination(new Vector3(18f, 0f, 2f));

        _host.RunFrames(60);

        // Checked in both cases, so that an untouched rotation cannot be explained by an agent
        // that never walked.
        Assert.True(agent.transform.position.X > 4f);
        if (updateRotation)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, agent.transform.rotation);
            Assert.True(forward.X > 0.98f, $"facing {forward}");
        }
        else
        {
            // Exact equality, because with updateRotation off nothing may write the rotation, not
            // even a nearly equal one.
            Assert.Equal(setByGameCode, agent.transform.rotation);
        }
    }

    [Fact]
    public void AMoveBecomesTheAgentsVelocityAndTheNextStepLeavesItWhereTheMovePutIt()
    {
        Surface();
        var agent = Agent(new Vector3(2f, 0f, 2f));
        _host.RunFrames(1);
        var offset = new Vector3(0.1f, 0f, 0.05f);

        agent.Move(offset);
        // Read before the next frame: Move has to shift the transform immediately, here from (2,
        // 0, 2) to (2.1, 0, 2.05).
        var moved = agent.transform.position;
        _host.RunFrames(1);

        Assert.True(Vector3.Distance(new Vector3(2.1f, 0f, 2.05f), moved) < 1e-4f, $"moved to {moved}");
        Assert.True(Vector3.Distance(offset / Time.deltaTime, agent.velocity) < 1e-3f, $"velocity {agent.velocity}");
        // The move shows up as velocity, but the step must not apply it a second time; that would
        // carry the agent on to about (2.2, 0, 2.1).
        Assert.Equal(moved, agent.transform.position);
    }

    [Fact]
    public void EveryAgentOfACrowdOfManyBatchesEndsTheStageWhereItsStepPutIt()
    {
        Surface();
        var pool = new GameObject("pool");
        // The parent is shifted and turned so that local and world coordinates differ. A
        // write-back that stored world positions as local ones would fail the comparison below.
        pool.transform.SetPositionAndRotation(new Vector3(3f, 0f, -2f), Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f));
        var random = new System.Random(4);
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 700; i++)
        {
            var gameObject = new GameObject("unit");
            gameObject.transform.SetParent(pool.transform);
            gameObject.transform.position = OpenPoint(random);
            var agent = gameObject.AddComponent<NavMeshAgent>();
            agent.speed = 4f;
            // Every third agent keeps its own rotation, so agents with and without rotation
            // updates are mixed throughout the crowd.
            agent.updateRotation = i % 3 != 0;
            agent.SetDestination(OpenPoint(random));
            agents.Add(agent);
        }

        // Slots freed inside the batches, which the write-back has to skip.
        for (var i = 7; i < agents.Count; i += 50)
        {
            // Switches off agents 7, 57, 107 and so on up to 657, 14 in all. They stay in the list
            // and are skipped below through isOnNavMesh.
            agents[i].gameObject.SetActive(false);
        }

        var starts = agents.Select(agent => agent.transform.position).ToArray();
        var crowd = NavMeshSurface.ActiveCrowd!;
        for (var frame = 0; frame < 90; frame++)
        {
            _host.RunFrames(1);
            for (var i = 0; i < agents.Count; i++)
            {
                var agent = agents[i];
                if (!agent.isOnNavMesh)
                {
                    continue;
                }

                // The crowd's own position after the step is the reference, looked up by AgentId
                // because the list index need not match it.
                var position = crowd.GetPosition(agent.AgentId);
                Assert.True(Vector3.Distance(position, agent.transform.position) < 1e-4f, $"frame {frame}: agent {i} stands at {agent.transform.position}, its step put it at {position}");
                if (agent.updateRotation)
                {
                    // A quaternion and its negative describe the same rotation, hence the absolute
                    // value. The limit of 0.99999 allows about half a degree.
                    Assert.True(MathF.Abs(Quaternion.Dot(crowd.GetRotation(agent.AgentId), agent.transform.rotation)) > 0.99999f, $"frame {frame}: agent {i} faces {agent.transform.rotation}");
                }
            }
        }

        // Guards against a crowd that stands still, which would pass the comparisons above: more
        // than 350 of the 700 must end over 0.5 from their start.
        var moved = agents.Where((agent, i) => agent.isOnNavMesh && Vector3.Distance(starts[i], agent.transform.position) > 0.5f).Count();
        Assert.True(moved > agents.Count / 2, $"{moved} agents moved");
    }

    // Anywhere on the surface below but the obstacle in its middle.
    private static Vector3 OpenPoint(System.Random random)
    {
        // Draws from 0.5 to 19.5 on both axes and retries inside the 7.5 to 12.5 square, which is
        // half a unit wider than the obstacle on each side. About 7 percent of draws are rejected,
        // so the loop ends quickly.
        while (true)
        {
            var point = new Vector3((float)random.NextDouble() * 19f + 0.5f, 0f, (float)random.NextDouble() * 19f + 0.5f);
            if (point.X is < 7.5f or > 12.5f || point.Z is < 7.5f or > 12.5f)
            {
                return point;
            }
        }
    }

    private static NavMeshSurface Surface()
    {
        var input = new NavMeshBuildInput { Boundary = NavMeshBuildInput.Rectangle(Vector2.Zero, new Vector2(20f, 20f)), AgentRadius = 0.3f };
        input.Obstacles.Add(NavMeshBuildInput.Rectangle(new Vector2(8f, 8f), new Vector2(12f, 12f)));
        var gameObject = new GameObject("surface");
        // The object stays inactive until BuildInput is set, so the input is in place when
        // activation brings the surface up. Callers use the surface and its crowd right after this
        // returns.
        gameObject.SetActive(false);
        var surface = gameObject.AddComponent<NavMeshSurface>();
        surface.BuildInput = input;
        gameObject.SetActive(true);
        return surface;
    }

    private static NavMeshAgent Agent(Vector3 at)
    {
        var gameObject = new GameObject("agent");
        // The position is set before the component is added, because an agent joins an active mesh
        // as soon as it is added, at the place where it then stands.
        gameObject.transform.position = at;
        var agent = gameObject.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        return agent;
    }
}
