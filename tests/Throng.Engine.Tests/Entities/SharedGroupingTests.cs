/*
 * Checks that entities of one archetype are grouped into chunks by their shared component values.
 * A change of value moves an entity to another chunk, and a chunk left empty is freed. Most tests
 * fill the world through CreateUnits, which creates with default values and then sets the team,
 * while the later ones pass shared values to CreateEntity directly. Results are read back as
 * chunks from a query, in the order the values first gained a chunk that is still alive.
 */
using System.Numerics;
using Throng.Engine.Entities;

namespace Throng.Engine.Tests.Entities;

public sealed class SharedGroupingTests : IDisposable
{
    private readonly World _world = new("test");

    private EntityManager Manager => _world.EntityManager;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void EntitiesShareAChunkExactlyWhenTheirSharedValuesAreEqual()
    {
        var query = Manager.CreateEntityQuery(typeof(Position), typeof(Team));
        CreateUnits(3, new Team(1));
        CreateUnits(2, new Team(4));
        // Team 1 comes back after team 4 and must rejoin the existing chunk, giving 3 + 1 = 4
        // units there rather than a third chunk.
        CreateUnits(1, new Team(1));

        using var chunks = query.ToChunkArray();

        Assert.Equal(2, chunks.Length);
        Assert.Equal(new Team(1), chunks[0].GetSharedComponent<Team>(Manager));
        Assert.Equal(4, chunks[0].Count);
        Assert.Equal(new Team(4), chunks[1].GetSharedComponent<Team>(Manager));
        Assert.Equal(2, chunks[1].Count);
    }

    [Fact]
    public void ChangingTheSharedValueMovesTheEntityToTheChunkOfTheNewValue()
    {
        var query = Manager.CreateEntityQuery(typeof(Position), typeof(Team));
        var units = CreateUnits(2, new Team(1));
        var enemy = CreateUnits(1, new Team(2))[0];

        Manager.SetSharedComponent(units[0], new Team(2));

        using var chunks = query.ToChunkArray();
        Assert.Equal(new[] { units[1] }, chunks[0].GetEntities().ToArray());
        // The moved unit is appended behind the enemy already in that chunk.
        Assert.Equal(new[] { enemy, units[0] }, chunks[1].GetEntities().ToArray());
        Assert.Equal(new Team(2), Manager.GetSharedComponent<Team>(units[0]));
    }

    [Fact]
    public void TheLastEntityLeavingAValueFreesItsChunk()
    {
        var query = Manager.CreateEntityQuery(typeof(Position), typeof(Team));
        var unit = CreateUnits(1, new Team(3))[0];

        Manager.SetSharedComponent(unit, new Team(5));

        // The unit passed through Team(0), Team(3) and Team(5); only the last chunk may remain.
        Assert.Equal(1, query.CountChunks());
    }

    [Fact]
    public void AnEntityCreatedWithItsSharedValuesStartsInTheirChunkAndNeverPassesThroughTheDefaults()
    {
        var archetype = Manager.CreateArchetype(typeof(Position), typeof(Team), typeof(Doomed));
        var query = Manager.CreateEntityQuery(typeof(Position), typeof(Team));
        var neighbour = Manager.CreateEntity(archetype, new Team(4));
        Manager.SetComponent(neighbour, new Position { Value = Vector3.One });
        // Counted after the neighbour's chunk exists, so any rise comes from the two creations
        // below.
        var freed = Manager.FreedChunkCount;

        var both = Manager.CreateEntity(archetype, new Team(4), new Doomed(true));
        var one = Manager.CreateEntity(archetype, new Team(4));

        // Creating with defaults and moving afterwards would leave an empty default chunk behind
        // and raise this count.
        Assert.Equal(freed, Manager.FreedChunkCount);
        Assert.Equal((new Team(4), new Doomed(true)), (Manager.GetSharedComponent<Team>(both), Manager.GetSharedComponent<Doomed>(both)));
        Assert.Equal((new Team(4), new Doomed(false)), (Manager.GetSharedComponent<Team>(one), Manager.GetSharedComponent<Doomed>(one)));
        // The new entity shares a chunk with a neighbour whose Position is set, yet its own must
        // start zeroed.
        Assert.Equal(default, Manager.GetComponent<Position>(one));
        Assert.Equal(Vector3.One, Manager.GetComponent<Position>(neighbour).Value);
        using var chunks = query.ToChunkArray();
        Assert.Equal(2, chunks.Length);
        // Doomed was not given for this entity, so it defaults to false and matches the neighbour;
        // the one with Doomed(true) needs a chunk of its own although the team is equal.
        Assert.Equal(new[] { neighbour, one }, chunks[0].GetEntities().ToArray());
        Assert.Equal(new[] { both }, chunks[1].GetEntities().ToArray());
    }

    [Fact]
    public void CreatingWithASharedValueTheArchetypeLacksIsRefused()
    {
        var archetype = Manager.CreateArchetype(typeof(Position), typeof(Team));

        Assert.Throws<ArgumentException>(() => Manager.CreateEntity(archetype, new Doomed(true)));
        // The refusal must come before an entity is made, leaving nothing half created.
        Assert.Equal(0, Manager.EntityCount);
    }

    private Entity[] CreateUnits(int count, Team team)
    {
        var units = new Entity[count];
        for (var i = 0; i < count; i++)
        {
            // The entity starts with Team(0) and is then moved, so a default chunk exists for a
            // moment.
            units[i] = Manager.CreateEntity(typeof(Position), typeof(Team));
            Manager.SetSharedComponent(units[i], team);
        }

        return units;
    }
}
