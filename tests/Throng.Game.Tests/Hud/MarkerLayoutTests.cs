/*
 * Feeds MarkerLayout.Resolve marker centres on a fixed screen with five panels and checks the
 * rules its result must keep, not exact positions. A pinned marker may slide along one axis, must
 * stay on screen, and must clear the panels and the other pinned markers; a marker in view must
 * not move at all.
 */
using System.Numerics;
using Throng.Engine.UI;
using Throng.Game.Hud;

namespace Throng.Game.Tests.Hud;

/// <summary>Markers pinned to the border on a 1280x720 screen laid out as the match's interface is.</summary>
public sealed class MarkerLayoutTests
{
    private static readonly Vector2 _screen = new(1280f, 720f);
    /// <summary>
    /// Half the size of a marker, which is therefore 40 by 40 around its centre.
    /// </summary>
    private static readonly Vector2 _half = new(20f, 20f);

    // The board, the clock, the "Scores" list, the ammunition bar and its label.
    private static readonly ScreenRect[] _panels =
    [
        new(12f, 12f, 250f, 240f),
        new(570f, 12f, 140f, 50f),
        new(1028f, 12f, 240f, 150f),
        new(510f, 682f, 260f, 18f),
        new(510f, 650f, 260f, 28f),
    ];

    /// <summary>
    /// In the first case the board ends at y = 252, so a marker kept at x = 72 is clear of it from
    /// y = 272 down; above the board it would leave the screen.
    /// </summary>
    public static TheoryData<string, float[], bool[]> Cases => new()
    {
        // name, marker centres (x, y pairs), which are pinned to the border
        { "on the left edge over the board", [72f, 100f], [true] },
        { "on the top edge over the clock", [640f, 72f], [true] },
        { "in the top-right corner over the scores", [1208f, 72f], [true] },
        { "on the bottom edge over the ammunition", [630f, 648f], [true] },
        { "two at one point of the right edge", [1208f, 400f, 1208f, 400f], [true, true] },
        { "three at one point of the bottom edge", [300f, 648f, 300f, 648f, 300f, 648f], [true, true, true] },
        { "two on the top edge, one pushed into the clock", [610f, 72f, 640f, 72f], [true, true] },
        { "five at one point of the top edge over the board", [108f, 72f, 108f, 72f, 108f, 72f, 108f, 72f, 108f, 72f], [true, true, true, true, true] },
        { "one over its leader in view beside one pinned", [640f, 360f, 1208f, 360f], [false, true] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pinned_markers_leave_the_panels_and_each_other_and_slide_only_along_their_edge(string name, float[] xy, bool[] onEdge)
    {
        var before = new Vector2[onEdge.Length];
        for (var i = 0; i < before.Length; i++)
        {
            before[i] = new Vector2(xy[2 * i], xy[(2 * i) + 1]);
        }

        // Resolve moves the centres in place, so it works on a copy and the starting points remain
        // for comparison.
        var after = before.ToArray();
        MarkerLayout.Resolve(after, onEdge, _half, _panels, _screen);

        for (var i = 0; i < after.Length; i++)
        {
            if (!onEdge[i])
            {
                Assert.True(before[i] == after[i], $"{name}: a marker in view moved");
                continue;
            }

            // One coordinate must be unchanged. Either will do, because a marker in a corner lies
            // on two edges.
            Assert.True(before[i].X == after[i].X || before[i].Y == after[i].Y, $"{name}: marker {i} left its edge, {before[i]} to {after[i]}");
            Assert.True(after[i].X >= _half.X && after[i].Y >= _half.Y && after[i].X <= _screen.X - _half.X && after[i].Y <= _screen.Y - _half.Y, $"{name}: marker {i} off screen at {after[i]}");
            foreach (var panel in _panels)
            {
                Assert.False(Overlaps(after[i], panel), $"{name}: marker {i} at {after[i]} covers the panel {panel}");
            }

            for (var j = i + 1; j < after.Length; j++)
            {
                // A pinned marker may cover one that floats over its leader, so pairs are compared
                // when both are pinned.
                if (onEdge[j])
                {
                    Assert.False(Overlaps(after[i], new ScreenRect(after[j].X - _half.X, after[j].Y - _half.Y, _half.X * 2f, _half.Y * 2f)), $"{name}: markers {i} and {j} stack at {after[i]} and {after[j]}");
                }
            }
        }
    }

    /// <summary>
    /// Takes a marker's centre and a rectangle given by its top-left corner. Touching edges do not
    /// count.
    /// </summary>
    private static bool Overlaps(Vector2 centre, ScreenRect rect) =>
        centre.X + _half.X > rect.x && centre.X - _half.X < rect.x + rect.width && centre.Y + _half.Y > rect.y && centre.Y - _half.Y < rect.y + rect.height;
}
