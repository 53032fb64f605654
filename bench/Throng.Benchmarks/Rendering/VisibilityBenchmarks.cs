using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Hosting;
using Throng.Engine.Rendering;

namespace Throng.Benchmarks.Rendering;

/// <summary>
/// The draw stage's visibility pass over 10,000 unit renderers: in full, as a window needs it,
/// and headless, where renderers answer only when game code asks.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class VisibilityBenchmarks
{
    public const int RendererCount = 10_000;

    private EngineHost _host = null!;

    [Params(false, true)]
    public bool Headless { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HostBuilder().Build();
        Application.isHeadless = Headless;
        var camera = new GameObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 40f, -40f);
        camera.transform.LookAt(Vector3.Zero);
        for (var i = 0; i < RendererCount; i++)
        {
            var renderer = new GameObject($"unit{i}").AddComponent<MeshRenderer>();
            renderer.transform.position = new Vector3((i % 100) - 50f, 0f, (i / 100) - 50f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void VisibilityPass() => RendererRegistry.UpdateVisibility();
}
