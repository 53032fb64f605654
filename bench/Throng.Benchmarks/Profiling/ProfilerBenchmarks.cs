using BenchmarkDotNet.Attributes;
using Throng.Engine;
using Throng.Engine.Profiling;

namespace Throng.Benchmarks.Profiling;

/// <summary>One sample (begin and end) with the profiler off, and on with the raw log writing to a file.</summary>
[MemoryDiagnoser]
public class ProfilerBenchmarks
{
    private const int SamplesPerFrame = 100;
    private static readonly ProfilerMarker _marker = new("Benchmark");
    private string? _folder;

    [Params(false, true)]
    public bool Enabled { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        _folder = Directory.CreateTempSubdirectory("throng-profiler-").FullName;
        Profiler.rawLogPath = Profiler.RawLogPathIn(_folder);
        Profiler.rawLogEnabled = true;
        Profiler.enabled = Enabled;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Profiler.Reset();
        Directory.Delete(_folder!, recursive: true);
    }

    /// <summary>A frame of 100 samples by marker, reported per sample; the frame's end (and its write) is shared out.</summary>
    [Benchmark(OperationsPerInvoke = SamplesPerFrame)]
    public void Sample()
    {
        for (var i = 0; i < SamplesPerFrame; i++)
        {
            _marker.Begin();
            _marker.End();
        }

        Profiler.EndFrame();
    }

    /// <summary>The same by name, which looks the name up each time.</summary>
    [Benchmark(OperationsPerInvoke = SamplesPerFrame)]
    public void SampleByName()
    {
        for (var i = 0; i < SamplesPerFrame; i++)
        {
            Profiler.BeginSample("Benchmark");
            Profiler.EndSample();
        }

        Profiler.EndFrame();
    }
}
