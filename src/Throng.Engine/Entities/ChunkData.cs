namespace Throng.Engine.Entities;

/// <summary>
/// The unmanaged head of a chunk, so jobs can reach a chunk's entities and value arrays
/// through a plain pointer. The layout arrays belong to the archetype and outlive the chunk.
/// </summary>
internal unsafe struct ChunkData
{
    public int Count;
    public int Capacity;
    public int ChunkId;
    public int ValueTypeCount;
    public int* ValueTypes;
    public int* ValueOffsets;
    public int* ValueSizes;
    public Entity* Entities;
    public byte* Buffer;
}
