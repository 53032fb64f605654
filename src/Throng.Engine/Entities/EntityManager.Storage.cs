/*
 * Keeps the entities of a world in chunks, where a chunk's entities have the same set of component
 * types and the same shared value indices. A type set is looked up as an archetype, made on first
 * use. A structural change fills the target archetype's scratch with shared indices, finds or
 * makes a chunk for them, copies the entity there and closes the gap it left. The scratch is one
 * array per archetype, so it must be filled just before the move or creation that reads it. Slot
 * locations, chunk ids and chunk contents have to change together, since each refers to the
 * others.
 */
namespace Throng.Engine.Entities;

public sealed unsafe partial class EntityManager
{
    /// <summary>
    /// The array itself becomes the dictionary key and goes to the archetype, so a caller must hand
    /// it over sorted and not change it afterwards.
    /// </summary>
    internal Archetype GetOrCreateArchetype(int[] sortedTypes)
    {
        if (_archetypesByTypes.TryGetValue(sortedTypes, out var archetype))
        {
            return archetype;
        }

        // The index is read before the list grows, so it equals the archetype's position in the
        // list.
        archetype = new Archetype(_archetypes.Count, sortedTypes);
        _archetypes.Add(archetype);
        _archetypesByTypes.Add(sortedTypes, archetype);
        // Reached once per type set, on the cache miss, so queries that already exist learn of the
        // new archetype.
        foreach (var query in _queries)
        {
            query.OnArchetypeAdded(archetype);
        }

        return archetype;
    }

    internal Chunk ChunkOf(EntityChunk chunk) => _chunksById[chunk.ChunkId]!;

    internal SharedComponentStore<T> SharedStore<T>()
        where T : struct => (SharedComponentStore<T>)SharedStore(ComponentTypeRegistry.GetTypeIndex<T>());

    internal SharedComponentStore SharedStore(int typeIndex)
    {
        if (typeIndex >= _sharedStores.Length)
        {
            // Doubles, or jumps straight to the index when that is further: with 16 places, type
            // 20 gives 32 and type 40 gives 41.
            Array.Resize(ref _sharedStores, Math.Max(typeIndex + 1, _sharedStores.Length * 2));
        }

        return _sharedStores[typeIndex] ??= ComponentTypeRegistry.GetInfo(typeIndex).CreateStore!();
    }

    private static int[] ToTypeSet(ComponentType[] types)
    {
        var set = new int[types.Length];
        for (var i = 0; i < types.Length; i++)
        {
            set[i] = types[i].TypeIndex;
        }

        // Sorting makes the caller's order irrelevant and puts duplicates side by side: 5, 3, 5
        // becomes 3, 5, 5 and the loop throws at the last one.
        Array.Sort(set);
        for (var i = 1; i < set.Length; i++)
        {
            if (set[i] == set[i - 1])
            {
                throw new ArgumentException($"{ComponentTypeRegistry.GetInfo(set[i]).Type.Name} occurs twice.", nameof(types));
            }
        }

        return set;
    }

    /// <summary>
    /// When adding, the source must lack the type, as nothing here stops it from being listed
    /// twice. The result is stored as a transition on the source, so the next such change skips
    /// building the list.
    /// </summary>
    private Archetype WithType(Archetype source, int typeIndex, bool adding)
    {
        if (source.TryGetTransition(typeIndex, adding, out var target))
        {
            return target;
        }

        var types = new List<int>(source.Types);
        if (adding)
        {
            types.Add(typeIndex);
            types.Sort();
        }
        else
        {
            // Removing from a sorted list leaves it sorted, so only the adding branch sorts.
            types.Remove(typeIndex);
        }

        target = GetOrCreateArchetype(types.ToArray());
        source.AddTransition(typeIndex, adding, target);
        return target;
    }

    /// <summary>Moves the entity into <paramref name="target"/> with the target's scratch shared indices.</summary>
    private void MoveEntity(Entity entity, Archetype target)
    {
        // Within one archetype the shared indices must differ from the source's. Were the
        // destination the source chunk, closing the gap would shift the new copy and leave
        // destinationIndex stale.
        ref var location = ref _locations[entity.Index];
        var source = location.Chunk!;
        var sourceIndex = location.IndexInChunk;
        var destination = GetChunkWithSpace(target, target.SharedScratch);
        int destinationIndex;
        if (target == source.Archetype)
        {
            // PERF: a shared value change keeps the layout, so every value is copied over the new
            // slot as it is: nothing to clear first and no type to look up.
            destinationIndex = AddToChunkUncleared(destination, entity);
            CopySameLayout(source, sourceIndex, destination, destinationIndex);
        }
        else
        {
            destinationIndex = AddToChunk(destination, entity);
            CopyComponents(source, sourceIndex, destination, destinationIndex);
        }

        // Only after the copy, because removal overwrites the old slot and may free the chunk.
        RemoveFromChunk(source, sourceIndex);
        location.Chunk = destination;
        location.IndexInChunk = destinationIndex;
    }

