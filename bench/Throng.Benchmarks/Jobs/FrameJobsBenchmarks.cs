/*
 * Measures a frame in which two sets of jobs overlap with a crowd step on the calling thread.
 * Setup fills the world and the crowd, warms both up, then clears the counters; each measured call
 * goes through RunFrame and adds its wall time to a running total. Cleanup divides the scheduler's
 * busy time by that total before it releases the array, the world and the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Benchmarks.GameWorld;
using Throng.Benchmarks.Navigation;
using Throng.Engine;
using Throng.Engine.Hosting;
using Throng.Engine.Jobs;
using Throng.Engine.Navigation;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Benchmarks.Jobs;

/// <summary>
/// The parallel work of one frame side by side: a stand-in chain of parallel jobs is scheduled,
/// then the transform copy of 10,000 objects, then the crowd steps 2,000 agents over the town
/// while both are in flight. At the end it prints the most threads that were inside job work at
/// once and the share of the pool's time (workers and main thread) spent on job work.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameJobsBenchmarks
{
    private const float Frame = 1f / 30f;
    private const int Agents = 2000;
    private const int Goals = 6;

    private readonly Vector3[] _goals = new Vector3[Goals];
    private EngineHost _host = null!;
    private Throng.Engine.Entities.World _world = null!;
    private CopyFromTransformSystem _system = null!;
    private NavCrowd _crowd = null!;
    private NavMesh _mesh = null!;
    private NativeArray<float> _standIn;
    private System.Random _random = null!;
    /// <summary>
    /// Total time of the FrameOfJobs calls since the end of setup, the divisor for the busy share.
    /// </summary>
    private long _frameTicks;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HostBuilder().Build();
        _world = new Throng.Engine.Entities.World("bench");
        var manager = _world.EntityManager;
        var archetype = manager.CreateArchetype(typeof(Transform), typeof(CopyTransformFrom), typeof(Translation), typeof(Rotation));
        for (var i = 0; i < CopyFromTransformBenchmarks.ObjectCount; i++)
        {
            var transform = new GameObject($"unit{i}").transform;
            transform.localPosition = new Vector3(i % 100, 0, i / 100);
            manager.SetAttachedObject(manager.CreateEntity(archetype), typeof(Transform), transform);
        }

        _system = _world.CreateSystem<CopyFromTransformSystem>();
        _standIn = new NativeArray<float>(200_000);
        _mesh = TownNavigation.Mesh();
        _random = new System.Random(4);
        _crowd = new NavCrowd(_mesh);
        var settings = NavAgentSettings.Default;
        settings.Speed = 5f;
        settings.Radius = 0.35f;
        settings.Acceleration = 20f;
        for (var g = 0; g < Goals; g++)
        {
            _goals[g] = RandomPoint();
        }

        for (var a = 0; a < Agents; a++)
        {
            // Each offset lies within 8 units of the goal on X and Z, so the point may fall off
            // the mesh until Snap corrects it. The returned id is dropped, because RunFrame uses
            // the loop index as the agent id.
            _crowd.AddAgent(Snap(_goals[a % Goals] + new Vector3((float)_random.NextDouble() * 16f - 8f, 0f, (float)_random.NextDouble() * 16f - 8f)), settings);
        }

        for (var i = 0; i < 60; i++)
        {
            RunFrame();
        }

        // Both counters restart together after the warm-up, so the share compares the same frames.
        JobScheduler.ResetActivity();
        _frameTicks = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var activity = JobScheduler.Activity;
        var threads = JobScheduler.WorkerCount + 1;
        // With 4 threads, 1,000 frame ticks and 2,000 busy ticks the share is 2,000 / 4,000, or
        // 50%.
        var share = activity.BusyTicks / (threads * (double)_frameTicks);
        Console.WriteLine($"// Frame jobs: at most {activity.PeakThreads} threads inside job work at once, of {JobScheduler.WorkerCount} workers and the main thread; busy share {share:P1}");
        _standIn.Dispose();
        _world.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void FrameOfJobs()
    {
        var start = WallClock.GetTimestamp();
        RunFrame();
        _frameTicks += WallClock.GetTimestamp() - start;
    }

    private void RunFrame()
    {
        _frame++;
        var chain = default(JobHandle);
        for (var link = 0; link < 3; link++)
        {
            // Passing the previous handle makes each link wait for the one before, as all three
            // rewrite the same array.
            chain = new StandInWork { Values = _standIn }.Schedule(_standIn.Length, 1024, chain);
        }

        _system.Update();
        if (_frame % 90 == 0)
        {
            // Frame 90 replaces goal 1, frame 180 goal 2, and frame 540 wraps round to goal 0.
            _goals[_frame / 90 % Goals] = RandomPoint();
        }

        // Each frame re-aims 250 agents, an eighth of them: frame 9 takes agents 1, 9, 17 and so
        // on.
        for (var a = _frame % 8; a < Agents; a += 8)
        {
            _crowd.SetDestination(a, _goals[a % Goals]);
        }

        _crowd.Step(Frame);
        // Waiting only after the crowd step is what lets the work overlap. The chain must finish
        // here too, since the next frame starts a new one on the same array.
        _world.CompleteDependency();
        chain.Complete();
    }

    private Vector3 RandomPoint() => Snap(new Vector3((float)_random.NextDouble() * 150f - 75f, 0f, (float)_random.NextDouble() * 150f - 75f));

    private Vector3 Snap(Vector3 point) => _mesh.FindNearestPoint(point, new Vector3(1000f), 0, NavAreas.WalkableMask).Position;

    private struct StandInWork : IParallelJob
    {
        public NativeArray<float> Values;

        /// <summary>
        /// Touches only its own index, so batches can run side by side; 3 at index 16 becomes 5.
        /// </summary>
        public void Execute(int index) => Values[index] = MathF.Sqrt((Values[index] * Values[index]) + index);
    }
}
