namespace Throng.Engine.Entities;

public sealed partial class EntityManager
{
    /// <summary>Adds the shared component or changes its value; either way the entity moves to the chunks of that value.</summary>
    public void AddSharedComponent<T>(Entity entity, T value)
        where T : struct, ISharedComponent, IEquatable<T> => SetSharedComponentIndex(entity, ComponentTypeRegistry.GetTypeIndex<T>(), SharedStore<T>().GetOrAdd(value));

    public void SetSharedComponent<T>(Entity entity, T value)
        where T : struct, ISharedComponent, IEquatable<T> => AddSharedComponent(entity, value);

    /// <summary>
    /// A new entity of <paramref name="archetype"/> with its shared value given up front; other
    /// shared types of the archetype take their defaults. PERF: creating and then setting the
    /// value would pass through the default value's chunks, making and freeing one whenever none
    /// of them was in use.
    /// </summary>
    public Entity CreateEntity<T>(EntityArchetype archetype, T value)
        where T : struct, ISharedComponent, IEquatable<T>
    {
        var target = archetype.Archetype;
        Array.Clear(target.SharedScratch);
        SetScratchShared(target, value);
        return CreateEntityWithScratch(target);
    }

    /// <summary>As the one-value form, for an archetype whose entities are grouped by two shared values.</summary>
    public Entity CreateEntity<T1, T2>(EntityArchetype archetype, T1 first, T2 second)
        where T1 : struct, ISharedComponent, IEquatable<T1>
        where T2 : struct, ISharedComponent, IEquatable<T2>
    {
        var target = archetype.Archetype;
        Array.Clear(target.SharedScratch);
        SetScratchShared(target, first);
        SetScratchShared(target, second);
        return CreateEntityWithScratch(target);
    }

    public T GetSharedComponent<T>(Entity entity)
        where T : struct, ISharedComponent, IEquatable<T>
    {
        var typeIndex = ComponentTypeRegistry.GetTypeIndex<T>();
        var chunk = Locate(entity).Chunk!;
        var sharedIndex = chunk.Archetype.IndexOfShared(typeIndex);
        if (sharedIndex < 0)
        {
            throw new InvalidOperationException($"{entity} has no {typeof(T).Name}.");
        }

        return SharedStore<T>().Get(chunk.SharedIndices[sharedIndex]);
    }

    internal T GetChunkSharedComponent<T>(EntityChunk archetypeChunk)
        where T : struct
    {
        var chunk = ChunkOf(archetypeChunk);
        var sharedIndex = chunk.Archetype.IndexOfShared(ComponentTypeRegistry.GetTypeIndex<T>());
        if (sharedIndex < 0)
        {
            throw new InvalidOperationException($"The chunk has no {typeof(T).Name}.");
        }

        return SharedStore<T>().Get(chunk.SharedIndices[sharedIndex]);
    }

    private void SetScratchShared<T>(Archetype archetype, in T value)
        where T : struct
    {
        var position = archetype.IndexOfShared(ComponentTypeRegistry.GetTypeIndex<T>());
        if (position < 0)
        {
            throw new ArgumentException($"The archetype has no {typeof(T).Name}.", nameof(value));
        }

        archetype.SharedScratch[position] = SharedStore<T>().GetOrAdd(value);
    }

    internal void SetSharedComponentIndex(Entity entity, int typeIndex, int valueIndex)
    {
        var chunk = Locate(entity).Chunk!;
        var target = chunk.Archetype.Has(typeIndex) ? chunk.Archetype : WithType(chunk.Archetype, typeIndex, adding: true);
        CarrySharedIndices(chunk, target);
        var position = target.IndexOfShared(typeIndex);
        if (target == chunk.Archetype && target.SharedScratch[position] == valueIndex)
        {
            return;
        }

        target.SharedScratch[position] = valueIndex;
        MoveEntity(entity, target);
    }
}
