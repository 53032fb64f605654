using System.Numerics;
using System.Runtime.Intrinsics;

namespace Throng.Engine.Navigation;

/// <summary>
/// Agents bucketed by cell, rebuilt once per step by counting sort; buffers grow only when the
/// agent count does, so rebuilding allocates nothing in steady state. PERF: positions are copied
/// in cell order as separate x and y arrays, so a row of cells is one contiguous run that is
/// filtered eight agents at a time, and the nearest search grows
/// ring by ring and stops once nothing outside can beat the neighbours it holds: in a packed
/// crowd it reads a few dozen agents instead of every agent within reach.
/// </summary>
internal sealed class NavNeighbourGrid
{
    private readonly Vector2 _origin;
    private readonly float _inverseCellSize;
    private readonly int[] _cellStarts;
    private int[] _items = new int[64];
    private float[] _itemX = new float[64];
    private float[] _itemY = new float[64];
    private int[] _cellOf = new int[64];

    public NavNeighbourGrid(Vector2 min, Vector2 max, float cellSize)
    {
        _origin = min;
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize) + 1);
        Height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize) + 1);
        _cellStarts = new int[(Width * Height) + 1];
    }

    public float CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    public void Rebuild(ReadOnlySpan<Vector2> positions, ReadOnlySpan<bool> active)
    {
        if (_cellOf.Length < positions.Length)
        {
            _cellOf = new int[positions.Length];
            _items = new int[positions.Length];
            _itemX = new float[positions.Length];
            _itemY = new float[positions.Length];
        }

        Array.Clear(_cellStarts);
        for (var i = 0; i < positions.Length; i++)
        {
            var cell = active[i] ? (CellY(positions[i].Y) * Width) + CellX(positions[i].X) : -1;
            _cellOf[i] = cell;
            if (cell >= 0)
            {
                _cellStarts[cell]++;
            }
        }

        for (var c = 1; c < _cellStarts.Length; c++)
        {
            _cellStarts[c] += _cellStarts[c - 1];
        }

        // Each count now holds its cell's end; filling back to front walks it down to the start.
        for (var i = positions.Length - 1; i >= 0; i--)
        {
            var cell = _cellOf[i];
            if (cell >= 0)
            {
                var slot = --_cellStarts[cell];
                _items[slot] = i;
                _itemX[slot] = positions[i].X;
                _itemY[slot] = positions[i].Y;
            }
        }
    }

    public ReadOnlySpan<int> Cell(int x, int y)
    {
        var cell = (y * Width) + x;
        return _items.AsSpan(_cellStarts[cell], _cellStarts[cell + 1] - _cellStarts[cell]);
    }

    public int CellX(float x) => Math.Clamp((int)((x - _origin.X) * _inverseCellSize), 0, Width - 1);

    public int CellY(float y) => Math.Clamp((int)((y - _origin.Y) * _inverseCellSize), 0, Height - 1);

    /// <summary>
    /// The agents nearest to position within range, self left out, nearest first, as many as
    /// neighbours holds; distances get their squared distances. Returns how many were found.
    /// Reads only what the last rebuild wrote, so any number of threads may search at once.
    /// </summary>
    public int FindNearest(Vector2 position, int self, float range, Span<int> neighbours, Span<float> distances)
    {
        var rangeSquared = range * range;
        int minX = CellX(position.X - range), maxX = CellX(position.X + range);
        int minY = CellY(position.Y - range), maxY = CellY(position.Y + range);
        int cx = CellX(position.X), cy = CellY(position.Y);
        var rings = Math.Max(Math.Max(cx - minX, maxX - cx), Math.Max(cy - minY, maxY - cy));
        var found = 0;
        for (var ring = 0; ring <= rings; ring++)
        {
            if (ring > 0)
            {
                var bound = SearchedBlockDistance(position, cx, cy, ring - 1);
                if (bound >= range || (found == neighbours.Length && distances[found - 1] <= bound * bound))
                {
                    break;
                }
            }

            int fromX = Math.Max(cx - ring, minX), toX = Math.Min(cx + ring, maxX);
            for (var y = Math.Max(cy - ring, minY); y <= Math.Min(cy + ring, maxY); y++)
            {
                if (y == cy - ring || y == cy + ring)
                {
                    found = ScanRun(y, fromX, toX, position, self, rangeSquared, neighbours, distances, found);
                    continue;
                }

                if (cx - ring >= minX)
                {
                    found = ScanRun(y, cx - ring, cx - ring, position, self, rangeSquared, neighbours, distances, found);
                }

                if (cx + ring <= maxX)
                {
                    found = ScanRun(y, cx + ring, cx + ring, position, self, rangeSquared, neighbours, distances, found);
                }
            }
        }

        return found;
    }

    /// <summary>Cells fromX..toX of one row lie side by side in the sorted arrays: one loop reads them all.</summary>
    private int ScanRun(int y, int fromX, int toX, Vector2 position, int self, float rangeSquared, Span<int> neighbours, Span<float> distances, int found)
    {
        var start = _cellStarts[(y * Width) + fromX];
        var end = _cellStarts[(y * Width) + toX + 1];
        var limit = found == neighbours.Length ? MathF.Min(rangeSquared, distances[found - 1]) : rangeSquared;
        var k = start;
        if (Vector256.IsHardwareAccelerated)
        {
            var px = Vector256.Create(position.X);
            var py = Vector256.Create(position.Y);
            ReadOnlySpan<float> xs = _itemX, ys = _itemY;
            for (; k + Vector256<float>.Count <= end; k += Vector256<float>.Count)
            {
                var dx = Vector256.Create(xs.Slice(k, Vector256<float>.Count)) - px;
                var dy = Vector256.Create(ys.Slice(k, Vector256<float>.Count)) - py;
                var close = Vector256.LessThan((dx * dx) + (dy * dy), Vector256.Create(limit)).ExtractMostSignificantBits();
                while (close != 0)
                {
                    found = Offer(k + BitOperations.TrailingZeroCount(close), position, self, rangeSquared, neighbours, distances, found, ref limit);
                    close &= close - 1;
                }
            }
        }

        for (; k < end; k++)
        {
            found = Offer(k, position, self, rangeSquared, neighbours, distances, found, ref limit);
        }

        return found;
    }

    /// <summary>Keeps sorted item k among the nearest found so far when it is closer than the limit, which tightens once they are full.</summary>
    private int Offer(int k, Vector2 position, int self, float rangeSquared, Span<int> neighbours, Span<float> distances, int found, ref float limit)
    {
        var dx = _itemX[k] - position.X;
        var dy = _itemY[k] - position.Y;
        var distance = (dx * dx) + (dy * dy);
        if (distance >= limit || _items[k] == self)
        {
            return found;
        }

        var capacity = neighbours.Length;
        var slot = found < capacity ? found++ : found - 1;
        while (slot > 0 && distances[slot - 1] > distance)
        {
            distances[slot] = distances[slot - 1];
            neighbours[slot] = neighbours[slot - 1];
            slot--;
        }

        distances[slot] = distance;
        neighbours[slot] = _items[k];
        if (found == capacity)
        {
            limit = MathF.Min(rangeSquared, distances[found - 1]);
        }

        return found;
    }

    /// <summary>How far position is from any cell outside the block of the given ring round (cx, cy).</summary>
    private float SearchedBlockDistance(Vector2 position, int cx, int cy, int ring)
    {
        var left = position.X - (_origin.X + ((cx - ring) * CellSize));
        var right = (_origin.X + ((cx + ring + 1) * CellSize)) - position.X;
        var bottom = position.Y - (_origin.Y + ((cy - ring) * CellSize));
        var top = (_origin.Y + ((cy + ring + 1) * CellSize)) - position.Y;
        return MathF.Max(0f, MathF.Min(MathF.Min(left, right), MathF.Min(bottom, top)));
    }
}
