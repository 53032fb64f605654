using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Navigation;

namespace Throng.Benchmarks.Navigation;

/// <summary>
/// One 30 fps frame of a match: six leaders walking between random points, every unit
/// re-aiming at its leader every 0.25 s (staggered, an eighth of the units each frame), then
/// the crowd step with avoidance. With the budget lifted every request of the frame is served
/// inside it, searches included: the worst case. With the default budget of 250 iterations per
/// search lane the searches beyond it wait for later frames (the units keep walking their old paths
/// meanwhile).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavCrowdBenchmarks
{
    private const float Frame = 1f / 30f;
    private const int Leaders = 6;
    private const int RefreshFrames = 8;

    private readonly int[] _leaders = new int[Leaders];
    private NavCrowd _crowd = null!;
    private NavMesh _mesh = null!;
    private System.Random _random = null!;
    private int[] _units = [];
    private int _frame;

    [Params(2000, 10000)]
    public int Units { get; set; }

    [Params(true, false)]
    public bool Parallel { get; set; }

    [Params(NavMeshPathQueue.DefaultIterationsPerFrame, int.MaxValue)]
    public int PathBudget { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _mesh = TownNavigation.Mesh();
        _random = new System.Random(9);
        _crowd = new NavCrowd(_mesh) { RunInParallel = Parallel, PathfindingIterationsPerFrame = PathBudget };
        var leaderSettings = Settings(5f);
        for (var l = 0; l < Leaders; l++)
        {
            _leaders[l] = _crowd.AddAgent(RandomPoint(), leaderSettings);
        }

        _units = new int[Units];
        var unitSettings = Settings(5f);
        for (var u = 0; u < Units; u++)
        {
            var leader = _crowd.GetPosition(_leaders[u % Leaders]);
            var near = leader + new Vector3((float)_random.NextDouble() * 16f - 8f, 0f, (float)_random.NextDouble() * 16f - 8f);
            _units[u] = _crowd.AddAgent(Snap(near), unitSettings);
        }

        for (var i = 0; i < 90; i++)
        {
            StepFrame();
        }
    }

    [Benchmark]
    public void CrowdFrame() => StepFrame();

    private void StepFrame()
    {
        _frame++;
        for (var l = 0; l < Leaders; l++)
        {
            if (_crowd.GetRemainingDistance(_leaders[l]) < 1f && !_crowd.IsPathPending(_leaders[l]))
            {
                _crowd.SetDestination(_leaders[l], RandomPoint());
            }
        }

        for (var u = _frame % RefreshFrames; u < _units.Length; u += RefreshFrames)
        {
            _crowd.SetDestination(_units[u], _crowd.GetPosition(_leaders[u % Leaders]));
        }

        _crowd.Step(Frame);
    }

    private Vector3 RandomPoint() => Snap(new Vector3((float)_random.NextDouble() * 150f - 75f, 0f, (float)_random.NextDouble() * 150f - 75f));

    private Vector3 Snap(Vector3 point) => _mesh.FindNearestPoint(point, new Vector3(1000f), 0, NavAreas.WalkableMask).Position;

    private static NavAgentSettings Settings(float speed)
    {
        var settings = NavAgentSettings.Default;
        settings.Speed = speed;
        settings.Radius = 0.35f;
        settings.Acceleration = 20f;
        return settings;
    }
}
