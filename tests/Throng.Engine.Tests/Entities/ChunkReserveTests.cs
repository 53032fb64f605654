using Throng.Engine.Entities;

namespace Throng.Engine.Tests.Entities;

/// <summary>
/// A population reserved for up front moves between its shared values without a chunk being
/// made, however unevenly it thins the chunks it leaves, and in the same order as without.
/// </summary>
public sealed class ChunkReserveTests : IDisposable
{
    private readonly World _world = new("test");

    private EntityManager Manager => _world.EntityManager;

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(300, 7)]
    [InlineData(2000, 7)]
    [InlineData(500, 3)]
    public void AReservedPopulationNeverMakesAChunkWhileItsChunksThinOutAndRefill(int population, int groups)
    {
        var archetype = Manager.CreateArchetype(typeof(Bulky), typeof(Team), typeof(Attachment));
        Assert.True(Manager.ReserveChunks(archetype, population, groups) > 0);
        Assert.Equal(0, Manager.ReserveChunks(archetype, population, groups));
        var made = Manager.CreatedChunkCount;

        // Every group has been seen once, so the measured part only reuses what exists.
        for (byte team = 1; team < groups; team++)
        {
            Manager.DestroyEntity(Manager.CreateEntity(archetype, new Team(team)));
        }

        var units = Create(Manager, archetype, population);
        var query = Manager.CreateEntityQuery(typeof(Bulky), typeof(Team));
        var arrived = new List<Entity>(population);
        var leaving = new List<Entity>(population);
        var random = new System.Random(population);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cascade(Manager, units, archetype.ChunkCapacity, groups, arrived, leaving);
        var live = query.CountChunks();
        Churn(Manager, units, groups, frames: 400, random);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The cascade must thin chunks well past what an even split needs, or it proves nothing.
        var evenSplit = ((population + archetype.ChunkCapacity - 1) / archetype.ChunkCapacity) + groups;
        Assert.True(live > evenSplit, $"{live} chunks in use, no more than an even split's {evenSplit}");
        Assert.Equal(made, Manager.CreatedChunkCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void WithoutAReserveTheSameMovesMakeChunksMidWay()
    {
        var archetype = Manager.CreateArchetype(typeof(Bulky), typeof(Team), typeof(Attachment));
        var units = Create(Manager, archetype, 2000);
        var made = Manager.CreatedChunkCount;

        Cascade(Manager, units, archetype.ChunkCapacity, 7, [], []);

        Assert.True(Manager.CreatedChunkCount > made);
    }

    [Fact]
    public void AReserveLeavesTheOrderQueriesHandOutUnchanged()
    {
        using var reserved = new World("reserved");
        var plain = Order(Manager, reserve: false);
        var pooled = Order(reserved.EntityManager, reserve: true);

        Assert.Equal(plain, pooled);
    }

    private static Entity[] Create(EntityManager manager, EntityArchetype archetype, int population)
    {
        var units = new Entity[population];
        for (var i = 0; i < units.Length; i++)
        {
            units[i] = manager.CreateEntity(archetype, new Team(0));
        }

        return units;
    }

    /// <summary>
    /// The worst case for thinned chunks, from entities made in order in group 0: each group keeps
    /// one entity a chunk and sends the rest on to the next group.
    /// </summary>
    private static void Cascade(EntityManager manager, Entity[] units, int capacity, int groups, List<Entity> arrived, List<Entity> leaving)
    {
        // Entities made in order fill group 0's chunks front to back, so a chunk's members are
        // consecutive in arrival order; so are the next group's, which the leavers fill in turn.
        arrived.Clear();
        arrived.AddRange(units);
        for (byte team = 1; team < groups; team++)
        {
            leaving.Clear();
            for (var i = 0; i < arrived.Count; i++)
            {
                if (i % capacity != 0)
                {
                    leaving.Add(arrived[i]);
                }
            }

            foreach (var unit in leaving)
            {
                manager.SetSharedComponent(unit, new Team(team));
            }

            (arrived, leaving) = (leaving, arrived);
        }
    }

    private static void Churn(EntityManager manager, Entity[] units, int groups, int frames, System.Random random)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            for (var i = 0; i < 25; i++)
            {
                manager.SetSharedComponent(units[random.Next(units.Length)], new Team((byte)random.Next(groups)));
            }
        }
    }

    private static List<(int, int)> Order(EntityManager manager, bool reserve)
    {
        var archetype = manager.CreateArchetype(typeof(Bulky), typeof(Team), typeof(Attachment));
        var units = Create(manager, archetype, 700);
        if (reserve)
        {
            manager.ReserveChunks(archetype, units.Length, 5);
        }

        Churn(manager, units, 5, frames: 200, new System.Random(3));
        var query = manager.CreateEntityQuery(typeof(Bulky), typeof(Team));
        using var entities = query.ToEntityArray();
        var order = new List<(int, int)>();
        foreach (var entity in entities.AsSpan())
        {
            order.Add((entity.Index, manager.GetSharedComponent<Team>(entity).Index));
        }

        return order;
    }
}
