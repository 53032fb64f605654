namespace Throng.Engine.Entities;

/// <summary>
/// Makes, changes and destroys the entities of one world. Every method here is for the main
/// thread; a structural change (create, destroy, add, remove, shared values, enabled) first
/// completes the world's scheduled jobs, so no job is left reading a chunk that moves under it.
/// Jobs ask for changes through command buffers.
/// </summary>
public sealed partial class EntityManager : IDisposable
{
    private readonly List<Archetype> _archetypes = [];
    private readonly Dictionary<int[], Archetype> _archetypesByTypes = new(IntArrayComparer.Instance);
    private readonly List<Chunk?> _chunksById = [];
    private readonly Stack<int> _freeChunkIds = new();
    private readonly List<EntityQuery> _queries = [];
    private SharedComponentStore?[] _sharedStores = new SharedComponentStore?[16];
    private EntityLocation[] _locations = new EntityLocation[1024];
    private int _slotCount;
    private int _firstFree = -1;
    private readonly Action _completeJobs;
    private bool _disposed;

    internal EntityManager(Action completeJobs)
    {
        _completeJobs = completeJobs;
        EmptyArchetype = GetOrCreateArchetype([]);
    }

    public int EntityCount { get; private set; }

    /// <summary>Chunks given back since the world was made: a count that shows entities churning through chunks of their own.</summary>
    public int FreedChunkCount { get; private set; }

    /// <summary>Chunks made since the world was made, spares included; a rise mid-match means the reserve fell short.</summary>
    public int CreatedChunkCount { get; private set; }

    internal IReadOnlyList<Archetype> Archetypes => _archetypes;

    private Archetype EmptyArchetype { get; }

    public bool Exists(Entity entity) =>
        (uint)entity.Index < (uint)_slotCount && entity.Version != 0 &&
        _locations[entity.Index].Version == entity.Version && _locations[entity.Index].Chunk != null;

    public EntityArchetype CreateArchetype(params ComponentType[] types) => new(GetOrCreateArchetype(ToTypeSet(types)));

    /// <summary>
    /// Makes spare chunks up front so that up to <paramref name="population"/> entities of
    /// <paramref name="archetype"/>, spread in any way over up to <paramref name="sharedGroups"/>
    /// sets of shared values and moving between them, never make a chunk again: for a population
    /// known when a scene loads, whose team changes then allocate nothing mid-match. Asking again
    /// only tops the spares up. Answers how many chunks were made.
    /// </summary>
    public int ReserveChunks(EntityArchetype archetype, int population, int sharedGroups)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(population);
        ArgumentOutOfRangeException.ThrowIfNegative(sharedGroups);
        var target = archetype.Archetype;

        // The reserve resizes the chunk lists that running jobs' queries read.
        _completeJobs();

        // A group makes a chunk only when all of its chunks are full, so it never holds more than
        // population / capacity of them (rounded up). Leavers thin a group's chunks without freeing
        // them, though, and every group can reach that count at once: fill one group, drain it to
        // one entity a chunk, and the leavers fill the next group's chunks the same way. No chunk
        // is ever empty, so there are never more chunks than entities either.
        var perGroup = (population + target.ChunkCapacity - 1) / target.ChunkCapacity;
        var total = (int)Math.Min(population, (long)perGroup * sharedGroups);
        var added = target.Reserve(total, sharedGroups);
        CreatedChunkCount += added;

        // Ids go to chunks in use only, so every chunk of every archetype in use at once is the most there can be.
        var ids = 0;
        foreach (var each in _archetypes)
        {
            ids += each.ChunksMade;
        }

        _chunksById.EnsureCapacity(ids);
        _freeChunkIds.EnsureCapacity(ids);
        return added;
    }

    /// <summary>The set of types <paramref name="entity"/> has now.</summary>
    public EntityArchetype GetArchetype(Entity entity) => new(Locate(entity).Chunk!.Archetype);

    public Entity CreateEntity() => CreateEntityIn(EmptyArchetype);

    public Entity CreateEntity(EntityArchetype archetype) => CreateEntityIn(archetype.Archetype);

    public Entity CreateEntity(params ComponentType[] types) => CreateEntityIn(GetOrCreateArchetype(ToTypeSet(types)));

    public void DestroyEntity(Entity entity)
    {
        ref var location = ref Locate(entity);
        RemoveFromChunk(location.Chunk!, location.IndexInChunk);
        location.Chunk = null;
        location.Version++;
        location.NextFree = _firstFree;
        _firstFree = entity.Index;
        EntityCount--;
    }

    public EntityQuery CreateEntityQuery(params ComponentType[] all) => CreateEntityQuery(new QueryDescription { All = all });

    public EntityQuery CreateEntityQuery(QueryDescription description)
    {
        var query = new EntityQuery(this, description);
        _queries.Add(query);
        return query;
    }

    public ComponentHandle<T> GetComponentHandle<T>(bool isReadOnly)
        where T : unmanaged, IValueComponent => new(isReadOnly);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var archetype in _archetypes)
        {
            archetype.Dispose();
        }

        _archetypes.Clear();
        _chunksById.Clear();
    }

    private Entity CreateEntityIn(Archetype archetype)
    {
        Array.Clear(archetype.SharedScratch);
        return CreateEntityWithScratch(archetype);
    }

    /// <summary>A new entity in the chunks of the shared values in the archetype's scratch.</summary>
    private Entity CreateEntityWithScratch(Archetype archetype)
    {
        var index = AllocateSlot();
        ref var location = ref _locations[index];
        var entity = new Entity(index, location.Version);
        var chunk = GetChunkWithSpace(archetype, archetype.SharedScratch);
        location.Chunk = chunk;
        location.IndexInChunk = AddToChunk(chunk, entity);
        EntityCount++;
        return entity;
    }

    private int AllocateSlot()
    {
        if (_firstFree >= 0)
        {
            var free = _firstFree;
            _firstFree = _locations[free].NextFree;
            return free;
        }

        if (_slotCount == _locations.Length)
        {
            Array.Resize(ref _locations, _locations.Length * 2);
        }

        _locations[_slotCount].Version = 1;
        return _slotCount++;
    }

    private ref EntityLocation Locate(Entity entity)
    {
        if (!Exists(entity))
        {
            throw new InvalidOperationException($"{entity} does not exist.");
        }

        return ref _locations[entity.Index];
    }
}
