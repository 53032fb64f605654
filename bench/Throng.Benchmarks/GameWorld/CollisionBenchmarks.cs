using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Entities;
using Throng.Engine.Hosting;
using Throng.Game.SceneObjects;
using Throng.Game.World;
using EntityWorld = Throng.Engine.Entities.World;

namespace Throng.Benchmarks.GameWorld;

/// <summary>
/// One recruitment frame, scheduled and completed, with the grid and with the all-pairs
/// reference, over the 160-metre town: six crowds of unequal size (two equal) packed round
/// their leaders, neighbouring crowds overlapping, neutral units spread over the town, a tenth
/// of all units locked, and bullets in flight that reach nobody. Time stands still (a zero frame
/// length), so every frame is the same: pressure adds nothing and nobody changes team.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class CollisionBenchmarks
{
    private const float Town = 160f;
    private const float CrowdDensity = 2f;
    private const int BulletsPerTeam = 8;
    private static readonly float[] _crowdShares = [0.25f, 0.2f, 0.2f, 0.15f, 0.12f, 0.08f];

    private readonly List<Vector2> _unitPositions = [];
    private EngineHost _host = null!;
    private EntityWorld _world = null!;
    private CollisionSystem _grid = null!;
    private AllPairsCollisionSystem _allPairs = null!;
    private BeginFrameCommandBufferSystem _playback = null!;
    private System.Random _random = null!;

    [Params(500, 2_000, 4_000, 5_000, 10_000)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HostBuilder().Build();
        _random = new System.Random(11);
        _world = new EntityWorld("bench");
        var unitUpdate = _world.CreateSystem<UnitUpdateSystem>();
        _grid = _world.CreateSystem<CollisionSystem>();
        _allPairs = _world.CreateSystem<AllPairsCollisionSystem>();
        _playback = _world.GetExistingSystem<BeginFrameCommandBufferSystem>()!;
        Populate(unitUpdate);
        unitUpdate.Update();

        // Both forms must see the same contacts, or the comparison means nothing.
        Grid();
        AllPairs();
        if (_grid.CollisionResults.Count != _allPairs.LastResultCount || _grid.CollisionResults.Count == 0)
        {
            throw new InvalidOperationException($"grid found {_grid.CollisionResults.Count} contacts, all pairs {_allPairs.LastResultCount}");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void Grid()
    {
        _grid.Update();
        _grid.WaitCollisionHandle();
        _playback.Update();
    }

    [Benchmark(Baseline = true)]
    public void AllPairs()
    {
        _allPairs.Update();
        _allPairs.WaitCollisionHandle();
        _playback.Update();
    }

    private void Populate(UnitUpdateSystem unitUpdate)
    {
        var crowded = (int)(Units * 0.6f);
        var meanCrowdRadius = MathF.Sqrt(crowded / 6f / (CrowdDensity * MathF.PI));
        for (byte team = 0; team < _crowdShares.Length; team++)
        {
            // On a ring whose neighbours stand closer than two crowd radii, so crowds overlap at their edges.
            var angle = team * MathF.Tau / _crowdShares.Length;
            var centre = new Vector2(Town / 2, Town / 2) + (1.7f * meanCrowdRadius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            var size = (int)(crowded * _crowdShares[team]);
            var radius = MathF.Sqrt(size / (CrowdDensity * MathF.PI));
            for (var i = 0; i < size; i++)
            {
                AddUnit(unitUpdate, team, centre + (radius * RandomInDisc()));
            }

            AddEntity(team, centre, radius: 1.5f, bullet: false);
        }

        while (_unitPositions.Count < Units)
        {
            AddUnit(unitUpdate, TeamTagComponent.Neutral, new Vector2(Next(Town), Next(Town)));
        }

        for (byte team = 0; team < _crowdShares.Length; team++)
        {
            for (var i = 0; i < BulletsPerTeam; i++)
            {
                AddEntity(team, FreeSpot(0.3f), radius: 0.3f, bullet: true);
            }
        }
    }

    private void AddUnit(UnitUpdateSystem unitUpdate, byte team, Vector2 position)
    {
        var manager = _world.EntityManager;
        var entity = unitUpdate.CreateUnit();
        manager.SetSharedComponent(entity, new TeamTagComponent(team));
        manager.SetComponent(entity, new Translation { Value = new Vector3(position.X, 0, position.Y) });
        manager.SetComponent(entity, new ColliderComponent(0.6f));
        manager.SetComponent(entity, new RecruitComponent(Next(90), _random.NextDouble() < 0.1 ? 1f : 0f));
        _unitPositions.Add(position);
    }

    private void AddEntity(byte team, Vector2 position, float radius, bool bullet)
    {
        var manager = _world.EntityManager;
        var entity = bullet
            ? manager.CreateEntity(typeof(TeamTagComponent), typeof(Translation), typeof(ColliderComponent), typeof(CanDestroyComponent))
            : manager.CreateEntity(typeof(TeamTagComponent), typeof(Translation), typeof(ColliderComponent));
        manager.SetSharedComponent(entity, new TeamTagComponent(team));
        if (bullet)
        {
            manager.SetSharedComponent(entity, new CanDestroyComponent(false));
        }

        manager.SetComponent(entity, new Translation { Value = new Vector3(position.X, 0, position.Y) });
        manager.SetComponent(entity, new ColliderComponent(radius));
    }

    /// <summary>A point of the town that no unit stands within <paramref name="reach"/> of.</summary>
    private Vector2 FreeSpot(float reach)
    {
        while (true)
        {
            var spot = new Vector2(Next(Town), Next(Town));
            if (_unitPositions.TrueForAll(unit => Vector2.DistanceSquared(unit, spot) > reach * reach))
            {
                return spot;
            }
        }
    }

    private Vector2 RandomInDisc()
    {
        while (true)
        {
            var point = new Vector2(Next(2) - 1, Next(2) - 1);
            if (point.LengthSquared() <= 1)
            {
                return point;
            }
        }
    }

    private float Next(float range) => (float)(_random.NextDouble() * range);
}
