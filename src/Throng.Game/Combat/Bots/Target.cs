using System.Numerics;

namespace Throng.Game.Combat.Bots;

/// <summary>One thing a bot could go for or shoot at, as it stood when the plan was made.</summary>
public struct Target
{
    /// <summary>The crowd size of the target's leader (0 for a neutral unit); a leader's own crowd size.</summary>
    public int Size;

    /// <summary>Team index; <see cref="World.TeamTagComponent.Neutral"/> for a neutral unit.</summary>
    public byte Team;

    /// <summary>Map position at planning time.</summary>
    public Vector2 Position;

    public float Priority;

    /// <summary>Squared distance to the bot at planning time.</summary>
    public float Dist;

    public Target(int size, byte team, Vector2 position)
    {
        Size = size;
        Team = team;
        Position = position;
    }
}
