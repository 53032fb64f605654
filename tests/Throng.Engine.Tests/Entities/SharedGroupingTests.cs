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
        Assert.Equal(new[] { enemy, units[0] }, chunks[1].GetEntities().ToArray());
        Assert.Equal(new Team(2), Manager.GetSharedComponent<Team>(units[0]));
    }

    [Fact]
    public void TheLastEntityLeavingAValueFreesItsChunk()
    {
        var query = Manager.CreateEntityQuery(typeof(Position), typeof(Team));
        var unit = CreateUnits(1, new Team(3))[0];

        Manager.SetSharedComponent(unit, new Team(5));

        Assert.Equal(1, query.CountChunks());
    }

    private Entity[] CreateUnits(int count, Team team)
    {
        var units = new Entity[count];
        for (var i = 0; i < count; i++)
        {
            units[i] = Manager.CreateEntity(typeof(Position), typeof(Team));
            Manager.SetSharedComponent(units[i], team);
        }

        return units;
    }
}
