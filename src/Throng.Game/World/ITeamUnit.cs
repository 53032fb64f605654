using System.Numerics;

namespace Throng.Game.World;

/// <summary>Anything that belongs to a team: crowd units and crowd leaders.</summary>
public interface ITeamUnit
{
    /// <summary>Place on the map: world x and world z.</summary>
    Vector2 Position { get; }

    /// <summary>Null for a neutral unit.</summary>
    string? TeamName { get; }

    /// <summary><see cref="TeamTagComponent.Neutral"/> for a neutral unit.</summary>
    byte TeamIndex { get; }
}
