using Throng.Engine.Jobs;

namespace Throng.Engine.Entities;

/// <summary>
/// The chunks whose archetype has every All type and no None type, optionally narrowed to
/// chunks of given shared values. Chunks come in a fixed order: archetypes in the order the
/// world made them, then each archetype's chunks in the order they were made. Build queries
/// once (at system creation) and reuse them; matching archetypes are tracked as they appear.
/// </summary>
public sealed class EntityQuery
{
    private const int MaxFilters = 2;

    private readonly EntityManager _manager;
    private readonly int[] _all;
    private readonly int[] _none;
    private readonly bool _includeDisabled;
    private readonly List<Archetype> _matching = [];
    private readonly int[] _filterTypes = new int[MaxFilters];
    private readonly int[] _filterValues = new int[MaxFilters];
    private int _filterCount;

    internal EntityQuery(EntityManager manager, QueryDescription description)
    {
        _manager = manager;
        _all = ToIndices(description.All);
        _none = ToIndices(description.None);
        _includeDisabled = description.IncludeDisabled || Array.IndexOf(_all, ComponentTypeRegistry.GetTypeIndex<Disabled>()) >= 0;
        foreach (var archetype in manager.Archetypes)
        {
            OnArchetypeAdded(archetype);
        }
    }

    public bool IsEmpty => !HasAnyChunk(useFilter: true);

    public bool IsEmptyUnfiltered => !HasAnyChunk(useFilter: false);

    /// <summary>Keeps only chunks whose shared value of type T equals <paramref name="value"/>.</summary>
    public void SetSharedFilter<T>(T value)
        where T : struct, ISharedComponent, IEquatable<T>
    {
        ResetFilter();
        AddSharedFilter(value);
    }

    public void SetSharedFilter<T1, T2>(T1 first, T2 second)
        where T1 : struct, ISharedComponent, IEquatable<T1>
        where T2 : struct, ISharedComponent, IEquatable<T2>
    {
        ResetFilter();
        AddSharedFilter(first);
        AddSharedFilter(second);
    }

    public void ResetFilter() => _filterCount = 0;

    public int CountEntities()
    {
        var count = 0;
        foreach (var archetype in _matching)
        {
            foreach (var chunk in archetype.Chunks)
            {
                if (PassesFilter(chunk))
                {
                    count += chunk.Count;
                }
            }
        }

        return count;
    }

    public int CountChunks()
    {
        var count = 0;
        foreach (var archetype in _matching)
        {
            foreach (var chunk in archetype.Chunks)
            {
                count += PassesFilter(chunk) ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>The matching chunks in query order, in a new array the caller disposes.</summary>
    public NativeArray<EntityChunk> ToChunkArray()
    {
        var chunks = new NativeArray<EntityChunk>(CountChunks());
        CopyChunks(chunks.AsSpan());
        return chunks;
    }

    /// <summary>Writes the matching chunks in query order into <paramref name="destination"/>; returns how many.</summary>
    public unsafe int CopyChunks(Span<EntityChunk> destination)
    {
        var next = 0;
        foreach (var archetype in _matching)
        {
            foreach (var chunk in archetype.Chunks)
            {
                if (PassesFilter(chunk) && next < destination.Length)
                {
                    destination[next++] = new EntityChunk(chunk.Data);
                }
            }
        }

        return next;
    }

    /// <summary>The matching entities in query order, in a new array the caller disposes.</summary>
    public NativeArray<Entity> ToEntityArray()
    {
        var entities = new NativeArray<Entity>(CountEntities());
        var next = 0;
        using var chunks = ToChunkArray();
        for (var i = 0; i < chunks.Length; i++)
        {
            var chunkEntities = chunks[i].GetEntities();
            chunkEntities.CopyTo(entities.AsSpan()[next..]);
            next += chunkEntities.Length;
        }

        return entities;
    }

    internal void OnArchetypeAdded(Archetype archetype)
    {
        if (Matches(archetype))
        {
            _matching.Add(archetype);
        }
    }

    private void AddSharedFilter<T>(T value)
        where T : struct, ISharedComponent, IEquatable<T>
    {
        var typeIndex = ComponentTypeRegistry.GetTypeIndex<T>();
        if (Array.IndexOf(_all, typeIndex) < 0)
        {
            throw new InvalidOperationException($"A query filters on {typeof(T).Name} without requiring it.");
        }

        _filterTypes[_filterCount] = typeIndex;
        _filterValues[_filterCount] = _manager.SharedStore<T>().GetOrAdd(value);
        _filterCount++;
    }

    private bool Matches(Archetype archetype)
    {
        if (archetype.IsDisabled && !_includeDisabled)
        {
            return false;
        }

        foreach (var type in _all)
        {
            if (!archetype.Has(type))
            {
                return false;
            }
        }

        foreach (var type in _none)
        {
            if (archetype.Has(type))
            {
                return false;
            }
        }

        return true;
    }

    private bool PassesFilter(Chunk chunk)
    {
        for (var i = 0; i < _filterCount; i++)
        {
            var position = chunk.Archetype.IndexOfShared(_filterTypes[i]);
            if (chunk.SharedIndices[position] != _filterValues[i])
            {
                return false;
            }
        }

        return true;
    }

    private bool HasAnyChunk(bool useFilter)
    {
        foreach (var archetype in _matching)
        {
            foreach (var chunk in archetype.Chunks)
            {
                if (!useFilter || PassesFilter(chunk))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static int[] ToIndices(ComponentType[] types)
    {
        var indices = new int[types.Length];
        for (var i = 0; i < types.Length; i++)
        {
            indices[i] = types[i].TypeIndex;
        }

        return indices;
    }
}
