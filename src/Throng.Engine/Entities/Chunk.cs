using System.Runtime.InteropServices;

namespace Throng.Engine.Entities;

/// <summary>
/// A block of up to <see cref="Archetype.ChunkCapacity"/> entities of one archetype and one
/// set of shared values: the entities and each value component in contiguous unmanaged arrays,
/// the attached objects in managed arrays beside them. An emptied chunk goes back to its
/// archetype's pool with all of that kept, so entities moving between shared values (team
/// changes) neither allocate nor free anything once warm.
/// </summary>
internal sealed unsafe class Chunk : IDisposable
{
    public Chunk(Archetype archetype, int id)
    {
        Archetype = archetype;
        SharedIndices = new int[archetype.SharedTypes.Length];
        Data = (ChunkData*)NativeMemory.AllocZeroed((nuint)sizeof(ChunkData));
        Data->Capacity = archetype.ChunkCapacity;
        Data->ChunkId = id;
        Data->ValueTypeCount = archetype.ValueTypes.Length;
        Data->ValueTypes = archetype.LayoutTypes;
        Data->ValueOffsets = archetype.LayoutOffsets;
        Data->ValueSizes = archetype.LayoutSizes;
        Data->Entities = (Entity*)NativeMemory.AlignedAlloc((nuint)(archetype.ChunkCapacity * sizeof(Entity)), 16);
        Data->Buffer = (byte*)NativeMemory.AlignedAlloc((nuint)Math.Max(16, archetype.BufferSize), 64);
        Managed = new object?[archetype.ManagedTypes.Length][];
        for (var i = 0; i < Managed.Length; i++)
        {
            Managed[i] = new object?[archetype.ChunkCapacity];
        }
    }

    public Archetype Archetype { get; }

    /// <summary>
    /// Index into the world's store of each shared type, in archetype order. Rewritten only
    /// while the chunk is free, so it never changes under a chunk that holds entities.
    /// </summary>
    public int[] SharedIndices { get; }

    public ChunkData* Data { get; private set; }

    public object?[][] Managed { get; }

    public int Count => Data->Count;

    public int Id => Data->ChunkId;

    /// <summary>Readies a free (empty) chunk, new or pooled, for entities of the given shared values.</summary>
    public void Reuse(int id, int[] sharedIndices)
    {
        Data->ChunkId = id;
        sharedIndices.CopyTo(SharedIndices, 0);
    }

    public byte* ValuePointer(int valueIndex, int slot) =>
        Data->Buffer + Archetype.ValueOffsets[valueIndex] + (slot * Archetype.ValueSizes[valueIndex]);

    public void Dispose()
    {
        if (Data == null)
        {
            return;
        }

        NativeMemory.AlignedFree(Data->Entities);
        NativeMemory.AlignedFree(Data->Buffer);
        NativeMemory.Free(Data);
        Data = null;
    }
}
