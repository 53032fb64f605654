using System.Numerics;
using Throng.Game.World;

namespace Throng.Desktop.Tests;

/// <summary>
/// What a player sees of the crowds in one picture of a match: where the grey townsfolk and
/// each team's figures are, found by colour. A lit or shaded face keeps its colour's hue and
/// only changes its brightness, so a team's figures are the pixels pointing the same way as the
/// team colour; the townsfolk are the light, nearly neutral pixels (the street has their tint
/// but is much darker, the plaza and houses lean to red). The picture is judged in square
/// cells, so a stray pixel at an edge counts for nothing.
/// </summary>
public sealed class CrowdSight
{
    public const int Cell = 16;

    /// <summary>A cell holds a figure of a colour when at least this many of its pixels have that colour.</summary>
    public const int CellPixels = 12;

    public const int Grey = -1;

    private static readonly Vector3[] _teams = Enumerable.Range(0, TeamsContent.Pack.Count).Select(i => TeamsContent.Pack[i].UnitColor).Select(c => Vector3.Normalize(new Vector3(c.r, c.g, c.b))).ToArray();

    // The match's interface at 1280 × 720 (score board, clock, team scores, ammunition): its white
    // text would pass for townsfolk and its colour strips for crowds, so a player's eye skips it.
    private static readonly (int X, int Y, int Width, int Height)[] _interface =
    [
        (8, 8, 258, 248),
        (566, 8, 148, 58),
        (1024, 8, 248, 158),
        (506, 646, 268, 58),
    ];

    private readonly int[,,] _counts;
    private readonly (int X, int Y, int Width, int Height)[] _hidden;

    /// <summary>Judges <paramref name="picture"/>, skipping <paramref name="interfaceRects"/> (pixels, y down; the match's interface at 1280 × 720 when not given).</summary>
    public CrowdSight(Picture picture, IEnumerable<(int X, int Y, int Width, int Height)>? interfaceRects = null)
    {
        _hidden = interfaceRects?.ToArray() ?? _interface;
        Columns = picture.Width / Cell;
        Rows = picture.Height / Cell;
        _counts = new int[_teams.Length + 1, Columns, Rows];
        for (var y = 0; y < Rows * Cell; y++)
        {
            for (var x = 0; x < Columns * Cell; x++)
            {
                if (OnInterface(x, y))
                {
                    continue;
                }

                var kind = Classify(picture[x, y]);
                if (kind != null)
                {
                    _counts[kind.Value + 1, x / Cell, y / Cell]++;
                }
            }
        }
    }

    public int Columns { get; }

    public int Rows { get; }

    public static int Teams => _teams.Length;

    private bool OnInterface(int x, int y)
    {
        foreach (var (left, top, width, height) in _hidden)
        {
            if (x >= left && x < left + width && y >= top && y < top + height)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Team index of the pixel's colour, <see cref="Grey"/> for a townsperson's, null for anything else.</summary>
    public static int? Classify((byte R, byte G, byte B) pixel)
    {
        var rgb = new Vector3(pixel.R, pixel.G, pixel.B);
        var low = MathF.Min(rgb.X, MathF.Min(rgb.Y, rgb.Z));
        var high = MathF.Max(rgb.X, MathF.Max(rgb.Y, rgb.Z));
        if (low >= 150f && high - low <= 30f && rgb.Z >= rgb.X - 3f)
        {
            return Grey;
        }

        if (high < 60f)
        {
            return null;
        }

        var direction = Vector3.Normalize(rgb);
        for (var team = 0; team < _teams.Length; team++)
        {
            if (Vector3.Dot(direction, _teams[team]) > 0.995f)
            {
                return team;
            }
        }

        return null;
    }

    /// <summary>Cells holding a figure of <paramref name="kind"/> (a team index or <see cref="Grey"/>), by pixel centre.</summary>
    public IEnumerable<Vector2> CellsOf(int kind)
    {
        for (var column = 0; column < Columns; column++)
        {
            for (var row = 0; row < Rows; row++)
            {
                if (_counts[kind + 1, column, row] >= CellPixels)
                {
                    yield return new Vector2((column + 0.5f) * Cell, (row + 0.5f) * Cell);
                }
            }
        }
    }

    /// <summary>Pixels of <paramref name="kind"/> in cells that hold a figure of it, within <paramref name="radius"/> pixels of <paramref name="centre"/>.</summary>
    public int PixelsNear(int kind, Vector2 centre, float radius)
    {
        var total = 0;
        for (var column = 0; column < Columns; column++)
        {
            for (var row = 0; row < Rows; row++)
            {
                var count = _counts[kind + 1, column, row];
                var middle = new Vector2((column + 0.5f) * Cell, (row + 0.5f) * Cell);
                if (count >= CellPixels && Vector2.Distance(middle, centre) <= radius)
                {
                    total += count;
                }
            }
        }

        return total;
    }

    /// <summary>
    /// The groups of touching cells (side or corner) that hold figures of <paramref name="kind"/>,
    /// each as its cells' pixel centres: a crowd is a big group, a lone figure a small one.
    /// </summary>
    public List<List<Vector2>> Clusters(int kind)
    {
        var cells = CellsOf(kind).Select(c => ((int)(c.X / Cell), (int)(c.Y / Cell))).ToHashSet();
        var clusters = new List<List<Vector2>>();
        while (cells.Count > 0)
        {
            var first = cells.First();
            cells.Remove(first);
            var cluster = new List<Vector2>();
            var open = new Stack<(int Column, int Row)>([first]);
            while (open.TryPop(out var cell))
            {
                cluster.Add(new Vector2((cell.Column + 0.5f) * Cell, (cell.Row + 0.5f) * Cell));
                for (var dx = -1; dx <= 1; dx++)
                {
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        if (cells.Remove((cell.Column + dx, cell.Row + dy)))
                        {
                            open.Push((cell.Column + dx, cell.Row + dy));
                        }
                    }
                }
            }

            clusters.Add(cluster);
        }

        return clusters;
    }

    /// <summary>The cell of <paramref name="kind"/> nearest <paramref name="from"/>; null when there is none.</summary>
    public Vector2? Nearest(int kind, Vector2 from)
    {
        Vector2? best = null;
        foreach (var cell in CellsOf(kind))
        {
            var distance = Vector2.Distance(cell, from);
            if (best == null || distance < Vector2.Distance(best.Value, from))
            {
                best = cell;
            }
        }

        return best;
    }
}
