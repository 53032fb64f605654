using Throng.Benchmarks.Entities;
using Throng.Benchmarks.Frontend;
using Throng.Benchmarks.GameWorld;
using Throng.Benchmarks.Input;
using Throng.Benchmarks.Jobs;
using Throng.Benchmarks.Launch;
using Throng.Benchmarks.Navigation;
using Throng.Benchmarks.Profiling;
using Throng.Benchmarks.Rendering;
using Throng.Benchmarks.Tasks;

namespace Throng.Benchmarks;

/// <summary>
/// Every performance target the game has promised, written once, each beside the benchmark
/// that measures it. `--budgets` runs the short form of each and fails when one is over.
/// Times are per operation as the benchmark defines it (per entity, per query, per frame).
/// </summary>
public static class Budgets
{
    // Ten seconds of match: enough frames that a median of them is a steady frame's bytes.
    private const int MatchFramesCounted = 301;

    private const double Microsecond = 1_000;
    private const double Millisecond = 1_000_000;

    /// <summary>The town crowd of 10,000 (`--path-waits`): no agent waits longer than this for a path…</summary>
    public const float MaxPathWaitSeconds = 0.5f;

    /// <summary>…and fewer than this share of them are waiting in a frame, on average.</summary>
    public const double MaxWaitingShare = 0.02;

