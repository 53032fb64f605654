/*
 * Checks when recorded entity commands take effect. Most tests take a buffer from
 * BeginFrameCommandBufferSystem, record into it directly or from a job named with AddProducer, and
 * call BeginFrame, which waits for the producers and plays the buffers back. The other route is a
 * system's DeferredCommands, played back as its Update ends. Results are read from the unit's Team
 * or from whether the entity still exists.
 */
using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Entities;

public sealed class CommandBufferSystemTests : CleanStateTest
{
    private readonly World _world;

    /// <summary>
    /// No systems are asked for by type, yet the tests rely on the world having its
    /// BeginFrameCommandBufferSystem.
    /// </summary>
    public CommandBufferSystemTests() => _world = DefaultWorldBuilder.Create("test", Type.EmptyTypes);

    private EntityManager Manager => _world.EntityManager;

    public override void Dispose()
    {
        _world.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AProducerJobsCommandsArePlayedBackAtTheStartOfTheNextFrameAfterTheJobFinished()
    {
        var unit = Manager.CreateEntity(typeof(Position), typeof(Team));
        var commands = _world.GetExistingSystem<BeginFrameCommandBufferSystem>()!;
        var buffer = commands.CreateCommandBuffer();
        var producer = new SlowRecruit { Buffer = buffer, Unit = unit, DelayMilliseconds = 50 }.Schedule();
        // Tells the system which job still writes to the buffer. The job sleeps 50 ms before
        // recording, so playback that did not wait would miss its command.
        commands.AddProducer(producer);

        _world.Simulate();
        // Simulate must leave the command unplayed, so the unit keeps the default Team 0.
        Assert.Equal(new Team(0), Manager.GetSharedComponent<Team>(unit));

        _world.BeginFrame();
        Assert.True(producer.IsCompleted);
        Assert.Equal(new Team(2), Manager.GetSharedComponent<Team>(unit));
    }

    [Fact]
    public void BuffersArePlayedBackInTheOrderTheyWereCreated()
    {
        var unit = Manager.CreateEntity(typeof(Position), typeof(Team));
        var commands = _world.GetExistingSystem<BeginFrameCommandBufferSystem>()!;
        var first = commands.CreateCommandBuffer();
        var second = commands.CreateCommandBuffer();
        // Recorded in the reverse of creation order on purpose: if recording order decided, Team 4
        // would be played last and win.
        second.SetSharedComponent(unit, new Team(5));
        first.SetSharedComponent(unit, new Team(4));

        _world.BeginFrame();

        Assert.Equal(new Team(5), Manager.GetSharedComponent<Team>(unit));
    }

    [Fact]
    public void TheDeferredBufferIsPlayedBackWhenTheSystemsUpdateEnds()
    {
        var doomed = Manager.CreateEntity(typeof(Position));
        var system = _world.CreateSystem<DestroyAllLater>();

        system.Update();

        // The two checks belong together: the entity outlives the call that records its
        // destruction, yet is gone once Update returns.
        Assert.True(system.ExistedAtEndOfUpdate);
        Assert.False(Manager.Exists(doomed));
    }

    [Fact]
    public void AFailedProducerSurfacesAtPlaybackAndItsFrameOfCommandsIsDropped()
    {
        var unit = Manager.CreateEntity(typeof(Position), typeof(Team));
        var commands = _world.GetExistingSystem<BeginFrameCommandBufferSystem>()!;
        var buffer = commands.CreateCommandBuffer();
        buffer.SetSharedComponent(unit, new Team(3));
        // The job records nothing; its failure alone must drop the valid Team 3 command recorded
        // above.
        commands.AddProducer(new Failing().Schedule());

        Assert.Throws<InvalidOperationException>(() => _world.BeginFrame());
        // A second frame shows that the command was dropped and not just put off, and that the
        // failure is not thrown again.
        _world.BeginFrame();

        Assert.Equal(new Team(0), Manager.GetSharedComponent<Team>(unit));
    }

    private struct SlowRecruit : IJob
    {
        public CommandBuffer Buffer;
        public Entity Unit;
        public int DelayMilliseconds;

        public void Execute()
        {
            Thread.Sleep(DelayMilliseconds);
            Buffer.SetSharedComponent(Unit, new Team(2));
        }
    }

    private struct Failing : IJob
    {
        public void Execute() => throw new InvalidOperationException("producer failed");
    }

    [NotCreatedAutomatically]
    private sealed class DestroyAllLater : MainThreadSystem
    {
        private EntityQuery _all = null!;

        public bool ExistedAtEndOfUpdate { get; private set; }

        protected override void OnCreate() => _all = Query(typeof(Position));

        protected override void OnUpdate()
        {
            using var entities = _all.ToEntityArray();
            for (var i = 0; i < entities.Length; i++)
            {
                DeferredCommands.DestroyEntity(entities[i]);
            }

            // Reads the first entity, so at least one with a Position must exist before Update is
            // called.
            ExistedAtEndOfUpdate = EntityManager.Exists(entities[0]);
        }
    }
}
