using Throng.Engine.UI;

namespace Throng.Engine.Desktop;

/// <summary>
/// Text widths from the glyph advances of the face each size is drawn with, summed the way
/// raylib lays glyphs out when it draws, so wrapping, alignment and the caret match the picture.
/// </summary>
internal sealed class RaylibFontMetrics(UiFont font) : IFontMetrics
{
    /// <summary>Line pitch as a share of the font size; glyphs sit centred in the extra room.</summary>
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var face = font.Face(fontSize);
        var units = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            units += face.Advance(rune.Value);
        }

        return units * fontSize / face.BaseSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>The codepoints of <paramref name="text"/> into <paramref name="codepoints"/>; returns how many.</summary>
    public static int ToCodepoints(ReadOnlySpan<char> text, Span<int> codepoints)
    {
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (count == codepoints.Length)
            {
                break;
            }

            codepoints[count++] = rune.Value;
        }

        return count;
    }
}
