/*
 * Builds an engine host with leaders, followers and wanderers on one navigation surface, then
 * advances them by a fixed time step for callers that time frames or read path waits. The
 * constructor's order matters: the surface supplies the mesh that points are snapped to, followers
 * are placed around leaders that already exist, and the wait tally is sized once the agents are
 * in. StepFrame hands out destinations, runs the navigation stage, then samples pending paths into
 * Waits. One seeded generator feeds all the random points, so adding or reordering a draw shifts
 * the later ones.
 */
using System.Numerics;
using Throng.Engine.Hosting;
using Throng.Engine.Navigation;
using Throng.Game.World;

namespace Throng.Benchmarks.Navigation;

/// <summary>
/// The crowd the game meets, as scene objects on the town's own mesh: six leaders walking
/// between random points, units that outrun them re-aimed at their leader every 0.25 s
/// (staggered, an eighth of them each frame), and wanderers that pick a new point on arriving.
/// A frame is the game's 30 fps step: the navigation stage, which steps the crowd and writes
/// every agent back to its transform.
/// </summary>
public sealed class TownCrowdScenario : IDisposable
{
    public const float Frame = 1f / 30f;
    public const int Leaders = 6;
    public const float LeaderSpeed = 3f;
    private const int RefreshFrames = 8;

    private readonly EngineHost _host;
    private readonly NavMesh _mesh;
    private readonly NavMeshAgent[] _leaders = new NavMeshAgent[Leaders];
    private readonly NavMeshAgent[] _followers;
    private readonly NavMeshAgent[] _wanderers;
    private readonly System.Random _random = new(9);
    private int _frame;

    public TownCrowdScenario(int followers, int wanderers, bool parallel = true)
    {
        _host = new HostBuilder().Build();
        var surface = new GameObject("NavMeshSurface");
        // Inactive while the component is added, so BuildInput is in place before activation; the
        // mesh and crowd are read only after that.
        surface.SetActive(false);
        var navigation = surface.AddComponent<NavMeshSurface>();
        navigation.BuildInput = TownNavigation.Layout().ToNavMeshInput(TownNavigation.AgentRadius);
        surface.SetActive(true);
        _mesh = navigation.navMesh!;
        Crowd = navigation.Crowd!;
        Crowd.RunInParallel = parallel;
        for (var l = 0; l < Leaders; l++)
        {
            _leaders[l] = Agent($"leader_{l}", RandomPoint(), LeaderSpeed);
            _leaders[l].avoidancePriority = 0;
        }

        var unitSpeed = UnitsContent.Settings.Speed;
        _followers = new NavMeshAgent[followers];
        for (var u = 0; u < followers; u++)
        {
            // The same u % Leaders pairing is used in StepFrame: follower 7 starts near leader 1
            // and keeps following it.
            var leader = _leaders[u % Leaders].transform.position;
            _followers[u] = Agent($"minion_{u}", Near(leader, 8f), unitSpeed);
        }

        _wanderers = new NavMeshAgent[wanderers];
        for (var w = 0; w < wanderers; w++)
        {
            _wanderers[w] = Agent($"townsfolk_{w}", RandomPoint(), unitSpeed);
        }

        Waits = new PathWaitTally(Crowd.AgentCount, Frame);
    }

    public NavCrowd Crowd { get; }

    /// <summary>
    /// Replaced on reset, so read it again afterwards; a reference taken earlier stops counting.
    /// </summary>
    public PathWaitTally Waits { get; private set; }

    /// <summary>Starts counting waits afresh (after a warm-up, say).</summary>
    public void ResetWaits() => Waits = new PathWaitTally(Crowd.AgentCount, Frame);

    public void StepFrame()
    {
        _frame++;
        foreach (var leader in _leaders)
        {
            if (!leader.pathPending && leader.remainingDistance < 1f)
            {
                leader.SetDestination(RandomPoint());
            }
        }

        // Frame 1 re-aims followers 1, 9, 17 and so on, and frame 8 starts again at 0, so each
        // gets a new target once in 8 frames.
        for (var u = _frame % RefreshFrames; u < _followers.Length; u += RefreshFrames)
        {
            _followers[u].SetDestination(_leaders[u % Leaders].transform.position);
        }

        foreach (var wanderer in _wanderers)
        {
            if (!wanderer.pathPending && wanderer.remainingDistance < 1f)
            {
                wanderer.SetDestination(RandomPoint());
            }
        }

        Time.BeginFrame(Frame);
        PlayerLoop.Run(FrameStage.Navigation);
        // Sampled after the stage, so a path requested and served in the same frame adds no wait.
        for (var id = 0; id < Crowd.AgentCount; id++)
        {
            Waits.Count(id, Crowd.IsPathPending(id));
        }
    }

    public void Dispose() => _host.Dispose();

    private NavMeshAgent Agent(string name, Vector3 position, float speed)
    {
        var unit = UnitsContent.Settings;
        var gameObject = new GameObject(name);
        // Placed before the agent component is added, so the component finds the object already at
        // its start.
        gameObject.transform.position = position;
        var agent = gameObject.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.acceleration = unit.Acceleration;
        agent.angularSpeed = unit.AngularSpeed;
        agent.stoppingDistance = unit.StoppingDistance;
        agent.radius = unit.Radius;
        return agent;
    }

    /// <summary>
    /// Each axis moves by -spread up to spread before snapping: a draw of 0.75 with spread 8 gives
    /// +4.
    /// </summary>
    private Vector3 Near(Vector3 point, float spread) =>
        Snap(point + new Vector3(((float)_random.NextDouble() * 2f - 1f) * spread, 0f, ((float)_random.NextDouble() * 2f - 1f) * spread));

    private Vector3 RandomPoint() => Snap(new Vector3((float)_random.NextDouble() * 150f - 75f, 0f, (float)_random.NextDouble() * 150f - 75f));

    private Vector3 Snap(Vector3 point) => _mesh.FindNearestPoint(point, new Vector3(1000f), 0, NavAreas.WalkableMask).Position;
}
