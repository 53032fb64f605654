/*
 * Keeps a command buffer's header and its growing byte stream in native memory. Record appends a
 * header and its value bytes under the lock, and CommandBuffer later walks the stream from the
 * start, stepping by the same padded size. Create must come first, and Destroy frees both
 * allocations.
 */
using System.Runtime.InteropServices;
using Throng.Engine.Jobs;

namespace Throng.Engine.Entities;

/// <summary>
/// The unmanaged storage of a command buffer: one byte stream of commands that every
/// recorder appends to under a spin lock (held for a copy of a few dozen bytes).
/// </summary>
internal unsafe struct CommandBufferData
{
    public byte* Bytes;
    public long Length;
    public long Capacity;
    public long NextSequence;
    public int CommandCount;
    public int Lock;

    public static CommandBufferData* Create(long capacity)
    {
        var data = (CommandBufferData*)NativeMemory.AllocZeroed((nuint)sizeof(CommandBufferData));
        data->Capacity = Math.Max(256, capacity);
        data->Bytes = (byte*)NativeMemory.Alloc((nuint)data->Capacity);
        return data;
    }

    public static void Destroy(CommandBufferData* data)
    {
        NativeMemory.Free(data->Bytes);
        NativeMemory.Free(data);
    }

    public static void Record(CommandBufferData* data, CommandKind kind, int sortKey, Entity entity, int typeIndex,
        void* value, int size)
    {
        // Rounds up to a multiple of 8 so the next header stays aligned, e.g. 45 bytes take 48.
        // CommandBuffer.Padded must use the same formula.
        var padded = (sizeof(CommandHeader) + size + 7) & ~7;
        SpinLock32.Enter(ref data->Lock);
        if (data->Length + padded > data->Capacity)
        {
            // Doubling may not suffice for one large command, hence the Max. Realloc can move the
            // bytes, so the header pointer is taken afterwards.
            data->Capacity = Math.Max(data->Capacity * 2, data->Length + padded);
            data->Bytes = (byte*)NativeMemory.Realloc(data->Bytes, (nuint)data->Capacity);
        }

        var header = (CommandHeader*)(data->Bytes + data->Length);
        header->Kind = kind;
        header->SortKey = sortKey;
        header->Sequence = data->NextSequence++;
        header->Entity = entity;
        header->TypeIndex = typeIndex;
        header->DataSize = size;
        Buffer.MemoryCopy(value, header + 1, size, size);
        data->Length += padded;
        data->CommandCount++;
        SpinLock32.Exit(ref data->Lock);
    }
}
