using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Tests;

/// <summary>A PNG read back into memory, with the counts the tests ask of it.</summary>
public sealed class Picture
{
    private readonly (byte R, byte G, byte B)[] _pixels;

    private Picture((byte R, byte G, byte B)[] pixels, int width, int height)
    {
        _pixels = pixels;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y] => _pixels[(y * Width) + x];

    public static unsafe Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            return FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static unsafe Picture FromImage(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            var pixels = new (byte, byte, byte)[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = (colors[i].R, colors[i].G, colors[i].B);
            }

            return new Picture(pixels, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }

    /// <summary>Pixels within <paramref name="tolerance"/> of <paramref name="expected"/> (0..255 per channel) in every channel.</summary>
    public int Count(Vector3 expected, int tolerance = 10) => CountInColumns(expected, 0, Width, tolerance);

    /// <summary>As <see cref="Count"/>, within columns <paramref name="fromX"/> (inclusive) to <paramref name="toX"/> (exclusive).</summary>
    public int CountInColumns(Vector3 expected, int fromX, int toX, int tolerance = 10)
    {
        var count = 0;
        for (var i = 0; i < _pixels.Length; i++)
        {
            var x = i % Width;
            var (r, g, b) = _pixels[i];
            if (x >= fromX && x < toX && Math.Abs(r - expected.X) <= tolerance && Math.Abs(g - expected.Y) <= tolerance && Math.Abs(b - expected.Z) <= tolerance)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The pixel at (x, y), counted from the top left.</summary>
    public (byte R, byte G, byte B) At(int x, int y) => _pixels[(y * Width) + x];

    /// <summary>
    /// Pixels of the same hue as <paramref name="colour"/> (within <paramref name="degrees"/>) and
    /// at least <paramref name="minSaturation"/> saturated: a coloured thing however it is lit,
    /// and not the greys and creams around it.
    /// </summary>
    public int CountHue(Vector3 colour, float degrees, float minSaturation)
    {
        var (hue, _) = HueAndSaturation(colour.X, colour.Y, colour.Z);
        var count = 0;
        foreach (var (r, g, b) in _pixels)
        {
            var (h, saturation) = HueAndSaturation(r, g, b);
            var apart = MathF.Abs(h - hue);
            if (saturation >= minSaturation && MathF.Min(apart, 360f - apart) <= degrees)
            {
                count++;
            }
        }

        return count;
    }

    private static (float Hue, float Saturation) HueAndSaturation(float r, float g, float b)
    {
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var range = max - min;
        if (max <= 0f || range <= 0f)
        {
            return (0f, 0f);
        }

        var hue = max == r ? 60f * (((g - b) / range) % 6f) : max == g ? 60f * (((b - r) / range) + 2f) : 60f * (((r - g) / range) + 4f);
        return (hue < 0f ? hue + 360f : hue, range / max);
    }

    /// <summary>The share of the picture taken by its single most common colour.</summary>
    public double MostCommonShare() =>
        _pixels.GroupBy(p => p).Max(g => g.Count()) / (double)_pixels.Length;

    /// <summary>The share of pixels that differ from the same place in <paramref name="other"/> (same size).</summary>
    public double DifferingShare(Picture other)
    {
        var differing = 0;
        for (var i = 0; i < _pixels.Length; i++)
        {
            differing += _pixels[i] == other._pixels[i] ? 0 : 1;
        }

        return differing / (double)_pixels.Length;
    }
}
