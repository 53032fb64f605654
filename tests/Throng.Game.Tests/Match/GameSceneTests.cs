/*
 * Loads a scene holding the GameScene component and checks when its start sequence runs and what
 * it does to the clock. The constructor registers modules whose readiness the tests control, and
 * their Calls list records the sequence in order. A test marks modules ready, loads the scene with
 * or without a navigation surface, runs frames, and then looks at Calls, the log and Time. An
 * empty second scene serves as the place to go when the game scene must be left.
 */
using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Navigation;
using Throng.Game.Combat.Bullets;
using Throng.Game.Core;
using Throng.Game.Match;
using Throng.Game.Progress;
using Throng.Game.Scenes;
using Throng.Game.Tasks;
using Throng.Game.Tests.Support;
using Throng.Game.World;
using EntityWorld = Throng.Engine.Entities.World;

namespace Throng.Game.Tests.Match;

public sealed class GameSceneTests : GameTestBase
{
    private const string SceneName = "game under test";
    private const string ElsewhereName = "elsewhere";
    /// <summary>
    /// The part of the sequence that follows BindWorld and SpawnUnits. It has one UpdateScore per
    /// team, so it must agree with the team count given to StartupModules.
    /// </summary>
    private static readonly string[] _match = ["BeginMatch", "SpawnPlayers", "UpdateScore team0 0 False", "UpdateScore team1 0 False", "UpdateScore team2 0 False"];
    private readonly StartupModules _modules = new(teams: 3);
    /// <summary>
    /// Carries the choice from LoadGameScene to BuildScene, which the scene manager calls with
    /// nothing but the scene.
    /// </summary>
    private bool _withNavigation;

