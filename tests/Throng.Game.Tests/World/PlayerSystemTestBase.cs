using System.Numerics;
using Throng.Engine.Jobs;
using Throng.Engine.Navigation;
using Throng.Engine.Rendering;
using Throng.Game.Combat.Bots;
using Throng.Game.Core;
using Throng.Game.DevTools;
using Throng.Game.Match;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Tasks;
using Throng.Game.Tests.Match;
using Throng.Game.Tests.Support;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

/// <summary>
/// An open 40 × 40 map with spawn points along its south side, the shipped skins, the registry
/// with the real match, content loader, player system and world generator over stand-in remote
/// values, the entity world, the "Minions" pool and a follow camera. Frames last 1/50 s, one
/// physics step each.
/// </summary>
public abstract class PlayerSystemTestBase : GameTestBase
{
    public const int FrameRate = 50;

    protected PlayerSystemTestBase(int teams = 4, int spawnPoints = 6, bool onlyBots = false, int maxPlayer = 6, string? nicknames = null)
    {
        Application.targetFrameRate = FrameRate;
        BotLogic2.Register();
        if (nicknames != null)
        {
            Resources.Register(PlayerSystem.NicknamesResource, new TextAsset(PlayerSystem.NicknamesResource, nicknames));
        }

        Assert.True(SkinsContent.Install(out _));
        Teams = TeamsContent.Pack.CreateTeams()[..teams];
        Players = new PlayerSystem(Teams, maxPlayer, onlyBots);
        Services.TimeMatch = 120;
        new App(
        [
            new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(new TaskManager())),
            new ModuleConstructorInfo(typeof(IFirebaseModule), new DefaultConstructor(Services)),
            new ModuleConstructorInfo(typeof(IMatchController), new DefaultConstructor(Match)),
            new ModuleConstructorInfo(typeof(IDatabaseLoader), new DefaultConstructor(new DatabaseLoader())),
            new ModuleConstructorInfo(typeof(IPlayerSystem), new DefaultConstructor(Players)),
            new ModuleConstructorInfo(typeof(IWorldGenerator), new DefaultConstructor(Generator)),
        ]).Initialize(false);

        var input = new NavMeshBuildInput { Boundary = NavMeshBuildInput.Rectangle(Vector2.Zero, new Vector2(40f, 40f)), AgentRadius = 0.3f };
        var surface = new GameObject("NavMeshSurface");
        surface.SetActive(false);
        surface.AddComponent<NavMeshSurface>().BuildInput = input;
        surface.SetActive(true);

        TownBuilder.DefineTags();
        MapZone = new GameObject("Map") { tag = TownBuilder.MapZoneTag };
        for (var i = 0; i < spawnPoints; i++)
        {
            var point = new GameObject($"SpawnPoint_{i}") { tag = TownBuilder.SpawnPointTag };
            point.transform.position = new Vector3(5f + (6f * i), 0f, 5f);
            SpawnPoints.Add(point.transform);
        }

        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        Follow = new GameObject("Virtual Camera").AddComponent<FollowCamera>();
        WorldPopulation.AddUnitSystems(WorldPopulation.EnsureEntityWorld());
        WorldPopulation.AddPool(WorldGenerator.UnitId, UnitTemplate.Create(), 8);
    }

    internal MatchServices Services { get; } = new();

    protected MatchController Match { get; } = new(hitScoreBonus: 100, multiplicationScoreBonus: 1f);

    protected PlayerSystem Players { get; }

    protected WorldGenerator Generator { get; } = new(0, 50, new Vector2(100f, 100f), 0);

    protected Team[] Teams { get; }

    protected List<Transform> SpawnPoints { get; } = [];

    protected GameObject MapZone { get; }

    protected FollowCamera Follow { get; }

    /// <summary>Lets the services, content and world finish starting, then begins a match as the game scene does.</summary>
    protected void BeginMatch()
    {
        Services.Ready();

        // A routine that ends closes the frame's pass, so each module's start-up may take a frame of its own.
        for (var frame = 0; frame < 20 && !(Players.CompareStatus(ModuleStatus.CompleteInitialize) && Generator.CompareStatus(ModuleStatus.CompleteInitialize)); frame++)
        {
            Host.RunFrames(1);
        }

        Assert.True(Players.CompareStatus(ModuleStatus.CompleteInitialize));
        Assert.True(Generator.CompareStatus(ModuleStatus.CompleteInitialize));
        Generator.BindWorld();
        Generator.SpawnUnits();
        Match.BeginMatch();
    }

    protected static Player3D_navMesh AsLeader(IPlayerController? leader) => Assert.IsType<Player3D_navMesh>(leader);
}
