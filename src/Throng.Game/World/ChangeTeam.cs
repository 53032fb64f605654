using Throng.Engine.Entities;

namespace Throng.Game.World;

/// <summary>A decided team change, waiting to be written into next frame's command buffer.</summary>
public readonly struct ChangeTeam
{
    public readonly Entity Entity;
    public readonly byte Team;

    public ChangeTeam(Entity entity, byte team)
    {
        Entity = entity;
        Team = team;
    }
}
