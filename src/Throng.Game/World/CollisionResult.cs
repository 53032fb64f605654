/*
 * Pairs a team with a force as an immutable value whose equality covers both fields, with a typed
 * Equals that avoids boxing.
 */
namespace Throng.Game.World;

/// <summary>One contact: the touched unit is pressed towards <see cref="ToTeam"/> with <see cref="Force"/> per second.</summary>
public readonly struct CollisionResult : IEquatable<CollisionResult>
{
    public readonly byte ToTeam;
    public readonly int Force;

    public CollisionResult(byte toTeam, int force)
    {
        ToTeam = toTeam;
        Force = force;
    }

    public bool Equals(CollisionResult other) => ToTeam == other.ToTeam && Force == other.Force;

    public override bool Equals(object? obj) => obj is CollisionResult other && Equals(other);

    /// <summary>
    /// Hashes the same two fields that Equals compares, so equal contacts hash alike; a field added
    /// to one belongs in the other.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(ToTeam, Force);

    public override string ToString() => $"({ToTeam}, {Force})";

    public static bool operator ==(CollisionResult left, CollisionResult right) => left.Equals(right);

    public static bool operator !=(CollisionResult left, CollisionResult right) => !left.Equals(right);
}
