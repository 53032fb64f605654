using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Throng.Engine;
using Throng.Engine.Hosting;
using Throng.Engine.Navigation;
using Throng.Engine.Rendering;
using Throng.Game.Core;
using Throng.Game.DevTools;
using Throng.Game.Tasks;
using Throng.Game.World;

// Not Throng.Benchmarks.World: that name would hide the entity World type from the sibling suites.
namespace Throng.Benchmarks.GameWorld;

/// <summary>
/// The unit update over 2,000 of the game's own units from the "Minions" pool in a small town of
/// 60 × 60 with four blocks: a seventh of them neutral and wandering, the rest following one of
/// six still leaders. Each iteration first runs a whole frame (the units move on, time moves
/// on), then measures one unit update, which is what the game's unit pass costs with real units
/// behind it rather than handlers that do nothing (UnitUpdateBenchmarks).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 10, iterationCount: 60, invocationCount: 1)]
public class TownUnitUpdateBenchmarks
{
    public const int UnitCount = 2_000;
    private const int Teams = BenchTown.Teams;
    private const float MapSize = 60f;

    private EngineHost _host = null!;
    private UnitUpdateSystem _system = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HostBuilder().Build();
        var (_, generator, world) = BenchTown.Populate(_host, UnitCount, new Vector2(30f), 20f, AddTown);
        _system = world.GetExistingSystem<UnitUpdateSystem>()!;

        var start = new Vector2[UnitCount];
        for (var i = 0; i < UnitCount; i++)
        {
            start[i] = generator.Units[i].Position;
        }

        _host.RunFrames(30);
        var moved = 0;
        var following = 0;
        for (var i = 0; i < UnitCount; i++)
        {
            moved += Vector2.DistanceSquared(start[i], generator.Units[i].Position) > 0.01f ? 1 : 0;
            following += generator.Units[i].Player != null ? 1 : 0;
        }

        // A setup that left the units standing would measure an update with nothing to do.
        if (moved < UnitCount / 2 || following < UnitCount * Teams / (Teams + 1) * 9 / 10)
        {
            throw new InvalidOperationException($"Of {UnitCount} units {moved} moved and {following} follow a leader.");
        }

        Console.WriteLine($"// Town units: {moved} of {UnitCount} moved over 30 frames, {following} follow a leader");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        StaticState.ResetAll();
    }

    [IterationSetup]
    public void RunAFrame() => _host.RunFrames(1);

    [Benchmark]
    public void UnitUpdate() => _system.Update();

    private static void AddTown()
    {
        var input = new NavMeshBuildInput { Boundary = NavMeshBuildInput.Rectangle(Vector2.Zero, new Vector2(MapSize)), AgentRadius = 0.3f };
        input.Obstacles.Add(NavMeshBuildInput.Rectangle(new Vector2(12f, 12f), new Vector2(20f, 20f)));
        input.Obstacles.Add(NavMeshBuildInput.Rectangle(new Vector2(40f, 12f), new Vector2(48f, 20f)));
        input.Obstacles.Add(NavMeshBuildInput.Rectangle(new Vector2(12f, 40f), new Vector2(20f, 48f)));
        input.Obstacles.Add(NavMeshBuildInput.Rectangle(new Vector2(40f, 40f), new Vector2(48f, 48f)));
        var surfaceObject = new GameObject("NavMeshSurface");
        surfaceObject.SetActive(false);
        surfaceObject.AddComponent<NavMeshSurface>().BuildInput = input;
        surfaceObject.SetActive(true);

        TownBuilder.DefineTags();
        _ = new GameObject("Map") { tag = TownBuilder.MapZoneTag };
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().farClipPlane = 300f;
        camera.transform.position = new Vector3(30f, 80f, -20f);
        camera.transform.LookAt(new Vector3(30f, 0f, 30f));
    }
}
