using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// Finds every contact of this frame and notes one <see cref="UnitContact"/> per contact: a
/// unit is pressed by every unit and leader of another crowd at least as big as its own that
/// reaches it (the recruiter's radius decides), and, in each unit chunk, the first unlocked unit
/// in chunk order that a bullet of another team reaches is pressed by that bullet. The results
/// are those of testing every pair; the grid only spares the pairs that cannot touch.
/// Each of the <see cref="Bands"/> invocations takes a band of grid rows and every leader and
/// bullet whose number leaves its own number when divided by the band count; each notes its
/// contacts in a list of its own, which the selection job then files into the contact map.
/// </summary>
internal unsafe struct TestUnitsCollisionJob : IParallelJob
{
    /// <summary>The grid's rows are cut into this many bands, so the batches come out about even however the units lie.</summary>
    public const int Bands = 32;

    // PERF: the invocations go out in this many batches. The whole test over 5,000 units is a
    // few hundred microseconds of one thread's work; with one batch per invocation, a worker
    // put off by the system while holding a small piece held up the chain more often, and the
    // frame measured about a fifth slower (CollisionBenchmarks, Grid, 5,000 units, one pair of
    // short runs on a shared machine: 700 µs, against 550 µs in eight batches). Sixteen batches
    // of two bands beat eight of four once the bands of a batch were spread over the town: a
    // recruitment frame's median over three alternating runs each, 335 against 349 µs at 5,000
    // units and 616 against 664 µs at 10,000.
    private const int Batches = 16;
    private const int BandsPerBatch = Bands / Batches;

    public RecruitmentFrame Frame;
    public NativeList<PlayerInfo> Players;
    public NativeQueue<Entity>.ParallelWriter WaitDestroy;

    /// <summary>How many invocations the job runs, whatever the number of leaders and bullets.</summary>
    public static int Length => Bands;

    public static int BatchSize => BandsPerBatch;

    public void Execute(int index)
    {
        // PERF: a list per invocation instead of the shared contact map's parallel writer: every
        // add to that map took its gate, a stripe lock and its count with atomic operations on
        // lines all writers share (CollisionBenchmarks, Grid, 5,000 units, about 1,000 contacts).
        var contacts = Frame.ContactsOf[index];
        contacts.Clear();

        // PERF: a batch takes bands spread over the whole town, not neighbouring ones: the crowds
        // stand in a few rows, and with neighbouring bands in a batch, three of the eight batches
        // held all the units and the other five only leaders and bullets.
        var band = ((index % BandsPerBatch) * Batches) + (index / BandsPerBatch);
        var height = Frame.Grid.Height;
        CompareUnits(band * height / Bands, (band + 1) * height / Bands, contacts);
        for (var p = index; p < Players.Length; p += Bands)
        {
            ComparePlayer(Players[p], contacts);
        }

        for (var b = index; b < Frame.Bullets.Length; b += Bands)
        {
            CompareBullet(Frame.Bullets[b], contacts);
        }
    }

    private static float DistanceSquared(Vector2 a, Vector2 b)
    {
        var dx = a.X - b.X;
        var dz = a.Y - b.Y;
        return (dx * dx) + (dz * dz);
    }

    /// <summary>
    /// Units against units, cell by cell: a cell is at least as wide as the longest reach, so
    /// every recruiter that reaches a unit stands in its cell or in one of the eight around it.
    /// </summary>
    private void CompareUnits(int firstRow, int endRow, NativeList<UnitContact> contacts)
    {
        var grid = Frame.Grid;
        var width = grid.Width;
        var height = grid.Height;
        var sorted = grid.Sorted;
        var starts = grid.CellStarts;
        var cellTeams = grid.CellTeams;
        for (var z = firstRow; z < endRow; z++)
        {
            var z0 = Math.Max(z - 1, 0);
            var z1 = Math.Min(z + 1, height - 1);
            for (var x = 0; x < width; x++)
            {
                var cell = (z * width) + x;
                if (starts[cell] == starts[cell + 1])
                {
                    continue;
                }

                var x0 = Math.Max(x - 1, 0);
                var x1 = Math.Min(x + 1, width - 1);
                var around = 0;
                for (var row = z0; row <= z1; row++)
                {
                    for (var column = x0; column <= x1; column++)
                    {
                        around |= cellTeams[(row * width) + column];
                    }
                }

                for (var i = starts[cell]; i < starts[cell + 1]; i++)
                {
                    ref var unit = ref sorted[i];
                    var teams = Frame.RecruitersOf[unit.Team] & around;
                    if (teams != 0 && !unit.Locked)
                    {
                        PressUnit(in unit, teams, x0, x1, z0, z1, contacts);
                    }
                }
            }
        }
    }

