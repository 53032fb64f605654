using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// Agents bucketed by cell, rebuilt once per step by counting sort; buffers grow only when the
/// agent count does, so rebuilding allocates nothing in steady state.
/// </summary>
internal sealed class NavNeighbourGrid
{
    private readonly Vector2 _origin;
    private readonly float _inverseCellSize;
    private readonly int[] _cellStarts;
    private int[] _items = new int[64];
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
                _items[--_cellStarts[cell]] = i;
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
}
