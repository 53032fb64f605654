/*
 * Checks which entities an EntityQuery returns, and in what order, as entities are created,
 * disabled, regrouped by shared value and destroyed. The tests make the query first and add
 * entities afterwards, so it has to pick up archetypes and chunks that did not exist when it was
 * built. Component types decide which archetypes match; a shared filter then narrows the result to
 * chunks holding the given values. xUnit builds a new instance for each test, so no test sees
 * another's world.
 */
using Throng.Engine.Entities;

namespace Throng.Engine.Tests.Entities;

public sealed class EntityQueryTests : IDisposable
{
    private readonly World _world = new("test");

    private EntityManager Manager => _world.EntityManager;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AllAndNoneSelectArchetypesIncludingOnesMadeAfterTheQuery()
    {
        var query = Manager.CreateEntityQuery(new QueryDescription
        {
            All = [ComponentType.ReadOnly<Position>()],
            None = [typeof(Velocity)],
        });
        // Only the first and last of these four match: the second has the excluded Velocity and
        // the third lacks Position.
        Manager.CreateEntity(typeof(Position));
        Manager.CreateEntity(typeof(Position), typeof(Velocity));
        Manager.CreateEntity(typeof(Velocity));
        var later = Manager.CreateEntity(typeof(Position), typeof(Marked));

        using var entities = query.ToEntityArray();

        Assert.Equal(2, entities.Length);
        // The archetype with Marked is newer than the one with Position alone, so its entity comes
        // second.
        Assert.Equal(later, entities[1]);
    }

    [Fact]
    public void DisabledEntitiesAreSkippedUntilEnabledAgain()
    {
        var query = Manager.CreateEntityQuery(typeof(Position));
        var withDisabled = Manager.CreateEntityQuery(new QueryDescription { All = [typeof(Position)], IncludeDisabled = true });
        var entity = Manager.CreateEntity(typeof(Position));
        Manager.CreateEntity(typeof(Position));

        Manager.SetEnabled(entity, false);
        // A disabled entity still exists and keeps its components, so only the query without
        // IncludeDisabled drops from two to one.
        Assert.Equal(1, query.CountEntities());
        Assert.Equal(2, withDisabled.CountEntities());
        Assert.False(Manager.IsEnabled(entity));

        Manager.SetEnabled(entity, true);
        Assert.Equal(2, query.CountEntities());
    }

    [Fact]
    public void SharedFilterKeepsOnlyChunksOfTheValue()
    {
        var query = Manager.CreateEntityQuery(typeof(Position), typeof(Doomed));
        var flying = Manager.CreateEntity(typeof(Position), typeof(Doomed));
        var hit = Manager.CreateEntity(typeof(Position), typeof(Doomed));
        // Both entities start with the default Doomed(false), so only this one has to change to
        // split them over two values.
        Manager.SetSharedComponent(hit, new Doomed(true));

        query.SetSharedFilter(new Doomed(false));
        using (var entities = query.ToEntityArray())
        {
            Assert.Equal(new[] { flying }, entities.AsSpan().ToArray());
        }

        query.SetSharedFilter(new Doomed(true));
        Assert.Equal(1, query.CountEntities());
        // The filter is still Doomed(true), so moving its last match away empties the filtered
        // view while both entities stay in the unfiltered one.
        Manager.SetSharedComponent(hit, new Doomed(false));
        Assert.True(query.IsEmpty);
        Assert.False(query.IsEmptyUnfiltered);

        query.ResetFilter();
        Assert.Equal(2, query.CountEntities());
    }

    [Fact]
    public void TwoSharedFiltersMustBothMatch()
    {
        var query = Manager.CreateEntityQuery(typeof(Team), typeof(Doomed));
        var target = Manager.CreateEntity(typeof(Team), typeof(Doomed));
        Manager.SetSharedComponent(target, new Team(1));
        var otherTeam = Manager.CreateEntity(typeof(Team), typeof(Doomed));
        Manager.SetSharedComponent(otherTeam, new Team(2));
        var sameTeamDoomed = Manager.CreateEntity(typeof(Team), typeof(Doomed));
        Manager.SetSharedComponent(sameTeamDoomed, new Team(1));
        // This entity differs from the target only in Doomed, and otherTeam only in Team, so a
        // filter that honoured just one of the two values would return two entities.
        Manager.SetSharedComponent(sameTeamDoomed, new Doomed(true));

        query.SetSharedFilter(new Team(1), new Doomed(false));

        using var entities = query.ToEntityArray();
        Assert.Equal(new[] { target }, entities.AsSpan().ToArray());
        Assert.Equal(1, query.CountEntities());
    }

    [Fact]
    public void FilteringOnATypeTheQueryDoesNotRequireIsAnError()
    {
        var query = Manager.CreateEntityQuery(typeof(Position));

        // The refusal comes when the filter is set, before any read: chunks matched by Position
        // alone need not hold a Team to compare.
        Assert.Throws<InvalidOperationException>(() => query.SetSharedFilter(new Team(1)));
    }

    [Fact]
    public void ChunksComeInTheOrderTheirValuesFirstAppeared()
    {
        Assert.Equal(new byte[] { 0, 2, 4, 1, 3, 9 }, ChunkTeams(_world));
    }

    private static byte[] ChunkTeams(World world)
    {
        var manager = world.EntityManager;
        var query = manager.CreateEntityQuery(typeof(Position), typeof(Team));
        var entities = new List<Entity>();
        for (var i = 0; i < 40; i++)
        {
            var entity = manager.CreateEntity(typeof(Position), typeof(Team));
            // The index runs 0, 2, 4, 1, 3 and repeats, so order of first appearance can be told
            // apart from numeric order. Each of the five teams gets eight entities.
            manager.SetSharedComponent(entity, new Team((byte)(i * 7 % 5)));
            entities.Add(entity);
        }

        // Entity 3 had team 1 (21 % 5) and entity 10 has team 0 (70 % 5). Both teams keep seven
        // entities, so their chunks survive in place and team 9 joins at the end.
        manager.SetSharedComponent(entities[3], new Team(9));
        manager.DestroyEntity(entities[10]);
        using var chunks = query.ToChunkArray();
        var teams = new byte[chunks.Length];
        for (var i = 0; i < chunks.Length; i++)
        {
            teams[i] = chunks[i].GetSharedComponent<Team>(manager).Index;
        }

        return teams;
    }
}
