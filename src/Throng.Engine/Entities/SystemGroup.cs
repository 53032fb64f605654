namespace Throng.Engine.Entities;

/// <summary>
/// A system that updates its member systems in sorted order. Adding or removing a member
/// marks the group for sorting, which happens at its next update or on SortSystems.
/// </summary>
public abstract class SystemGroup : EntitySystem
{
    private readonly List<EntitySystem> _systems = [];
    private bool _needsSort;

    public IReadOnlyList<EntitySystem> Systems => _systems;

    public void AddSystem(EntitySystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
            _needsSort = true;
        }
    }

    public void RemoveSystem(EntitySystem system)
    {
        if (_systems.Remove(system))
        {
            _needsSort = true;
        }
    }

    public void SortSystems()
    {
        SystemSorter.Sort(_systems, GetType().Name);
        _needsSort = false;
    }

    public override void Update()
    {
        if (!Enabled)
        {
            return;
        }

        if (_needsSort)
        {
            SortSystems();
        }

        // A member may add systems while it runs; they join from the next update on.
        var count = _systems.Count;
        for (var i = 0; i < count && i < _systems.Count; i++)
        {
            _systems[i].Update();
        }
    }
}
