using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// Everything the recruitment jobs read and write of one frame: the unit chunks as the main
/// thread took them, the grid's shape and bands, the bullets, who may recruit whom, each band's
/// own storage, and the lists the last band to finish puts the bands' decisions in order in.
/// Copies share the storage; the owner disposes it.
/// </summary>
internal readonly struct RecruitmentFrame : IDisposable
{
    public readonly UnitGrid Grid;

    /// <summary>The unit chunks in query order.</summary>
    public readonly NativeList<RecruitmentChunk> Chunks;

    public readonly NativeList<BulletInfo> Bullets;

    /// <summary>
    /// For each own team tag, one bit per team (see <see cref="UnitGrid.TeamBit"/>) whose units
    /// and leaders may recruit it: another team, at least as big.
    /// </summary>
    public readonly NativeArray<byte> RecruitersOf;

    /// <summary>One per band of rows, each written by its own invocation of the test only.</summary>
    public readonly NativeList<GridBand> Bands;

    /// <summary>
    /// Every band's team changes, put back into query order: the unit's place in the query, and
    /// beside it the change. Two lists, not one of pairs, because sorting integer keys with their
    /// items takes the runtime's comparer-free path; a pair sort with a comparer boxes it and
    /// makes a delegate, 88 B on every frame that turns a unit.
    /// </summary>
    public readonly NativeList<int> ChangeUnits;

    /// <summary>The change beside each entry of <see cref="ChangeUnits"/>.</summary>
    public readonly NativeList<ChangeTeam> Changes;

    /// <summary>Every band's used-up bullets, put in order of the bullet and then of the unit.</summary>
    public readonly NativeList<long> UsedBullets;

    /// <summary>
    /// How many bands have finished this frame; on a line of its own, whether a band is filing
    /// into the maps; and on another, each band's state (working, done, filed).
    /// </summary>
    public readonly NativeArray<int> Gate;

    public const int FinishedSlot = 0;
    public const int MapsSlot = 16;
    public const int StateSlot = 32;
    public const int Working = 0;
    public const int Done = 1;
    public const int Filed = 2;

    public RecruitmentFrame(int capacity)
    {
        Gate = new NativeArray<int>(StateSlot + UnitGrid.Bands);
        Grid = new UnitGrid(64);
        Chunks = new NativeList<RecruitmentChunk>(16);
        Bullets = new NativeList<BulletInfo>(16);
        RecruitersOf = new NativeArray<byte>(256);
        Bands = new NativeList<GridBand>(UnitGrid.Bands);
        for (var band = 0; band < UnitGrid.Bands; band++)
        {
            Bands.Add(new GridBand(capacity));
        }

        ChangeUnits = new NativeList<int>(16);
        Changes = new NativeList<ChangeTeam>(16);
        UsedBullets = new NativeList<long>(16);
    }

    /// <summary>The chunk that holds the unit at <paramref name="flat"/> in query order.</summary>
    public int ChunkOf(int flat)
    {
        var low = 0;
        var high = Chunks.Length - 1;
        while (low < high)
        {
            var middle = (low + high + 1) >> 1;
            if (Chunks[middle].First <= flat)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        return low;
    }

    public void Dispose()
    {
        Gate.Dispose();
        Grid.Dispose();
        Chunks.Dispose();
        Bullets.Dispose();
        RecruitersOf.Dispose();
        for (var band = 0; band < Bands.Length; band++)
        {
            Bands[band].Dispose();
        }

        Bands.Dispose();
        ChangeUnits.Dispose();
        Changes.Dispose();
        UsedBullets.Dispose();
    }
}
