using System.Runtime.InteropServices;

namespace Throng.Engine.Entities;

/// <summary>
/// One set of component types and the chunks holding its entities, grouped by the values of
/// the shared components. Chunks are kept in the order they were made, which is the order
/// queries hand them out.
/// </summary>
internal sealed unsafe class Archetype : IDisposable
{
    // PERF: 16 KiB of value data per chunk keeps a chunk's arrays within the caches of a core.
    private const int ChunkBudgetBytes = 16 * 1024;
    private const int MaxChunkCapacity = 1024;

    private readonly Dictionary<int[], List<Chunk>> _groups = new(IntArrayComparer.Instance);
    private readonly Dictionary<int, Archetype> _withAdded = [];
    private readonly Dictionary<int, Archetype> _withRemoved = [];
    // Made with room for a chunk of every team and the neutral units: an empty stack makes its
    // array on the first push, which came mid-match when recruits first emptied a crowd's chunk.
    private readonly Stack<Chunk> _freeChunks = new(8);
    private readonly int* _layout;

    public Archetype(int id, int[] types)
    {
        Id = id;
        Types = types;
        ValueTypes = Select(types, ComponentKind.Value);
        SharedTypes = Select(types, ComponentKind.Shared);
        ManagedTypes = Select(types, ComponentKind.Managed);
        IsDisabled = Array.IndexOf(types, ComponentTypeRegistry.GetTypeIndex<Disabled>()) >= 0;
        ValueSizes = new int[ValueTypes.Length];
        var bytesPerEntity = sizeof(Entity);
        for (var i = 0; i < ValueTypes.Length; i++)
        {
            ValueSizes[i] = ComponentTypeRegistry.GetInfo(ValueTypes[i]).Size;
            bytesPerEntity += ValueSizes[i];
        }

        ChunkCapacity = Math.Clamp(ChunkBudgetBytes / bytesPerEntity, 1, MaxChunkCapacity);
        ValueOffsets = ComputeOffsets(ValueSizes, ChunkCapacity, out var bufferSize);
        BufferSize = bufferSize;
        _layout = CopyLayout();
        SharedScratch = new int[SharedTypes.Length];
    }

    public int Id { get; }

    /// <summary>Type indices, ascending.</summary>
    public int[] Types { get; }

    public int[] ValueTypes { get; }

    public int[] ValueSizes { get; }

    /// <summary>Byte offset of each value array from the chunk's buffer.</summary>
    public int[] ValueOffsets { get; }

    public int[] SharedTypes { get; }

    public int[] ManagedTypes { get; }

    public bool IsDisabled { get; }

    public int ChunkCapacity { get; }

    public int BufferSize { get; }

    public List<Chunk> Chunks { get; } = [];

    /// <summary>A reusable array for building the shared indices of a move into this archetype.</summary>
    public int[] SharedScratch { get; }

    public int* LayoutTypes => _layout;

    public int* LayoutOffsets => _layout + ValueTypes.Length;

    public int* LayoutSizes => _layout + (2 * ValueTypes.Length);

    public bool Has(int typeIndex) => Array.BinarySearch(Types, typeIndex) >= 0;

    public int IndexOfValue(int typeIndex) => Array.IndexOf(ValueTypes, typeIndex);

    public int IndexOfShared(int typeIndex) => Array.IndexOf(SharedTypes, typeIndex);

    public int IndexOfManaged(int typeIndex) => Array.IndexOf(ManagedTypes, typeIndex);

    public bool TryGetTransition(int typeIndex, bool adding, out Archetype target) =>
        (adding ? _withAdded : _withRemoved).TryGetValue(typeIndex, out target!);

    public void AddTransition(int typeIndex, bool adding, Archetype target) =>
        (adding ? _withAdded : _withRemoved)[typeIndex] = target;

    /// <summary>A chunk of the given shared values with a free slot, or null.</summary>
    public Chunk? FindChunkWithSpace(int[] sharedIndices)
    {
        if (!_groups.TryGetValue(sharedIndices, out var group))
        {
            return null;
        }

        for (var i = group.Count - 1; i >= 0; i--)
        {
            if (group[i].Count < ChunkCapacity)
            {
                return group[i];
            }
        }

        return null;
    }

    /// <summary>A free chunk from the pool, or null when the pool is empty.</summary>
    public Chunk? TakeFreeChunk() => _freeChunks.TryPop(out var chunk) ? chunk : null;

    /// <summary>Chunks in use and pooled: as many as the archetype can hold entities in without making another.</summary>
    public int ChunksMade => Chunks.Count + _freeChunks.Count;

    /// <summary>
    /// Pools new spare chunks until <paramref name="total"/> are made, and sizes every list a
    /// chunk passes through for that many, so that handing them out and back allocates nothing.
    /// </summary>
    public int Reserve(int total, int groups)
    {
        var added = 0;
        while (ChunksMade < total)
        {
            // Pooled chunks carry no id of their own until they are handed out.
            _freeChunks.Push(new Chunk(this, -1));
            added++;
        }

        Chunks.EnsureCapacity(total);
        _freeChunks.EnsureCapacity(total);
        _groups.EnsureCapacity(groups);
        foreach (var group in _groups.Values)
        {
            group.EnsureCapacity(total);
        }

        return added;
    }

    public void AddChunk(Chunk chunk)
    {
        Chunks.Add(chunk);
        if (!_groups.TryGetValue(chunk.SharedIndices, out var group))
        {
            // The key is a copy: a pooled chunk's own indices are rewritten when it is reused.
            // One group can never hold more chunks than are made, so its list never grows
            // while the pool lasts.
            group = new List<Chunk>(Math.Max(4, ChunksMade));
            _groups.Add((int[])chunk.SharedIndices.Clone(), group);
        }

        group.Add(chunk);
    }

    /// <summary>Takes an emptied chunk out of the query order and keeps it for reuse.</summary>
    public void RemoveChunk(Chunk chunk)
    {
        Chunks.Remove(chunk);
        _groups[chunk.SharedIndices].Remove(chunk);
        _freeChunks.Push(chunk);
    }

    public void Dispose()
    {
        foreach (var chunk in Chunks)
        {
            chunk.Dispose();
        }

        foreach (var chunk in _freeChunks)
        {
            chunk.Dispose();
        }

        _freeChunks.Clear();
        Chunks.Clear();
        _groups.Clear();
        NativeMemory.Free(_layout);
    }

    private static int[] Select(int[] types, ComponentKind kind)
    {
        var selected = new List<int>();
        foreach (var type in types)
        {
            if (ComponentTypeRegistry.GetInfo(type).Kind == kind)
            {
                selected.Add(type);
            }
        }

        return selected.ToArray();
    }

    private static int[] ComputeOffsets(int[] sizes, int capacity, out int bufferSize)
    {
        var offsets = new int[sizes.Length];
        var offset = 0;
        for (var i = 0; i < sizes.Length; i++)
        {
            offsets[i] = offset;
            offset += ((sizes[i] * capacity) + 15) & ~15;
        }

        bufferSize = offset;
        return offsets;
    }

    private int* CopyLayout()
    {
        var count = ValueTypes.Length;
        var layout = (int*)NativeMemory.Alloc((nuint)Math.Max(1, count * 3), sizeof(int));
        for (var i = 0; i < count; i++)
        {
            layout[i] = ValueTypes[i];
            layout[count + i] = ValueOffsets[i];
            layout[(2 * count) + i] = ValueSizes[i];
        }

        return layout;
    }
}
