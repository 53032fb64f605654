/*
 * Checks the entity manager's basic promises on a bare world: handles go stale when their entity
 * is destroyed, data follows an entity whenever it changes place, and chunks fill up to their
 * capacity. Storage is packed, so adding, removing or destroying can also move an entity nobody
 * named. Several tests therefore give a second entity its own values and check that those survive
 * too.
 */
using System.Numerics;
using Throng.Engine.Entities;

namespace Throng.Engine.Tests.Entities;

public sealed class EntityManagerTests : IDisposable
{
    private readonly World _world = new("test");

    private EntityManager Manager => _world.EntityManager;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void DestroyedHandleStopsExistingAndItsSlotIsReusedUnderANewVersion()
    {
        var first = Manager.CreateEntity(typeof(Position));
        Manager.DestroyEntity(first);
        var second = Manager.CreateEntity(typeof(Position));

        Assert.False(Manager.Exists(first));
        Assert.True(Manager.Exists(second));
        // The index alone can't identify an entity, as the freed slot is used again at once. The
        // version tells the old handle from the new one, which is why reading through the old
        // handle throws.
        Assert.Equal(first.Index, second.Index);
        Assert.NotEqual(first.Version, second.Version);
        Assert.Throws<InvalidOperationException>(() => Manager.GetComponent<Position>(first));
        Assert.False(Manager.Exists(Entity.Null));
    }

    [Fact]
    public void ValuesAndAttachedObjectsSurviveEveryStructuralChange()
    {
        var attachment = new Attachment("unit");
        var entity = Manager.CreateEntity(typeof(Position));
        var neighbour = Manager.CreateEntity(typeof(Position));
        Manager.SetComponent(entity, new Position { Value = new Vector3(1, 2, 3) });
        // The neighbour starts out in the same chunk and is never changed itself. Its value shows
        // whether moving the first entity out disturbed what stayed behind.
        Manager.SetComponent(neighbour, new Position { Value = new Vector3(9, 9, 9) });
        Manager.AttachObject(entity, attachment);

        Manager.AddComponent(entity, new Velocity { Value = Vector3.UnitX });
        Manager.AddSharedComponent(entity, new Team(2));
        Manager.AddComponent<Marked>(entity);
        // Disabling and enabling again is one more round trip that the values and the attached
        // object have to survive.
        Manager.SetEnabled(entity, false);
        Manager.SetEnabled(entity, true);
        Manager.RemoveComponent<Marked>(entity);

        Assert.Equal(new Vector3(1, 2, 3), Manager.GetComponent<Position>(entity).Value);
        Assert.Equal(Vector3.UnitX, Manager.GetComponent<Velocity>(entity).Value);
        Assert.Equal(new Team(2), Manager.GetSharedComponent<Team>(entity));
        Assert.Same(attachment, Manager.GetAttachedObject<Attachment>(entity));
        Assert.False(Manager.HasComponent<Marked>(entity));
        Assert.Equal(new Vector3(9, 9, 9), Manager.GetComponent<Position>(neighbour).Value);
    }

    [Fact]
    public void AnObjectIsAttachedOnlyUnderATypeItIs()
    {
        var entity = Manager.CreateEntity(typeof(Position));

        // The chunk walks read attached objects without a cast of their own, so a wrong one never gets in.
        Assert.Throws<ArgumentException>(() => Manager.SetAttachedObject(entity, typeof(Attachment), "not an attachment"));
        // Objects are stored under the type named in the call, not under their own class, so this
        // one and the Attachment entry are separate. Clearing the latter with null is allowed and
        // leaves the object entry in place.
        Manager.SetAttachedObject(entity, typeof(object), new Attachment("under a base type"));
        Manager.SetAttachedObject(entity, typeof(Attachment), null);

        Assert.Null(Manager.GetAttachedObject<Attachment>(entity));
        Assert.Equal("under a base type", ((Attachment)Manager.GetAttachedObject<object>(entity)!).Name);
    }

    [Fact]
    public void DestroyingAnEntityKeepsTheEntityThatFillsItsSlotIntact()
    {
        var entities = new Entity[5];
        for (var i = 0; i < entities.Length; i++)
        {
            entities[i] = Manager.CreateEntity(typeof(Position));
            Manager.SetComponent(entities[i], new Position { Value = new Vector3(i) });
            Manager.AttachObject(entities[i], new Attachment($"unit {i}"));
        }

        // The last entity, number 4, fills the gap at slot 1. Its position and attached object
        // must move together, and its handle must lead to the new slot.
        Manager.DestroyEntity(entities[1]);

        Assert.Equal(new Vector3(4), Manager.GetComponent<Position>(entities[4]).Value);
        Assert.Equal("unit 4", Manager.GetAttachedObject<Attachment>(entities[4])!.Name);
        Assert.Equal(4, Manager.EntityCount);
    }

    [Fact]
    public void AnArchetypeNamingATypeTwiceIsRejected()
    {
        var error = Assert.Throws<ArgumentException>(() => Manager.CreateArchetype(typeof(Position), typeof(Position)));

        Assert.Contains("Position occurs twice", error.Message);
    }

    [Fact]
    public void ChunksHoldAtMostTheirCapacity()
    {
        var archetype = Manager.CreateArchetype(typeof(Position));
        // One entity more than fits forces a second chunk. The first has to be full before the
        // second is begun, which gives counts of ChunkCapacity and 1.
        for (var i = 0; i < archetype.ChunkCapacity + 1; i++)
        {
            Manager.CreateEntity(archetype);
        }

        var query = Manager.CreateEntityQuery(typeof(Position));
        using var chunks = query.ToChunkArray();

        Assert.Equal(2, chunks.Length);
        Assert.Equal(archetype.ChunkCapacity, chunks[0].Count);
        Assert.Equal(1, chunks[1].Count);
    }
}
