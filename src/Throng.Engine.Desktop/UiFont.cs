using Raylib_cs;

namespace Throng.Engine.Desktop;

/// <summary>
/// The interface's TrueType font with the glyphs the game's languages need (Latin, Cyrillic,
/// common punctuation), rasterised at a few sizes so every label is drawn from a face only a
/// little larger than itself and stays crisp. Falls back to raylib's built-in font when the
/// system has no TrueType font.
/// </summary>
internal sealed class UiFont : IDisposable
{
    private static readonly int[] _sizes = [16, 20, 24, 30, 36, 44, 56, 72];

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

    private readonly UiFontFace[] _faces;

    public UiFont()
    {
        _faces = Load(SystemFont.Find());
        Metrics = new RaylibFontMetrics(this);
    }

    public RaylibFontMetrics Metrics { get; }

    /// <summary>The smallest face at least <paramref name="pixelSize"/> tall, so glyphs are only scaled down.</summary>
    public UiFontFace Face(float pixelSize)
    {
        foreach (var face in _faces)
        {
            if (face.BaseSize >= pixelSize)
            {
                return face;
            }
        }

        return _faces[^1];
    }

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            face.Dispose();
        }
    }

    private static UiFontFace[] Load(string? path)
    {
        if (path != null)
        {
            var codepoints = Codepoints();
            var faces = new List<UiFontFace>();
            foreach (var size in _sizes)
            {
                var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
                if (Raylib.IsFontValid(font))
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    faces.Add(new UiFontFace(font, owned: true));
                }
            }

            if (faces.Count > 0)
            {
                return [.. faces];
            }
        }

        return [new UiFontFace(Raylib.GetFontDefault(), owned: false)];
    }

    private static int[] Codepoints()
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
