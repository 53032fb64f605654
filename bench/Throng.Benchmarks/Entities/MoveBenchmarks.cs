/*
 * Times the update position += velocity × step four ways over entities and once over plain arrays.
 * Setup fills the world and builds both jobs from the same handles and step; each benchmark then
 * advances whatever positions the previous call left, with no reset between calls. The harness
 * divides each result by EntityCount, so figures read as time per entity.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Benchmarks.Entities;

/// <summary>The two-component update over 100,000 entities, on the calling thread and as a per-chunk parallel job.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MoveBenchmarks
{
    /// <summary>
    /// Also the divisor of the reported figures: a pass that takes 0.1 ms is shown as 1 ns.
    /// </summary>
    public const int EntityCount = 100_000;

    private BenchPosition[] _plainPositions = null!;
    private BenchVelocity[] _plainVelocities = null!;
    private World _world = null!;
    private EntityQuery _query = null!;
    private MoveJob _job;
    private VectorizedMoveJob _vectorizedJob;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench");
        var manager = _world.EntityManager;
        var archetype = manager.CreateArchetype(typeof(BenchPosition), typeof(BenchVelocity));
        for (var i = 0; i < EntityCount; i++)
        {
            var entity = manager.CreateEntity(archetype);
            // Velocity varies with the index, for example (3, 1, 1) for entity 10.
            manager.SetComponent(entity, new BenchVelocity { Value = new Vector3(i % 7, 1, i % 3) });
        }

        _plainPositions = new BenchPosition[EntityCount];
        _plainVelocities = new BenchVelocity[EntityCount];
        _query = manager.CreateEntityQuery(typeof(BenchPosition), ComponentType.ReadOnly<BenchVelocity>());
        _job = new MoveJob
        {
            Positions = manager.GetComponentHandle<BenchPosition>(isReadOnly: false),
            Velocities = manager.GetComponentHandle<BenchVelocity>(isReadOnly: true),
            DeltaTime = 1f / 30f,
        };
        _vectorizedJob = new VectorizedMoveJob { Positions = _job.Positions, Velocities = _job.Velocities, DeltaTime = _job.DeltaTime };
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = EntityCount)]
    public void OneThread() => _job.Run(_query);

    /// <summary>The same loop over two plain arrays: the machine's floor for this much data.</summary>
    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void PlainArrays()
    {
        // Locals spare the loop a field read on each pass.
        var positions = _plainPositions;
        var velocities = _plainVelocities;
        var deltaTime = _job.DeltaTime;
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i].Value += velocities[i].Value * deltaTime;
        }
    }

    /// <summary>
    /// Complete blocks until the chunks are done, so the figure includes scheduling and waiting,
    /// not just the arithmetic.
    /// </summary>
    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void ParallelPerChunk() => _job.ScheduleParallel(_query).Complete();

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void OneThreadVectorized() => _vectorizedJob.Run(_query);

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void ParallelPerChunkVectorized() => _vectorizedJob.ScheduleParallel(_query).Complete();
}