    /// <summary>Fills the target's scratch with the source chunk's shared indices; new shared types get the default.</summary>
    private static void CarrySharedIndices(Chunk source, Archetype target)
    {
        var scratch = target.SharedScratch;
        for (var i = 0; i < scratch.Length; i++)
        {
            var sourceIndex = source.Archetype.IndexOfShared(target.SharedTypes[i]);
            // Index 0 stands for the default value. A source holding type 7 at index 3, moving to
            // types 7 and 9, gives 3, 0.
            scratch[i] = sourceIndex >= 0 ? source.SharedIndices[sourceIndex] : 0;
        }
    }

    private static void CopyComponents(Chunk source, int sourceIndex, Chunk destination, int destinationIndex)
    {
        var from = source.Archetype;
        var to = destination.Archetype;
        for (var i = 0; i < from.ValueTypes.Length; i++)
        {
            // Types the target lacks are dropped here; types only the target has keep the zeroes
            // AddToChunk wrote.
            var target = to.IndexOfValue(from.ValueTypes[i]);
            if (target >= 0)
            {
                Buffer.MemoryCopy(source.ValuePointer(i, sourceIndex), destination.ValuePointer(target, destinationIndex),
                    from.ValueSizes[i], from.ValueSizes[i]);
            }
        }

        for (var i = 0; i < from.ManagedTypes.Length; i++)
        {
            var target = to.IndexOfManaged(from.ManagedTypes[i]);
            if (target >= 0)
            {
                destination.Managed[target][destinationIndex] = source.Managed[i][sourceIndex];
            }
        }
    }

    private static void CopySameLayout(Chunk source, int sourceIndex, Chunk destination, int destinationIndex)
    {
        var data = source.Data;
        for (var i = 0; i < data->ValueTypeCount; i++)
        {
            var size = data->ValueSizes[i];
            Buffer.MemoryCopy(source.ValuePointer(i, sourceIndex), destination.ValuePointer(i, destinationIndex), size, size);
        }

        var from = source.Managed;
        var to = destination.Managed;
        for (var i = 0; i < from.Length; i++)
        {
            to[i][destinationIndex] = from[i][sourceIndex];
        }
    }

    private Chunk GetChunkWithSpace(Archetype archetype, int[] sharedIndices)
    {
        // Jobs must finish before a chunk gains an entity or the chunk lists change.
        _completeJobs();
        var chunk = archetype.FindChunkWithSpace(sharedIndices);
        if (chunk != null)
        {
            return chunk;
        }

        // Freed ids go first; otherwise the id is the list's next position, which is why the check
        // below appends in that case and overwrites an empty place in the other.
        var id = _freeChunkIds.Count > 0 ? _freeChunkIds.Pop() : _chunksById.Count;
        chunk = archetype.TakeFreeChunk();
        if (chunk == null)
        {
            chunk = new Chunk(archetype, id);
            CreatedChunkCount++;
        }

        chunk.Reuse(id, sharedIndices);
        if (id == _chunksById.Count)
        {
            _chunksById.Add(chunk);
        }
        else
        {
            _chunksById[id] = chunk;
        }

        archetype.AddChunk(chunk);
        return chunk;
    }

    /// <summary>
    /// Needs a chunk with room, which is not checked. The slot still holds old value bytes, so the
    /// caller must write every value.
    /// </summary>
    private static int AddToChunkUncleared(Chunk chunk, Entity entity)
    {
        var data = chunk.Data;
        var index = data->Count++;
        data->Entities[index] = entity;
        return index;
    }

    private static int AddToChunk(Chunk chunk, Entity entity)
    {
        var data = chunk.Data;
        var index = AddToChunkUncleared(chunk, entity);
        for (var i = 0; i < data->ValueTypeCount; i++)
        {
            new Span<byte>(chunk.ValuePointer(i, index), data->ValueSizes[i]).Clear();
        }

        return index;
    }

    /// <summary>Removes a slot by moving the chunk's last entity into it; frees the chunk when it empties.</summary>
    private void RemoveFromChunk(Chunk chunk, int index)
    {
        _completeJobs();
        var data = chunk.Data;
        // With 5 entities and index 1, the count drops to 4 and the entity in slot 4 moves to slot
        // 1, as does its recorded location. The removed entity's own location is left to the
        // caller.
        var last = --data->Count;
        if (index != last)
        {
            var moved = data->Entities[last];
            data->Entities[index] = moved;
            for (var i = 0; i < data->ValueTypeCount; i++)
            {
                Buffer.MemoryCopy(chunk.ValuePointer(i, last), chunk.ValuePointer(i, index), data->ValueSizes[i], data->ValueSizes[i]);
            }

            foreach (var objects in chunk.Managed)
            {
                objects[index] = objects[last];
            }

            _locations[moved.Index].IndexInChunk = index;
        }

        foreach (var objects in chunk.Managed)
        {
            // Clearing the vacated slot lets the object be collected and keeps slots past the
            // count null, which AddToChunk relies on, as it clears value bytes only.
            objects[last] = null;
        }

        if (last == 0)
        {
            FreeChunk(chunk);
        }
    }

    private void FreeChunk(Chunk chunk)
    {
        chunk.Archetype.RemoveChunk(chunk);
        _chunksById[chunk.Id] = null;
        _freeChunkIds.Push(chunk.Id);
        FreedChunkCount++;
    }
}
