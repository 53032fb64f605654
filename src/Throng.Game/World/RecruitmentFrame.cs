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

    /// <summary>
    /// The contacts each invocation of the test job found, one list per invocation, so the
    /// test writes without sharing anything and the selection reads them in a fixed order.
    /// </summary>
    public readonly NativeList<NativeList<UnitContact>> ContactsOf;

    /// <summary>Per unit in query order, the forces of this frame summed per team; zero again once the winner is known.</summary>
    public readonly NativeList<int> Sums;

    /// <summary>The units with contacts this frame, each once, in the order the selection met them.</summary>
    public readonly NativeList<int> Touched;

    /// <summary>Per unit in query order, this frame's winner (a zero force for none); the pressure job reads and clears it.</summary>
    public readonly NativeList<CollisionResult> BestOfUnit;

    public RecruitmentFrame(int capacity)
    {
        Grid = new UnitGrid(capacity);
        Entities = new NativeList<Entity>(capacity);
        ChunkOfUnit = new NativeList<int>(capacity);
        ChunkStarts = new NativeList<int>(16);
        Bullets = new NativeList<BulletInfo>(16);
        RecruitersOf = new NativeArray<byte>(256);
        ContactsOf = new NativeList<NativeList<UnitContact>>(64);
        Sums = new NativeList<int>(capacity * CollisionSystem.TeamSlots);
        Touched = new NativeList<int>(capacity);
        BestOfUnit = new NativeList<CollisionResult>(capacity);
    }

    /// <summary>
    /// Sizes the per-unit, per-bullet and per-invocation lists for this frame; main thread,
    /// while no job runs. The per-unit sums and winners are all zero between frames, and new
    /// entries come zeroed.
    /// </summary>
    public void Resize(int units, int chunks, int bullets, int invocations)
    {
        Grid.Units.Resize(units);
        Entities.Resize(units);
        ChunkOfUnit.Resize(units);
        ChunkStarts.Resize(chunks + 1);
        Bullets.Resize(bullets);
        Sums.Resize(units * CollisionSystem.TeamSlots);
        BestOfUnit.Resize(units);
        while (ContactsOf.Length < invocations)
        {
            ContactsOf.Add(new NativeList<UnitContact>(16));
        }
    }

    public void Dispose()
    {
        Grid.Dispose();
        Entities.Dispose();
        ChunkOfUnit.Dispose();
        ChunkStarts.Dispose();
        Bullets.Dispose();
        RecruitersOf.Dispose();
        for (var i = 0; i < ContactsOf.Length; i++)
        {
            ContactsOf[i].Dispose();
        }

        ContactsOf.Dispose();
        Sums.Dispose();
        Touched.Dispose();
        BestOfUnit.Dispose();
    }
}
