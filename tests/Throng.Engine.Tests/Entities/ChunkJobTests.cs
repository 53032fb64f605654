/*
 * Runs chunk jobs over entity queries and checks two promises: each chunk is handed out once with
 * the right first entity index, and a structural change waits for jobs still reading chunks. For
 * the first, a job copies entities into an array that is compared with the query's own
 * ToEntityArray. For the second, a slow job's handle is stored in the world's Dependency, one
 * change is made, and the handle must then be complete.
 */
using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Entities;

public sealed class ChunkJobTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so no case sees another's entities or jobs.
    /// </summary>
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
            // Every tenth entity is disabled, which leaves 3000 - 300 = 2700 for the query. A
            // first entity index that counted disabled entities would drift out of step with the
            // expected array.
            Manager.SetEnabled(entity, i % 10 != 0);
        }

        using var expected = query.ToEntityArray();
        // The job needs each slot to start as Entity.Null, its mark for not yet written.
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
        // With three workers, for example, the count is 8 * 4 + 1 = 33 chunks.
        var query = Manager.CreateEntityQuery(typeof(Position), typeof(Team), typeof(Doomed));
        for (var i = 0; i < chunkCount; i++)
        {
            var entity = Manager.CreateEntity(typeof(Position), typeof(Team), typeof(Doomed));
            Manager.SetSharedComponent(entity, new Team((byte)(i % 256)));
            // Each entity needs its own pair of shared values to sit alone in a chunk. Team
            // repeats after 256, so Doomed tells entity 5 (Team 5, false) from entity 261 (Team 5,
            // true); the pairs stay distinct up to 512 entities.
            Manager.SetSharedComponent(entity, new Doomed(i >= 256));
        }

        using var expected = query.ToEntityArray();
        using var seen = new NativeArray<Entity>(expected.Length);
        new CopyEntitiesInQueryOrder { Into = seen }.ScheduleParallel(query).Complete();

        // Confirms one entity to a chunk; with fewer chunks the batch sizes the test aims for
        // would not arise.
        Assert.Equal(chunkCount, query.CountChunks());
        Assert.Equal(expected.AsSpan().ToArray(), seen.AsSpan().ToArray());
    }

    [Theory]
    [InlineData("create")]
    [InlineData("destroy")]
    [InlineData("shared value")]
    [InlineData("disable")]
    [InlineData("add component")]
    [InlineData("reserve")]
    public void AStructuralChangeFirstCompletesTheJobsStillReadingTheWorld(string change)
    {
        var query = Manager.CreateEntityQuery(typeof(Position), typeof(Team));
        var entities = new List<Entity>();
        for (var i = 0; i < 64; i++)
        {
            var entity = Manager.CreateEntity(typeof(Position), typeof(Team));
            Manager.SetSharedComponent(entity, new Team((byte)(i % 8)));
            entities.Add(entity);
        }

        // Slow enough per chunk that it is still running when the change comes.
        var handle = new DawdleOverChunks { Spins = 200_000 }.ScheduleParallel(query);
        // Hands the job to the world, since the change below is expected to complete what
        // Dependency holds. The test must not call Complete itself, or it would prove nothing.
        _world.Dependency = handle;

        switch (change)
        {
            case "create":
                Manager.CreateEntity(typeof(Position), typeof(Team));
                break;
            case "destroy":
                Manager.DestroyEntity(entities[0]);
                break;
            case "shared value":
                // Teams 0 to 7 are in use, so 9 sends the entity to a group that has no chunk yet.
                Manager.SetSharedComponent(entities[1], new Team(9));
                break;
            case "disable":
                Manager.SetEnabled(entities[2], false);
                break;
            case "add component":
                Manager.AddComponent<Velocity>(entities[3]);
                break;
            case "reserve":
                // Moves no entity, but asks for room for 1000 over 4 shared values, and has to
                // wait for readers like the rest.
                Manager.ReserveChunks(Manager.GetArchetype(entities[4]), 1000, 4);
                break;
        }

        Assert.True(handle.IsCompleted, $"a job was still reading chunks after the {change}");
        Assert.True(_world.Dependency.IsCompleted);
    }

    private struct DawdleOverChunks : IChunkJob
    {
        public int Spins;

        public readonly void Execute(EntityChunk chunk, int chunkIndex, int firstEntityIndex) => Thread.SpinWait(Spins);
    }

    private struct CopyEntitiesInQueryOrder : IChunkJob
    {
        public NativeArray<Entity> Into;

        /// <summary>
        /// Parallel calls share one array without a lock because each chunk owns the range starting
        /// at firstEntityIndex: after a first chunk of 100 entities, the next writes from slot 100.
        /// </summary>
        public void Execute(EntityChunk chunk, int chunkIndex, int firstEntityIndex)
        {
            var entities = chunk.GetEntities();
            for (var i = 0; i < entities.Length; i++)
            {
                // Catches a chunk run twice or overlapping ranges. A skipped chunk leaves
                // Entity.Null behind, which the comparison in the test finds.
                if (Into[firstEntityIndex + i] != Entity.Null)
                {
                    throw new InvalidOperationException("an entity slot was written twice");
                }

                Into[firstEntityIndex + i] = entities[i];
            }
        }
    }
}
