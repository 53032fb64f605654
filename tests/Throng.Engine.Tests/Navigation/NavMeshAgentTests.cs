using System.Numerics;
using Throng.Engine.Hosting;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    private readonly EngineHost _host = new HostBuilder().Build();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AgentsWalkToTheirDestinationAndTheirTransformsFollow()
    {
        var surface = Surface();
        var agent = Agent(new Vector3(2f, 0f, 2f));
        Assert.True(surface.IsDataActive);
        Assert.True(agent.isOnNavMesh);

        Assert.True(agent.SetDestination(new Vector3(18f, 0f, 18f)));
        _host.RunFrames(600);

        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(18f, 0f, 18f)) < 1f);
        var hit = surface.navMesh!.FindNearestPoint(agent.transform.position, new Vector3(0.01f, 1f, 0.01f), 0, NavAreas.AllAreas);
        Assert.True(hit.Hit, "the agent stands on the mesh");
    }

    [Fact]
    public void AnAgentEnabledBeforeTheDataJoinsWhenItBecomesActive()
    {
        var agent = Agent(new Vector3(5f, 0f, 5f));
        Assert.False(agent.isOnNavMesh);

        Surface();

        Assert.True(agent.isOnNavMesh);
        agent.gameObject.SetActive(false);
        Assert.False(agent.isOnNavMesh);
        Assert.Equal(0, NavMeshSurface.ActiveCrowd!.AgentCount);
    }

    [Fact]
    public void GlobalSettingsReachTheActiveCrowd()
    {
        Surface();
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
        var setByGameCode = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        agent.transform.rotation = setByGameCode;
        agent.SetDestination(new Vector3(18f, 0f, 2f));

        _host.RunFrames(60);

        Assert.True(agent.transform.position.X > 4f);
        if (updateRotation)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, agent.transform.rotation);
            Assert.True(forward.X > 0.98f, $"facing {forward}");
        }
        else
        {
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
        var moved = agent.transform.position;
        _host.RunFrames(1);

        Assert.True(Vector3.Distance(new Vector3(2.1f, 0f, 2.05f), moved) < 1e-4f, $"moved to {moved}");
        Assert.True(Vector3.Distance(offset / Time.deltaTime, agent.velocity) < 1e-3f, $"velocity {agent.velocity}");
        Assert.Equal(moved, agent.transform.position);
    }

    private static NavMeshSurface Surface()
    {
        var input = new NavMeshBuildInput { Boundary = NavMeshBuildInput.Rectangle(Vector2.Zero, new Vector2(20f, 20f)), AgentRadius = 0.3f };
        input.Obstacles.Add(NavMeshBuildInput.Rectangle(new Vector2(8f, 8f), new Vector2(12f, 12f)));
        var gameObject = new GameObject("surface");
        gameObject.SetActive(false);
        var surface = gameObject.AddComponent<NavMeshSurface>();
        surface.BuildInput = input;
        gameObject.SetActive(true);
        return surface;
    }

    private static NavMeshAgent Agent(Vector3 at)
    {
        var gameObject = new GameObject("agent");
        gameObject.transform.position = at;
        var agent = gameObject.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        return agent;
    }
}
