/*
 * Buckets polygon indices by grid cell with a two-pass counting sort, all done in the constructor.
 * The first pass counts entries per cell, a running sum turns the counts into offsets, and the
 * second writes the indices. Both passes walk cells through ForEachCell, so the counts match what
 * is written. A lookup turns coordinates into a cell with CellX and CellY, then slices its run
 * with Cell.
 */
using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// Uniform grid over the mesh: each cell lists the polygons whose bounding boxes touch it,
/// stored flat (cell starts plus one index array) so a query walks plain arrays.
/// </summary>
internal sealed class NavPolygonGrid
{
    private readonly int[] _cellStarts;
    private readonly int[] _items;

    public NavPolygonGrid(NavPolygon[] polygons, Vector2 min, Vector2 max, float cellSize)
    {
        Origin = min;
        CellSize = cellSize;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        Height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        _cellStarts = new int[(Width * Height) + 1];
        foreach (var polygon in polygons)
        {
            // Counting one place up lets the running sum leave each cell's start at its own index:
            // counts 2, 0, 3 become 0, 2, 2, 5.
            ForEachCell(polygon, cell => _cellStarts[cell + 1]++);
        }

        for (var i = 1; i < _cellStarts.Length; i++)
        {
            _cellStarts[i] += _cellStarts[i - 1];
        }

        _items = new int[_cellStarts[^1]];
        // Filling advances this copy, so the real starts stay intact for Cell.
        var fill = (int[])_cellStarts.Clone();
        for (var p = 0; p < polygons.Length; p++)
        {
            var index = p;
            ForEachCell(polygons[p], cell => _items[fill[cell]++] = index);
        }
    }

    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    public ReadOnlySpan<int> Cell(int x, int y)
    {
        var cell = (y * Width) + x;
        return _items.AsSpan(_cellStarts[cell], _cellStarts[cell + 1] - _cellStarts[cell]);
    }

    /// <summary>
    /// Clamping puts the far edge in the last column: with origin 0, two cells of 5 and x = 10, the
    /// floor gives 2, clamped to 1.
    /// </summary>
    public int CellX(float x) => Math.Clamp((int)MathF.Floor((x - Origin.X) / CellSize), 0, Width - 1);

    public int CellY(float y) => Math.Clamp((int)MathF.Floor((y - Origin.Y) / CellSize), 0, Height - 1);

    private void ForEachCell(NavPolygon polygon, Action<int> visit)
    {
        for (var y = CellY(polygon.Min.Y); y <= CellY(polygon.Max.Y); y++)
        {
            for (var x = CellX(polygon.Min.X); x <= CellX(polygon.Max.X); x++)
            {
                visit((y * Width) + x);
            }
        }
    }
}
