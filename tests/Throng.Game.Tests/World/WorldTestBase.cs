/*
 * Builds the world that the tests deriving from it run in. The constructor registers the modules
 * with the app first, then activates the navigation surface, creates the map zone and camera, and
 * last adds the entity systems and the unit pool. No frame runs there, so the generator is still
 * initialising when a test body begins; StartPopulation steps it to completion, binds it and
 * spawns the starting units. The helpers add leaders and judge whether a point is on walkable
 * ground.
 */
using System.Numerics;
using Throng.Engine.Navigation;
using Throng.Engine.Rendering;
using Throng.Game.Core;
using Throng.Game.DevTools;
using Throng.Game.Tasks;
using Throng.Game.Tests.Support;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

/// <summary>
/// A 30 × 30 map with a block in the middle and a corner of another area, the registry with a
/// task manager, a test match, test leaders and the world generator, the entity world, the
/// "Minions" pool and a camera that sees the whole map.
/// </summary>
public abstract class WorldTestBase : GameTestBase
{
    /// <summary>
    /// An area index other than walkable, so a search limited to the walkable mask passes over this
    /// corner.
    /// </summary>
    public const int OtherArea = 3;

    public static readonly Vector2 MapMax = new(30f, 30f);
    public static readonly Vector2 BlockMin = new(12f, 12f);
    public static readonly Vector2 BlockMax = new(18f, 18f);
    public static readonly Vector2 OtherAreaMin = new(0f, 24f);
    public static readonly Vector2 OtherAreaMax = new(6f, 30f);

    /// <summary>
    /// The defaults are what the tests count with: waves of 5 take the population from 10 to the
    /// cap of 12. Without a match no IMatchController is registered at all, and Match stays null.
    /// </summary>
    protected WorldTestBase(bool withMatch = true, int startCount = 10, int maxUnit = 12, int waveCount = 5)
    {
        Match = withMatch ? new FakeMatch() : null;
        Generator = new WorldGenerator(startCount, maxUnit, new Vector2(3f, 6f), waveCount);
        var constructors = new List<ModuleConstructorInfo> { new(typeof(ITaskSystem), new DefaultConstructor(new TaskManager())) };
        if (Match != null)
        {
            constructors.Add(new(typeof(IMatchController), new DefaultConstructor(Match)));
        }

        // Players is already set at this point, because property initialisers run before the
        // constructor's body.
        constructors.Add(new(typeof(IPlayerSystem), new DefaultConstructor(Players)));
        constructors.Add(new(typeof(IWorldGenerator), new DefaultConstructor(Generator)));
        new App(constructors).Initialize(false);

        Input = new NavMeshBuildInput { Boundary = NavMeshBuildInput.Rectangle(Vector2.Zero, MapMax), AgentRadius = 0.3f };
        Input.Obstacles.Add(NavMeshBuildInput.Rectangle(BlockMin, BlockMax));
        Input.AreaRegions.Add(new NavAreaRegion(NavMeshBuildInput.Rectangle(OtherAreaMin, OtherAreaMax), OtherArea));
        var surfaceObject = new GameObject("NavMeshSurface");
        // Adding the component to an inactive object leaves time to assign BuildInput before the
        // surface goes live.
        surfaceObject.SetActive(false);
        surfaceObject.AddComponent<NavMeshSurface>().BuildInput = Input;
        surfaceObject.SetActive(true);

        // Tags are defined first because the map object is given one of them on creation.
        TownBuilder.DefineTags();
        MapZone = new GameObject("Map") { tag = TownBuilder.MapZoneTag };
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().farClipPlane = 300f;
        camera.transform.position = new Vector3(15f, 40f, -10f);
        camera.transform.LookAt(new Vector3(15f, 0f, 15f));

        WorldPopulation.AddUnitSystems(WorldPopulation.EnsureEntityWorld());
        // Tests go up to 18 units, so the pool has to hand out more than the 8 given here.
        WorldPopulation.AddPool(WorldGenerator.UnitId, UnitTemplate.Create(), 8);
    }

    protected FakeMatch? Match { get; }

    protected FakePlayerSystem Players { get; } = new();

    protected WorldGenerator Generator { get; }

    protected NavMeshBuildInput Input { get; }

    protected GameObject MapZone { get; }

    /// <summary>
    /// Read afresh at each use, so it follows whichever surface is active at the time.
    /// </summary>
    protected static NavMesh Mesh => NavMeshSurface.ActiveMesh!;

    /// <summary>Binds and fills the world once the generator is ready, as the game scene does.</summary>
    protected void StartPopulation()
    {
        Host.RunFrames(2);
        Assert.True(Generator.CompareStatus(ModuleStatus.CompleteInitialize));
        // Binding comes before spawning, since it decides which mesh the units' positions are
        // drawn from.
        Generator.BindWorld();
        Generator.SpawnUnits();
    }

    protected FakeLeader AddLeader(byte index, Color unitColor, Vector2 position, string name = "Red")
    {
        var leader = new FakeLeader(new Team(name, unitColor, unitColor), index) { Position = position };
        // The flat position (x, y) maps to the world as (x, 0, y); both forms are set so that they
        // agree.
        leader.transform.position = new Vector3(position.X, 0f, position.Y);
        // Leaders are stored under their team index, so a second one with the same index replaces
        // the first.
        Players.Players[index] = leader;
        return leader;
    }

    /// <summary>On the mesh's walkable area (mask 1), neither inside the block nor in the other area.</summary>
    protected static void AssertWalkable(Vector3 point)
    {
        // The tiny search box makes this a test of the point itself: one 3 units above the ground
        // finds nothing and fails instead of being pulled down.
        var hit = Mesh.FindNearestPoint(point, new Vector3(0.01f, 0.01f, 0.01f), 0, NavAreas.WalkableMask);
        Assert.True(hit.Hit && hit.Distance < 0.01f, $"{point} is not on the walkable area");
        Assert.Equal(NavAreas.Walkable, Mesh.GetArea(hit.Polygon));
        // The comparisons are strict, so a point right on the block's edge passes; the Y of the
        // corners is the world's Z.
        Assert.False(point.X > BlockMin.X && point.X < BlockMax.X && point.Z > BlockMin.Y && point.Z < BlockMax.Y, $"{point} is inside the block");
    }

    /// <summary>
    /// IsType demands this exact class, so another IUnit or even a subclass fails the test here.
    /// </summary>
    protected static Unit3D_navMesh AsUnit(IUnit unit) => Assert.IsType<Unit3D_navMesh>(unit);
}
