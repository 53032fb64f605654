using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Throng.Engine;
using Throng.Engine.Hosting;
using Throng.Engine.Jobs;
using Throng.Engine.Navigation;
using Throng.Game.Combat.Bots;
using Throng.Game.Core;
using Throng.Game.DevTools;
using Throng.Game.Tasks;
using Throng.Game.World;

// Not Throng.Benchmarks.World: that name would hide the entity World type from the sibling suites.
namespace Throng.Benchmarks.GameWorld;

/// <summary>
/// The frame in which five bots all make a new plan, as the player system drives them: every
/// bot's first pass (listing the units, scheduling its job chain on the shared handle), the
/// wait for the chains, then every bot's second pass (walking and shooting). The units are the
/// game's own from the "Minions" pool on an open map of 120 × 120, a seventh of them neutral, the
/// rest in the crowds of six still leaders, five of them the bots'. Each iteration first runs a
/// frame a third of a second long, so the plan lock has run out and the units have moved on.
/// Plans are made together at the first frame and every quarter second after, so this is the
/// bots' heaviest frame; the others only walk and shoot.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 10, iterationCount: 60, invocationCount: 1)]
public class BotPlanningBenchmarks
{
    private const int Teams = BenchTown.Teams;
    private const int Bots = 5;
    private const float MapSize = 120f;

    private EngineHost _host = null!;
    private BotLogic2[] _bots = [];
    private JobHandle _pending;

    [Params(2_000, 10_000)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HostBuilder().Build();
        Application.targetFrameRate = 3;
        var (leaders, _, _) = BenchTown.Populate(_host, Units, new Vector2(MapSize / 2), MapSize / 4, AddMap);

        _bots = new BotLogic2[Bots];
        for (var b = 0; b < Bots; b++)
        {
            _bots[b] = new BotLogic2(leaders[b + 1]);
        }

        _host.RunFrames(1);
        Frame();

        // A plan that missed units would measure less work than the game does.
        var expected = Units - (Units / (Teams + 1)) + Teams - 1;
        foreach (var bot in _bots)
        {
            if (bot.Targets.Length < expected - Units / 5)
            {
                throw new InvalidOperationException($"A bot planned over {bot.Targets.Length} targets of about {expected}.");
            }
        }

        Console.WriteLine($"// Bots: each plans over about {expected} targets");

        // The job system's pools of records fill up over the first frames of chains; a record
        // goes back to its pool only after the job is seen finished, so a few spare ones build up.
        for (var i = 0; i < 50; i++)
        {
            _host.RunFrames(1);
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var bot in _bots)
        {
            bot.Dispose();
        }

        _host.Dispose();
        StaticState.ResetAll();
    }

    [IterationSetup]
    public void RunAFrame() => _host.RunFrames(1);

    [IterationCleanup(Target = nameof(FirstPass))]
    public void CompleteTheChains()
    {
        _pending.Complete();
        _pending = default;
        for (var i = 0; i < _bots.Length; i++)
        {
            _bots[i].LateUpdate();
        }
    }

    /// <summary>The first pass alone: the main thread's share of <see cref="Frame"/> before it waits for the chains.</summary>
    [Benchmark]
    public void FirstPass()
    {
        var handle = default(JobHandle);
        for (var i = 0; i < _bots.Length; i++)
        {
            _bots[i].Update(ref handle);
        }

        _pending = handle;
    }

    [Benchmark]
    public void Frame()
    {
        var handle = default(JobHandle);
        for (var i = 0; i < _bots.Length; i++)
        {
            _bots[i].Update(ref handle);
        }

        handle.Complete();
        for (var i = 0; i < _bots.Length; i++)
        {
            _bots[i].LateUpdate();
        }
    }

    private static void AddMap()
    {
        var input = new NavMeshBuildInput { Boundary = NavMeshBuildInput.Rectangle(Vector2.Zero, new Vector2(MapSize)), AgentRadius = 0.3f };
        var surfaceObject = new GameObject("NavMeshSurface");
        surfaceObject.SetActive(false);
        surfaceObject.AddComponent<NavMeshSurface>().BuildInput = input;
        surfaceObject.SetActive(true);
        TownBuilder.DefineTags();
        _ = new GameObject("Map") { tag = TownBuilder.MapZoneTag };
    }
}
