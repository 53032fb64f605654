using System.Numerics;
using System.Runtime.Intrinsics;

namespace Throng.Engine.Navigation;

/// <summary>
/// The nearest-neighbour search over a rebuilt <see cref="NavNeighbourGrid"/>, through pointers
/// into its pinned arrays. PERF: the search grows ring by ring and stops once nothing outside
/// can beat the neighbours it holds: in a packed crowd it reads a few dozen agents instead of
/// every agent within reach.
/// </summary>
internal readonly unsafe struct NavNeighbourView
{
    private readonly Vector2 _origin;
    private readonly float _cellSize;
    private readonly float _inverseCellSize;
    private readonly int _width;
    private readonly int _height;
    private readonly int* _cellStarts;
    private readonly int* _items;
    private readonly float* _itemX;
    private readonly float* _itemY;
    private readonly Vector2* _itemVelocity;
    private readonly NavNeighbourTraits* _itemTraits;

    public NavNeighbourView(Vector2 origin, float cellSize, int width, int height, int* cellStarts, int* items, float* itemX, float* itemY, Vector2* itemVelocity, NavNeighbourTraits* itemTraits)
    {
        _origin = origin;
        _cellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        _width = width;
        _height = height;
        _cellStarts = cellStarts;
        _items = items;
        _itemX = itemX;
        _itemY = itemY;
        _itemVelocity = itemVelocity;
        _itemTraits = itemTraits;
    }

    /// <summary>The agent id in a slot that <see cref="FindNearest"/> returned.</summary>
    public int AgentAt(int slot) => _items[slot];

    public Vector2 PositionAt(int slot) => new(_itemX[slot], _itemY[slot]);

    public Vector2 VelocityAt(int slot) => _itemVelocity[slot];

    public NavNeighbourTraits TraitsAt(int slot) => _itemTraits[slot];

    /// <summary>
    /// The agents nearest to position within range, self left out, nearest first, as many as
    /// slots holds: slots gets where each lies in the sorted arrays (see <see cref="AgentAt"/>),
    /// distances their squared distances. Returns how many were found. Reads only what the last
    /// rebuild wrote, so any number of threads may search at once.
    /// </summary>
    public int FindNearest(Vector2 position, int self, float range, Span<int> slots, Span<float> distances)
    {
        var neighbours = slots;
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

    private int CellX(float x) => Math.Clamp((int)((x - _origin.X) * _inverseCellSize), 0, _width - 1);

    private int CellY(float y) => Math.Clamp((int)((y - _origin.Y) * _inverseCellSize), 0, _height - 1);

    /// <summary>Cells fromX..toX of one row lie side by side in the sorted arrays: one loop reads them all.</summary>
    private int ScanRun(int y, int fromX, int toX, Vector2 position, int self, float rangeSquared, Span<int> neighbours, Span<float> distances, int found)
    {
        var start = _cellStarts[(y * _width) + fromX];
        var end = _cellStarts[(y * _width) + toX + 1];
        var limit = found == neighbours.Length ? MathF.Min(rangeSquared, distances[found - 1]) : rangeSquared;
        var k = start;
        if (Vector256.IsHardwareAccelerated)
        {
            var px = Vector256.Create(position.X);
            var py = Vector256.Create(position.Y);
            for (; k + Vector256<float>.Count <= end; k += Vector256<float>.Count)
            {
                var dx = Vector256.Load(_itemX + k) - px;
                var dy = Vector256.Load(_itemY + k) - py;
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
        neighbours[slot] = k;
        if (found == capacity)
        {
            limit = MathF.Min(rangeSquared, distances[found - 1]);
        }

        return found;
    }

    /// <summary>How far position is from any cell outside the block of the given ring round (cx, cy).</summary>
    private float SearchedBlockDistance(Vector2 position, int cx, int cy, int ring)
    {
        var left = position.X - (_origin.X + ((cx - ring) * _cellSize));
        var right = (_origin.X + ((cx + ring + 1) * _cellSize)) - position.X;
        var bottom = position.Y - (_origin.Y + ((cy - ring) * _cellSize));
        var top = (_origin.Y + ((cy + ring + 1) * _cellSize)) - position.Y;
        return MathF.Max(0f, MathF.Min(MathF.Min(left, right), MathF.Min(bottom, top)));
    }
}
