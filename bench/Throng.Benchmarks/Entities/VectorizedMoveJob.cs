using System.Numerics;
using System.Runtime.InteropServices;
using Throng.Engine.Entities;

namespace Throng.Benchmarks.Entities;

/// <summary>
/// The same update written over the chunk's arrays as flat float runs: a chunk stores each
/// component contiguously, so x, y and z of every entity line up with those of its velocity.
/// </summary>
public struct VectorizedMoveJob : IChunkJob
{
    public ComponentHandle<BenchPosition> Positions;
    public ComponentHandle<BenchVelocity> Velocities;
    public float DeltaTime;

    public void Execute(EntityChunk chunk, int chunkIndex, int firstEntityIndex)
    {
        var positions = MemoryMarshal.Cast<BenchPosition, float>(chunk.GetValues(Positions));
        var velocities = MemoryMarshal.Cast<BenchVelocity, float>(chunk.GetValues(Velocities));
        ref var position = ref MemoryMarshal.GetReference(positions);
        ref var velocity = ref MemoryMarshal.GetReference(velocities);
        var step = new Vector<float>(DeltaTime);
        var i = 0;
        for (; i <= positions.Length - Vector<float>.Count; i += Vector<float>.Count)
        {
            var moved = Vector.LoadUnsafe(ref position, (nuint)i) + (Vector.LoadUnsafe(ref velocity, (nuint)i) * step);
            moved.StoreUnsafe(ref position, (nuint)i);
        }

        for (; i < positions.Length; i++)
        {
            positions[i] += velocities[i] * DeltaTime;
        }
    }
}
