using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
        if (distances.Length < slots.Length)
        {
            throw new ArgumentException("distances must hold as many as slots", nameof(distances));
        }

        if (slots.Length == 0)
        {
            return 0;
        }

        fixed (int* slotPointer = slots)
        fixed (float* distancePointer = distances)
        {
            var search = new Search(this, position, self, range * range, slots.Length, slotPointer, distancePointer);
            int minX = CellX(position.X - range), maxX = CellX(position.X + range);
            int minY = CellY(position.Y - range), maxY = CellY(position.Y + range);
            int cx = CellX(position.X), cy = CellY(position.Y);
            var rings = Math.Max(Math.Max(cx - minX, maxX - cx), Math.Max(cy - minY, maxY - cy));
            for (var ring = 0; ring <= rings; ring++)
            {
                if (ring > 0)
                {
                    var bound = SearchedBlockDistance(position, cx, cy, ring - 1);
                    if (bound >= range || (search.Full && search.Farthest <= bound * bound))
                    {
                        break;
                    }
                }

                int fromX = Math.Max(cx - ring, minX), toX = Math.Min(cx + ring, maxX);
                for (var y = Math.Max(cy - ring, minY); y <= Math.Min(cy + ring, maxY); y++)
                {
                    var row = y * _width;
                    if (y == cy - ring || y == cy + ring)
                    {
                        search.Scan(_cellStarts[row + fromX], _cellStarts[row + toX + 1]);
                        continue;
                    }

                    if (cx - ring >= minX)
                    {
                        search.Scan(_cellStarts[row + cx - ring], _cellStarts[row + cx - ring + 1]);
                    }

                    if (cx + ring <= maxX)
                    {
                        search.Scan(_cellStarts[row + cx + ring], _cellStarts[row + cx + ring + 1]);
                    }
                }
            }

            search.Finish();
            return search.Found;
        }
    }

    private int CellX(float x) => Math.Clamp((int)((x - _origin.X) * _inverseCellSize), 0, _width - 1);

    private int CellY(float y) => Math.Clamp((int)((y - _origin.Y) * _inverseCellSize), 0, _height - 1);

    /// <summary>How far position is from any cell outside the block of the given ring round (cx, cy).</summary>
    private float SearchedBlockDistance(Vector2 position, int cx, int cy, int ring)
    {
        var left = position.X - (_origin.X + ((cx - ring) * _cellSize));
        var right = (_origin.X + ((cx + ring + 1) * _cellSize)) - position.X;
        var bottom = position.Y - (_origin.Y + ((cy - ring) * _cellSize));
        var top = (_origin.Y + ((cy + ring + 1) * _cellSize)) - position.Y;
        return MathF.Max(0f, MathF.Min(MathF.Min(left, right), MathF.Min(bottom, top)));
    }

    /// <summary>
    /// One search's state on the stack, so scanning a run takes its bounds alone. PERF: a sparse
    /// crowd's search scans up to 25 runs of a few agents each, and passing the position, the
    /// spans and the counts to every one of them showed (NavCrowdBenchmarks).
    /// </summary>
    private ref struct Search
    {
        private readonly float* _itemX;
        private readonly float* _itemY;
        private readonly int* _items;
        private readonly int* _slots;
        private readonly float* _distances;
        private readonly float _x;
        private readonly float _y;
        private readonly int _self;
        private readonly float _rangeSquared;
        private readonly int _capacity;
        private readonly bool _inRegisters;
        private float _limit;
        private Vector256<float> _nearest;
        private Vector256<int> _nearestSlots;

        public Search(in NavNeighbourView view, Vector2 position, int self, float rangeSquared, int capacity, int* slots, float* distances)
        {
            _itemX = view._itemX;
            _itemY = view._itemY;
            _items = view._items;
            _slots = slots;
            _distances = distances;
            _x = position.X;
            _y = position.Y;
            _self = self;
            _rangeSquared = rangeSquared;
            _capacity = capacity;
            _limit = rangeSquared;
            Found = 0;
            _inRegisters = capacity == Vector256<float>.Count && Avx2.IsSupported;
            _nearest = Vector256.Create(float.PositiveInfinity);
            _nearestSlots = Vector256<int>.Zero;
        }

        public int Found { get; private set; }

        public readonly bool Full => Found == _capacity;

        public readonly float Farthest => _inRegisters ? _nearest.GetElement(Found - 1) : _distances[Found - 1];

        /// <summary>Puts what the search holds where the caller reads it.</summary>
        public readonly void Finish()
        {
            if (_inRegisters)
            {
                _nearest.Store(_distances);
                _nearestSlots.Store(_slots);
            }
        }

        /// <summary>
        /// Sorted items start..end, a run of cells side by side in one row, eight at a time: the
        /// last eight reach past the run (the arrays are padded for it) and drop what lies past it.
        /// Most runs are one cell of a few agents, which one at a time each cost a branch on
        /// whether it is near enough. PERF: eight at a time spares that branch (NavCrowdBenchmarks).
        /// </summary>
        public void Scan(int start, int end)
        {
            if (!Vector256.IsHardwareAccelerated)
            {
                for (var k = start; k < end; k++)
                {
                    Offer(k);
                }

                return;
            }

            var px = Vector256.Create(_x);
            var py = Vector256.Create(_y);
            for (var k = start; k < end; k += Vector256<float>.Count)
            {
                var dx = Vector256.Load(_itemX + k) - px;
                var dy = Vector256.Load(_itemY + k) - py;
                var close = Vector256.LessThan((dx * dx) + (dy * dy), Vector256.Create(_limit)).ExtractMostSignificantBits();
                var left = end - k;
                if (left < Vector256<float>.Count)
                {
                    close &= (1u << left) - 1;
                }

                while (close != 0)
                {
                    Offer(k + BitOperations.TrailingZeroCount(close));
                    close &= close - 1;
                }
            }
        }

        /// <summary>Keeps sorted item k among the nearest found so far when it is closer than the limit, which tightens once they are full.</summary>
        private void Offer(int k)
        {
            var dx = _itemX[k] - _x;
            var dy = _itemY[k] - _y;
            var distance = (dx * dx) + (dy * dy);
            if (distance >= _limit || _items[k] == _self)
            {
                return;
            }

            if (_inRegisters)
            {
                Insert(k, distance);
                return;
            }

            var slot = Found < _capacity ? Found++ : Found - 1;
            while (slot > 0 && _distances[slot - 1] > distance)
            {
                _distances[slot] = _distances[slot - 1];
                _slots[slot] = _slots[slot - 1];
                slot--;
            }

            _distances[slot] = distance;
            _slots[slot] = k;
            if (Found == _capacity)
            {
                _limit = MathF.Min(_rangeSquared, _distances[Found - 1]);
            }
        }

        /// <summary>
        /// As the insertion above, on the eight nearest held in registers: the new one goes after
        /// every one as near or nearer, those farther move up a place and the farthest of a full
        /// set drops out. PERF: shifting them along one by one ends every insertion on a branch
        /// that is hard to predict (NavCrowdBenchmarks).
        /// </summary>
        private void Insert(int k, float distance)
        {
            var lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
            var place = Vector256.Create(BitOperations.PopCount(Vector256.LessThanOrEqual(_nearest, Vector256.Create(distance)).ExtractMostSignificantBits()));
            var from = lanes + Vector256.GreaterThan(lanes, place);
            var here = Vector256.Equals(lanes, place);
            _nearest = Vector256.ConditionalSelect(here.AsSingle(), Vector256.Create(distance), Avx2.PermuteVar8x32(_nearest, from));
            _nearestSlots = Vector256.ConditionalSelect(here, Vector256.Create(k), Avx2.PermuteVar8x32(_nearestSlots, from));
            if (Found < _capacity)
            {
                Found++;
            }

            if (Found == _capacity)
            {
                _limit = MathF.Min(_rangeSquared, _nearest.GetElement(_capacity - 1));
            }
        }
    }
}
