using Raylib_cs;
using Throng.Engine.UI;

namespace Throng.Engine.Desktop;

/// <summary>
/// Text widths from the glyph advances of the font the interface is drawn with, measured the way
/// raylib lays glyphs out when it draws, so wrapping, alignment and the caret match the picture.
/// </summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    /// <summary>Line pitch as a share of the font size; glyphs sit centred in the extra room.</summary>
    public const float LineSpacing = 1.2f;

    // PERF: advances by codepoint in a flat table; measuring runs for every caret move and layout.
    private readonly float[] _advances;
    private readonly float _fallback;
    private readonly float _baseSize;

    internal unsafe RaylibFontMetrics(Font font)
    {
        _baseSize = font.BaseSize;
        var highest = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            highest = Math.Max(highest, font.Glyphs[i].Value);
        }

        _advances = new float[highest + 1];
        Array.Fill(_advances, -1f);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            _advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }

        // raylib draws a codepoint the font lacks as its '?'.
        _fallback = '?' < _advances.Length && _advances['?'] >= 0f ? _advances['?'] : _baseSize * 0.5f;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var units = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            units += Advance(rune.Value);
        }

        return units * fontSize / _baseSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>How wide one codepoint is at the atlas size.</summary>
    public float Advance(int codepoint) =>
        codepoint < _advances.Length && _advances[codepoint] >= 0f ? _advances[codepoint] : _fallback;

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
