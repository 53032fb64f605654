/*
 * Checks that a command buffer holds back structural and value changes until Playback, and in
 * which order it then applies them. Commands come straight from the buffer or through its parallel
 * writer, where a sort key goes with each command; playback goes by key first and by recording
 * order within a key. The tests make the order visible by letting several commands write the same
 * value, so that the last one played is the one left.
 */
using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Entities;

public sealed class CommandBufferTests : IDisposable
{
    private readonly World _world = new("test");
    private readonly CommandBuffer _buffer = new(64);

    private EntityManager Manager => _world.EntityManager;

    public void Dispose()
    {
        _buffer.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void NothingChangesUntilPlaybackAndThenEverythingDoes()
    {
        var unit = Manager.CreateEntity(typeof(Position), typeof(Team));
        var bullet = Manager.CreateEntity(typeof(Position));

        _buffer.SetSharedComponent(unit, new Team(3));
        _buffer.SetComponent(unit, new Position { Value = Vector3.One });
        _buffer.AddComponent(unit, new Velocity { Value = Vector3.UnitZ });
        _buffer.AddComponent<Marked>(unit);
        _buffer.SetEnabled(unit, false);
        _buffer.DestroyEntity(bullet);
        Assert.Equal(new Team(0), Manager.GetSharedComponent<Team>(unit));
        Assert.True(Manager.Exists(bullet));

        _buffer.Playback(Manager);

        Assert.Equal(new Team(3), Manager.GetSharedComponent<Team>(unit));
        Assert.Equal(Vector3.One, Manager.GetComponent<Position>(unit).Value);
        Assert.Equal(Vector3.UnitZ, Manager.GetComponent<Velocity>(unit).Value);
        Assert.True(Manager.HasComponent<Marked>(unit));
        Assert.False(Manager.IsEnabled(unit));
        Assert.False(Manager.Exists(bullet));
        // Playback uses the commands up, so a second one would not repeat them.
        Assert.True(_buffer.IsEmpty);
    }

    [Fact]
    public void CommandsForEntitiesThatNoLongerExistAreSkipped()
    {
        var unit = Manager.CreateEntity(typeof(Position), typeof(Team));
        var survivor = Manager.CreateEntity(typeof(Position), typeof(Team));
        // The entity still exists while both commands are recorded and is gone only once playback
        // reaches the destroy. The next command then has no target and must be passed over without
        // stopping the survivor's.
        _buffer.DestroyEntity(unit);
        _buffer.SetSharedComponent(unit, new Team(1));
        _buffer.SetSharedComponent(survivor, new Team(1));

        _buffer.Playback(Manager);

        Assert.Equal(new Team(1), Manager.GetSharedComponent<Team>(survivor));
    }

    [Fact]
    public void ParallelRecordingPlaysBackBySortKeyThenRecordingOrder()
    {
        var entity = Manager.CreateEntity(typeof(Position));
        const int Writers = 200;

        // Every job invocation writes twice; the last write in playback order wins, which is
        // invocation 199's second write only if playback sorted keys and kept each key's order.
        new WriteTwice { Buffer = _buffer.AsParallelWriter(), Entity = entity }.Schedule(Writers, 1).Complete();
        _buffer.Playback(Manager);

        // 199 * 10 + 1 = 1991. A result of 1990 would mean that the two writes under key 199 had
        // changed places.
        Assert.Equal((Writers - 1) * 10 + 1, Manager.GetComponent<Position>(entity).Value.X);
    }

    [Fact]
    public void CommandsRecordedOutOfKeyOrderPlayBackByKey()
    {
        var entity = Manager.CreateEntity(typeof(Position));
        var writer = _buffer.AsParallelWriter();

        // Recorded as keys 2, 1, 0: only a sorted playback ends on key 2's value.
        writer.SetComponent(2, entity, new Position { Value = new Vector3(2, 0, 0) });
        writer.SetComponent(1, entity, new Position { Value = new Vector3(1, 0, 0) });
        // A command recorded on the buffer itself takes key 0 and is sorted together with the
        // writer's. In plain recording order it would come last and leave X at 0.
        _buffer.SetComponent(entity, new Position { Value = Vector3.Zero });
        _buffer.Playback(Manager);

        Assert.Equal(2f, Manager.GetComponent<Position>(entity).Value.X);
        Assert.True(_buffer.IsEmpty);
    }

    [Fact]
    public void ParallelWritesAreAppliedInKeyOrder()
    {
        var entities = new Entity[100];
        for (var i = 0; i < entities.Length; i++)
        {
            entities[i] = Manager.CreateEntity(typeof(Position), typeof(Team));
        }

        using var recorded = new NativeArray<Entity>(entities.Length);
        entities.CopyTo(recorded.AsSpan());
        // Batches of 3 turn 100 entities into 33 full batches and one of a single entity, which
        // may run on several threads and record in any order.
        new MoveToTeam { Buffer = _buffer.AsParallelWriter(), Entities = recorded }.Schedule(entities.Length, 3).Complete();
        _buffer.Playback(Manager);

        var query = Manager.CreateEntityQuery(typeof(Team));
        query.SetSharedFilter(new Team(7));
        using var moved = query.ToEntityArray();
        // Entities join team 7 in the order their commands are played, so the query matches the
        // original array only if playback followed the keys.
        Assert.Equal(entities, moved.AsSpan().ToArray());
    }

    private struct WriteTwice : IParallelJob
    {
        public CommandBuffer.ParallelWriter Buffer;
        public Entity Entity;

        public void Execute(int index)
        {
            // Both writes share one key, so only recording order can tell them apart.
            Buffer.SetComponent(index, Entity, new Position { Value = new Vector3(index * 10) });
            Buffer.SetComponent(index, Entity, new Position { Value = new Vector3((index * 10) + 1) });
        }
    }

    private struct MoveToTeam : IParallelJob
    {
        public CommandBuffer.ParallelWriter Buffer;
        public NativeArray<Entity> Entities;

        /// <summary>
        /// The index serves as the sort key because, unlike the thread or the moment of recording,
        /// it is the same in every run.
        /// </summary>
        public void Execute(int index) => Buffer.SetSharedComponent(index, Entities[index], new Team(7));
    }
}
