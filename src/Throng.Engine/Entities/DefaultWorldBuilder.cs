using System.Reflection;

namespace Throng.Engine.Entities;

/// <summary>
/// Builds the world the frame loop drives: the initialization group at the start of every
/// frame (with the begin-of-frame command-buffer system first in it), the simulation group with
/// the transform group inside at the simulation stage, and every system of the given assemblies
/// that is not marked <see cref="NotCreatedAutomaticallyAttribute"/>, each in its group.
/// </summary>
public static class DefaultWorldBuilder
{
    public static World Create(string name, IEnumerable<Assembly> assemblies)
    {
        var types = new List<Type>();
        foreach (var assembly in assemblies)
        {
            types.AddRange(assembly.GetTypes());
        }

        return Create(name, types);
    }

    /// <summary>As above, from an explicit list of candidate types (non-systems are ignored).</summary>
    public static World Create(string name, IEnumerable<Type> candidates)
    {
        var world = new World(name);
        var initialization = world.CreateSystem<InitializationGroup>();
        var simulation = world.CreateSystem<SimulationGroup>();
        simulation.AddSystem(world.CreateSystem<TransformGroup>());
        initialization.AddSystem(world.CreateSystem<BeginFrameCommandBufferSystem>());
        foreach (var type in SystemsToCreate(candidates))
        {
            var system = world.GetOrCreateSystem(type);
            var groupType = type.GetCustomAttribute<InGroupAttribute>()?.GroupType ?? typeof(SimulationGroup);
            ((SystemGroup)world.GetOrCreateSystem(groupType)).AddSystem(system);
        }

        foreach (var system in world.Systems)
        {
            (system as SystemGroup)?.SortSystems();
        }

        World.Default = world;
        return world;
    }

    private static List<Type> SystemsToCreate(IEnumerable<Type> candidates)
    {
        var selected = new List<Type>();
        foreach (var type in candidates)
        {
            if (typeof(EntitySystem).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters &&
                type.GetCustomAttribute<NotCreatedAutomaticallyAttribute>() == null &&
                type != typeof(InitializationGroup) && type != typeof(SimulationGroup))
            {
                selected.Add(type);
            }
        }

        // Creation order decides the order of systems the attributes leave free, so make it
        // independent of how reflection happens to list types.
        selected.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return selected;
    }
}
