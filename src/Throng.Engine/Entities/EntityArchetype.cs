/*
 * Wraps one world's interned Archetype as a small handle: equal type sets resolve to the same
 * Archetype object there, so comparing references is enough for equality.
 */
namespace Throng.Engine.Entities;

/// <summary>A set of component types that entities can be made from. Main thread only.</summary>
public readonly struct EntityArchetype : IEquatable<EntityArchetype>
{
    internal EntityArchetype(Archetype archetype) => Archetype = archetype;

    /// <summary>
    /// False for a default handle, whose Archetype is null; ChunkCapacity and GetComponentTypes
    /// would throw on it, while Equals and GetHashCode still work.
    /// </summary>
    public bool Valid => Archetype != null;

    public int ChunkCapacity => Archetype.ChunkCapacity;

    internal Archetype Archetype { get; }

    public ComponentType[] GetComponentTypes()
    {
        var types = new ComponentType[Archetype.Types.Length];
        for (var i = 0; i < types.Length; i++)
        {
            types[i] = new ComponentType(Archetype.Types[i], AccessMode.ReadWrite);
        }

        return types;
    }

    public bool Equals(EntityArchetype other) => ReferenceEquals(Archetype, other.Archetype);

    public override bool Equals(object? obj) => obj is EntityArchetype other && Equals(other);

    public override int GetHashCode() => Archetype?.Id ?? -1;
}
