/*
 * Draws a translucent panel with five lines of figures in the window's top left corner while
 * Visible is set. DesktopBackend calls Draw before it records the current frame, so the figures
 * from RenderStats describe the frame before.
 */
using System.Numerics;
using Raylib_cs;

namespace Throng.Engine.Desktop;

/// <summary>The developer overlay (F3): frame rate, frame time, units, draw calls and what drawing allocated.</summary>
internal sealed class DevOverlay
{
    private const float FontSize = 20f;
    private static readonly Raylib_cs.Color _panel = new(0, 0, 0, 150);
    private static readonly Raylib_cs.Color _text = new(235, 235, 235, 255);

    /// <summary>
    /// One buffer serves all five lines, so each must start with Clear or it would carry on the
    /// previous text.
    /// </summary>
    private readonly TextLine _line = new();

    public bool Visible { get; set; }

    public void Draw(Font font, RenderStats stats)
    {
        if (!Visible)
        {
            return;
        }

        // Lines sit 24 pixels apart from y 14; the last starts at 110 and, 20 high, ends at 130,
        // inside the panel's bottom edge at 136. Another line needs a taller panel.
        Raylib.DrawRectangle(8, 8, 300, 128, _panel);
        _line.Clear().Append("fps "u8).Append(Raylib.GetFPS()).Draw(font, new Vector2(16, 14), FontSize, _text);
        _line.Clear().Append("frame "u8).Append(stats.LastFrameMs, 2).Append(" ms"u8).Draw(font, new Vector2(16, 38), FontSize, _text);
        _line.Clear().Append("units "u8).Append(stats.UnitCount).Draw(font, new Vector2(16, 62), FontSize, _text);
        _line.Clear().Append("draw calls "u8).Append(stats.DrawCalls).Draw(font, new Vector2(16, 86), FontSize, _text);
        _line.Clear().Append("allocated "u8).Append(stats.LastAllocatedBytes).Append(" B/frame"u8).Draw(font, new Vector2(16, 110), FontSize, _text);
    }
}
