using System.Globalization;
using System.Numerics;
using Throng.Engine.UI;
using Throng.Game.Views;

namespace Throng.Game.Match;

/// <summary>
/// The results screen's chart of every team's crowd over the match: one stepped line per team
/// that played, in the team's colour, the main player's drawn last and thicker. The interface
/// draws only rectangles, so a line is a run of thin horizontal and vertical bars.
/// </summary>
public sealed class CrowdChart : Behaviour
{
    /// <summary>More rows than this are thinned out evenly, so a long match costs no more bars than a short one.</summary>
    public const int MaxPoints = 60;

    public const float LineThickness = 2f;
    public const float PlayerLineThickness = 4f;

    internal RectTransform? _plot;
    internal Text? _peakLabel;
    internal Text? _secondsLabel;
    private readonly List<GameObject> _bars = [];

    /// <summary>One bar of a line, in reference pixels from the plot's top-left corner (y down).</summary>
    public readonly record struct Bar(int Team, Vector2 Position, Vector2 Size);

    /// <summary>Redraws the chart from the history; a history without rows leaves it empty.</summary>
    public void Plot(CrowdHistory history)
    {
        ArgumentNullException.ThrowIfNull(history);
        foreach (var bar in _bars)
        {
            Destroy(bar);
        }

        _bars.Clear();
        if (_plot == null)
        {
            return;
        }

        foreach (var bar in Bars(history, _plot.sizeDelta))
        {
            var image = UiFactory.Element("Bar", _plot.transform, bar.Position, bar.Size).gameObject.AddComponent<Image>();
            image.color = history.Teams[bar.Team].PlayerColor;
            image.raycastTarget = false;
            _bars.Add(image.gameObject);
        }

        SetText(_peakLabel, history.Peak);
        SetText(_secondsLabel, history.Count == 0 ? 0 : (int)MathF.Round(history.TimeAt(history.Count - 1)));
    }

    /// <summary>
    /// The bars of every played team's line in drawing order. Time runs from 0 at the left edge
    /// to the last row at the right; a crowd of 0 lies on the bottom edge and the peak on the top.
    /// </summary>
    public static List<Bar> Bars(CrowdHistory history, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(history);
        var bars = new List<Bar>();
        if (history.Count == 0)
        {
            return bars;
        }

        var rows = Thinned(history.Count);
        var duration = history.TimeAt(history.Count - 1);
        var peak = Math.Max(history.Peak, 1);
        var player = -1;
        for (var team = 0; team < history.Teams.Count; team++)
        {
            if (!history.Played(team))
            {
                continue;
            }

            if (history.Teams[team].Name == history.PlayerTeam && player < 0)
            {
                player = team;
                continue;
            }

            AddLine(bars, history, team, rows, duration, peak, size, LineThickness);
        }

        if (player >= 0)
        {
            AddLine(bars, history, player, rows, duration, peak, size, PlayerLineThickness);
        }

        return bars;
    }

    private static void AddLine(List<Bar> bars, CrowdHistory history, int team, int[] rows, float duration, int peak, Vector2 size, float thickness)
    {
        float X(int row) => duration > 0f ? history.TimeAt(row) / duration * (size.X - thickness) : 0f;
        float Y(int row) => (1f - ((float)history.CrowdAt(row, team) / peak)) * (size.Y - thickness);

        // From the left edge at the first row's crowd, then a step at every further row.
        var x = 0f;
        var y = Y(rows[0]);
        for (var i = 1; i < rows.Length; i++)
        {
            var nextX = X(rows[i]);
            var nextY = Y(rows[i]);
            bars.Add(new Bar(team, new Vector2(x, y), new Vector2(nextX - x + thickness, thickness)));
            if (nextY != y)
            {
                var top = MathF.Min(y, nextY);
                bars.Add(new Bar(team, new Vector2(nextX, top), new Vector2(thickness, MathF.Abs(nextY - y) + thickness)));
            }

            (x, y) = (nextX, nextY);
        }

        if (rows.Length == 1)
        {
            bars.Add(new Bar(team, new Vector2(0f, y), new Vector2(size.X, thickness)));
        }
    }

    // Evenly spread rows, always keeping the first and the last.
    private static int[] Thinned(int count)
    {
        var points = Math.Min(count, MaxPoints);
        var rows = new int[points];
        for (var i = 0; i < points; i++)
        {
            rows[i] = points == 1 ? 0 : (int)MathF.Round((float)i * (count - 1) / (points - 1));
        }

        return rows;
    }

    private static void SetText(Text? label, int value)
    {
        if (label != null)
        {
            label.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
