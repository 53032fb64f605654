/*
 * Checks that a chunk job visits a query's entities exactly once and tells each chunk where its
 * entities stand in query order. Both tests spread entities over chunks through shared values, let
 * the job copy them into an array at the index it is given, and compare that array with the
 * query's own entity array.
 */
using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Entities;

public sealed class ChunkJobTests : IDisposable
{
    private readonly World _world = new("test");

    private EntityManager Manager => _world.EntityManager;

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachChunkRunsOnceAndItsFirstEntityIndexMatchesTheQueryOrder(bool parallel)
    {
        var query = Manager.CreateEntityQuery(typeof(Position), typeof(Team));
        for (var i = 0; i < 3000; i++)
        {
            var entity = Manager.CreateEntity(typeof(Position), typeof(Team));
            Manager.SetSharedComponent(entity, new Team((byte)(i % 4)));
            // Disables 300 of the 3000, leaving 2700. Multiples of 10 fall only in teams 0 and 2,
            // so those keep 600 enabled entities each and teams 1 and 3 keep 750, which makes the
            // first indices uneven.
            Manager.SetEnabled(entity, i % 10 != 0);
        }

        using var expected = query.ToEntityArray();
        using var seen = new NativeArray<Entity>(expected.Length);
        var job = new CopyEntitiesInQueryOrder { Into = seen };
        var handle = parallel ? job.ScheduleParallel(query) : job.Schedule(query);
        handle.Complete();

        Assert.Equal(2700, expected.Length);
        Assert.Equal(expected.AsSpan().ToArray(), seen.AsSpan().ToArray());
    }

    [Fact]
    public void AJobOverManyChunksRunsTheLastPartialBatchToo()
    {
        // Chunks go out a few to a batch, about four batches per thread: one chunk more than
        // eight per thread leaves a last batch of a single chunk.
        var chunkCount = (8 * (JobScheduler.WorkerCount + 1)) + 1;
        var query = Manager.CreateEntityQuery(typeof(Position), typeof(Team), typeof(Doomed));
        for (var i = 0; i < chunkCount; i++)
        {
            var entity = Manager.CreateEntity(typeof(Position), typeof(Team), typeof(Doomed));
            // A distinct pair of shared values puts each entity in a chunk of its own. Entities 3
            // and 259 both get Team(3) but differ in Doomed; pairs stay distinct for i below 512.
            Manager.SetSharedComponent(entity, new Team((byte)(i % 256)));
            Manager.SetSharedComponent(entity, new Doomed(i >= 256));
        }

        using var expected = query.ToEntityArray();
        using var seen = new NativeArray<Entity>(expected.Length);
        new CopyEntitiesInQueryOrder { Into = seen }.ScheduleParallel(query).Complete();

        Assert.Equal(chunkCount, query.CountChunks());
        Assert.Equal(expected.AsSpan().ToArray(), seen.AsSpan().ToArray());
    }

    private struct CopyEntitiesInQueryOrder : IChunkJob
    {
        public NativeArray<Entity> Into;

        public void Execute(EntityChunk chunk, int chunkIndex, int firstEntityIndex)
        {
            var entities = chunk.GetEntities();
            for (var i = 0; i < entities.Length; i++)
            {
                // Slots start out as Entity.Null, so a filled one means a chunk ran twice or two
                // ranges overlap. A skipped chunk leaves nulls behind, which the comparison in the
                // test catches.
                if (Into[firstEntityIndex + i] != Entity.Null)
                {
                    throw new InvalidOperationException("an entity slot was written twice");
                }

                Into[firstEntityIndex + i] = entities[i];
            }
        }
    }
}
