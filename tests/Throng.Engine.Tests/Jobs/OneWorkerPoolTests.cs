/*
 * Checks through the scheduler's activity counters that crowd steering, transform copies and job
 * chains run on one set of workers. Each test builds its scene first, resets the counters, runs
 * the work and then reads busy time or peak threads. The host and the transform array are created
 * anew for each test and disposed after it.
 */
using System.Numerics;
using Throng.Engine.Hosting;
using Throng.Engine.Jobs;
using Throng.Engine.Navigation;
using Throng.Engine.Tests.Navigation;

namespace Throng.Engine.Tests.Jobs;

/// <summary>Navigation, transform copies and other parallel work of a frame share the job system's workers.</summary>
public sealed class OneWorkerPoolTests : IDisposable
{
    private const float Frame = 1f / 30f;

    private readonly EngineHost _host = new HostBuilder().Build();
    private readonly TransformAccessArray _transforms = new();

    public void Dispose()
    {
        _transforms.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void CrowdSteeringRunsAsJobWork()
    {
        var crowd = Crowd(600);
        // Resetting after the crowd is built keeps the setup out of the measured busy time.
        JobScheduler.ResetActivity();

        crowd.Step(Frame);

        Assert.True(JobScheduler.Activity.BusyTicks > 0, "the steering ran outside the job system");
    }

    [Fact]
    public void AFrameOfNavigationTransformCopiesAndAJobChainNeverRunsMoreThreadsThanThePoolAndTheMainThread()
    {
        var crowd = Crowd(2000);
        for (var i = 0; i < 4000; i++)
        {
            var transform = new GameObject($"unit{i}").transform;
            // The integer division lays the units out in rows of 50, so unit 123 stands at (23, 0,
            // 2).
            transform.position = new Vector3(i % 50, 0f, i / 50);
            _transforms.Add(transform);
        }

        using var values = new NativeArray<float>(50_000);
        using var placements = new NativeArray<TransformPlacement>(_transforms.Length);
        JobScheduler.ResetActivity();
        for (var frame = 0; frame < 20; frame++)
        {
            var chain = default(JobHandle);
            for (var link = 0; link < 4; link++)
            {
                // Each link depends on the one before, so the four never write the same values at
                // once. 50,000 items in batches of 512 give 98 batches per link.
                chain = new StandInWork { Values = values }.Schedule(values.Length, 512, chain);
            }

            var copy = _transforms.Schedule(new CopyPlacements { Into = placements }, batchSize: 256);
            // The step runs while the chain and the copy may still be in flight, so all three
            // compete for threads. Both handles are completed before the next frame, which writes
            // the same arrays again.
            crowd.Step(Frame);
            JobHandle.Combine(chain, copy).Complete();
        }

        var activity = JobScheduler.Activity;
        // The extra one is the main thread, which may run batches itself while it waits.
        Assert.InRange(activity.PeakThreads, 1, JobScheduler.WorkerCount + 1);
        Assert.True(activity.BusyTicks > 0);
    }

    private static NavCrowd Crowd(int agents)
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("overlapping"));
        var crowd = new NavCrowd(mesh);
        // The fixed seed gives the same sequence of random numbers on each run.
        var random = new System.Random(8);
        var settings = NavAgentSettings.Default;
        settings.Radius = 0.2f;
        for (var i = 0; i < agents; i++)
        {
            var agent = crowd.AddAgent(NavMeshPathTests.RandomWalkable(mesh, random), settings);
            // Even agents head for x = 1 and odd ones for x = 19, so the crowd is sent to two
            // separate goals.
            crowd.SetDestination(agent, new Vector3(i % 2 == 0 ? 1f : 19f, 0f, 10f));
        }

        return crowd;
    }

    private struct StandInWork : IParallelJob
    {
        public NativeArray<float> Values;

        /// <summary>
        /// Each pass builds on the last, so index 9 goes from 0 to 3 and reaches 6 after four
        /// links. The results are only load and are not checked.
        /// </summary>
        public void Execute(int index) => Values[index] = MathF.Sqrt((Values[index] * Values[index]) + index);
    }

    private struct CopyPlacements : ITransformJob
    {
        public NativeArray<TransformPlacement> Into;

        public void Execute(int index, in TransformPlacement placement) => Into[index] = placement;
    }
}
