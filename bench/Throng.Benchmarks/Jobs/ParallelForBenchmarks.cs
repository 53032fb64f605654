/*
 * Times one schedule-and-wait round trip of a small parallel job, reusing a single array from
 * setup to cleanup.
 */
using BenchmarkDotNet.Attributes;
using Throng.Engine.Jobs;

namespace Throng.Benchmarks.Jobs;

/// <summary>Schedule and complete a 1,000-item parallel-for in batches of 64.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ParallelForBenchmarks
{
    private NativeArray<float> _values;

    [GlobalSetup]
    public void Setup() => _values = new NativeArray<float>(1000);

    [GlobalCleanup]
    public void Cleanup() => _values.Dispose();

    [Benchmark]
    public void ScheduleAndComplete() => new ScaleJob { Values = _values }.Schedule(1000, 64).Complete();

    private struct ScaleJob : IParallelJob
    {
        public NativeArray<float> Values;

        /// <summary>
        /// Repeated runs settle near twice the index (20 at index 10), so values stay bounded
        /// however often it runs.
        /// </summary>
        public void Execute(int index) => Values[index] = (Values[index] * 0.5f) + index;
    }
}
