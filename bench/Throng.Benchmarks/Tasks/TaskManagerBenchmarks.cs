using System.Collections;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Hosting;
using Throng.Game.Core;
using Throng.Game.Tasks;

namespace Throng.Benchmarks.Tasks;

/// <summary>The scheduler's update pass over live routines that yield nothing, as in a steady match.</summary>
[MemoryDiagnoser]
public class TaskManagerBenchmarks
{
    private const int Routines = 100;
    private EngineHost? _host;
    private TaskManager? _manager;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HostBuilder().Build();
        _manager = new TaskManager();
        new App([new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(_manager))]).Initialize(false);
        for (var i = 0; i < Routines; i++)
        {
            _manager.Subscribe(Forever());
        }

        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>One Update pass: every one of the 100 routines takes a step.</summary>
    [Benchmark(OperationsPerInvoke = 1)]
    public void UpdatePass100() => _manager!.OnUpdate(TaskManager.TypeUpdate.OnUpdate);

    /// <summary>The same pass, reported per routine.</summary>
    [Benchmark(OperationsPerInvoke = Routines)]
    public void UpdatePassPerRoutine() => _manager!.OnUpdate(TaskManager.TypeUpdate.OnUpdate);

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }
}
