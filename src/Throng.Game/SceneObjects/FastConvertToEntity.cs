using Throng.Engine.Entities;
using Throng.Game.Core;
using EntityWorld = Throng.Engine.Entities.World;

namespace Throng.Game.SceneObjects;

/// <summary>
/// Gives a scene object a twin entity when it first starts, keeps the entity enabled exactly
/// while the object is active, and destroys it with the object. Many objects of one kind are
/// converted (a pool of bullets), so the layout is worked out once per tag and trusted for every
/// later object of that tag.
/// </summary>
public sealed class FastConvertToEntity : Behaviour
{
    private const int ComponentListCapacity = 8;

    private static readonly Dictionary<string, EntityArchetypeCache?> _caches = [];
    private static EntityManager? _cachedFor;

    private string? _tag;
    private Entity _entity;
    private bool _hasEntity;

    static FastConvertToEntity() => StaticState.RegisterReset(ClearCaches);

    /// <summary>The key of the layout cache; every object given the same tag must carry the same components.</summary>
    public string? ConversionTag
    {
        get => _tag;
        set => _tag = value;
    }

    /// <summary>The twin entity, or <see cref="Entity.Null"/> before conversion.</summary>
    public Entity Entity => _entity;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(_tag))
        {
            Log.Error("Tag is null!");
            Destroy(this);
            return;
        }

        var world = EntityWorld.Default;
        if (world == null || !world.IsCreated)
        {
            return;
        }

        var manager = world.EntityManager;
        if (!TryFindArchetype(manager, out var cache, out var components))
        {
            Destroy(this);
            return;
        }

        _entity = EntityConversion.CreateEntity(manager, cache.EntityArchetype, components);
        _hasEntity = true;
        foreach (var component in components)
        {
            (component as IConvertToEntity)?.Convert(_entity, manager);
        }

        EntityConversion.PlaceAtTransform(manager, _entity, transform);
        TmpList<Component>.Release(components);
    }

    protected override void OnEnable() => SetEntityEnabled(true);

    protected override void OnDisable() => SetEntityEnabled(false);

    protected override void OnDestroy()
    {
        var world = EntityWorld.Default;
        if (!_hasEntity || world == null || !world.IsCreated || !world.EntityManager.Exists(_entity))
        {
            return;
        }

        world.EntityManager.DestroyEntity(_entity);
    }

    private static void ClearCaches()
    {
        _caches.Clear();
        _cachedFor = null;
    }

    private void SetEntityEnabled(bool enabled)
    {
        var world = EntityWorld.Default;
        if (!_hasEntity || world == null || !world.IsCreated || !world.EntityManager.Exists(_entity))
        {
            return;
        }

        world.EntityManager.SetEnabled(_entity, enabled);
    }

    private bool TryFindArchetype(EntityManager manager, out EntityArchetypeCache cache, out List<Component> components)
    {
        // A layout belongs to one world; a new world (a reloaded test host) starts the cache over.
        if (_cachedFor != manager)
        {
            _caches.Clear();
            _cachedFor = manager;
        }

        components = TmpList<Component>.Get(ComponentListCapacity);
        if (_caches.TryGetValue(_tag!, out var cached))
        {
            if (cached == null)
            {
                TmpList<Component>.Release(components);
                cache = null!;
                return false;
            }

            gameObject.GetComponents(components);
            cache = cached;
            return true;
        }

        gameObject.GetComponents(components);
        cached = EntityConversion.BuildArchetype(manager, gameObject, components);
        _caches[_tag!] = cached;
        if (cached == null)
        {
            TmpList<Component>.Release(components);
            cache = null!;
            return false;
        }

        cache = cached;
        return true;
    }
}
