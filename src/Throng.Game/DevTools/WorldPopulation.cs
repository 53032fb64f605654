using Throng.Engine.Entities;
using Throng.Game.SceneObjects;
using Throng.Game.World;
using EntityWorld = Throng.Engine.Entities.World;

namespace Throng.Game.DevTools;

/// <summary>
/// Fills the developer world scene: the entity world the units register in, the "Minions" pool
/// and a populator that hands the town to the world generator once it can spawn.
/// </summary>
public static class WorldPopulation
{
    /// <summary>Enough ready copies for the start population and the first waves.</summary>
    public const int PoolSize = 200;

    static WorldPopulation() => StaticState.RegisterReset(() => UnitCount = null);

    /// <summary>Developer: how many units the scene starts with, in place of the world generator's start count.</summary>
    public static int? UnitCount { get; set; }

    public static void Install()
    {
        WorldScene.Populate -= Populate;
        WorldScene.Populate += Populate;
    }

    public static void Populate(TownObjects town)
    {
        AddUnitSystems(EnsureEntityWorld());
        AddPool(WorldGenerator.UnitId, UnitTemplate.Create(), Math.Max(PoolSize, UnitCount ?? 0));
        new GameObject(nameof(WorldPopulator)).AddComponent<WorldPopulator>();
    }

    public static EntityWorld EnsureEntityWorld() =>
        EntityWorld.Default is { IsCreated: true } world ? world : DefaultWorldBuilder.Create("Default World", [typeof(UnitUpdateSystem).Assembly]);

    /// <summary>Puts the unit update system in the transform group, where the game scene also puts it.</summary>
    public static void AddUnitSystems(EntityWorld world)
    {
        if (world.GetExistingSystem<UnitUpdateSystem>() is { } existing && InTransformGroup(world, existing))
        {
            return;
        }

        var group = world.GetOrCreateSystem<TransformGroup>();
        group.AddSystem(world.GetOrCreateSystem<UnitUpdateSystem>());
        group.SortSystems();
    }

    public static PoolGameObjects AddPool(string id, Prefab template, int size)
    {
        var poolObject = new GameObject(id + "_Pool");

        // Kept inactive while it is set up, so the pool registers with its template and stock.
        poolObject.SetActive(false);
        var pool = poolObject.AddComponent<PoolGameObjects>();
        pool.Setup(id, template, size);
        pool.FillPool();
        poolObject.SetActive(true);
        return pool;
    }

    private static bool InTransformGroup(EntityWorld world, EntitySystem system)
    {
        var group = world.GetExistingSystem<TransformGroup>();
        if (group == null)
        {
            return false;
        }

        foreach (var member in group.Systems)
        {
            if (member == system)
            {
                return true;
            }
        }

        return false;
    }
}