    private void PressUnit(in GridUnit target, int teams, int x0, int x1, int z0, int z1, NativeList<UnitContact> contacts)
    {
        var grid = Frame.Grid;
        var width = grid.Width;
        var sorted = grid.Sorted;
        var starts = grid.CellStarts;
        var cellTeams = grid.CellTeams;
        var unit = target.FlatIndex;
        for (var row = z0; row <= z1; row++)
        {
            for (var cell = (row * width) + x0; cell <= (row * width) + x1; cell++)
            {
                if ((cellTeams[cell] & teams) == 0)
                {
                    continue;
                }

                for (var i = starts[cell]; i < starts[cell + 1]; i++)
                {
                    ref var recruiter = ref sorted[i];
                    if ((UnitGrid.TeamBit(recruiter.Team) & teams) != 0 &&
                        DistanceSquared(recruiter.Position, target.Position) <= recruiter.Radius)
                    {
                        contacts.Add(new UnitContact(unit, new CollisionResult(recruiter.Team, CollisionSystem.UnitRecrouteForce)));
                    }
                }
            }
        }
    }

    private void ComparePlayer(PlayerInfo player, NativeList<UnitContact> contacts)
    {
        var targets = new PlayerTargets(Frame.RecruitersOf, player, contacts);
        Frame.Grid.Scan(player.Position, UnitGrid.ReachOf(player.ColliderRadius), ref targets);
    }

    /// <summary>
    /// A bullet takes the first unit it reaches in each unit chunk: the hit of lowest query
    /// index, then the lowest one past that hit's chunk, and so on.
    /// </summary>
    private void CompareBullet(BulletInfo bullet, NativeList<UnitContact> contacts)
    {
        if (bullet.Team >= CollisionSystem.TeamSlots)
        {
            return;
        }

        var reach = UnitGrid.ReachOf(bullet.Radius);
        var from = 0;
        while (true)
        {
            var target = new FirstTarget(bullet, from);
            Frame.Grid.Scan(bullet.Position, reach, ref target);
            if (!target.Found)
            {
                return;
            }

            contacts.Add(new UnitContact(target.FlatIndex, new CollisionResult(bullet.Team, CollisionSystem.BulletRecrouteForce)));
            WaitDestroy.Enqueue(bullet.Entity);
            from = Frame.ChunkStarts[Frame.ChunkOfUnit[target.FlatIndex] + 1];
        }
    }

    /// <summary>The unlocked units one leader reaches and may recruit, each adding a contact.</summary>
    private readonly struct PlayerTargets : IGridVisitor
    {
        private readonly NativeArray<byte> _recruitersOf;
        private readonly PlayerInfo _player;
        private readonly NativeList<UnitContact> _contacts;
        private readonly byte _teamBit;

        public PlayerTargets(NativeArray<byte> recruitersOf, PlayerInfo player, NativeList<UnitContact> contacts)
        {
            _recruitersOf = recruitersOf;
            _player = player;
            _contacts = contacts;
            _teamBit = UnitGrid.TeamBit(player.Team);
        }

        public void Visit(in GridUnit unit)
        {
            if ((_recruitersOf[unit.Team] & _teamBit) != 0 && !unit.Locked &&
                DistanceSquared(unit.Position, _player.Position) <= _player.ColliderRadius)
            {
                _contacts.Add(new UnitContact(unit.FlatIndex, new CollisionResult(_player.Team, CollisionSystem.PlayerRecrouteForce)));
            }
        }
    }

    /// <summary>The reachable unlocked unit of another team with the lowest query index from a given one on.</summary>
    private struct FirstTarget : IGridVisitor
    {
        private readonly BulletInfo _bullet;
        private readonly int _from;

        public FirstTarget(BulletInfo bullet, int from)
        {
            _bullet = bullet;
            _from = from;
            FlatIndex = int.MaxValue;
        }

        public int FlatIndex { get; private set; }

        public readonly bool Found => FlatIndex != int.MaxValue;

        public void Visit(in GridUnit unit)
        {
            var index = unit.FlatIndex;
            if (index < FlatIndex && index >= _from && unit.Team != _bullet.Team && !unit.Locked &&
                DistanceSquared(unit.Position, _bullet.Position) <= _bullet.Radius)
            {
                FlatIndex = index;
            }
        }
    }
}
