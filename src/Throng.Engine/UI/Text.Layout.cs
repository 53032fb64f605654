/*
 * Turns the label's characters into positioned, coloured runs. Prepare returns early while its
 * cached inputs still match; otherwise it rebuilds the spans and calls LayOut, which cuts them
 * into words and stretches of spaces, wraps these and appends runs through a LineCursor. A run's
 * position is settled in three steps: relative to its line and block when appended, shifted
 * sideways when FinishLine closes the line, then moved into the rectangle by PlaceBlock.
 */
namespace Throng.Engine.UI;

public sealed partial class Text
{
    private ScreenRect _laidOutRect;
    private float _laidOutScale;
    private Color _laidOutColor;
    private int _laidOutMetrics = -1;

    internal override void Prepare(in ScreenRect rect, float scale)
    {
        // The base colour counts as an input because it is copied into the spans and from there
        // into the runs.
        if (!_dirty && rect == _laidOutRect && scale == _laidOutScale && color == _laidOutColor && FontMetrics.version == _laidOutMetrics)
        {
            return;
        }

        _dirty = false;
        _laidOutRect = rect;
        _laidOutScale = scale;
        _laidOutColor = color;
        _laidOutMetrics = FontMetrics.version;
        if (_richText)
        {
            RichText.Parse(chars, color, _spans);
        }
        else
        {
            _spans.Clear();
            _spans.Add(new TextSpan(0, _length, color));
        }

        LayOut(rect, _fontSize * scale, FontMetrics.current);
    }

    private void LayOut(in ScreenRect rect, float size, IFontMetrics metrics)
    {
        _runs.Clear();
        pixelFontSize = size;
        var line = new LineCursor(metrics.LineHeight(size));
        for (var s = 0; s < _spans.Count; s++)
        {
            var span = _spans[s];
            var i = span.start;
            var end = span.start + span.length;
            while (i < end)
            {
                var c = _chars[i];
                if (c is '\n' or '\r')
                {
                    // A carriage return is skipped and takes no width, so a \r\n pair makes one
                    // break.
                    if (c == '\n')
                    {
                        FinishLine(ref line, rect.width);
                    }

                    i++;
                    continue;
                }

                var j = i + 1;
                // A piece is either all spaces or free of them, and it also ends where its span
                // does.
                while (j < end && (_chars[j] == ' ') == (c == ' ') && _chars[j] is not ('\n' or '\r'))
                {
                    j++;
                }

                var width = metrics.MeasureWidth(_chars.AsSpan(i, j - i), size);
                // A piece at the start of a line stays there even if it is too wide, as wrapping
                // it would only add an empty line.
                if (_wrap && c != ' ' && line.X > 0f && line.X + width > rect.width)
                {
                    TrimTrailingSpaces(ref line, metrics, size);
                    FinishLine(ref line, rect.width);
                    // Must follow FinishLine, which clears the flag.
                    line.SoftBreak = true;
                }

                // Spaces that a wrap pushed to the start of a line would indent it; typed ones stay.
                if (c != ' ' || line.X > 0f || !line.SoftBreak)
                {
                    Append(ref line, i, j - i, span.color, width);
                }

                i = j;
            }
        }

        // Closes the last line even when nothing is on it, so empty text counts as one line.
        FinishLine(ref line, rect.width);
        lineCount = line.Index;
        textHeight = line.Index * line.Height;
        PlaceBlock(rect);
    }

    private void Append(ref LineCursor line, int start, int length, Color runColor, float width)
    {
        // Merging stops at the line's first run, because FinishLine shifts each line's runs
        // separately.
        if (_runs.Count > line.FirstRun)
        {
            var last = _runs[^1];
            if (last.start + last.length == start && last.color == runColor)
            {
                _runs[^1] = last with { length = last.length + length, width = last.width + width };
                line.X += width;
                return;
            }
        }

        _runs.Add(new TextRun(start, length, runColor, line.X, line.Index * line.Height, width, line.Index));
        line.X += width;
    }

    /// <summary>Spaces before a wrap are not part of the line, or centred and right-aligned lines would sit off.</summary>
    private void TrimTrailingSpaces(ref LineCursor line, IFontMetrics metrics, float size)
    {
        while (_runs.Count > line.FirstRun)
        {
            var last = _runs[^1];
            var kept = last.length;
            while (kept > 0 && _chars[last.start + kept - 1] == ' ')
            {
                kept--;
            }

            if (kept == last.length)
            {
                return;
            }

            var trimmed = metrics.MeasureWidth(_chars.AsSpan(last.start + kept, last.length - kept), size);
            line.X -= trimmed;
            // The run held only spaces, so the one before it, in another colour, may end in spaces
            // too.
            if (kept == 0)
            {
                _runs.RemoveAt(_runs.Count - 1);
                continue;
            }

            _runs[^1] = last with { length = kept, width = last.width - trimmed };
            return;
        }
    }

    /// <summary>Shifts the line's runs for horizontal alignment and starts the next line.</summary>
    private void FinishLine(ref LineCursor line, float width)
    {
        // With a 60 pixel line in a 100 pixel rectangle, the shift is 0, 20 or 40.
        var shift = (width - line.X) * HorizontalFactor();
        for (var r = line.FirstRun; r < _runs.Count; r++)
        {
            _runs[r] = _runs[r] with { x = _runs[r].x + shift };
        }

        line.SoftBreak = false;
        line.Index++;
        line.X = 0f;
        line.FirstRun = _runs.Count;
    }

    private void PlaceBlock(in ScreenRect rect)
    {
        var top = rect.y + ((rect.height - textHeight) * VerticalFactor());
        for (var r = 0; r < _runs.Count; r++)
        {
            _runs[r] = _runs[r] with { x = _runs[r].x + rect.x, y = _runs[r].y + top };
        }
    }

    /// <summary>
    /// MiddleRight is 5: 5 % 3 = 2 gives 1 here, the right edge, and 5 / 3 = 1 gives 0.5 below, the
    /// middle.
    /// </summary>
    private float HorizontalFactor() => ((int)_alignment % 3) * 0.5f;

    private float VerticalFactor() => ((int)_alignment / 3) * 0.5f;

    /// <summary>
    /// Passed by ref so that the helpers advance one shared cursor; X is the width used so far and
    /// FirstRun the index in _runs where the line begins.
    /// </summary>
    private struct LineCursor(float height)
    {
        public float Height = height;
        public float X;
        public int Index;
        public int FirstRun;
        public bool SoftBreak;
    }
}
