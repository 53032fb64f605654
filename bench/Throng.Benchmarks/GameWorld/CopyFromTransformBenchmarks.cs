using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Entities;
using Throng.Engine.Hosting;
using Throng.Game.SceneObjects;
using Throng.Game.World;

// Not Throng.Benchmarks.World: that name would hide the entity World type from the sibling suites.
namespace Throng.Benchmarks.GameWorld;

/// <summary>
/// One frame of the transform copy over 10,000 marked objects: the main-thread read of the
/// transforms, the collect job and the set job, completed. A third of the objects sit under a
/// pool object, as pooled units and bullets do. The objects carry a team, as units do; with
/// TeamChangesPerFrame above 0 that many of them change team before each frame (the change is
/// part of the measured frame), so their entities move between chunks every frame, as
/// recruitment moves them.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class CopyFromTransformBenchmarks
{
    public const int ObjectCount = 10_000;
    private const int Teams = 6;

    private EngineHost _host = null!;
    private Throng.Engine.Entities.World _world = null!;
    private CopyFromTransformSystem _system = null!;
    private readonly Entity[] _entities = new Entity[ObjectCount];
    private int _nextChange;
    private byte _round;

    [Params(0, 100)]
    public int TeamChangesPerFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HostBuilder().Build();
        _world = new Throng.Engine.Entities.World("bench");
        var manager = _world.EntityManager;
        var archetype = manager.CreateArchetype(
            typeof(Transform), typeof(CopyTransformFrom), typeof(Translation), typeof(Rotation), typeof(ColliderComponent), typeof(TeamTagComponent));
        var pool = new GameObject("pool").transform;
        pool.position = new Vector3(5, 0, 5);
        for (var i = 0; i < ObjectCount; i++)
        {
            var transform = new GameObject($"unit{i}").transform;
            if (i % 3 == 0)
            {
                transform.SetParent(pool, worldPositionStays: false);
            }

            transform.localPosition = new Vector3(i % 100, 0, i / 100);
            transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.001f);
            var entity = manager.CreateEntity(archetype, new TeamTagComponent((byte)(i % Teams)));
            manager.SetAttachedObject(entity, typeof(Transform), transform);
            _entities[i] = entity;
            _transforms.Add(transform);
        }

        _system = _world.CreateSystem<CopyFromTransformSystem>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _host.Dispose();
    }

    private readonly List<Transform> _transforms = [];

    /// <summary>The floor: reading every transform's world placement on the main thread, which jobs cannot do for us.</summary>
    [Benchmark(Baseline = true)]
    public float ReadTransformsOnly()
    {
        var sum = 0f;
        foreach (var transform in _transforms)
        {
            sum += transform.position.X + transform.rotation.W;
        }

        return sum;
    }

    [Benchmark]
    public void Frame()
    {
        ChangeTeams();
        _system.Update();
        _world.CompleteDependency();
    }

    private void ChangeTeams()
    {
        if (TeamChangesPerFrame == 0)
        {
            return;
        }

        // Last frame's jobs may still read the chunks the changes move entities out of.
        _world.CompleteDependency();
        var manager = _world.EntityManager;
        for (var i = 0; i < TeamChangesPerFrame; i++)
        {
            if (_nextChange == 0)
            {
                _round++;
            }

            manager.SetSharedComponent(_entities[_nextChange], new TeamTagComponent((byte)((_nextChange + _round) % Teams)));
            _nextChange = (_nextChange + 1) % ObjectCount;
        }
    }
}
