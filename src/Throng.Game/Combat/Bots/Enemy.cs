using System.Numerics;

namespace Throng.Game.Combat.Bots;

/// <summary>Another team's leader, as the danger rule of a plan sees it.</summary>
public struct Enemy
{
    /// <summary>The leader's crowd size + 1, so it compares with the bot's crowd size + 1.</summary>
    public int Size;

    public Vector2 Position;

    /// <summary>Distance to the bot (not squared).</summary>
    public float Dist;

    public Enemy(int size, Vector2 position)
    {
        Size = size;
        Position = position;
    }
}
