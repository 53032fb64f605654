using System.Numerics;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// Finds every contact of this frame and decides what it does, one band of grid rows per
/// invocation: a unit is pressed by every unit and leader of another crowd at least as big as
/// its own that reaches it (the recruiter's radius decides), and, in each unit chunk, the first
/// unlocked unit in chunk order that a bullet of another team reaches is pressed by that bullet.
/// The results are those of testing every pair; the grid only spares the pairs that cannot
/// touch. Each band lays out and sorts its own units (<see cref="GridBand"/>), tests them, and
/// then selects each touched unit's winner and adds its pressure, so the frame needs no other
/// parallel step; the last band to finish puts the bands' decisions in order.
/// </summary>
/// <remarks>
/// PERF: one parallel job instead of five in a row, each a hand-off to the workers, and each band
/// writing only its own storage (CollisionBenchmarks).
/// </remarks>
internal unsafe struct TestUnitsCollisionJob : IParallelJob
{
    public RecruitmentFrame Frame;
    public NativeList<PlayerInfo> Players;
    public float Time;
    public float DeltaTime;
    public FileContacts File;
    public DecideRecruitment Decide;

    /// <summary>How many invocations the job runs, whatever the number of units, leaders and bullets.</summary>
    public static int Length => UnitGrid.Bands;

    public void Execute(int index)
    {
        var band = Frame.Bands[index];
        var cuts = Frame.Grid.BandRows;
        band.Begin(cuts[index], cuts[index + 1], Frame.Grid.Shape.Units);
        if (band.FirstRow != band.EndRow)
        {
            Test(band);
        }

        Finish(index);
    }

    private void Test(GridBand band)
    {
        var shape = Frame.Grid.Shape;
        var chunks = Frame.Chunks;
        for (var c = 0; c < chunks.Length; c++)
        {
            band.TakeChunk(shape, chunks[c], Time);
        }

        band.Sort(shape, Frame.Grid.RowCounts.GetUnsafePtr());
        CompareUnits(band, shape);
        for (var p = 0; p < Players.Length; p++)
        {
            ComparePlayer(band, shape, Players[p]);
        }

        for (var b = 0; b < Frame.Bullets.Length; b++)
        {
            CompareBullet(band, shape, b);
        }

        new SelectBestResult { Frame = Frame }.Execute(band);
        new GenerateChangeTeamCommands { Frame = Frame, Time = Time, DeltaTime = DeltaTime }.Execute(band);
    }

    /// <summary>
    /// Files the band's results into the maps, and if it is the last band of the frame to
    /// finish, ends the frame's recruitment. PERF: no further job after the test, and the maps are
    /// filled while other bands still test (CollisionBenchmarks).
    /// </summary>
    private void Finish(int index)
    {
        var gate = Frame.Gate.GetUnsafePtr();
        Volatile.Write(ref gate[RecruitmentFrame.StateSlot + index], RecruitmentFrame.Done);
        FileFinishedBands(gate);
        if (Interlocked.Increment(ref gate[RecruitmentFrame.FinishedSlot]) == Length)
        {
            Decide.Execute();
        }
    }

    /// <summary>
    /// Files every finished band not yet filed, unless another band is doing so: that one looks
    /// again once it lets go, so a band that finishes meanwhile is never left out.
    /// </summary>
    private void FileFinishedBands(int* gate)
    {
        while (Interlocked.CompareExchange(ref gate[RecruitmentFrame.MapsSlot], 1, 0) == 0)
        {
            for (var b = 0; b < Length; b++)
            {
                if (Volatile.Read(ref gate[RecruitmentFrame.StateSlot + b]) == RecruitmentFrame.Done)
                {
                    File.Execute(Frame.Bands[b]);
                    gate[RecruitmentFrame.StateSlot + b] = RecruitmentFrame.Filed;
                }
            }

            Interlocked.Exchange(ref gate[RecruitmentFrame.MapsSlot], 0);
            var left = false;
            for (var b = 0; b < Length && !left; b++)
            {
                left = Volatile.Read(ref gate[RecruitmentFrame.StateSlot + b]) == RecruitmentFrame.Done;
            }

            if (!left)
            {
                return;
            }
        }
    }

