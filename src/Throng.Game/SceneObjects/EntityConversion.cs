using Throng.Engine.Entities;

namespace Throng.Game.SceneObjects;

/// <summary>
/// Creating an entity for a scene object: the layout from its components, and the entity with
/// the object's components attached and its proxies' values written.
/// </summary>
internal static class EntityConversion
{
    /// <summary>
    /// The layout for <paramref name="components"/>, or null (with the warning) when a type occurs
    /// twice. A missing script has no type to give, so it is left out with a warning of its own.
    /// </summary>
    public static EntityArchetypeCache? BuildArchetype(EntityManager manager, GameObject owner, List<Component> components)
    {
        var count = 0;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is MissingComponent)
            {
                Log.Warning("The referenced script is missing on " + owner.name);
                continue;
            }

            count++;
        }

        var types = new ComponentType[count + 2];
        var next = 0;
        foreach (var component in components)
        {
            if (component is not MissingComponent)
            {
                types[next++] = component is IEntityDataProxy proxy ? proxy.DataType : ComponentType.ReadWrite(component.GetType());
            }
        }

        // PERF: placement is part of the layout from the start, so creating the entity is one move, not three.
        types[^2] = ComponentType.ReadWrite<Translation>();
        types[^1] = ComponentType.ReadWrite<Rotation>();
        var repeated = FirstRepeated(types);
        if (repeated != null)
        {
            Log.Warning($"GameObject '{owner.name}' has multiple {repeated.Name} components and cannot be converted, skipping.");
            return null;
        }

        return new EntityArchetypeCache(manager.CreateArchetype(types), types);
    }

    public static Entity CreateEntity(EntityManager manager, EntityArchetype archetype, List<Component> components)
    {
        var entity = manager.CreateEntity(archetype);
        foreach (var component in components)
        {
            if (component is IEntityDataProxy proxy)
            {
                if (manager.HasComponent(entity, proxy.DataType))
                {
                    proxy.WriteTo(entity, manager);
                }

                continue;
            }

            if (component is MissingComponent)
            {
                continue;
            }

            // The tag is trusted: a component the cached layout does not know is simply not attached.
            var type = ComponentType.ReadWrite(component.GetType());
            if (manager.HasComponent(entity, type))
            {
                manager.SetAttachedObject(entity, type, component);
            }
        }

        return entity;
    }

    public static void PlaceAtTransform(EntityManager manager, Entity entity, Transform transform)
    {
        manager.AddComponent(entity, new Translation { Value = transform.position });
        manager.AddComponent(entity, new Rotation { Value = transform.rotation });
    }

    private static Type? FirstRepeated(ComponentType[] types)
    {
        for (var i = 1; i < types.Length; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (types[i].TypeIndex == types[j].TypeIndex)
                {
                    return types[i].Type;
                }
            }
        }

        return null;
    }
}
