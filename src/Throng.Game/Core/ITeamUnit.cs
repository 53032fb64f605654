using System.Numerics;

namespace Throng.Game.Core;

/// <summary>Anything that belongs to a team: crowd units and crowd leaders.</summary>
public interface ITeamUnit
{
    /// <summary>Place on the map: world x and world z.</summary>
    Vector2 Position { get; }

    /// <summary>Null for a neutral unit.</summary>
    string? TeamName { get; }

    /// <summary>The neutral team tag (255) for a neutral unit.</summary>
    byte TeamIndex { get; }
}
