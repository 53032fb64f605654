using System.Numerics;
using System.Runtime.CompilerServices;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// This frame's units in square cells, so a recruiter finds the units it touches by looking at
/// the few cells around it instead of at every unit. Cells are hashed into as many buckets as
/// there are units (rounded up to a power of two), so the grid does not grow with the size of
/// the map or with how far apart the crowds stand; a bucket may hold the units of several cells,
/// and each unit keeps its cell to tell them apart. Within a bucket units stay in query order.
/// Copies share the storage; the owner disposes it.
/// </summary>
internal readonly unsafe struct UnitGrid : IDisposable
{
    // Cells are a little wider than the longest reach, so float rounding can never put a pair
    // that touches two cells apart.
    private const double CellMargin = 1.01;

    // Narrower cells than this only multiply the cells a leader or a bullet has to look at.
    private const double MinCellSize = 0.1;

    // Keeps cell numbers (and their neighbours) inside an int for any position, even a broken one.
    private const double CellLimit = 1 << 28;

    /// <summary>Every unit in query order, filled before <see cref="Build"/>.</summary>
    public readonly NativeList<GridUnit> Units;

    private readonly NativeList<GridUnit> _sorted;
    private readonly NativeList<int> _bucketStarts;
    private readonly NativeArray<GridShape> _shape;

    public UnitGrid(int capacity)
    {
        Units = new NativeList<GridUnit>(capacity);
        _sorted = new NativeList<GridUnit>(capacity);
        _bucketStarts = new NativeList<int>(capacity + 1);
        _shape = new NativeArray<GridShape>(1);
    }

    /// <summary>How far every unit query looks: the longest recruiting radius of this frame, with the margin.</summary>
    public double UnitReach => 1.0 / _shape[0].InverseCellSize;

    /// <summary>How far a query for a recruiter of squared radius <paramref name="radiusSquared"/> must look.</summary>
    public static double ReachOf(float radiusSquared) => Math.Sqrt(radiusSquared) * CellMargin;

    /// <summary>Sorts <see cref="Units"/> into the cells; <paramref name="maxRadius"/> is the largest squared radius among them.</summary>
    public void Build(float maxRadius)
    {
        var count = Units.Length;
        var inverse = 1.0 / (Math.Max(Math.Sqrt(maxRadius), MinCellSize) * CellMargin);
        var buckets = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(count, 16));
        var mask = buckets - 1;
        _shape[0] = new GridShape { InverseCellSize = inverse, BucketMask = mask };
        _bucketStarts.Resize(buckets + 1);
        _sorted.Resize(count);
        var starts = _bucketStarts.GetUnsafePtr();
        new Span<int>(starts, buckets + 1).Clear();
        var units = Units.GetUnsafePtr();
        for (var i = 0; i < count; i++)
        {
            ref var unit = ref units[i];
            unit.CellX = CellOf(unit.Position.X, inverse);
            unit.CellZ = CellOf(unit.Position.Y, inverse);
            starts[Bucket(unit.CellX, unit.CellZ, mask) + 1]++;
        }

        for (var b = 1; b <= buckets; b++)
        {
            starts[b] += starts[b - 1];
        }

        // Each bucket's start serves as its write cursor, which leaves it at the next bucket's
        // start; moving the starts up by one puts them back.
        var sorted = _sorted.GetUnsafePtr();
        for (var i = 0; i < count; i++)
        {
            ref var unit = ref units[i];
            sorted[starts[Bucket(unit.CellX, unit.CellZ, mask)]++] = unit;
        }

        for (var b = buckets - 1; b > 0; b--)
        {
            starts[b] = starts[b - 1];
        }

        starts[0] = 0;
    }

    /// <summary>
    /// Shows the visitor every unit whose cell lies within <paramref name="reach"/> of
    /// <paramref name="centre"/> on either axis, each once, and possibly some farther ones: the
    /// visitor tests the distance itself.
    /// </summary>
    public void Scan<TVisitor>(Vector2 centre, double reach, ref TVisitor visitor)
        where TVisitor : struct, IGridVisitor
    {
        var shape = _shape[0];
        var inverse = shape.InverseCellSize;
        var x0 = CellOf(centre.X - reach, inverse);
        var x1 = CellOf(centre.X + reach, inverse);
        var z0 = CellOf(centre.Y - reach, inverse);
        var z1 = CellOf(centre.Y + reach, inverse);
        var sorted = _sorted.GetUnsafePtr();
        var starts = _bucketStarts.GetUnsafePtr();
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > shape.BucketMask + 1)
        {
            // More cells than buckets: walking every unit once is cheaper than walking the cells.
            var count = _sorted.Length;
            for (var i = 0; i < count; i++)
            {
                visitor.Visit(in sorted[i]);
            }

            return;
        }

        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var bucket = Bucket(x, z, shape.BucketMask);
                var end = starts[bucket + 1];
                for (var i = starts[bucket]; i < end; i++)
                {
                    ref var unit = ref sorted[i];
                    if (unit.CellX == x && unit.CellZ == z)
                    {
                        visitor.Visit(in unit);
                    }
                }
            }
        }
    }

    public void Dispose()
    {
        Units.Dispose();
        _sorted.Dispose();
        _bucketStarts.Dispose();
        _shape.Dispose();
    }

    private static int CellOf(double value, double inverse) => (int)Math.Clamp(Math.Floor(value * inverse), -CellLimit, CellLimit);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Bucket(int x, int z, int mask)
    {
        var hash = ((uint)x * 0x9E3779B1u) ^ ((uint)z * 0x85EBCA77u);
        return (int)((hash ^ (hash >> 15)) & (uint)mask);
    }
}
