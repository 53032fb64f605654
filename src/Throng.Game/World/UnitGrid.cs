using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// The square cells laid over the ground this frame's units stand on, and how their rows are
/// cut into bands, one band per invocation of the contact test. Cells are at least as wide as
/// the longest reach of a unit or a bullet, so whatever a unit or a bullet reaches stands in its
/// own cell or one of the eight around it; they are widened when the units stand far apart, so
/// there are never many more cells than units. Copies share the storage; the owner disposes it.
/// </summary>
internal readonly unsafe struct UnitGrid : IDisposable
{
    /// <summary>
    /// How many bands the rows are cut into. PERF: each band reads every unit's depth to find its
    /// own, so more bands cost more reading, and fewer leave workers idle (CollisionBenchmarks).
    /// </summary>
    public const int Bands = 12;

    // Cells and reaches are a little wider than the longest radius, so float rounding can
    // never hide a pair that touches.
    private const double CellMargin = 1.01;

    // Narrower cells than this only multiply the cells a leader or a bullet has to read.
    private const double MinCellSize = 0.1;

    // PERF: the cells are cleared and summed every frame, so finer cells would cost more to lay
    // out than they save in contact tests (CollisionBenchmarks).
    private const int CellsPerUnit = 4;

    private readonly NativeArray<GridShape> _shape;

    /// <summary>Where each band's rows begin, and one past the last row.</summary>
    public readonly NativeList<int> BandRows;

    /// <summary>
    /// Per row, the units the bands found standing in it: written by the bands, read by the
    /// next frame's cut, which balances the bands by units rather than by rows.
    /// </summary>
    public readonly NativeList<int> RowCounts;

    public UnitGrid(int rows)
    {
        _shape = new NativeArray<GridShape>(1);
        BandRows = new NativeList<int>(Bands + 1);
        RowCounts = new NativeList<int>(rows);
    }

    public ref GridShape Shape => ref _shape[0];

    /// <summary>How far a query for a recruiter of squared radius <paramref name="radiusSquared"/> must look.</summary>
    public static double ReachOf(float radiusSquared) => Math.Sqrt(radiusSquared) * CellMargin;

    /// <summary>The bit of a recruiting team in the team masks; none for the neutral and other teams.</summary>
    public static byte TeamBit(byte team) => team < CollisionSystem.TeamSlots ? (byte)(1 << team) : (byte)0;

    /// <summary>
    /// Fits the cells over <paramref name="bounds"/> (where the units stand, and the largest
    /// squared radius of the units and bullets) for <paramref name="count"/> units, and cuts the
    /// rows into bands; main thread, while no job runs.
    /// </summary>
    public void Lay(in UnitBounds bounds, int count)
    {
        ref var shape = ref _shape[0];
        var height = shape.Height;
        Lay(ref shape, bounds, count, Math.Max(Math.Sqrt(bounds.MaxRadius), MinCellSize) * CellMargin);
        if (shape.Height != height || RowCounts.Length != shape.Height)
        {
            // Last frame's counts describe other rows: this frame cuts by rows alone.
            RowCounts.Resize(0);
            RowCounts.Resize(shape.Height);
        }

        Cut(shape.Width, shape.Height);
    }

    public void Dispose()
    {
        _shape.Dispose();
        BandRows.Dispose();
        RowCounts.Dispose();
    }

    /// <summary>The cell, along one axis, of <paramref name="value"/>; outside the grid counts as its edge.</summary>
    public static int CellOf(double value, double min, double inverse, int cells) => CellOfScaled((value - min) * inverse, cells);

    /// <summary>The cell of a value already measured in cells from the grid's edge.</summary>
    public static int CellOfScaled(double cell, int cells) => cell < 0 ? 0 : cell >= cells - 1 ? cells - 1 : (int)cell;

    /// <summary>
    /// Cuts the rows into bands of about equal work: a row costs the units last counted in it,
    /// and a little for its empty cells. With no counts (the first frame, or rows that changed)
    /// every band gets about as many rows.
    /// </summary>
    private void Cut(int width, int height)
    {
        BandRows.Resize(Bands + 1);
        var cuts = BandRows.GetUnsafePtr();
        var counts = RowCounts.GetUnsafePtr();
        var rowCost = (width >> 3) + 1L;
        var total = 0L;
        for (var row = 0; row < height; row++)
        {
            total += counts[row] + rowCost;
        }

        cuts[0] = 0;
        var done = 0L;
        var next = 0;
        for (var band = 1; band < Bands; band++)
        {
            // The band ends at the first row whose end passes its share of the work.
            var share = total * band / Bands;
            while (next < height && done + counts[next] + rowCost <= share)
            {
                done += counts[next] + rowCost;
                next++;
            }

            cuts[band] = next;
        }

        cuts[Bands] = height;
    }

    /// <summary>Fits the cells over the units' bounds: at least <paramref name="reach"/> wide, and no more cells than the table allows.</summary>
    private static void Lay(ref GridShape shape, in UnitBounds bounds, int count, double reach)
    {
        float minX = bounds.MinX, minZ = bounds.MinZ, maxX = bounds.MaxX, maxZ = bounds.MaxZ;

        shape.Units = count;
        shape.MinX = minX <= maxX ? minX : 0;
        shape.MinZ = minZ <= maxZ ? minZ : 0;
        var spanX = minX <= maxX ? (double)maxX - minX : 0;
        var spanZ = minZ <= maxZ ? (double)maxZ - minZ : 0;
        if (!double.IsFinite(spanX) || !double.IsFinite(spanZ) || !double.IsFinite(reach))
        {
            // Units at infinity: one cell holds everyone, which is slow but still exact.
            shape.InverseCellSize = 0;
            shape.Width = shape.Height = 1;
            return;
        }

        double limit = (CellsPerUnit * (long)Math.Max(count, 1)) + 64;
        var cell = Math.Max(reach, Math.Sqrt(spanX * spanZ / limit));
        while ((Math.Floor(spanX / cell) + 1) * (Math.Floor(spanZ / cell) + 1) > limit)
        {
            cell *= 1.02;
        }

        shape.InverseCellSize = 1 / cell;
        shape.Width = (int)Math.Floor(spanX / cell) + 1;
        shape.Height = (int)Math.Floor(spanZ / cell) + 1;
    }
}
