namespace Throng.Engine.Entities;

public sealed partial class EntityManager
{
    /// <summary>Attaches a managed object (a transform, a scene component) under its own runtime type.</summary>
    public void AttachObject(Entity entity, object component) =>
        SetAttachedObject(entity, ComponentType.ReadWrite(component.GetType()), component);

    /// <summary>Attaches an object under the given class type, adding that type when the entity lacks it.</summary>
    public void SetAttachedObject(Entity entity, ComponentType type, object? component)
    {
        var info = ComponentTypeRegistry.GetInfo(type.TypeIndex);
        if (info.Kind != ComponentKind.Managed)
        {
            throw new ArgumentException($"{type} is not a class type.", nameof(type));
        }

        // Checked here, once, so the per-frame walks over a chunk's objects need no cast of their own.
        if (component != null && !info.Type.IsInstanceOfType(component))
        {
            throw new ArgumentException($"A {component.GetType().Name} cannot be attached as {info.Type.Name}.", nameof(component));
        }

        AddComponent(entity, type.TypeIndex);
        ref var location = ref Locate(entity);
        var managedIndex = location.Chunk!.Archetype.IndexOfManaged(type.TypeIndex);
        location.Chunk.Managed[managedIndex][location.IndexInChunk] = component;
    }

    public T? GetAttachedObject<T>(Entity entity)
        where T : class
    {
        ref var location = ref Locate(entity);
        var managedIndex = location.Chunk!.Archetype.IndexOfManaged(ComponentTypeRegistry.GetTypeIndex<T>());
        if (managedIndex < 0)
        {
            throw new InvalidOperationException($"{entity} has no {typeof(T).Name}.");
        }

        return (T?)location.Chunk.Managed[managedIndex][location.IndexInChunk];
    }

    internal AttachedObjects<T> GetChunkAttachedObjects<T>(EntityChunk archetypeChunk)
        where T : class
    {
        var chunk = ChunkOf(archetypeChunk);
        var managedIndex = chunk.Archetype.IndexOfManaged(ComponentTypeRegistry.GetTypeIndex<T>());
        if (managedIndex < 0)
        {
            throw new InvalidOperationException($"The chunk has no {typeof(T).Name}.");
        }

        return new AttachedObjects<T>(chunk.Managed[managedIndex], chunk.Count);
    }
}
