using Raylib_cs;

namespace Throng.Engine.Desktop;

/// <summary>One rasterisation of the interface font at one size, with its glyph advances kept for measuring.</summary>
internal sealed class UiFontFace : IDisposable
{
    // PERF: advances by codepoint in a flat table; measuring runs for every layout and caret move.
    private readonly float[] _advances;
    private readonly float _fallback;
    private readonly bool _owned;

    public unsafe UiFontFace(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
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

            // The same rule raylib draws by: the advance, or the glyph's width when it has none.
            _advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }

        // raylib draws a codepoint the font lacks as its '?'.
        _fallback = '?' < _advances.Length && _advances['?'] >= 0f ? _advances['?'] : font.BaseSize * 0.5f;
    }

    public Font Font { get; }

    public int BaseSize => Font.BaseSize;

    /// <summary>How wide one codepoint is at <see cref="BaseSize"/>.</summary>
    public float Advance(int codepoint) =>
        codepoint >= 0 && codepoint < _advances.Length && _advances[codepoint] >= 0f ? _advances[codepoint] : _fallback;

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
