namespace Throng.Engine.Entities;

/// <summary>
/// What every system has: its world, an enabled switch, the queries it made at creation and
/// the queries it needs to match something before it runs.
/// </summary>
public abstract class EntitySystem
{
    private readonly List<EntityQuery> _requiredMatches = [];
    private World? _world;

    public World World => _world ?? throw new InvalidOperationException($"{GetType().Name} is not created in a world.");

    public EntityManager EntityManager => World.EntityManager;

    public bool Enabled { get; set; } = true;

    /// <summary>True when the system is enabled and every required query matches at least one entity.</summary>
    public bool ShouldRun()
    {
        if (!Enabled)
        {
            return false;
        }

        foreach (var query in _requiredMatches)
        {
            if (query.IsEmpty)
            {
                return false;
            }
        }

        return true;
    }

    public abstract void Update();

    internal void Create(World world)
    {
        _world = world;
        OnCreate();
    }

    internal void Destroy()
    {
        OnDestroy();
        ReleaseInternals();
        _world = null;
    }

    /// <summary>Frees what the base classes own, whether or not an override of OnDestroy calls its base.</summary>
    internal virtual void ReleaseInternals()
    {
    }

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Run only while <paramref name="query"/> matches at least one entity.</summary>
    protected void RequireMatch(EntityQuery query) => _requiredMatches.Add(query);

    protected EntityQuery Query(params ComponentType[] all) => EntityManager.CreateEntityQuery(all);

    protected EntityQuery Query(QueryDescription description) => EntityManager.CreateEntityQuery(description);
}
