namespace Throng.Engine.Entities;

/// <summary>
/// A job that runs once per chunk of a query. <paramref name="firstEntityIndex"/> is the
/// position of the chunk's first entity in the query's order, so per-entity side arrays built
/// in query order line up with the chunk's entities.
/// </summary>
public interface IChunkJob
{
    void Execute(EntityChunk chunk, int chunkIndex, int firstEntityIndex);
}
