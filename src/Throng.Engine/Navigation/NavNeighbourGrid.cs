using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// Agents bucketed by cell, rebuilt once per step by counting sort; buffers grow only when the
/// agent count does, so rebuilding allocates nothing in steady state. PERF: positions are copied
/// in cell order as separate x and y arrays, so a row of cells is one contiguous run that the
/// search (<see cref="NavNeighbourView"/>) filters eight agents at a time. What avoidance reads
/// of a neighbour (velocity, radius, priority) is copied in the same order, so the neighbours
/// found, which lie close together in cell order, are read from a few cache lines instead of
/// from wherever their ids fall in the crowd's arrays. The arrays are pinned so steering jobs
/// can search them through pointers.
/// </summary>
internal sealed class NavNeighbourGrid
{
    // The search reads positions eight at a time, the last eight of a run reaching past it.
    private const int ScanPadding = 8;

    private readonly Vector2 _origin;
    private readonly float _inverseCellSize;
    private readonly int[] _cellStarts;
    private int[] _items = NavPinnedArray.Allocate<int>(64);
    private float[] _itemX = NavPinnedArray.Allocate<float>(64 + ScanPadding);
    private float[] _itemY = NavPinnedArray.Allocate<float>(64 + ScanPadding);
    private Vector2[] _itemVelocity = NavPinnedArray.Allocate<Vector2>(64);
    private NavNeighbourTraits[] _itemTraits = NavPinnedArray.Allocate<NavNeighbourTraits>(64);
    private int[] _cellOf = new int[64];

    public NavNeighbourGrid(Vector2 min, Vector2 max, float cellSize)
    {
        _origin = min;
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize) + 1);
        Height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize) + 1);
        _cellStarts = NavPinnedArray.Allocate<int>((Width * Height) + 1);
    }

    public float CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>What the last rebuild wrote, for searching on any thread until the next rebuild.</summary>
    public unsafe NavNeighbourView View => new(
        _origin,
        CellSize,
        Width,
        Height,
        NavPinnedArray.Pointer(_cellStarts),
        NavPinnedArray.Pointer(_items),
        NavPinnedArray.Pointer(_itemX),
        NavPinnedArray.Pointer(_itemY),
        NavPinnedArray.Pointer(_itemVelocity),
        NavPinnedArray.Pointer(_itemTraits));

    /// <summary>Buckets the active agents; velocities and settings are copied beside their positions for avoidance to read.</summary>
    public void Rebuild(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> velocities, ReadOnlySpan<NavAgentSettings> settings, ReadOnlySpan<bool> active)
    {
        if (_cellOf.Length < positions.Length)
        {
            _cellOf = new int[positions.Length];
            _items = NavPinnedArray.Allocate<int>(positions.Length);
            _itemX = NavPinnedArray.Allocate<float>(positions.Length + ScanPadding);
            _itemY = NavPinnedArray.Allocate<float>(positions.Length + ScanPadding);
            _itemVelocity = NavPinnedArray.Allocate<Vector2>(positions.Length);
            _itemTraits = NavPinnedArray.Allocate<NavNeighbourTraits>(positions.Length);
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
                _itemVelocity[slot] = velocities[i];
                _itemTraits[slot] = new NavNeighbourTraits(settings[i].Radius, settings[i].AvoidancePriority);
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

    /// <inheritdoc cref="NavNeighbourView.FindNearest"/>
    public int FindNearest(Vector2 position, int self, float range, Span<int> slots, Span<float> distances) =>
        View.FindNearest(position, self, range, slots, distances);
}

/// <summary>What avoidance reads of a neighbour besides its position and velocity.</summary>
internal readonly record struct NavNeighbourTraits(float Radius, int AvoidancePriority);
