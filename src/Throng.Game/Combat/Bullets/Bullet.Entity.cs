using Throng.Engine.Entities;
using Throng.Game.Combat.Weapons;
using Throng.Game.Core;
using Throng.Game.SceneObjects;
using Throng.Game.World;
using EntityWorld = Throng.Engine.Entities.World;

namespace Throng.Game.Combat.Bullets;

/// <summary>
/// The twin entity: how recruitment sees the bullet's place, reach, team and whether it is used
/// up. It is made once, when the bullet first starts, and lives through every trip to the pool.
/// </summary>
public sealed partial class Bullet : IConvertToEntity
{
    private float _colliderRadius = 0.5f;
    private Action<byte, int>? _setTeam;
    private bool _isComplete;
    private byte _appliedTeam = TeamTagComponent.Neutral;
    private UnitUpdateSystem? _unitUpdateSystem;
    private Entity _entity = Entity.Null;
    private EntityManager? _manager;
    private static EntityManager? _reservedFor;

    /// <summary>The hit radius in world units; its square goes to the entity.</summary>
    public float ColliderRadius
    {
        get => _colliderRadius;
        set => _colliderRadius = value;
    }

    /// <summary>The twin entity, or the null entity before the bullet first started.</summary>
    public Entity Entity => _entity;

    public void Convert(Entity entity, EntityManager manager)
    {
        _entity = entity;
        _manager = manager;
        var world = EntityWorld.Default;
        _unitUpdateSystem = world != null && world.EntityManager == manager ? world.GetExistingSystem<UnitUpdateSystem>() : null;
        manager.AddComponent(entity, default(CopyTransformFrom));
        manager.AddComponent(entity, new ColliderComponent(_colliderRadius));
        manager.AddSharedComponent(entity, new CanDestroyComponent(false));
        _setTeam = SetTeam;
        ReserveChunks(manager, entity);
    }

    /// <summary>
    /// A bullet's entity changes team and used-up state, and goes in and out of the pool, while the
    /// match runs: every mix of those gets its chunks here, with the first bullet, rather than on
    /// the frame it first occurs.
    /// </summary>
    private static void ReserveChunks(EntityManager manager, Entity entity)
    {
        if (_reservedFor == manager)
        {
            return;
        }

        _reservedFor = manager;
        var converted = manager.GetArchetype(entity).GetComponentTypes();
        var enabled = new ComponentType[converted.Length + 1];
        converted.CopyTo(enabled, 0);
        enabled[^1] = ComponentType.ReadWrite<TeamTagComponent>();
        var disabled = new ComponentType[enabled.Length + 1];
        enabled.CopyTo(disabled, 0);
        disabled[^1] = ComponentType.ReadWrite<Disabled>();

        var population = Math.Max(1, PoolGameObjects.StockOf(BaseWeapon.BulletId));
        var teams = App.GetModule<IPlayerSystem>()?.GetTeams() is { } known ? known.Count : UnitUpdateSystem.TeamSlots;
        var groups = 2 * (Math.Min(teams, UnitUpdateSystem.TeamSlots) + 1);
        manager.ReserveChunks(manager.CreateArchetype(enabled), population, groups);
        manager.ReserveChunks(manager.CreateArchetype(disabled), population, groups);
    }

    // The size is part of the callback's shape only; a bullet takes from crowds of any size.
    private void SetTeam(byte teamIndex, int teamSize)
    {
        if (_isComplete && teamIndex == _appliedTeam)
        {
            return;
        }

        var world = EntityWorld.Default;
        var manager = _manager;
        if (manager == null || world is not { IsCreated: true } || world.EntityManager != manager || !manager.Exists(_entity))
        {
            return;
        }

        manager.SetSharedComponent(_entity, new TeamTagComponent(teamIndex));
        _appliedTeam = teamIndex;
        _isComplete = true;
    }

    /// <summary>
    /// A bullet goes back to the pool while the unit update system walks its chunks, so the
    /// entity's reset waits on that system's buffer, played back when its update ends: no longer
    /// used up, and no team, so it is in nobody's way while pooled.
    /// </summary>
    private void ResetEntityForPool()
    {
        if (_entity == Entity.Null)
        {
            return;
        }

        var world = EntityWorld.Default;
        if (_unitUpdateSystem == null && world != null && world.EntityManager == _manager)
        {
            _unitUpdateSystem = world.GetExistingSystem<UnitUpdateSystem>();
        }

        if (_unitUpdateSystem == null || !_unitUpdateSystem.TryGetDeferredCommands(out var commands))
        {
            return;
        }

        commands.SetSharedComponent(_entity, new CanDestroyComponent(false));
        if (_isComplete)
        {
            commands.SetSharedComponent(_entity, new TeamTagComponent(TeamTagComponent.Neutral));
            _appliedTeam = TeamTagComponent.Neutral;
        }
    }
}
