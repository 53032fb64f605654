/*
 * Adds, removes, reads and writes components by type index, with the generic and ComponentType
 * overloads resolving to that index first. An entity's type set is its archetype, so adding or
 * removing a type moves the entity to a chunk of another archetype, while setting a value writes
 * in place. The type changes look up the target archetype, fill its shared scratch and then move
 * the entity, in that order. Each path goes through Locate, which throws when the entity does not
 * exist.
 */
namespace Throng.Engine.Entities;

public sealed unsafe partial class EntityManager
{
    public bool HasComponent<T>(Entity entity) => HasComponent(entity, ComponentTypeRegistry.GetTypeIndex<T>());

    public bool HasComponent(Entity entity, ComponentType type) => HasComponent(entity, type.TypeIndex);

    /// <summary>Adds a component of any kind with its default value; nothing happens when it is already there.</summary>
    public void AddComponent<T>(Entity entity) => AddComponent(entity, ComponentTypeRegistry.GetTypeIndex<T>());

    public void AddComponent(Entity entity, ComponentType type) => AddComponent(entity, type.TypeIndex);

    public void AddComponent<T>(Entity entity, T value)
        where T : unmanaged, IValueComponent
    {
        var typeIndex = ComponentTypeRegistry.GetTypeIndex<T>();
        // Does nothing when the type is already there, so the write below then replaces the
        // existing value.
        AddComponent(entity, typeIndex);
        // Only types registered as the Value kind get bytes written; for another kind, adding the
        // type is the whole job.
        if (ComponentTypeRegistry.GetInfo(typeIndex).Kind == ComponentKind.Value)
        {
            SetComponentBytes(entity, typeIndex, &value);
        }
    }

    public void RemoveComponent<T>(Entity entity) => RemoveComponent(entity, ComponentTypeRegistry.GetTypeIndex<T>());

    public void RemoveComponent(Entity entity, ComponentType type) => RemoveComponent(entity, type.TypeIndex);

    public T GetComponent<T>(Entity entity)
        where T : unmanaged, IValueComponent => *(T*)ComponentPointer(entity, ComponentTypeRegistry.GetTypeIndex<T>());

    public void SetComponent<T>(Entity entity, T value)
        where T : unmanaged, IValueComponent => SetComponentBytes(entity, ComponentTypeRegistry.GetTypeIndex<T>(), &value);

    /// <summary>A disabled entity keeps its data but no query sees it until it is enabled again.</summary>
    public void SetEnabled(Entity entity, bool enabled)
    {
        if (enabled)
        {
            RemoveComponent<Disabled>(entity);
        }
        else
        {
            AddComponent<Disabled>(entity);
        }
    }

    public bool IsEnabled(Entity entity) => !HasComponent<Disabled>(entity);

    internal bool HasComponent(Entity entity, int typeIndex) => Locate(entity).Chunk!.Archetype.Has(typeIndex);

    internal void AddComponent(Entity entity, int typeIndex)
    {
        var chunk = Locate(entity).Chunk!;
        if (chunk.Archetype.Has(typeIndex))
        {
            return;
        }

        var target = WithType(chunk.Archetype, typeIndex, adding: true);
        // Must run before MoveEntity, which picks the destination chunk from the target's scratch;
        // otherwise leftover indices from an earlier operation would decide the entity's shared
        // values.
        CarrySharedIndices(chunk, target);
        MoveEntity(entity, target);
    }

    internal void RemoveComponent(Entity entity, int typeIndex)
    {
        var chunk = Locate(entity).Chunk!;
        if (!chunk.Archetype.Has(typeIndex))
        {
            return;
        }

        var target = WithType(chunk.Archetype, typeIndex, adding: false);
        // The target's shared types drive the copy, so removing a shared type simply drops its
        // index and keeps the rest.
        CarrySharedIndices(chunk, target);
        MoveEntity(entity, target);
    }

    internal void SetComponentBytes(Entity entity, int typeIndex, void* value)
    {
        var size = ComponentTypeRegistry.GetInfo(typeIndex).Size;
        Buffer.MemoryCopy(value, ComponentPointer(entity, typeIndex), size, size);
    }

    /// <summary>
    /// The address holds only until the next structural change, since a move or a swap within the
    /// chunk can put another entity in that slot.
    /// </summary>
    private byte* ComponentPointer(Entity entity, int typeIndex)
    {
        ref var location = ref Locate(entity);
        var valueIndex = location.Chunk!.Archetype.IndexOfValue(typeIndex);
        if (valueIndex < 0)
        {
            throw new InvalidOperationException($"{entity} has no {ComponentTypeRegistry.GetInfo(typeIndex).Type.Name}.");
        }

        return location.Chunk.ValuePointer(valueIndex, location.IndexInChunk);
    }
}
