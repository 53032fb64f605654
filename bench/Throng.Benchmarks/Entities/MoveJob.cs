/*
 * Moves a chunk's entities one at a time, with handles and step filled in by MoveBenchmarks before
 * it runs the job over its query.
 */
using Throng.Engine.Entities;

namespace Throng.Benchmarks.Entities;

/// <summary>position += velocity × dt over one chunk.</summary>
public struct MoveJob : IChunkJob
{
    public ComponentHandle<BenchPosition> Positions;
    public ComponentHandle<BenchVelocity> Velocities;
    public float DeltaTime;

    public void Execute(EntityChunk chunk, int chunkIndex, int firstEntityIndex)
    {
        var positions = chunk.GetValues(Positions);
        var velocities = chunk.GetValues(Velocities);
        // Both spans come from one chunk, so index i is the same entity in each.
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i].Value += velocities[i].Value * DeltaTime;
        }
    }
}
