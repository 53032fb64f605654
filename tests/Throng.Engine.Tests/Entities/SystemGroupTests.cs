/*
 * Checks the order in which a group runs its systems, how a default world fills its groups and
 * ties into the frame, and when a job system runs. The systems under test write their names to the
 * static LoggingSystem.Log, so the sorting and frame tests assert on that list as the record of
 * what ran and in which order. Tests that need a world of their own use _world; the default-world
 * test builds a host and a second world.
 */
using Throng.Engine.Entities;

namespace Throng.Engine.Tests.Entities;

public sealed class SystemGroupTests : CleanStateTest
{
    private readonly World _world = new("test");

    /// <summary>
    /// xUnit builds a new instance for each test, but the log is static and would carry over
    /// entries that break the exact-list asserts.
    /// </summary>
    public SystemGroupTests() => LoggingSystem.Log.Clear();

    public override void Dispose()
    {
        _world.Dispose();
        base.Dispose();
    }

    [Fact]
    public void SortingHonoursBeforeAfterAndBothEnds()
    {
        var group = _world.CreateSystem<SimulationGroup>();
        // Added in an order unlike the expected one, so a group that merely kept insertion order
        // would fail.
        foreach (var system in new EntitySystem[]
                 {
                     _world.CreateSystem<Latest>(), _world.CreateSystem<Alpha>(), _world.CreateSystem<Beta>(),
                     _world.CreateSystem<Earliest>(), _world.CreateSystem<Gamma>(),
                 })
        {
            group.AddSystem(system);
        }

        // Nothing calls SortSystems first, so the sorted result also shows that Update sorts newly
        // added systems itself.
        group.Update();

        Assert.Equal(["Earliest", "Gamma", "Alpha", "Beta", "Latest"], LoggingSystem.Log);
    }

    [Fact]
    public void AnOrderingCycleIsReportedByName()
    {
        var group = _world.CreateSystem<SimulationGroup>();
        group.AddSystem(_world.CreateSystem<LoopA>());
        group.AddSystem(_world.CreateSystem<LoopB>());

        // Both AddSystem calls sit outside the assert, so adding a cycle must succeed and only
        // sorting may throw.
        var error = Assert.Throws<InvalidOperationException>(group.SortSystems);

        Assert.Contains("LoopA, LoopB", error.Message);
    }

    [Fact]
    public void ASystemAddedLaterJoinsAfterResorting()
    {
        var group = _world.CreateSystem<SimulationGroup>();
        group.AddSystem(_world.CreateSystem<Alpha>());
        group.Update();

        group.AddSystem(_world.CreateSystem<Gamma>());
        group.Update();

        // The log spans both updates: Alpha alone from the first, then Gamma ahead of Alpha from
        // the second, although Gamma was added last.
        Assert.Equal(["Alpha", "Gamma", "Alpha"], LoggingSystem.Log);
    }

    [Fact]
    public void TheDefaultWorldCreatesUnmarkedSystemsInTheirGroupsAndTheFrameRunsThemAtTheirStages()
    {
        using var host = BuildHost();
        using var world = DefaultWorldBuilder.Create("default", typeof(SystemGroupTests).Assembly.GetTypes());
        PlayerLoop.Register(FrameStage.BeginFrame, () => LoggingSystem.Log.Add("begin frame"));
        PlayerLoop.Register(FrameStage.Navigation, () => LoggingSystem.Log.Add("navigation"));
        PlayerLoop.Register(FrameStage.Simulation, () => LoggingSystem.Log.Add("simulation"));

        Assert.Same(world, World.Default);
        // Alpha is in the assembly whose types were passed in, so its absence shows that being
        // listed is not enough to be created.
        Assert.Null(world.GetExistingSystem<Alpha>());
        Assert.Contains(world.GetExistingSystem<AutoInTransform>(), world.GetExistingSystem<TransformGroup>()!.Systems);
        Assert.IsType<BeginFrameCommandBufferSystem>(world.GetExistingSystem<InitializationGroup>()!.Systems[0]);

        host.RunFrames(1);
        // The stage callbacks act as markers: the initialization system must run between begin
        // frame and navigation, the transform system between navigation and simulation.
        Assert.Equal(["begin frame", "AutoInInitialization", "navigation", "AutoInTransform", "simulation"], LoggingSystem.Log);

        // Disposed by hand to watch a frame without the world; the using declaration disposes it
        // again at the end, so Dispose must stand a second call.
        world.Dispose();
        Assert.Null(World.Default);
        host.RunFrames(1);
        // The first frame left five entries. Skipping them leaves the second frame, where only the
        // stage callbacks still run.
        Assert.Equal(["begin frame", "navigation", "simulation"], LoggingSystem.Log.Skip(5));
    }

    [Fact]
    public void AJobSystemRunsOnlyWhileItsQueryMatchesAndChainsOntoTheWorldDependency()
    {
        var system = _world.CreateSystem<MoveSystem>();
        system.Update();
        Assert.Equal(0, system.Runs);

        var entity = _world.EntityManager.CreateEntity(typeof(Position), typeof(Velocity));
        _world.EntityManager.SetComponent(entity, new Velocity { Value = System.Numerics.Vector3.One });
        // Two updates with no completion between them: the second job has to chain onto the first,
        // or the two moves could overlap and the position miss 2.
        system.Update();
        system.Update();
        // Both scheduled jobs must finish before the position is read below.
        _world.CompleteDependency();

        Assert.Equal(2, system.Runs);
        Assert.Equal(new System.Numerics.Vector3(2), _world.EntityManager.GetComponent<Position>(entity).Value);
    }

    [Fact]
    public void SystemsAreCreatedOncePerWorld()
    {
        var first = _world.GetOrCreateSystem<Alpha>();

        Assert.Same(first, _world.GetOrCreateSystem<Alpha>());
        // Asking again returns the existing instance, while an outright create refuses a second
        // one.
        Assert.Throws<InvalidOperationException>(() => _world.CreateSystem<Alpha>());
    }
}
