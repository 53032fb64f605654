using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Throng.Engine.Entities;
using Throng.Engine.Hosting;
using Throng.Engine.Navigation;
using Throng.Game.Combat.Bullets;
using Throng.Game.Combat.Weapons;
using Throng.Game.Core;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Sound;
using Throng.Game.Tasks;
using Throng.Game.World;
using EntityWorld = Throng.Engine.Entities.World;

namespace Throng.Game.Match;

/// <summary>
/// Turns the long-lived modules into a running match when the game scene starts: the frame
/// rate, the recruitment and unit systems, then, once navigation and the modules are ready, a
/// new population, a new match, its players and a zero score for every team.
/// </summary>
public sealed partial class GameScene : Behaviour
{
    public const int FrameRate = 30;
    public const float AvoidancePredictionTime = 1f;
    public const int PathfindingIterationsPerFrame = 250;
    public const string LevelName = "game";
    public const string BulletPoolKey = BaseWeapon.BulletId;

    // The code warm-up started at launch usually ends before the menu does; a headless match
    // begun straight from launch waits this long at most for it, with the clock held. A window
    // does not wait: its frames run on the wall clock, and a match that starts at once while the
    // last of the code compiles beside it plays better than a town standing still.
    private const double WarmUpWaitSeconds = 5d;

    private float _timeScaleBeforeStart = 1f;
    private bool _holdingTime;

    protected override void Start()
    {
        Log.Info("GameScene::Start()");

        // Game time stands still from here until the match begins. The remote values may take
        // any number of frames to arrive, and the task manager's passes (one routine finishing
        // ends a pass) make even the frame this scene's start routine first runs depend on
        // them; a match that began at another game time (other float roundings, another phase
        // of the fixed steps) would play differently from the same seed. Start runs in the same
        // frame of every run, so the frozen clock reads the same in all of them.
        _timeScaleBeforeStart = Time.timeScale;
        Time.timeScale = 0f;
        _holdingTime = true;
        App.GetModule<ITaskSystem>()?.Subscribe(StartRoutine());
        Application.targetFrameRate = FrameRate;
        AddEntitySystems();
        App.GetModule<IAnalyticsModule>()?.BeginEvent().PushChangeLevel(LevelName);
        SoundManager.Instance?.ContinueBattleMusic();
        gameObject.AddComponent<MatchSounds>();
    }

    protected override void OnDisable()
    {
        ReleaseTime();
        EndProfile();
    }

    private void ReleaseTime()
    {
        if (_holdingTime)
        {
            _holdingTime = false;
            Time.timeScale = _timeScaleBeforeStart;
        }
    }

    /// <summary>Both systems go into the transform group once; a second load finds them there.</summary>
    private static void AddEntitySystems()
    {
        var world = EntityWorld.Default;
        if (world is not { IsCreated: true })
        {
            Log.Error("GameScene::Start() no entity world: units and recruitment cannot run");
            return;
        }

        var group = world.GetOrCreateSystem<TransformGroup>();
        group.AddSystem(world.GetOrCreateSystem<CollisionSystem>());
        var units = world.GetOrCreateSystem<UnitUpdateSystem>();
        units.BulletRecycler ??= new BulletRecycler();
        group.AddSystem(units);
        group.SortSystems();
    }

    private static bool IsReady([NotNullWhen(true)] IModule? module) => module != null && module.CompareStatus(ModuleStatus.CompleteInitialize);

    // A routine whose scene was left before it got going stops, so a load that comes before
    // navigation or the modules are ready does not bind and spawn twice. Nothing is spawned
    // before every module is ready: a world that moved on while the match waited for its remote
    // values would differ from one that did not have to wait.
    private IEnumerator StartRoutine()
    {
        yield return null;
        var world = App.GetModule<IWorldGenerator>();
        var match = App.GetModule<IMatchController>();
        var players = App.GetModule<IPlayerSystem>();
        var warmUpUntil = WallClock.GetTimestamp() + (long)(WarmUpWaitSeconds * WallClock.TicksPerSecond);
        while (!NavMeshSurface.IsAnyDataActive || !IsReady(world) || !IsReady(match) || !IsReady(players)
            || (Application.isHeadless && !CodeWarmUp.IsDone && WallClock.GetTimestamp() < warmUpUntil))
        {
            if (IsDestroyed)
            {
                yield break;
            }

            yield return null;
        }

        ReleaseTime();
        NavigationSettings.avoidancePredictionTime = AvoidancePredictionTime;
        NavigationSettings.pathfindingIterationsPerFrame = PathfindingIterationsPerFrame;
        world.BindWorld();
        world.SpawnUnits();
        match.BeginMatch();
        players.SpawnPlayers();
        foreach (var team in players.GetTeams())
        {
            match.UpdateScore(team, 0, false);
        }

        // Everything the match keeps (the town, its units, the leaders) is made by now, in the
        // frame that starts the match. Without a collection here it all waits in the youngest
        // generation for the first collection of the match, which then has to promote it in a
        // pause of tens of milliseconds mid-play; collected now, the old scene's garbage goes and
        // the match's collections only see what play itself allocates.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Log.Info("GameScene::StartComplete()");
        if (!GetOrPush.ProfileBuild)
        {
            yield break;
        }

        yield return Profile();
    }
}