    public GameSceneTests()
    {
        // The constructors wrap existing objects, so App and the tests work on the same modules
        // and a change of status is seen by the scene.
        new App(
        [
            new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(new TaskManager())),
            new ModuleConstructorInfo(typeof(IWorldGenerator), new DefaultConstructor(_modules.World)),
            new ModuleConstructorInfo(typeof(IMatchController), new DefaultConstructor(_modules.Match)),
            new ModuleConstructorInfo(typeof(IPlayerSystem), new DefaultConstructor(_modules.Players)),
        ]).Initialize(false);
        GameEntityWorld.Ensure();
        SceneManager.Register(SceneNames.GameIndex, SceneName, BuildScene);
        SceneManager.Register(SceneNames.StartupIndex, ElsewhereName, _ => { });
    }

    [Fact]
    public void TheStartWaitsForNavigationAndEveryModuleWithTheClockHeldThenRunsTheSequenceInOneFrame()
    {
        // Every module is ready here, which leaves the missing navigation as the only thing to
        // wait for.
        LoadGameScene(withNavigation: false);
        _modules.World.Ready();
        _modules.Match.Ready();
        _modules.Players.Ready();
        Host.RunFrames(5);
        Assert.Empty(_modules.Calls);
        Assert.Equal(GameScene.FrameRate, Application.targetFrameRate);

        // The navigation data arrives with a second load, on a world module that is not ready yet.
        _modules.World.Status = ModuleStatus.Enable | ModuleStatus.ProcessingInitialize;
        _modules.Match.Status = ModuleStatus.Enable | ModuleStatus.ProcessingInitialize;
        LoadGameScene(withNavigation: true);
        Host.RunFrames(1);
        // Read one frame after the load; from here on the time must not move until the start is
        // complete.
        var held = Time.time;
        Host.RunFrames(4);
        Assert.Empty(_modules.Calls);

        // A ready world alone spawns nothing: the match may still be waiting for remote values.
        _modules.World.Ready();
        Host.RunFrames(5);
        Assert.Empty(_modules.Calls);
        Assert.DoesNotContain("GameScene::StartComplete()", LogSink.Messages);
        Assert.Equal(held, Time.time);

        _modules.Match.Ready();
        Host.RunFrames(1);
        Assert.Equal(["BindWorld", "SpawnUnits", .. _match], _modules.Calls);
        Assert.Contains("GameScene::StartComplete()", LogSink.Messages);
        Assert.Equal(GameScene.AvoidancePredictionTime, NavigationSettings.avoidancePredictionTime);
        Assert.Equal(GameScene.PathfindingIterationsPerFrame, NavigationSettings.pathfindingIterationsPerFrame);
        // The frame that runs the sequence does not advance the clock either.
        Assert.Equal(held, Time.time);

        // The clock runs again from the frame after the start.
        Host.RunFrames(1);
        Assert.Equal(held + (1f / GameScene.FrameRate), Time.time, 4);
    }

    [Fact]
    public void ASceneLeftBeforeItsMatchBeganLeavesTheClockRunning()
    {
        LoadGameScene(withNavigation: true);
        Host.RunFrames(3);
        var held = Time.time;
        Host.RunFrames(2);
        Assert.Equal(held, Time.time);

        // Time scale is global and outlives the scene, so a scene that leaves while holding the
        // clock must release it, or the next scene would stand still.
        SceneManager.LoadSceneImmediate(ElsewhereName);
        Host.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Time.time > held);
        Assert.Empty(_modules.Calls);
    }

    [Fact]
    public void ASecondLoadRunsTheWholeSequenceAgainWithTheSystemsInTheGroupOnce()
    {
        _modules.World.Ready();
        _modules.Match.Ready();
        _modules.Players.Ready();
        string[] once = ["BindWorld", "SpawnUnits", .. _match];

        LoadGameScene(withNavigation: true);
        Host.RunFrames(3);
        Assert.Equal(once, _modules.Calls);
        // Calls is not cleared between the loads, so the second sequence is expected right after
        // the first.
        LoadGameScene(withNavigation: true);
        Host.RunFrames(3);

        Assert.Equal([.. once, .. once], _modules.Calls);
        Assert.Equal(2, LogSink.Messages.Count(m => m == "GameScene::StartComplete()"));
        // The entity world stays while scenes come and go, so a second start must reuse the
        // systems already in the group instead of adding them again.
        var group = EntityWorld.Default!.GetExistingSystem<TransformGroup>()!;
        Assert.Single(group.Systems, s => s is CollisionSystem);
        Assert.Single(group.Systems, s => s is UnitUpdateSystem);
        Assert.IsType<BulletRecycler>(EntityWorld.Default.GetExistingSystem<UnitUpdateSystem>()!.BulletRecycler);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithProfileBuildTheCaptureBeginsFiveSecondsAfterTheStartAndEndsAfterTwentyFiveOrWhenTheSceneGoes(bool leaveEarly)
    {
        GetOrPush.ProfileBuild = true;
        _modules.World.Ready();
        _modules.Match.Ready();
        _modules.Players.Ready();
        LoadGameScene(withNavigation: true);
        Host.RunFrames(2);
        // Taken a frame or so after the real start; comparing to one decimal absorbs the
        // difference.
        var started = Time.time;
        RunUntil(() => LogSink.Messages.Contains("BeginProfile"));
        Assert.Equal(GameScene.ProfileDelaySeconds, Time.time - started, 1);
        Assert.True(Engine.Profiling.Profiler.enabled);
        var captureStart = Time.time;

        if (leaveEarly)
        {
            // These 30 frames and the one after leaving come to about 1 s, so the capture is ended
            // by the scene going and not by its own time limit.
            Host.RunFrames(30);
            SceneManager.LoadSceneImmediate(ElsewhereName);
            Host.RunFrames(1);
            Assert.Equal(1f, Time.time - captureStart, 1);
        }
        else
        {
            RunUntil(() => LogSink.Messages.Contains("EndProfile"));
            Assert.Equal(GameScene.ProfileSeconds, Time.time - captureStart, 1);
        }

        Assert.Contains("EndProfile", LogSink.Messages);
        Assert.False(Engine.Profiling.Profiler.enabled);
        // The capture file must exist after an early end too.
        Assert.True(File.Exists(Path.Combine(Application.persistentDataPath, "profilerLog.raw")));
    }

    /// <summary>
    /// Runs frame by frame until the condition holds. The limit of 2000 frames turns a condition
    /// that is never met into a failed assertion instead of an endless loop.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        for (var frame = 0; frame < 2000 && !done(); frame++)
        {
            Host.RunFrames(1);
        }

        Assert.True(done());
    }

    private void LoadGameScene(bool withNavigation)
    {
        // Must be set before the load, because BuildScene reads it while the scene is being built.
        _withNavigation = withNavigation;
        SceneManager.LoadSceneImmediate(SceneName);
    }

    private void BuildScene(Scene scene)
    {
        if (_withNavigation)
        {
            // The surface is created ahead of the GameScene object, so navigation is already in
            // the scene when that component is added.
            var surface = new GameObject("NavMeshSurface").AddComponent<NavMeshSurface>();
            surface.BuildInput = new NavMeshBuildInput { Boundary = NavMeshBuildInput.Rectangle(Vector2.Zero, new Vector2(10f, 10f)), AgentRadius = 0.3f };
        }

        new GameObject(nameof(GameScene)).AddComponent<GameScene>();
    }
}
