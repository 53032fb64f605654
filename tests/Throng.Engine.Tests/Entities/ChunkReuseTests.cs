/*
 * Moves entities between shared values so that chunks empty, and checks that the emptied chunks
 * are used again without allocating and without showing old contents. One test moves a whole
 * population round four teams and measures allocation after a warm-up lap; the other follows
 * single entities through a chunk's change of value.
 */
using System.Numerics;
using Throng.Engine.Entities;

namespace Throng.Engine.Tests.Entities;

/// <summary>Chunks emptied by entities moving between shared values are kept and handed out again.</summary>
public sealed class ChunkReuseTests : IDisposable
{
    private readonly World _world = new("test");

    private EntityManager Manager => _world.EntityManager;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TeamChangesThatEmptyAndRefillChunksAllocateNothingOnceWarm()
    {
        var archetype = Manager.CreateArchetype(typeof(Position), typeof(Velocity), typeof(Team), typeof(Attachment));
        var units = new Entity[300];
        for (var i = 0; i < units.Length; i++)
        {
            units[i] = Manager.CreateEntity(archetype, new Team(0));
            Manager.SetAttachedObject(units[i], typeof(Attachment), new Attachment($"unit{i}"));
        }

        // Warm-up lap through teams 1, 2, 3 and back to 0, since 4 % 4 is 0. The measured lap
        // below takes the same path, so it meets no shared value for the first time.
        for (byte team = 1; team <= 4; team++)
        {
            MoveAll(units, (byte)(team % 4));
        }

        var freed = Manager.FreedChunkCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 4; round++)
        {
            MoveAll(units, (byte)((round + 1) % 4));
        }

        // Measured before the other checks, which may allocate themselves.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Manager.FreedChunkCount > freed, "no chunk emptied, so nothing was reused");
        Assert.Equal("unit7", Manager.GetAttachedObject<Attachment>(units[7])!.Name);
        // The last round ends in team 0, so the 300 units are together again in one chunk and
        // emptied chunks are not counted.
        Assert.Equal(1, Manager.CreateEntityQuery(typeof(Position), typeof(Team)).CountChunks());
    }

    [Fact]
    public void AReusedChunkTakesItsNewValueWithoutLeftoversAndTheOldValueStillFindsItsOwnChunks()
    {
        var archetype = Manager.CreateArchetype(typeof(Position), typeof(Team), typeof(Attachment));
        var query = Manager.CreateEntityQuery(typeof(Position), typeof(Team));
        var mover = Manager.CreateEntity(archetype, new Team(1));
        Manager.SetComponent(mover, new Position { Value = Vector3.One });
        Manager.SetAttachedObject(mover, typeof(Attachment), new Attachment("mover"));
        // The mover was alone in team 1, so its leaving empties that chunk and frees it for
        // another value.
        Manager.SetSharedComponent(mover, new Team(2));

        var reused = Manager.CreateEntity(archetype, new Team(3));
        var back = Manager.CreateEntity(archetype, new Team(1));

        // A new entity must read defaults here, not the position and attachment the mover had
        // before it left.
        Assert.Equal(default, Manager.GetComponent<Position>(reused));
        Assert.Null(Manager.GetAttachedObject<Attachment>(reused));
        Assert.Equal(new Team(3), Manager.GetSharedComponent<Team>(reused));
        Assert.Equal(new Team(1), Manager.GetSharedComponent<Team>(back));
        Assert.Equal(Vector3.One, Manager.GetComponent<Position>(mover).Value);
        Assert.Equal("mover", Manager.GetAttachedObject<Attachment>(mover)!.Name);
        query.SetSharedFilter(new Team(1));
        using var teamOne = query.ToEntityArray();
        Assert.Equal(new[] { back }, teamOne.AsSpan().ToArray());
        // Setting a filter again replaces the former one: only the team 3 entity comes back, not
        // the one in team 1.
        query.SetSharedFilter(new Team(3));
        using var teamThree = query.ToEntityArray();
        Assert.Equal(new[] { reused }, teamThree.AsSpan().ToArray());
    }

    private void MoveAll(Entity[] units, byte team)
    {
        // Units move one at a time, so the old team's chunk drains while the new team's fills, and
        // the last move empties it.
        foreach (var unit in units)
        {
            Manager.SetSharedComponent(unit, new Team(team));
        }
    }
}
