using System.Numerics;
using Raylib_cs;
using Throng.Engine.UI;

namespace Throng.Engine.Desktop;

/// <summary>
/// Draws a label's laid-out runs, each in its own colour, glyph by glyph from the text itself.
/// PERF: runs are turned into codepoints in a reused buffer; no string is built per frame.
/// </summary>
internal sealed class UiTextDrawer(UiFont font)
{
    private int[] _codepoints = new int[256];

    public unsafe void Draw(Text text, float groupAlpha)
    {
        var runs = text.runs;
        var size = text.pixelFontSize;
        if (runs.Length == 0 || size <= 0f)
        {
            return;
        }

        var face = font.Face(size);
        var glyphTop = (font.Metrics.LineHeight(size) - size) * 0.5f;
        var source = text.chars;
        foreach (var run in runs)
        {
            var color = UiColors.ToRaylib(run.color, groupAlpha);
            if (color.A == 0 || run.start + run.length > source.Length)
            {
                continue;
            }

            if (_codepoints.Length < run.length)
            {
                _codepoints = new int[Math.Max(run.length, _codepoints.Length * 2)];
            }

            var count = RaylibFontMetrics.ToCodepoints(source.Slice(run.start, run.length), _codepoints);

            // Whole pixels keep glyph edges from smearing across two columns.
            var position = new Vector2(MathF.Round(run.x), MathF.Round(run.y + glyphTop));
            fixed (int* codepoints = _codepoints)
            {
                Raylib.DrawTextCodepoints(face.Font, codepoints, count, position, size, 0f, color);
            }
        }
    }
}
