using System.Numerics;
using Raylib_cs;
using Throng.Engine.UI;

namespace Throng.Engine.Desktop;

/// <summary>
/// Images as flat shapes: apart from the skin pictures there are no sprite textures, so a named
/// sprite means "the panel look" and a sliced one becomes a rounded rectangle whose corner radius
/// is the slice border.
/// </summary>
internal static class UiShapes
{
    private const int CornerSegments = 8;
    private const int PieSegments = 48;

    public static void DrawImage(UI.Image image, in ScreenRect rect, Raylib_cs.Color color, float scale)
    {
        if (color.A == 0)
        {
            return;
        }

        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
        {
            DrawPie(rect, image.fillAmount, color);
            return;
        }

        var target = image.FilledRect(rect);
        if (target.width <= 0f || target.height <= 0f)
        {
            return;
        }

        var box = new Rectangle(target.x, target.y, target.width, target.height);
        var shortSide = MathF.Min(target.width, target.height);
        var radius = MathF.Min(CornerRadius(image, scale), shortSide * 0.5f);
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(box, color);
        }
        else
        {
            Raylib.DrawRectangleRounded(box, radius * 2f / shortSide, CornerSegments, color);
        }
    }

    /// <summary>A whole picture stretched over the rectangle, tinted by the image's colour.</summary>
    public static void DrawPicture(Texture2D picture, in ScreenRect rect, Raylib_cs.Color color)
    {
        if (color.A != 0)
        {
            var source = new Rectangle(0f, 0f, picture.Width, picture.Height);
            Raylib.DrawTexturePro(picture, source, new Rectangle(rect.x, rect.y, rect.width, rect.height), Vector2.Zero, 0f, color);
        }
    }

    public static void DrawDim(in ScreenRect rect, Raylib_cs.Color color)
    {
        if (color.A != 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), color);
        }
    }

    private static float CornerRadius(UI.Image image, float scale)
    {
        if (image.activeSprite == null || image.type == ImageType.Simple)
        {
            return 0f;
        }

        var border = image.border;
        return MathF.Min(MathF.Min(border.left, border.right), MathF.Min(border.top, border.bottom)) * scale;
    }

    // Clockwise from twelve o'clock; raylib's angles turn clockwise on screen because y points down.
    private static void DrawPie(in ScreenRect rect, float amount, Raylib_cs.Color color)
    {
        if (amount <= 0f)
        {
            return;
        }

        var radius = MathF.Min(rect.width, rect.height) * 0.5f;
        Raylib.DrawCircleSector(new Vector2(rect.x + (rect.width * 0.5f), rect.y + (rect.height * 0.5f)), radius, -90f, -90f + (360f * amount), PieSegments, color);
    }
}
