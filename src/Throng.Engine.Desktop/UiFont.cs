using Raylib_cs;

namespace Throng.Engine.Desktop;

/// <summary>
/// The interface's TrueType font, rasterised once at a large size with the glyphs the game's
/// languages need (Latin, Cyrillic, common punctuation) and mipmapped so small labels stay clean.
/// Falls back to raylib's built-in font when the system has no TrueType font.
/// </summary>
internal sealed class UiFont : IDisposable
{
    /// <summary>Rasterised size: the largest interface text at 1080p is about this tall, so glyphs are only ever scaled down.</summary>
    public const int AtlasSize = 64;

    private static readonly (int First, int Last)[] _ranges =
    [
        (0x20, 0x7E), // ASCII
        (0xA0, 0x17F), // Latin-1 and Latin Extended-A
        (0x400, 0x4FF), // Cyrillic
        (0x2010, 0x2027), // dashes, quotes, bullet, ellipsis
        (0x2030, 0x203A),
        (0x20AC, 0x20AC), // euro
        (0x20BD, 0x20BD), // rouble
        (0x2116, 0x2116), // numero
        (0x2190, 0x2193), // arrows
    ];

    private Font _font;
    private readonly bool _owned;

    public UiFont()
    {
        var path = SystemFont.Find();
        if (path != null)
        {
            var font = Raylib.LoadFontEx(path, AtlasSize, Codepoints(), Codepoints().Length);
            if (Raylib.IsFontValid(font))
            {
                _font = font;
                _owned = true;
                Raylib.GenTextureMipmaps(ref _font.Texture);
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            }
        }

        if (!_owned)
        {
            _font = Raylib.GetFontDefault();
        }

        Metrics = new RaylibFontMetrics(_font);
    }

    public Font Font => _font;

    public RaylibFontMetrics Metrics { get; }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(_font);
        }
    }

    internal static int[] Codepoints()
    {
        var codepoints = new List<int>();
        foreach (var (first, last) in _ranges)
        {
            for (var c = first; c <= last; c++)
            {
                codepoints.Add(c);
            }
        }

        return [.. codepoints];
    }
}
