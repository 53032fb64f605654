using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Throng.Engine.Jobs;

namespace Throng.Benchmarks.Jobs;

/// <summary>
/// The same 1,000-item parallel-for in batches of 64, but after the workers have had a frame
/// (16 ms) with nothing to do, as the game's first job of a frame finds them. Back to back the
/// workers are always still spinning and the figure flatters the scheduler.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 60, invocationCount: 1)]
[MedianColumn]
public class IdleParallelForBenchmarks
{
    public const int IdleMilliseconds = 16;

    private NativeArray<float> _values;

    [GlobalSetup]
    public void Setup() => _values = new NativeArray<float>(1000);

    [GlobalCleanup]
    public void Cleanup() => _values.Dispose();

    [IterationSetup]
    public void LeaveWorkersIdle() => Thread.Sleep(IdleMilliseconds);

    [Benchmark]
    public void ScheduleAndCompleteAfterIdle() => new ScaleJob { Values = _values }.Schedule(1000, 64).Complete();

    private struct ScaleJob : IParallelJob
    {
        public NativeArray<float> Values;

        public void Execute(int index) => Values[index] = (Values[index] * 0.5f) + index;
    }
}
