/*
 * Draws a text field's selection rectangle and its caret, both placed by TryLine from the text's
 * first laid-out run or, with no runs, from its alignment. The remembered field, caret index and
 * time serve only the blinking; DrawCaret alone updates them, so a move restarts the blink at the
 * next DrawCaret call.
 */
using Raylib_cs;
using Throng.Engine.UI;

namespace Throng.Engine.Desktop;

/// <summary>
/// The focused text field's selection (under its text) and blinking caret (over it). The caret
/// stays lit for a moment after every move, so it never vanishes while the player types.
/// </summary>
internal sealed class UiCaretDrawer(RaylibFontMetrics metrics)
{
    private const double BlinkPeriod = 1.0;
    private static readonly Color _selection = new(0.25f, 0.55f, 1f, 0.45f);

    private InputField? _field;
    private int _lastCaret = -1;
    private double _litSince;

    public void DrawSelection(InputField field, float groupAlpha)
    {
        if (!field.hasSelection || !TryLine(field, out _, out var originX, out var top, out var height))
        {
            return;
        }

        var left = originX + field.MeasureTo(field.selectionStart);
        var right = originX + field.MeasureTo(field.selectionEnd);
        Raylib.DrawRectangleRec(new Rectangle(left, top, right - left, height), UiColors.ToRaylib(_selection, groupAlpha));
    }

    public void DrawCaret(InputField field, float groupAlpha)
    {
        var now = Raylib.GetTime();
        if (field != _field || field.caretPosition != _lastCaret)
        {
            _field = field;
            _lastCaret = field.caretPosition;
            _litSince = now;
        }

        // After a move at 10.0 s the caret shows at 10.3 (0.3 is below 0.5), hides at 10.7 and
        // shows again at 11.2.
        if ((now - _litSince) % BlinkPeriod >= BlinkPeriod * 0.5 || !TryLine(field, out var text, out var originX, out var top, out var height))
        {
            return;
        }

        // Font size 20 gives 1.6, raised to the minimum of 2 pixels; size 50 gives 4.
        var width = MathF.Max(2f, MathF.Round(text.pixelFontSize * 0.08f));
        var x = MathF.Round(originX + field.MeasureTo(field.caretPosition) - (width * 0.5f));
        Raylib.DrawRectangleRec(new Rectangle(x, top, width, height), UiColors.ToRaylib(text.color, groupAlpha));
    }

    /// <summary>Where the field's single line starts and how tall its glyphs stand, also while it is empty.</summary>
    private bool TryLine(InputField field, out Text text, out float originX, out float top, out float height)
    {
        text = field.textComponent!;
        originX = top = height = 0f;
        if (text == null || text.pixelFontSize <= 0f)
        {
            return false;
        }

        var size = text.pixelFontSize;
        var lineHeight = metrics.LineHeight(size);
        var runs = text.runs;
        if (runs.Length > 0)
        {
            originX = runs[0].x;
            top = runs[0].y;
        }
        else
        {
            var rect = text.rectTransform.rect;
            // The alignment number is read as row × 3 + column: 5 is row 1, column 2, so x lands
            // on the right edge and the line at mid-height.
            originX = rect.x + (rect.width * ((int)text.alignment % 3) * 0.5f);
            top = rect.y + ((rect.height - lineHeight) * ((int)text.alignment / 3) * 0.5f);
        }

        // Glyphs stand centred in the line: line height 24 with size 20 moves the top down by 2.
        top += (lineHeight - size) * 0.5f;
        height = size;
        return true;
    }
}
