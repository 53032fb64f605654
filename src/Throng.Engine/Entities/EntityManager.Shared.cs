namespace Throng.Engine.Entities;

public sealed partial class EntityManager
{
    /// <summary>Adds the shared component or changes its value; either way the entity moves to the chunks of that value.</summary>
    public void AddSharedComponent<T>(Entity entity, T value)
        where T : struct, ISharedComponent, IEquatable<T> => SetSharedComponentIndex(entity, ComponentTypeRegistry.GetTypeIndex<T>(), SharedStore<T>().GetOrAdd(value));

    public void SetSharedComponent<T>(Entity entity, T value)
        where T : struct, ISharedComponent, IEquatable<T> => AddSharedComponent(entity, value);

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
