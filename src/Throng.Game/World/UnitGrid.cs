using System.Numerics;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// This frame's units sorted into square cells over the ground they stand on, row by row, so a
/// recruiter finds the units it may touch by reading a few runs of neighbouring cells instead of
/// every unit. Cells are at least as wide as the longest recruiting reach, and widened when the
/// units stand far apart, so the table never holds many more cells than there are units.
/// Copies share the storage; the owner disposes it.
/// </summary>
internal readonly unsafe struct UnitGrid : IDisposable
{
    // Cells and reaches are a little wider than the longest radius, so float rounding can
    // never hide a pair that touches.
    private const double CellMargin = 1.01;

    // Narrower cells than this only multiply the cells a leader or a bullet has to read.
    private const double MinCellSize = 0.1;

    // PERF: the cell table is cleared and summed every frame, so it stays within a few entries
    // per unit (laying out 5,000 units in about 20,000 cells took some 85 µs on one thread);
    // finer cells would cost more to lay out than they save in contact tests.
    private const int CellsPerUnit = 4;

    /// <summary>
    /// The grid is sorted in this many bands of rows at once, each band by one invocation of
    /// <see cref="SortBand"/>. PERF: the layout jobs already know each unit's cell and band, so
    /// no thread counts and scatters all the units alone: with the bounds taken on the main
    /// thread and the sort in bands, a recruitment frame over 5,000 units (CollisionBenchmarks
    /// setup, median of 3,000 frames, four alternating runs at load 16 to 33) went from 367-457
    /// to 304-362 µs.
    /// </summary>
    public const int SortBands = 32;

    /// <summary>Every unit in query order, filled by the layout with <see cref="Shape"/> and <see cref="PlaceChunk"/>.</summary>
    public readonly NativeList<GridUnit> Units;

    private readonly NativeList<int> _cellOfUnit;
    private readonly NativeList<GridUnit> _sorted;
    private readonly NativeList<int> _cellStarts;
    private readonly NativeList<byte> _cellTeams;
    private readonly NativeArray<GridShape> _shape;

    // Per chunk and band: how many of the chunk's units stand in the band, and how many in the
    // bands before it; the chunk's units by band, in query order within a band.
    private readonly NativeList<int> _bandCounts;
    private readonly NativeList<int> _bandOffsets;
    private readonly NativeList<int> _byBand;
    private readonly NativeList<byte> _bandOfRow;

    public UnitGrid(int capacity)
    {
        Units = new NativeList<GridUnit>(capacity);
        _cellOfUnit = new NativeList<int>(capacity);
        _sorted = new NativeList<GridUnit>(capacity);
        _cellStarts = new NativeList<int>((capacity * CellsPerUnit) + 1);
        _cellTeams = new NativeList<byte>(capacity * CellsPerUnit);
        _shape = new NativeArray<GridShape>(1);
        _bandCounts = new NativeList<int>(16 * SortBands);
        _bandOffsets = new NativeList<int>(16 * SortBands);
        _byBand = new NativeList<int>(capacity);
        _bandOfRow = new NativeList<byte>(64);
    }

    /// <summary>How far every unit query looks: the longest recruiting radius of this frame, with the margin.</summary>
    public double UnitReach => _shape[0].UnitReach;

    /// <summary>How far a query for a recruiter of squared radius <paramref name="radiusSquared"/> must look.</summary>
    public static double ReachOf(float radiusSquared) => Math.Sqrt(radiusSquared) * CellMargin;

    /// <summary>
    /// Fits the cells over <paramref name="bounds"/> (where the units stand, and their largest
    /// squared radius) and sizes the tables for <paramref name="count"/> units in
    /// <paramref name="chunks"/> chunks; main thread, while no job runs.
    /// </summary>
    public void Shape(in UnitBounds bounds, int count, int chunks)
    {
        ref var shape = ref _shape[0];
        Lay(ref shape, bounds, count, Math.Max(Math.Sqrt(bounds.MaxRadius), MinCellSize) * CellMargin);
        var cells = shape.Width * shape.Height;
        _cellStarts.Resize(cells + 2);
        _cellTeams.Resize(cells);
        _cellOfUnit.Resize(count);
        _sorted.Resize(count);
        _byBand.Resize(count);
        _bandCounts.Resize(chunks * SortBands);
        _bandOffsets.Resize(chunks * SortBands);

        // The two ends of the start table belong to no band: before the first cell, and past the last.
        _cellStarts[0] = 0;
        _cellStarts[cells + 1] = count;

        // PERF: a table, not a division per unit in the layout.
        _bandOfRow.Resize(shape.Height);
        var bandOfRow = _bandOfRow.GetUnsafePtr();
        for (var band = 0; band < SortBands; band++)
        {
            var end = (band + 1) * shape.Height / SortBands;
            for (var row = band * shape.Height / SortBands; row < end; row++)
            {
                bandOfRow[row] = (byte)band;
            }
        }
    }

    /// <summary>
    /// Notes the cell of each of one chunk's units, laid out at <paramref name="first"/> on, and
    /// lists them by band; one chunk per call, any thread, after <see cref="Shape"/>.
    /// </summary>
    public void PlaceChunk(int chunk, int first, int count)
    {
        var shape = _shape[0];
        var units = Units.GetUnsafePtr();
        var cellOf = _cellOfUnit.GetUnsafePtr();
        var bandOfRow = _bandOfRow.GetUnsafePtr();
        var counts = _bandCounts.GetUnsafePtr() + (chunk * SortBands);
        var offsets = _bandOffsets.GetUnsafePtr() + (chunk * SortBands);
        var byBand = _byBand.GetUnsafePtr() + first;
        new Span<int>(counts, SortBands).Clear();
        var bands = stackalloc byte[Math.Max(count, 1)];
        for (var i = 0; i < count; i++)
        {
            ref var unit = ref units[first + i];
            var row = CellOf(unit.Position.Y, shape.MinZ, shape.InverseCellSize, shape.Height);
            cellOf[first + i] = (row * shape.Width) + CellOf(unit.Position.X, shape.MinX, shape.InverseCellSize, shape.Width);
            var band = bandOfRow[row];
            bands[i] = band;
            counts[band]++;
        }

        var next = 0;
        for (var band = 0; band < SortBands; band++)
        {
            offsets[band] = next;
            next += counts[band];
        }

        var fill = stackalloc int[SortBands];
        new Span<int>(offsets, SortBands).CopyTo(new Span<int>(fill, SortBands));
        for (var i = 0; i < count; i++)
        {
            byBand[fill[bands[i]]++] = first + i;
        }
    }

    /// <summary>
    /// Sorts the units of one band of rows into its cells, once every chunk is placed: each band
    /// writes only its own cells and its own run of the sorted units, so all bands can sort at
    /// once. <paramref name="chunkStarts"/> holds where each chunk's units begin, and one past the end.
    /// </summary>
    public void SortBand(int band, NativeList<int> chunkStarts)
    {
        ref var shape = ref _shape[0];
        var width = shape.Width;
        var firstCell = band * shape.Height / SortBands * width;
        var endCell = (band + 1) * shape.Height / SortBands * width;
        if (firstCell == endCell)
        {
            return;
        }

        var chunks = chunkStarts.Length - 1;
        var counts = _bandCounts.GetUnsafePtr();
        var offsets = _bandOffsets.GetUnsafePtr();
        var byBand = _byBand.GetUnsafePtr();
        var cellOf = _cellOfUnit.GetUnsafePtr();
        var units = Units.GetUnsafePtr();
        var ends = _cellStarts.GetUnsafePtr();
        var teams = _cellTeams.GetUnsafePtr();
        new Span<int>(ends + firstCell + 1, endCell - firstCell).Clear();
        new Span<byte>(teams + firstCell, endCell - firstCell).Clear();

        // The band's units follow every unit of the bands above it.
        var start = 0;
        for (var c = 0; c < chunks; c++)
        {
            var slot = (c * SortBands) + band;
            start += offsets[slot];
            var from = byBand + chunkStarts[c] + offsets[slot];
            for (var i = 0; i < counts[slot]; i++)
            {
                var unit = from[i];
                var cell = cellOf[unit];
                ends[cell + 1]++;
                teams[cell] |= TeamBit(units[unit].Team);
            }
        }

        for (var cell = firstCell; cell < endCell; cell++)
        {
            start += ends[cell + 1];
            ends[cell + 1] = start;
        }

        // Entry c + 1 now holds where cell c ends. Filling each cell from its end, walking the
        // units backwards, leaves it holding where the cell starts, and keeps query order within
        // a cell: cell c is Sorted[CellStarts[c] .. CellStarts[c + 1]) with CellStarts one entry on.
        var sorted = _sorted.GetUnsafePtr();
        for (var c = chunks - 1; c >= 0; c--)
        {
            var slot = (c * SortBands) + band;
            var from = byBand + chunkStarts[c] + offsets[slot];
            for (var i = counts[slot] - 1; i >= 0; i--)
            {
                var unit = from[i];
                sorted[--ends[cellOf[unit] + 1]] = units[unit];
            }
        }
    }

    /// <summary>
    /// Shows the visitor, once each, every unit whose cell lies within <paramref name="reach"/> of
    /// <paramref name="centre"/> along both axes, and possibly some farther ones: the visitor
    /// tests the distance itself.
    /// </summary>
    public void Scan<TVisitor>(Vector2 centre, double reach, ref TVisitor visitor)
        where TVisitor : struct, IGridVisitor
    {
        ref var shape = ref _shape[0];
        var x0 = CellOf(centre.X - reach, shape.MinX, shape.InverseCellSize, shape.Width);
        var x1 = CellOf(centre.X + reach, shape.MinX, shape.InverseCellSize, shape.Width);
        var z0 = CellOf(centre.Y - reach, shape.MinZ, shape.InverseCellSize, shape.Height);
        var z1 = CellOf(centre.Y + reach, shape.MinZ, shape.InverseCellSize, shape.Height);
        var sorted = _sorted.GetUnsafePtr();
        var starts = CellStarts;
        for (var z = z0; z <= z1; z++)
        {
            // The cells of one row are neighbours in the table, so a row is one run of units.
            var row = z * shape.Width;
            var end = starts[row + x1 + 1];
            for (var i = starts[row + x0]; i < end; i++)
            {
                visitor.Visit(in sorted[i]);
            }
        }
    }

    public int Width => _shape[0].Width;

    public int Height => _shape[0].Height;

    /// <summary>The units cell by cell: cell c holds Sorted[CellStarts[c] .. CellStarts[c + 1]).</summary>
    public GridUnit* Sorted => _sorted.GetUnsafePtr();

    public int* CellStarts => _cellStarts.GetUnsafePtr() + 1;

    /// <summary>One bit per recruiting team with a unit in the cell (see <see cref="TeamBit"/>).</summary>
    public byte* CellTeams => _cellTeams.GetUnsafePtr();

    /// <summary>The bit of a recruiting team in the team masks; none for the neutral and other teams.</summary>
    public static byte TeamBit(byte team) => team < CollisionSystem.TeamSlots ? (byte)(1 << team) : (byte)0;

    public void Dispose()
    {
        Units.Dispose();
        _cellOfUnit.Dispose();
        _sorted.Dispose();
        _cellStarts.Dispose();
        _cellTeams.Dispose();
        _shape.Dispose();
        _bandCounts.Dispose();
        _bandOffsets.Dispose();
        _byBand.Dispose();
        _bandOfRow.Dispose();
    }

    /// <summary>Fits the cells over the units' bounds: at least <paramref name="reach"/> wide, and no more cells than the table allows.</summary>
    private static void Lay(ref GridShape shape, in UnitBounds bounds, int count, double reach)
    {
        float minX = bounds.MinX, minZ = bounds.MinZ, maxX = bounds.MaxX, maxZ = bounds.MaxZ;

        shape.UnitReach = reach;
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

    private static int CellOf(double value, double min, double inverse, int cells)
    {
        var cell = (value - min) * inverse;
        return cell < 0 ? 0 : cell >= cells - 1 ? cells - 1 : (int)cell;
    }
}
