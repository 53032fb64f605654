using Throng.Engine.Profiling;

namespace Throng.Engine.Entities;

/// <summary>
/// A system that updates its member systems in sorted order. Adding or removing a member
/// marks the group for sorting, which happens at its next update or on SortSystems. Each
/// member's update is a profiler sample under its type name, so a capture splits by system.
/// </summary>
public abstract class SystemGroup : EntitySystem
{
    private readonly List<EntitySystem> _systems = [];
    private readonly List<ProfilerMarker> _markers = [];
    private bool _needsSort;

    public IReadOnlyList<EntitySystem> Systems => _systems;

    public void AddSystem(EntitySystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
            _markers.Add(default);
            _needsSort = true;
        }
    }

    public void RemoveSystem(EntitySystem system)
    {
        if (_systems.Remove(system))
        {
            _markers.RemoveAt(_markers.Count - 1);
            _needsSort = true;
        }
    }

    public void SortSystems()
    {
        SystemSorter.Sort(_systems, GetType().Name);
        for (var i = 0; i < _systems.Count; i++)
        {
            _markers[i] = new ProfilerMarker(_systems[i].GetType().Name);
        }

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
            using (_markers[i].Auto())
            {
                _systems[i].Update();
            }
        }
    }
}
