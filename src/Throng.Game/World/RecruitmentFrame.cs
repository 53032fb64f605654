using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// Everything the recruitment jobs read of one frame, laid out by the job that builds the grid:
/// the units in query order with their entities and chunks, the grid over them, the bullets and
/// who may recruit whom. Copies share the storage; the owner disposes it.
/// </summary>
internal readonly struct RecruitmentFrame : IDisposable
{
    public readonly UnitGrid Grid;

    /// <summary>The entity of every unit, in query order.</summary>
    public readonly NativeList<Entity> Entities;

    /// <summary>The chunk of every unit, in query order.</summary>
    public readonly NativeList<int> ChunkOfUnit;

    /// <summary>Where each chunk's units begin in query order, and one past the last chunk's end.</summary>
    public readonly NativeList<int> ChunkStarts;

    public readonly NativeList<BulletInfo> Bullets;

    /// <summary>
    /// For each own team tag, one bit per team (see <see cref="UnitGrid.TeamBit"/>) whose units
    /// and leaders may recruit it: another team, at least as big.
    /// </summary>
    public readonly NativeArray<byte> RecruitersOf;

    public RecruitmentFrame(int capacity)
    {
        Grid = new UnitGrid(capacity);
        Entities = new NativeList<Entity>(capacity);
        ChunkOfUnit = new NativeList<int>(capacity);
        ChunkStarts = new NativeList<int>(16);
        Bullets = new NativeList<BulletInfo>(16);
        RecruitersOf = new NativeArray<byte>(256);
    }

    /// <summary>Sizes the per-unit and per-bullet lists for this frame; main thread, while no job runs.</summary>
    public void Resize(int units, int chunks, int bullets)
    {
        Grid.Units.Resize(units);
        Entities.Resize(units);
        ChunkOfUnit.Resize(units);
        ChunkStarts.Resize(chunks + 1);
        Bullets.Resize(bullets);
    }

    public void Dispose()
    {
        Grid.Dispose();
        Entities.Dispose();
        ChunkOfUnit.Dispose();
        ChunkStarts.Dispose();
        Bullets.Dispose();
        RecruitersOf.Dispose();
    }
}
