namespace Throng.Engine.Entities;

/// <summary>
/// A handle to an entity: a slot index and the slot's version when the entity was made.
/// Destroying the entity moves the slot's version on, so old handles stop existing.
/// </summary>
public readonly struct Entity : IEquatable<Entity>
{
    public Entity(int index, int version)
    {
        Index = index;
        Version = version;
    }

    public static Entity Null => default;

    public int Index { get; }

    public int Version { get; }

    public bool Equals(Entity other) => Index == other.Index && Version == other.Version;

    public override bool Equals(object? obj) => obj is Entity other && Equals(other);

    public override int GetHashCode() => Index;

    public override string ToString() => $"Entity({Index}:{Version})";

    public static bool operator ==(Entity left, Entity right) => left.Equals(right);

    public static bool operator !=(Entity left, Entity right) => !left.Equals(right);
}
