using Throng.Engine.Jobs;

namespace Throng.Engine.Entities;

/// <summary>
/// An entity manager and the systems that work on it. The frame loop drives the default world:
/// its initialization group at the start of the frame, its simulation group at the simulation
/// stage (see <see cref="DefaultWorldBuilder"/>).
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<EntitySystem> _systems = [];
    private readonly Dictionary<Type, EntitySystem> _systemsByType = [];
    private readonly HashSet<Type> _creating = [];

    static World() => StaticState.RegisterReset(ResetDefault);

    public World(string name)
    {
        Name = name;
        EntityManager = new EntityManager(CompleteDependency);
    }

    /// <summary>The world the frame loop drives and scene objects convert into; null before start-up.</summary>
    public static World? Default { get; set; }

    public string Name { get; }

    public EntityManager EntityManager { get; }

    public bool IsCreated { get; private set; } = true;

    /// <summary>Everything job-scheduling systems have scheduled and nobody completed yet.</summary>
    public JobHandle Dependency { get; set; }

    public IReadOnlyList<EntitySystem> Systems => _systems;

    /// <summary>
    /// The constructor runs before the system is attached, so reading its World there throws; setup
    /// that needs the world belongs in OnCreate.
    /// </summary>
    public T CreateSystem<T>()
        where T : EntitySystem, new() => (T)AddSystem(new T());

    public EntitySystem CreateSystem(Type type)
    {
        if (!typeof(EntitySystem).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a system that can be created.", nameof(type));
        }

        return AddSystem((EntitySystem)Activator.CreateInstance(type)!);
    }

    public T GetOrCreateSystem<T>()
        where T : EntitySystem, new() => GetExistingSystem<T>() ?? CreateSystem<T>();

    public EntitySystem GetOrCreateSystem(Type type) =>
        _systemsByType.TryGetValue(type, out var system) ? system : CreateSystem(type);

    public T? GetExistingSystem<T>()
        where T : EntitySystem => _systemsByType.TryGetValue(typeof(T), out var system) ? (T)system : null;

    public void DestroySystem(EntitySystem system)
    {
        if (!_systems.Remove(system))
        {
            return;
        }

        _systemsByType.Remove(system.GetType());
        // The system leaves its groups before it is destroyed, so no group updates it afterwards.
        // Destroying a group does not destroy its members.
        foreach (var other in _systems)
        {
            (other as SystemGroup)?.RemoveSystem(system);
        }

        system.Destroy();
    }

    /// <summary>Waits for every job the world's systems scheduled.</summary>
    public void CompleteDependency()
    {
        // The handle is cleared before the wait, so a Complete that throws does not leave it to be
        // waited on again.
        var dependency = Dependency;
        Dependency = default;
        dependency.Complete();
    }

    /// <summary>The world's start of a frame: command-buffer playback, then the initialization systems.</summary>
    public void BeginFrame() => GetExistingSystem<InitializationGroup>()?.Update();

    /// <summary>The world's simulation stage: the simulation systems, the transform group among them.</summary>
    public void Simulate() => GetExistingSystem<SimulationGroup>()?.Update();

    public void Dispose()
    {
        if (!IsCreated)
        {
            return;
        }

        IsCreated = false;
        CompleteDependency();
        for (var i = _systems.Count - 1; i >= 0; i--)
        {
            _systems[i].Destroy();
        }

        _systems.Clear();
        _systemsByType.Clear();
        EntityManager.Dispose();
        if (Default == this)
        {
            Default = null;
        }
    }

    private EntitySystem AddSystem(EntitySystem system)
    {
        var type = system.GetType();
        if (_systemsByType.ContainsKey(type) || !_creating.Add(type))
        {
            throw new InvalidOperationException($"World::CreateSystem() Error, {type.Name} already exists in {Name}.");
        }

        try
        {
            // Registered before Create, so OnCreate can already look the system up, and systems it
            // creates come later in the list.
            _systems.Add(system);
            _systemsByType.Add(type, system);
            system.Create(this);
            return system;
        }
        finally
        {
            _creating.Remove(type);
        }
    }

    private static void ResetDefault()
    {
        Default?.Dispose();
        // Needed when Default holds an already disposed world, whose Dispose returns before
        // clearing it.
        Default = null;
    }
}
