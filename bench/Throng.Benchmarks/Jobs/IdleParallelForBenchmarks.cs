using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Throng.Engine.Jobs;

namespace Throng.Benchmarks.Jobs;

/// <summary>
/// The same 1,000-item parallel-for in batches of 64, but after the workers have had a frame
/// (16 ms) with nothing to do, as the game's first job of a frame finds them. Back to back the
/// workers are always still spinning and the figure flatters the scheduler. At the end it prints
/// the processor time the job workers burn over 60 such frames, which is what keeping workers
/// awake for a fast wake costs.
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
    public void Cleanup()
    {
        Console.WriteLine($"// Idle workers: {IdleProcessorMilliseconds(_values):F1} ms of processor time over 60 frames of one small job each");
        _values.Dispose();
    }

    [IterationSetup]
    public void LeaveWorkersIdle() => Thread.Sleep(IdleMilliseconds);

    [Benchmark]
    public void ScheduleAndCompleteAfterIdle() => new ScaleJob { Values = _values }.Schedule(1000, 64).Complete();

    /// <summary>
    /// Processor time the job workers burn over one second of 60 frames that each run this one
    /// small job and then leave the workers idle until the next: what spinning for the next job
    /// costs when none comes. On Linux it sums the workers' own threads (the runtime's background
    /// compiler would swamp a whole-process figure); elsewhere it is the whole process.
    /// </summary>
    public static double IdleProcessorMilliseconds(NativeArray<float> values)
    {
        var before = WorkerProcessorNanoseconds();
        for (var frame = 0; frame < 60; frame++)
        {
            new ScaleJob { Values = values }.Schedule(values.Length, 64).Complete();
            Thread.Sleep(IdleMilliseconds);
        }

        return (WorkerProcessorNanoseconds() - before) / 1e6;
    }

    private static double WorkerProcessorNanoseconds()
    {
        const string Tasks = "/proc/self/task";
        if (!Directory.Exists(Tasks))
        {
            using var process = Process.GetCurrentProcess();
            return process.TotalProcessorTime.TotalMilliseconds * 1e6;
        }

        var sum = 0d;
        foreach (var task in Directory.GetDirectories(Tasks))
        {
            if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("Job worker", StringComparison.Ordinal))
            {
                // The first field of schedstat is the thread's time on a processor, in nanoseconds.
                sum += double.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return sum;
    }

    private struct ScaleJob : IParallelJob
    {
        public NativeArray<float> Values;

        public void Execute(int index) => Values[index] = (Values[index] * 0.5f) + index;
    }
}
