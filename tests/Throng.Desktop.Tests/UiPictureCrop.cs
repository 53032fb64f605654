using Raylib_cs;

namespace Throng.Desktop.Tests;

/// <summary>Part of a saved PNG, so a test judges only the pixels of the control it is about.</summary>
public static class UiPictureCrop
{
    public static Picture Load(string path, Rectangle area)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Raylib.ImageCrop(ref image, area);
            return Picture.FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
