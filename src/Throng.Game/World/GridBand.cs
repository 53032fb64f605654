using System.Numerics;
using System.Runtime.Intrinsics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// One band of grid rows as one invocation of the contact test sees it: the units standing in
/// its own rows, which it tests and decides for, and those of the two rows either side, which
/// may reach into its rows or share a bullet with them. Every band lays out its own units and
/// sorts them into its own cells, so the bands need nothing of each other and the whole test
/// runs as one parallel job. Copies share the storage; the owner disposes it.
/// </summary>
internal readonly unsafe struct GridBand : IDisposable
{
    /// <summary>Rows either side of the band's own: one for units that reach in, and one more for a bullet on the row next to the band.</summary>
    public const int Margin = 2;

    /// <summary>The band's units, in query order while they are laid out.</summary>
    private readonly NativeList<GridUnit> _units;
    private readonly NativeList<int> _cellOfUnit;
    private readonly NativeList<GridUnit> _sorted;
    private readonly NativeList<int> _cellStarts;
    private readonly NativeList<byte> _cellTeams;
    private readonly NativeArray<int> _rows;

    /// <summary>Per column of the row being tested, the teams in that column of it and the rows either side.</summary>
    public readonly NativeList<byte> Columns;

    /// <summary>Per held row (counted from <see cref="FirstHeldRow"/>), one bit per recruiting team with a unit in it.</summary>
    public readonly NativeList<byte> RowTeams;

    /// <summary>The contacts of this frame on the band's own units, by place in <see cref="Sorted"/>.</summary>
    public readonly NativeList<UnitContact> Contacts;

    /// <summary>Per sorted unit, the forces of this frame summed per team; zero again once the winner is known.</summary>
    public readonly NativeList<int> Sums;

    /// <summary>The sorted units with contacts this frame, each once, in the order the selection met them.</summary>
    public readonly NativeList<int> Touched;

    /// <summary>Per sorted unit, its entity, looked up for the touched ones only.</summary>
    public readonly NativeList<Entity> EntityOf;

    /// <summary>The contacts for the contact map.</summary>
    public readonly NativeList<KeyValuePair<Entity, CollisionResult>> Filed;

    /// <summary>Each touched unit's winner, for the winners map.</summary>
    public readonly NativeList<KeyValuePair<Entity, CollisionResult>> Best;

    /// <summary>
    /// The touched units' new pressure and lock, by where their recruit component lies: the
    /// last band to finish writes them, since other bands read the locks of these units while
    /// this one runs.
    /// </summary>
    public readonly NativeList<KeyValuePair<nint, RecruitComponent>> Pressures;

    /// <summary>The decided team changes, by the unit's place in query order.</summary>
    public readonly NativeList<KeyValuePair<int, ChangeTeam>> Changes;

    /// <summary>Bullets used up on the band's units: the bullet's number in the high half, the unit's place in query order in the low.</summary>
    public readonly NativeList<long> UsedBullets;

    /// <summary>Scratch: the places of the units one bullet reaches.</summary>
    public readonly NativeList<int> Hits;

    public GridBand(int capacity)
    {
        _units = new NativeList<GridUnit>(capacity);
        _cellOfUnit = new NativeList<int>(capacity);
        _sorted = new NativeList<GridUnit>(capacity);
        _cellStarts = new NativeList<int>(capacity * 4);
        _cellTeams = new NativeList<byte>(capacity * 4);
        _rows = new NativeArray<int>(4);
        Columns = new NativeList<byte>(64);
        RowTeams = new NativeList<byte>(16);
        Contacts = new NativeList<UnitContact>(64);
        Sums = new NativeList<int>(capacity * CollisionSystem.TeamSlots);
        Touched = new NativeList<int>(64);
        EntityOf = new NativeList<Entity>(capacity);
        Filed = new NativeList<KeyValuePair<Entity, CollisionResult>>(64);
        Best = new NativeList<KeyValuePair<Entity, CollisionResult>>(64);
        Pressures = new NativeList<KeyValuePair<nint, RecruitComponent>>(64);
        Changes = new NativeList<KeyValuePair<int, ChangeTeam>>(16);
        UsedBullets = new NativeList<long>(8);
        Hits = new NativeList<int>(8);
    }

    /// <summary>The band's first own row.</summary>
    public int FirstRow => _rows[0];

    /// <summary>One past the band's last own row.</summary>
    public int EndRow => _rows[1];

    /// <summary>The first row the band holds units of (its own, or one of the margin).</summary>
    public int FirstHeldRow => _rows[2];

    /// <summary>The units cell by cell: held cell c (counted from <see cref="FirstHeldRow"/>) is Sorted[CellStarts[c] .. CellStarts[c + 1]).</summary>
    public GridUnit* Sorted => _sorted.GetUnsafePtr();

    public int* CellStarts => _cellStarts.GetUnsafePtr() + 1;

    /// <summary>One bit per recruiting team with a unit in the cell (see <see cref="UnitGrid.TeamBit"/>).</summary>
    public byte* CellTeams => _cellTeams.GetUnsafePtr();

    /// <summary>
    /// Empties what the band found last frame and takes its rows for this one, with room for
    /// all <paramref name="units"/> of the frame, should they all stand in them.
    /// </summary>
    public void Begin(int firstRow, int endRow, int units)
    {
        Reserve(_units, units);
        Reserve(_cellOfUnit, units);
        _rows[0] = firstRow;
        _rows[1] = endRow;
        _rows[2] = Math.Max(firstRow - Margin, 0);
        _rows[3] = 0;
        _sorted.Clear();
        Contacts.Clear();
        Touched.Clear();
        Filed.Clear();
        Best.Clear();
        Pressures.Clear();
        Changes.Clear();
        UsedBullets.Clear();
    }

    /// <summary>
    /// Takes the units of one chunk that stand in the band's rows or its margin. PERF: every
    /// band reads every unit's depth, so a far chunk is passed over and the others are weighed
    /// eight units at a time; only the units near the band have their rows worked out
    /// (CollisionBenchmarks).
    /// </summary>
    public void TakeChunk(in GridShape shape, in RecruitmentChunk chunk, float time)
    {
        var count = chunk.Count;
        var positions = chunk.Positions;
        var firstHeld = _rows[2];
        var lastHeld = Math.Min(_rows[1] + Margin - 1, shape.Height - 1);

        // Outside these depths a unit's row is surely not held; half a row of room covers any
        // rounding. A number that is not one passes, and its row decides.
        var lowZ = firstHeld == 0 ? float.NegativeInfinity : MathF.BitDecrement((float)(shape.MinZ + ((firstHeld - 0.5) / shape.InverseCellSize)));
        var highZ = lastHeld == shape.Height - 1 ? float.PositiveInfinity : MathF.BitIncrement((float)(shape.MinZ + ((lastHeld + 1.5) / shape.InverseCellSize)));
        if (chunk.MaxZ < lowZ || chunk.MinZ > highZ)
        {
            return;
        }

        var taken = _rows[3];
        var taker = new Taker(shape, chunk, firstHeld, lastHeld, time, _units.GetUnsafePtr() + taken, _cellOfUnit.GetUnsafePtr() + taken);
        var i = 0;
        if (Vector256.IsHardwareAccelerated && (lowZ > float.NegativeInfinity || highZ < float.PositiveInfinity))
        {
            var low = Vector256.Create(lowZ);
            var high = Vector256.Create(highZ);
            for (var grouped = count & ~7; i < grouped; i += 8)
            {
                // Eight units are x y z x y z x y | z x y z x y z x | y z x y z x y z: their
                // depths are lanes 2 and 5 of the first vector, 0, 3 and 6 of the second, and 1,
                // 4 and 7 of the third.
                var at = positions + (i * 3);
                var first = Near(Vector256.Load(at), low, high);
                var second = Near(Vector256.Load(at + 8), low, high);
                var third = Near(Vector256.Load(at + 16), low, high);
                if (((first & 0x24) | (second & 0x49) | (third & 0x92)) == 0)
                {
                    continue;
                }

                // One bit per unit, in order.
                var near = ((first >> 2) & 1) | ((first >> 4) & 2) | ((second << 2) & 4) | (second & 8) |
                    ((second >> 2) & 16) | ((third << 4) & 32) | ((third << 2) & 64) | (third & 128);
                while (near != 0)
                {
                    taker.Take(i + BitOperations.TrailingZeroCount(near));
                    near &= near - 1;
                }
            }
        }

        for (; i < count; i++)
        {
            var z = positions[(i * 3) + 2];
            if (!(z < lowZ) && !(z > highZ))
            {
                taker.Take(i);
            }
        }

        _rows[3] = taken + taker.Taken;
    }

    /// <summary>
    /// Sorts the taken units into the band's cells, keeping query order within a cell, and
    /// notes in <paramref name="rowCounts"/> how many units stand in each own row.
    /// </summary>
    public void Sort(in GridShape shape, int* rowCounts)
    {
        var firstHeld = _rows[2];
        var lastHeld = Math.Min(_rows[1] + Margin - 1, shape.Height - 1);
        var width = shape.Width;
        var cells = (lastHeld - firstHeld + 1) * width;
        var count = _rows[3];
        _cellStarts.Resize(cells + 2);
        _cellTeams.Resize(cells);
        _sorted.Resize(count);
        Sums.Resize(count * CollisionSystem.TeamSlots);
        EntityOf.Resize(count);
        var ends = _cellStarts.GetUnsafePtr();
        var teams = _cellTeams.GetUnsafePtr();
        new Span<int>(ends, cells + 1).Clear();
        ends[cells + 1] = count;
        new Span<byte>(teams, cells).Clear();
        var units = _units.GetUnsafePtr();
        var cellOf = _cellOfUnit.GetUnsafePtr();
        for (var i = 0; i < count; i++)
        {
            var cell = cellOf[i];
            ends[cell + 1]++;
            teams[cell] |= UnitGrid.TeamBit(units[i].Team);
        }

        RowTeams.Resize(0);
        RowTeams.Resize(lastHeld - firstHeld + 1);
        var rowTeams = RowTeams.GetUnsafePtr();
        for (var i = 0; i < count; i++)
        {
            rowTeams[cellOf[i] / width] |= UnitGrid.TeamBit(units[i].Team);
        }

        var start = 0;
        for (var cell = 0; cell < cells; cell++)
        {
            start += ends[cell + 1];
            ends[cell + 1] = start;
        }

        for (var row = _rows[0]; row < _rows[1]; row++)
        {
            var held = row - firstHeld;
            rowCounts[row] = ends[(held + 1) * width] - ends[held * width];
        }

        // Entry c + 1 now holds where cell c ends. Filling each cell from its end, walking the
        // units backwards, leaves it holding where the cell starts, in query order: cell c is
        // Sorted[CellStarts[c] .. CellStarts[c + 1]) with CellStarts one entry on.
        var sorted = _sorted.GetUnsafePtr();
        for (var i = count - 1; i >= 0; i--)
        {
            sorted[--ends[cellOf[i] + 1]] = units[i];
        }
    }

    /// <summary>
    /// Shows the visitor every unit the band holds whose cell lies within <paramref name="reach"/>
    /// of <paramref name="centre"/> along both axes, in rows <paramref name="firstRow"/> to
    /// <paramref name="lastRow"/> only, and possibly some farther ones: the visitor tests the
    /// distance itself. The visitor learns each unit's place in <see cref="Sorted"/>.
    /// </summary>
    public void Scan<TVisitor>(in GridShape shape, Vector2 centre, double reach, int firstRow, int lastRow, ref TVisitor visitor)
        where TVisitor : struct, IGridVisitor
    {
        var x0 = UnitGrid.CellOf(centre.X - reach, shape.MinX, shape.InverseCellSize, shape.Width);
        var x1 = UnitGrid.CellOf(centre.X + reach, shape.MinX, shape.InverseCellSize, shape.Width);
        var z0 = Math.Max(UnitGrid.CellOf(centre.Y - reach, shape.MinZ, shape.InverseCellSize, shape.Height), firstRow);
        var z1 = Math.Min(UnitGrid.CellOf(centre.Y + reach, shape.MinZ, shape.InverseCellSize, shape.Height), lastRow);
        var sorted = _sorted.GetUnsafePtr();
        var starts = CellStarts;
        var firstHeld = _rows[2];
        for (var z = z0; z <= z1; z++)
        {
            // The cells of one row are neighbours in the table, so a row is one run of units.
            var row = (z - firstHeld) * shape.Width;
            var end = starts[row + x1 + 1];
            for (var i = starts[row + x0]; i < end; i++)
            {
                visitor.Visit(in sorted[i], i);
            }
        }
    }

    /// <summary>The lanes that are neither below <paramref name="low"/> nor above <paramref name="high"/>, one bit each.</summary>
    private static uint Near(Vector256<float> values, Vector256<float> low, Vector256<float> high) =>
        (~(Vector256.LessThan(values, low) | Vector256.GreaterThan(values, high))).ExtractMostSignificantBits();

    /// <summary>Makes room for <paramref name="needed"/> items; what the list held is lost.</summary>
    private static void Reserve<T>(NativeList<T> list, int needed)
        where T : unmanaged
    {
        if (list.Capacity < needed)
        {
            list.Resize(Math.Max(needed, list.Capacity * 2));
            list.Clear();
        }
    }

    public void Dispose()
    {
        _units.Dispose();
        _cellOfUnit.Dispose();
        _sorted.Dispose();
        _cellStarts.Dispose();
        _cellTeams.Dispose();
        _rows.Dispose();
        Columns.Dispose();
        RowTeams.Dispose();
        Contacts.Dispose();
        Sums.Dispose();
        Touched.Dispose();
        EntityOf.Dispose();
        Filed.Dispose();
        Best.Dispose();
        Pressures.Dispose();
        Changes.Dispose();
        UsedBullets.Dispose();
        Hits.Dispose();
    }

    /// <summary>Lays out the units of one chunk whose rows the band holds, and counts them.</summary>
    private struct Taker
    {
        private readonly double _minX;
        private readonly double _minZ;
        private readonly double _inverse;
        private readonly int _width;
        private readonly int _height;
        private readonly int _firstHeld;
        private readonly int _lastHeld;
        private readonly float _time;
        private readonly float* _positions;
        private readonly float* _radii;
        private readonly RecruitComponent* _recruits;
        private readonly int _first;
        private readonly byte _team;
        private readonly GridUnit* _units;
        private readonly int* _cells;

        public Taker(in GridShape shape, in RecruitmentChunk chunk, int firstHeld, int lastHeld, float time, GridUnit* units, int* cells)
        {
            _minX = shape.MinX;
            _minZ = shape.MinZ;
            _inverse = shape.InverseCellSize;
            _width = shape.Width;
            _height = shape.Height;
            _firstHeld = firstHeld;
            _lastHeld = lastHeld;
            _time = time;
            _positions = chunk.Positions;
            _radii = chunk.Radii;
            _recruits = chunk.Recruits;
            _first = chunk.First;
            _team = chunk.Team;
            _units = units;
            _cells = cells;
            Taken = 0;
        }

        public int Taken { get; private set; }

        public void Take(int i)
        {
            var z = _positions[(i * 3) + 2];
            var row = UnitGrid.CellOf(z, _minZ, _inverse, _height);
            if (row < _firstHeld || row > _lastHeld)
            {
                return;
            }

            var x = _positions[i * 3];
            _cells[Taken] = ((row - _firstHeld) * _width) + UnitGrid.CellOf(x, _minX, _inverse, _width);
            _units[Taken] = new GridUnit(new Vector2(x, z), _radii[i], _first + i, _team, _recruits[i].LockedToTime > _time);
            Taken++;
        }
    }
}
