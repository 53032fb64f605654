namespace Throng.Engine.Entities;

/// <summary>Where an entity slot's data lives, and the slot's current version.</summary>
internal struct EntityLocation
{
    public Chunk? Chunk;
    public int IndexInChunk;
    public int Version;
    public int NextFree;
}
