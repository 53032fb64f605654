namespace Throng.Engine.Entities;

/// <summary>
/// One chunk as queries hand it out: a plain pointer that jobs may carry. Valid until the next
/// structural change of the world (creating, destroying or moving entities).
/// </summary>
public readonly unsafe struct EntityChunk : IEquatable<EntityChunk>
{
    private readonly ChunkData* _data;

    internal EntityChunk(ChunkData* data) => _data = data;

    public int Count => _data->Count;

    public int Capacity => _data->Capacity;

    internal int ChunkId => _data->ChunkId;

    public ReadOnlySpan<Entity> GetEntities() => new(_data->Entities, _data->Count);

    public bool Has<T>(ComponentHandle<T> handle)
        where T : unmanaged, IValueComponent => IndexOf(handle.TypeIndex) >= 0;

    /// <summary>The chunk's array of T, one item per entity; empty when the chunk has no T.</summary>
    public Span<T> GetValues<T>(ComponentHandle<T> handle)
        where T : unmanaged, IValueComponent
    {
        var index = IndexOf(handle.TypeIndex);
        return index < 0 ? default : new Span<T>(_data->Buffer + _data->ValueOffsets[index], _data->Count);
    }

    public T* GetValuesPointer<T>(ComponentHandle<T> handle)
        where T : unmanaged, IValueComponent
    {
        var index = IndexOf(handle.TypeIndex);
        return index < 0 ? null : (T*)(_data->Buffer + _data->ValueOffsets[index]);
    }

    /// <summary>The chunk's value of a shared component. Main thread only.</summary>
    public T GetSharedComponent<T>(EntityManager manager)
        where T : struct, ISharedComponent, IEquatable<T> => manager.GetChunkSharedComponent<T>(this);

    /// <summary>The chunk's attached objects of type T. Main thread only.</summary>
    public AttachedObjects<T> GetAttachedObjects<T>(EntityManager manager)
        where T : class => manager.GetChunkAttachedObjects<T>(this);

    public bool Equals(EntityChunk other) => _data == other._data;

    public override bool Equals(object? obj) => obj is EntityChunk other && Equals(other);

    public override int GetHashCode() => ((nint)_data).GetHashCode();

    private int IndexOf(int typeIndex)
    {
        for (var i = 0; i < _data->ValueTypeCount; i++)
        {
            if (_data->ValueTypes[i] == typeIndex)
            {
                return i;
            }
        }

        return -1;
    }
}
