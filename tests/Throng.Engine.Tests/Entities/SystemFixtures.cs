/*
 * Supplies the systems that the group and world tests create, order and run. The logging systems
 * differ only in their attributes, and the order of names in the shared log shows the order of
 * their updates. MoveSystem instead schedules a job over matching chunks and counts its own
 * updates.
 */
using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Engine.Tests.Entities;

/// <summary>Systems that write their name into a shared log when they update.</summary>
internal abstract class LoggingSystem : MainThreadSystem
{
    /// <summary>
    /// Static, so it is shared by all logging systems and outlives a world; a test has to clear it
    /// before relying on its content.
    /// </summary>
    public static List<string> Log { get; } = [];

    protected override void OnUpdate() => Log.Add(GetType().Name);
}

[NotCreatedAutomatically]
internal sealed class Alpha : LoggingSystem
{
}

/// <summary>
/// Beta and Alpha are each bound to Gamma but not to one another.
/// </summary>
[NotCreatedAutomatically]
[RunAfter(typeof(Gamma))]
internal sealed class Beta : LoggingSystem
{
}

[NotCreatedAutomatically]
[RunBefore(typeof(Alpha))]
internal sealed class Gamma : LoggingSystem
{
}

[NotCreatedAutomatically]
[InGroup(typeof(SimulationGroup), First = true)]
internal sealed class Earliest : LoggingSystem
{
}

[NotCreatedAutomatically]
[InGroup(typeof(SimulationGroup), Last = true)]
internal sealed class Latest : LoggingSystem
{
}

/// <summary>
/// LoopA and LoopB each ask to run after the other, which no order can satisfy.
/// </summary>
[NotCreatedAutomatically]
[RunAfter(typeof(LoopB))]
internal sealed class LoopA : LoggingSystem
{
}

[NotCreatedAutomatically]
[RunAfter(typeof(LoopA))]
internal sealed class LoopB : LoggingSystem
{
}

/// <summary>
/// Without NotCreatedAutomatically, the default world creates this system by itself.
/// </summary>
[InGroup(typeof(TransformGroup))]
internal sealed class AutoInTransform : LoggingSystem
{
}

[InGroup(typeof(InitializationGroup))]
internal sealed class AutoInInitialization : LoggingSystem
{
}

/// <summary>Moves every Position by its Velocity on the workers; runs only while something moves.</summary>
[NotCreatedAutomatically]
internal sealed class MoveSystem : JobSchedulingSystem
{
    private EntityQuery _movers = null!;

    public int Runs { get; private set; }

    protected override void OnCreate()
    {
        _movers = Query(typeof(Position), ComponentType.ReadOnly<Velocity>());
        // Keeps OnUpdate from being called while no entity has both components, so Runs stays
        // unchanged then.
        RequireMatch(_movers);
    }

    protected override JobHandle OnUpdate(JobHandle inputDependency)
    {
        Runs++;
        // Passing on the input dependency makes a second run wait for the first, as both write
        // Position.
        return new MoveJob
        {
            Positions = EntityManager.GetComponentHandle<Position>(isReadOnly: false),
            Velocities = EntityManager.GetComponentHandle<Velocity>(isReadOnly: true),
        }.ScheduleParallel(_movers, inputDependency);
    }

    private struct MoveJob : IChunkJob
    {
        public ComponentHandle<Position> Positions;
        public ComponentHandle<Velocity> Velocities;

        public void Execute(EntityChunk chunk, int chunkIndex, int firstEntityIndex)
        {
            var positions = chunk.GetValues(Positions);
            var velocities = chunk.GetValues(Velocities);
            for (var i = 0; i < positions.Length; i++)
            {
                // Adds the whole velocity per run, with no time step: two runs at velocity 1 move
                // by 2.
                positions[i].Value += velocities[i].Value;
            }
        }
    }
}
