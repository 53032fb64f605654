/*
 * Scans the text once from left to right and records each run of one colour as a start and length
 * in the text as given, so recognised tags fall outside the spans. Parse ends the current run at
 * such a tag and starts the next one after it, while a small stack brings back the enclosing
 * colour when a tag closes. TryReadOpenTag decides whether a "<" begins a colour tag, and Add
 * drops empty runs.
 */
using System.Globalization;

namespace Throng.Engine.UI;

/// <summary>
/// Splits a label's text into coloured spans at <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA) and
/// <c>&lt;/color&gt;</c> tags, which nest. Anything else that looks like a tag, and a closing tag
/// with nothing open, stays as written, so a stray "&lt;" in a nickname shows as typed.
/// </summary>
public static class RichText
{
    private const int MaxDepth = 8;
    private const string OpenTag = "<color=";
    private const string CloseTag = "</color>";

    /// <summary>Fills <paramref name="spans"/> (cleared first); allocation-free once the list has grown.</summary>
    public static void Parse(ReadOnlySpan<char> text, Color baseColor, List<TextSpan> spans)
    {
        spans.Clear();
        Span<Color> stack = stackalloc Color[MaxDepth];
        var depth = 0;
        var color = baseColor;
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }

            var rest = text[i..];
            if (depth > 0 && rest.StartsWith(CloseTag, StringComparison.OrdinalIgnoreCase))
            {
                Add(spans, runStart, i, color);
                depth--;
                // Depth keeps counting past the eight stored colours so closing tags still pair
                // up; dropping from 10 to 9 reads stack[7], the eighth colour.
                color = depth == 0 ? baseColor : stack[Math.Min(depth, MaxDepth) - 1];
                i += CloseTag.Length;
                runStart = i;
            }
            else if (TryReadOpenTag(rest, out var length, out var tagColor))
            {
                Add(spans, runStart, i, color);
                if (depth < MaxDepth)
                {
                    stack[depth] = tagColor;
                }

                depth++;
                color = tagColor;
                i += length;
                runStart = i;
            }
            else
            {
                // Leaving runStart alone keeps this "<" in the current run.
                i++;
            }
        }

        // The tail takes the colour still in force, so an unclosed tag colours the rest.
        Add(spans, runStart, text.Length, color);
    }

    private static void Add(List<TextSpan> spans, int start, int end, Color color)
    {
        if (end > start)
        {
            spans.Add(new TextSpan(start, end - start, color));
        }
    }

    private static bool TryReadOpenTag(ReadOnlySpan<char> rest, out int length, out Color color)
    {
        length = 0;
        color = default;
        if (!rest.StartsWith(OpenTag, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var close = rest.IndexOf('>');
        if (close < 0)
        {
            return false;
        }

        var value = rest[OpenTag.Length..close].Trim('"');
        // The length is checked first, so value[0] exists even for an empty value.
        if (value.Length is not (7 or 9) || value[0] != '#'
            || !uint.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hex))
        {
            return false;
        }

        if (value.Length == 7)
        {
            // Six digits get full alpha: #FF8000 becomes FF8000FF, read below as 1, 0.502, 0, 1.
            hex = (hex << 8) | 0xFF;
        }

        color = new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
        length = close + 1;
        return true;
    }
}
