using Throng.Engine.Entities;

namespace Throng.Game.World;

/// <summary>
/// The team of a unit, leader or bullet entity. Shared, so all entities of one team sit in the
/// same chunks and per-team work is one comparison per chunk.
/// </summary>
public readonly struct TeamTagComponent : ISharedComponent, IEquatable<TeamTagComponent>
{
    /// <summary>No team: a neutral unit, or a bullet waiting in its pool.</summary>
    public const byte Neutral = 255;

    public readonly byte Team;

    public TeamTagComponent(byte team) => Team = team;

    public bool IsNeutral => Team == Neutral;

    /// <summary>True when the tag carries <paramref name="team"/> or no team at all.</summary>
    public bool EqualOrNeutral(byte team) => Team == team || Team == Neutral;

    public bool EqualOrNeutral(TeamTagComponent other) => EqualOrNeutral(other.Team);

    public bool Equals(TeamTagComponent other) => Team == other.Team;

    public override bool Equals(object? obj) => obj is TeamTagComponent other && Equals(other);

    public override int GetHashCode() => Team;

    public override string ToString() => $"TeamTag({Team})";

    public static bool operator ==(TeamTagComponent left, TeamTagComponent right) => left.Equals(right);

    public static bool operator !=(TeamTagComponent left, TeamTagComponent right) => !left.Equals(right);
}
