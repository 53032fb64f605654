using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Rendering;
using Throng.Game.Core;

namespace Throng.Game.World;

public sealed partial class Player3D_navMesh
{
    public const string Color = Material.ColorProperty;

    private Entity _entity = Entity.Null;
    private EntityManager? _manager;

    /// <summary>The twin entity, or the null entity before conversion.</summary>
    public Entity Entity => _entity;

    /// <summary>
    /// Makes this the leader of <paramref name="team"/>, armed with the default weapon and a fresh
    /// weapon state for the team.
    /// </summary>
    public void SetTeam(Team team, byte index)
    {
        Team = team;
        var weapons = WeaponSystem;
        _weapon = weapons?.DefaultWeapon;
        if (weapons != null && _weapon != null && team.Name != null)
        {
            weapons.UpdateWeapon(_weapon, team.Name);
        }

        TeamIndex = index;
        var body = GetComponentInChildren<SkinnedMeshRenderer>();
        if (body != null)
        {
            var block = new MaterialPropertyBlock();
            block.SetColor(Color, team.PlayerColor);
            body.SetPropertyBlock(block);
        }
    }

    /// <summary>Shoots one unit ahead and one up, along the map direction, when the weapon allows it.</summary>
    public void Fire(Vector2 direction)
    {
        var weapon = _weapon;
        if (weapon == null || !weapon.CanFire(this) || direction.LengthSquared() == 0f)
        {
            return;
        }

        var d = Vector2.Normalize(direction);
        var along = new Vector3(d.X, 0f, d.Y);
        weapon.Fire(transform.position + along + Vector3.UnitY, along, this);
        _animator?.SetTrigger(ShotTrigger);
    }

    /// <summary>
    /// Leaders are never recruited, so the entity gets reach and placement but no recruiting
    /// pressure; the team tag waits for the first physics step once the team is known.
    /// </summary>
    public void Convert(Entity entity, EntityManager manager)
    {
        _entity = entity;
        _manager = manager;
        manager.AddComponent(entity, default(CopyTransformFrom));
        manager.AddComponent(entity, new ColliderComponent(_colliderRadius));
        _setTeam = AddTeamTag;
    }

    private void AddTeamTag(byte teamIndex)
    {
        var world = Engine.Entities.World.Default;
        var manager = _manager;
        if (manager == null || world is not { IsCreated: true } || world.EntityManager != manager || !manager.Exists(_entity))
        {
            return;
        }

        manager.AddSharedComponent(_entity, new TeamTagComponent(teamIndex));
    }
}
