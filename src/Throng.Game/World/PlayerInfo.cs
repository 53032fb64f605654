using System.Numerics;

namespace Throng.Game.World;

/// <summary>One crowd leader as the recruitment jobs see it.</summary>
public readonly struct PlayerInfo
{
    public readonly byte Team;

    /// <summary>World x and z of the leader.</summary>
    public readonly Vector2 Position;

    /// <summary>The square of the leader's recruiting radius.</summary>
    public readonly float ColliderRadius;

    public PlayerInfo(byte team, Vector2 position, float colliderRadius)
    {
        Team = team;
        Position = position;
        ColliderRadius = colliderRadius;
    }
}
