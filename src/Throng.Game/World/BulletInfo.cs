using System.Numerics;
using Throng.Engine.Entities;

namespace Throng.Game.World;

/// <summary>One flying bullet as the recruitment jobs see it.</summary>
internal struct BulletInfo
{
    public Entity Entity;

    /// <summary>World x and z.</summary>
    public Vector2 Position;

    /// <summary>The square of the bullet's reach.</summary>
    public float Radius;

    public byte Team;
}