    public static readonly Budget[] All =
    [
        new("Move system over 100,000 entities, per entity", typeof(MoveBenchmarks), nameof(MoveBenchmarks.OneThreadVectorized), 1.0, 0),
        new("Parallel-for of 1,000 items in batches of 64, back to back", typeof(ParallelForBenchmarks), nameof(ParallelForBenchmarks.ScheduleAndComplete), 20 * Microsecond, 0),
        new("Parallel-for of 1,000 items in batches of 64, workers idle for 16 ms before", typeof(IdleParallelForBenchmarks), nameof(IdleParallelForBenchmarks.ScheduleAndCompleteAfterIdle), 20 * Microsecond, OneOperationPerIteration: true),
        new("1,000 shared team changes recorded and played back", typeof(SharedChangePlaybackBenchmarks), nameof(SharedChangePlaybackBenchmarks.RecordAndPlayback), 0.5 * Millisecond, Parameters: "Archetype=Bench"),
        new("1,000 team changes of game units recorded and played back", typeof(SharedChangePlaybackBenchmarks), nameof(SharedChangePlaybackBenchmarks.RecordAndPlayback), 0.25 * Millisecond, 0, "Archetype=Unit"),
        new("Transform copy of 10,000 marked objects", typeof(CopyFromTransformBenchmarks), nameof(CopyFromTransformBenchmarks.Frame), 0.3 * Millisecond, 0, "TeamChangesPerFrame=0"),
        new("Transform copy of 10,000 objects, 100 of them changing team", typeof(CopyFromTransformBenchmarks), nameof(CopyFromTransformBenchmarks.Frame), 0.3 * Millisecond, 0, "TeamChangesPerFrame=100"),
        new("Unit update frame over 2,000 units allocates nothing", typeof(UnitUpdateBenchmarks), nameof(UnitUpdateBenchmarks.Frame), null, 0),
        new("Recruitment at 5,000 units, grid at least 20× faster than all pairs", typeof(CollisionBenchmarks), nameof(CollisionBenchmarks.Grid), null,
            Parameters: "Units=5000", Versus: new(nameof(CollisionBenchmarks.AllPairs), "Units=5000", 1.0 / 20)),
        // Near-linear: twice the units may cost a little more than twice the time, never four times.
        new("Recruitment grid, 2,000 to 4,000 units at most 2.2× slower", typeof(CollisionBenchmarks), nameof(CollisionBenchmarks.Grid), null,
            Parameters: "Units=4000", Versus: new(nameof(CollisionBenchmarks.Grid), "Units=2000", 2.2)),
        new("Recruitment grid frame over 10,000 units allocates nothing", typeof(CollisionBenchmarks), nameof(CollisionBenchmarks.Grid), null, 0, "Units=10000"),
        new("Unit update of 2,000 wandering and following town units allocates nothing", typeof(TownUnitUpdateBenchmarks), nameof(TownUnitUpdateBenchmarks.UnitUpdate), null, 0, OneOperationPerIteration: true),
        // The frame in which all five bots plan: listing, the job chains, the wait, walking and shooting.
        new("Five bots planning over 2,000 units, one frame", typeof(BotPlanningBenchmarks), nameof(BotPlanningBenchmarks.Frame), 1 * Millisecond, 0, "Units=2000", OneOperationPerIteration: true),
        new("Five bots planning over 10,000 units, one frame", typeof(BotPlanningBenchmarks), nameof(BotPlanningBenchmarks.Frame), 4 * Millisecond, 0, "Units=10000", OneOperationPerIteration: true),
        new("Bullets in flight, hitting and recycled: 0 B per steady frame", typeof(BulletFlightBenchmarks), nameof(BulletFlightBenchmarks.Frame), null, 0),
        new("Task manager pass over 100 live routines allocates nothing", typeof(TaskManagerBenchmarks), nameof(TaskManagerBenchmarks.UpdatePass100), null, 0),
        new("Navigation mesh build of the town", typeof(NavMeshBuildBenchmarks), nameof(NavMeshBuildBenchmarks.BuildTownNavMesh), 200 * Millisecond),
        new("Nearest point on the town mesh, small search box", typeof(NavMeshQueryBenchmarks), nameof(NavMeshQueryBenchmarks.NearestPoint), 1 * Microsecond, 0, "HalfExtent=5"),
        new("Nearest point, nine in ten off the mesh, small search box", typeof(NavMeshQueryBenchmarks), nameof(NavMeshQueryBenchmarks.NearestPointMostlyOffTheMesh), 1 * Microsecond, 0, "HalfExtent=5"),
        new("Path across the town", typeof(NavMeshPathBenchmarks), nameof(NavMeshPathBenchmarks.PathAcrossTheTown), 50 * Microsecond, 0),
        new("Path between the slowest of 300 random pairs", typeof(NavMeshPathBenchmarks), nameof(NavMeshPathBenchmarks.PathBetweenTheSlowestPair), 50 * Microsecond, 0),
        new("Crowd frame, 2,000 agents, parallel, game path budget", typeof(NavCrowdBenchmarks), nameof(NavCrowdBenchmarks.CrowdFrame), 3 * Millisecond, 0, "Units=2000,Parallel=True,PathBudget=250"),
        // The whole 10,000-unit frame has 5 ms; the crowd step cannot take more than all of it.
        new("Crowd frame, 10,000 agents, parallel, game path budget", typeof(NavCrowdBenchmarks), nameof(NavCrowdBenchmarks.CrowdFrame), 5 * Millisecond, 0, "Units=10000,Parallel=True,PathBudget=250"),
        new("Game crowd frame, 2,000 units on the town, transforms written", typeof(NavCrowdGameBenchmarks), nameof(NavCrowdGameBenchmarks.GameFrame), 1.5 * Millisecond, 0, "Units=2000"),
        new("Game crowd frame, 10,000 units on the town, transforms written", typeof(NavCrowdGameBenchmarks), nameof(NavCrowdGameBenchmarks.GameFrame), 4 * Millisecond, 0, "Units=10000"),
        // The real frame of a real headless run, every system in it, measured frame by frame. The
        // match frames' bytes are counted frame by frame too: the harness's figure for them read
        // 28 B a frame at 10,000 units while eight thousand frames counted one by one allocated
        // 2,744 B in all, in five frames (lists of a growing crowd among them).
        new("World scene frame, 10,000 wandering units, headless", typeof(HeadlessFrameBenchmarks), nameof(HeadlessFrameBenchmarks.WorldFrame), 5 * Millisecond, Parameters: "Units=10000"),
        new("Bots-only match frame, 2,000 units, headless", typeof(HeadlessFrameBenchmarks), nameof(HeadlessFrameBenchmarks.MatchFrame), 3 * Millisecond, 0, "Units=2000", CountedOperations: MatchFramesCounted),
        new("Bots-only match frame, 10,000 units, headless", typeof(HeadlessFrameBenchmarks), nameof(HeadlessFrameBenchmarks.MatchFrame), 12 * Millisecond, 0, "Units=10000", CountedOperations: MatchFramesCounted),

        // Headless nothing draws, so the draw stage must not walk the renderers at all.
        new("Visibility pass headless over 10,000 renderers", typeof(VisibilityBenchmarks), nameof(VisibilityBenchmarks.VisibilityPass), 1 * Microsecond, 0, "Headless=True"),
        new("Profiler sample switched off", typeof(ProfilerBenchmarks), nameof(ProfilerBenchmarks.Sample), 2, 0, "Enabled=False"),
        new("Profiler sample switched on, raw log writing", typeof(ProfilerBenchmarks), nameof(ProfilerBenchmarks.Sample), 200, 0, "Enabled=True"),
        new("Both sticks read through all device bindings, one frame", typeof(StickBenchmarks), nameof(StickBenchmarks.ReadBothSticks), 1 * Microsecond, 0),
        new("Every sound and music clip synthesised at start-up", typeof(SoundSynthesisBenchmarks), nameof(SoundSynthesisBenchmarks.SynthesiseEverything), 10 * Millisecond),
    ];
}