    private static float DistanceSquared(Vector2 a, Vector2 b)
    {
        var dx = a.X - b.X;
        var dz = a.Y - b.Y;
        return (dx * dx) + (dz * dz);
    }

    /// <summary>
    /// Units against units, cell by cell over the band's own rows: a cell is at least as wide as
    /// the longest reach, so every recruiter that reaches a unit stands in its cell or in one of
    /// the eight around it, and a cell none of whose neighbours holds a team that may recruit
    /// its units is passed over whole.
    /// </summary>
    private void CompareUnits(GridBand band, in GridShape shape)
    {
        var width = shape.Width;
        var height = shape.Height;
        var firstHeld = band.FirstHeldRow;
        var starts = band.CellStarts;
        var cellTeams = band.CellTeams;
        var sorted = band.Sorted;
        var recruitersOf = Frame.RecruitersOf.GetUnsafePtr();
        band.Columns.Resize(width);
        var columns = band.Columns.GetUnsafePtr();
        var rowTeams = band.RowTeams.GetUnsafePtr();
        for (var z = band.FirstRow; z < band.EndRow; z++)
        {
            var row = (z - firstHeld) * width;
            if (starts[row] == starts[row + width])
            {
                continue;
            }

            // PERF: rows with no crowd unit near them (neutral units only, far from the crowds)
            // are passed over whole (CollisionBenchmarks).
            var z0 = Math.Max(z - 1, 0);
            var z1 = Math.Min(z + 1, height - 1);
            if ((rowTeams[z0 - firstHeld] | rowTeams[z - firstHeld] | rowTeams[z1 - firstHeld]) == 0)
            {
                continue;
            }

            var above = (z0 - firstHeld) * width;
            var below = (z1 - firstHeld) * width;
            for (var x = 0; x < width; x++)
            {
                columns[x] = (byte)(cellTeams[above + x] | cellTeams[row + x] | cellTeams[below + x]);
            }

            for (var x = 0; x < width; x++)
            {
                var cell = row + x;
                var end = starts[cell + 1];
                if (starts[cell] == end)
                {
                    continue;
                }

                var x0 = Math.Max(x - 1, 0);
                var x1 = Math.Min(x + 1, width - 1);
                var around = columns[x0] | columns[x] | columns[x1];
                for (var i = starts[cell]; i < end; i++)
                {
                    ref var unit = ref sorted[i];
                    var teams = recruitersOf[unit.Team] & around;
                    if (teams != 0 && !unit.Locked)
                    {
                        PressUnit(band, in unit, i, teams, above + x0, below + x0, x1 - x0, width);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Every recruiter that reaches one unit, in the cells from <paramref name="firstCell"/> to
    /// <paramref name="lastRowCell"/>, one row apart, and <paramref name="columns"/> more along each row.
    /// </summary>
    private static void PressUnit(GridBand band, in GridUnit target, int place, int teams, int firstCell, int lastRowCell, int columns, int width)
    {
        var sorted = band.Sorted;
        var starts = band.CellStarts;
        var cellTeams = band.CellTeams;
        var contacts = band.Contacts;
        for (var rowCell = firstCell; rowCell <= lastRowCell; rowCell += width)
        {
            for (var cell = rowCell; cell <= rowCell + columns; cell++)
            {
                if ((cellTeams[cell] & teams) == 0)
                {
                    continue;
                }

                var end = starts[cell + 1];
                for (var i = starts[cell]; i < end; i++)
                {
                    ref var recruiter = ref sorted[i];
                    if ((UnitGrid.TeamBit(recruiter.Team) & teams) != 0 &&
                        DistanceSquared(recruiter.Position, target.Position) <= recruiter.Radius)
                    {
                        contacts.Add(new UnitContact(place, new CollisionResult(recruiter.Team, CollisionSystem.UnitRecrouteForce)));
                    }
                }
            }
        }
    }

    private void ComparePlayer(GridBand band, in GridShape shape, PlayerInfo player)
    {
        var targets = new PlayerTargets(Frame.RecruitersOf.GetUnsafePtr(), player, band.Contacts);
        band.Scan(shape, player.Position, UnitGrid.ReachOf(player.ColliderRadius), band.FirstRow, band.EndRow - 1, ref targets);
    }

    /// <summary>
    /// A bullet takes the first unit it reaches in each unit chunk. The band that holds the
    /// bullet's row and the rows either side sees every unit the bullet reaches, so it knows the
    /// first of each chunk, and presses it if it stands in the band's own rows.
    /// </summary>
    private void CompareBullet(GridBand band, in GridShape shape, int index)
    {
        var bullet = Frame.Bullets[index];
        if (bullet.Team >= CollisionSystem.TeamSlots)
        {
            return;
        }

        var row = UnitGrid.CellOf(bullet.Position.Y, shape.MinZ, shape.InverseCellSize, shape.Height);
        if (row < band.FirstRow - 1 || row > band.EndRow)
        {
            return;
        }

        var hits = band.Hits;
        hits.Clear();
        var reached = new BulletTargets(bullet, hits);
        var lastHeld = Math.Min(band.EndRow + GridBand.Margin - 1, shape.Height - 1);
        band.Scan(shape, bullet.Position, UnitGrid.ReachOf(bullet.Radius), band.FirstHeldRow, lastHeld, ref reached);
        if (hits.Length == 0)
        {
            return;
        }

        var sorted = band.Sorted;
        var ownFirst = band.CellStarts[(band.FirstRow - band.FirstHeldRow) * shape.Width];
        var ownEnd = band.CellStarts[(band.EndRow - band.FirstHeldRow) * shape.Width];
        for (var h = 0; h < hits.Length; h++)
        {
            var place = hits[h];
            if (place < ownFirst || place >= ownEnd)
            {
                continue;
            }

            var flat = sorted[place].FlatIndex;
            var chunk = Frame.ChunkOf(flat);
            var first = true;
            for (var other = 0; other < hits.Length && first; other++)
            {
                var otherFlat = sorted[hits[other]].FlatIndex;
                first = otherFlat >= flat || Frame.ChunkOf(otherFlat) != chunk;
            }

            if (first)
            {
                band.Contacts.Add(new UnitContact(place, new CollisionResult(bullet.Team, CollisionSystem.BulletRecrouteForce)));
                band.UsedBullets.Add(((long)index << 32) | (uint)flat);
            }
        }
    }

    /// <summary>The unlocked units one leader reaches and may recruit, each adding a contact.</summary>
    private readonly struct PlayerTargets : IGridVisitor
    {
        private readonly byte* _recruitersOf;
        private readonly PlayerInfo _player;
        private readonly NativeList<UnitContact> _contacts;
        private readonly byte _teamBit;

        public PlayerTargets(byte* recruitersOf, PlayerInfo player, NativeList<UnitContact> contacts)
        {
            _recruitersOf = recruitersOf;
            _player = player;
            _contacts = contacts;
            _teamBit = UnitGrid.TeamBit(player.Team);
        }

        public void Visit(in GridUnit unit, int place)
        {
            if ((_recruitersOf[unit.Team] & _teamBit) != 0 && !unit.Locked &&
                DistanceSquared(unit.Position, _player.Position) <= _player.ColliderRadius)
            {
                _contacts.Add(new UnitContact(place, new CollisionResult(_player.Team, CollisionSystem.PlayerRecrouteForce)));
            }
        }
    }

    /// <summary>Every unlocked unit of another team that one bullet reaches, by its place.</summary>
    private readonly struct BulletTargets : IGridVisitor
    {
        private readonly BulletInfo _bullet;
        private readonly NativeList<int> _hits;

        public BulletTargets(BulletInfo bullet, NativeList<int> hits)
        {
            _bullet = bullet;
            _hits = hits;
        }

        public void Visit(in GridUnit unit, int place)
        {
            if (unit.Team != _bullet.Team && !unit.Locked && DistanceSquared(unit.Position, _bullet.Position) <= _bullet.Radius)
            {
                _hits.Add(place);
            }
        }
    }
}
