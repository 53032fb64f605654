using System.Numerics;
using Throng.Engine.UI;

namespace Throng.Game.Hud;

/// <summary>
/// Moves the markers pinned to the screen's border off the interface's panels and apart from
/// each other, sliding each along its edge so it still points the way its leader is.
/// </summary>
public static class MarkerLayout
{
    private const int Passes = 32;

    /// <summary>Room left between a marker and a panel or another marker, in pixels.</summary>
    public const float Gap = 4f;

    /// <param name="centres">Marker centres in screen pixels (y down); those on the edge are moved.</param>
    /// <param name="onEdge">Which markers are pinned to the border; markers over their leader stay put.</param>
    /// <param name="half">Half a marker's size in pixels.</param>
    /// <param name="panels">The interface's panels in screen pixels (y down).</param>
    /// <param name="screen">The screen's size in pixels.</param>
    public static void Resolve(Span<Vector2> centres, ReadOnlySpan<bool> onEdge, Vector2 half, ReadOnlySpan<ScreenRect> panels, Vector2 screen)
    {
        for (var pass = 0; pass < Passes; pass++)
        {
            var moved = false;
            for (var i = 0; i < centres.Length; i++)
            {
                if (!onEdge[i])
                {
                    continue;
                }

                var along = AlongX(centres[i], screen);
                foreach (var panel in panels)
                {
                    moved |= OutOf(ref centres[i], half, panel, along, screen);
                }

                for (var j = i + 1; j < centres.Length; j++)
                {
                    if (onEdge[j])
                    {
                        moved |= Apart(ref centres[i], ref centres[j], half, along, screen);
                    }
                }

                centres[i] = Vector2.Clamp(centres[i], half, screen - half);
            }

            if (!moved)
            {
                return;
            }
        }
    }

    // A marker on the top or bottom band slides sideways; one on a side band slides up or down.
    private static bool AlongX(Vector2 centre, Vector2 screen)
    {
        var band = screen * PlayerTarget.Border;
        var nearTopOrBottom = MathF.Min(centre.Y, screen.Y - centre.Y) <= band.Y + 1f;
        var nearSide = MathF.Min(centre.X, screen.X - centre.X) <= band.X + 1f;
        return nearTopOrBottom && (!nearSide || MathF.Min(centre.Y, screen.Y - centre.Y) / screen.Y <= MathF.Min(centre.X, screen.X - centre.X) / screen.X);
    }

    private static bool OutOf(ref Vector2 centre, Vector2 half, ScreenRect panel, bool alongX, Vector2 screen)
    {
        var min = new Vector2(panel.x, panel.y) - half - new Vector2(Gap);
        var max = new Vector2(panel.x + panel.width, panel.y + panel.height) + half + new Vector2(Gap);
        if (centre.X <= min.X || centre.X >= max.X || centre.Y <= min.Y || centre.Y >= max.Y)
        {
            return false;
        }

        if (alongX)
        {
            // To the nearer side of the panel that still leaves the marker on screen.
            var left = min.X >= half.X && (centre.X - min.X <= max.X - centre.X || max.X > screen.X - half.X);
            centre.X = left ? min.X : max.X;
        }
        else
        {
            var up = min.Y >= half.Y && (centre.Y - min.Y <= max.Y - centre.Y || max.Y > screen.Y - half.Y);
            centre.Y = up ? min.Y : max.Y;
        }

        return true;
    }

    private static bool Apart(ref Vector2 a, ref Vector2 b, Vector2 half, bool alongX, Vector2 screen)
    {
        var reach = (half * 2f) + new Vector2(Gap);
        var d = b - a;
        if (MathF.Abs(d.X) >= reach.X || MathF.Abs(d.Y) >= reach.Y)
        {
            return false;
        }

        if (alongX)
        {
            var push = (reach.X - MathF.Abs(d.X)) * 0.5f;
            var sign = d.X > 0f || (d.X == 0f && a.X < screen.X * 0.5f) ? 1f : -1f;
            a.X -= sign * push;
            b.X += sign * push;
        }
        else
        {
            var push = (reach.Y - MathF.Abs(d.Y)) * 0.5f;
            var sign = d.Y > 0f || (d.Y == 0f && a.Y < screen.Y * 0.5f) ? 1f : -1f;
            a.Y -= sign * push;
            b.Y += sign * push;
        }

        return true;
    }
}
