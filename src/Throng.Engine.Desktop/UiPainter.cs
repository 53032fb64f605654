using Raylib_cs;
using Throng.Engine.UI;

namespace Throng.Engine.Desktop;

/// <summary>
/// Draws every active canvas's draw list over the finished 3D picture, back to front: panels,
/// fills, dims and text in the font the layout was measured with, plus the focused field's
/// caret and selection.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    private readonly UiFont _font = new();
    private readonly UiTextDrawer _text;
    private readonly UiCaretDrawer _caret;
    private readonly SkinPictures? _pictures;

    /// <summary>Images whose sprite names one of <paramref name="pictures"/> show that picture; the rest are flat shapes.</summary>
    public UiPainter(SkinPictures? pictures = null)
    {
        _pictures = pictures;
        _text = new UiTextDrawer(_font);
        _caret = new UiCaretDrawer(_font.Metrics);
    }

    public RaylibFontMetrics Metrics => _font.Metrics;

    /// <summary>
    /// Lays text out against the real font from this frame on. Every host starts by resetting
    /// process-wide settings, so this is checked each frame rather than set once.
    /// </summary>
    public void BeginFrame()
    {
        if (FontMetrics.current != _font.Metrics)
        {
            FontMetrics.current = _font.Metrics;
        }
    }

    public void Draw()
    {
        var field = EventSystem.current?.currentSelected as InputField;
        foreach (var canvas in Canvas.activeCanvases)
        {
            var scale = canvas.scaleFactor;
            foreach (ref readonly var item in canvas.drawItems)
            {
                DrawItem(item, scale, field);
            }
        }
    }

    public void Dispose() => _font.Dispose();

    private void DrawItem(in UiDrawItem item, float scale, InputField? field)
    {
        if (!item.transformed)
        {
            DrawShape(item, scale, field);
            return;
        }

        // Shapes and glyphs go through the batch's current matrix, so a turned element is drawn
        // by the same code as a straight one. The affine is taken apart as move, turn, stretch;
        // that is exact unless unequal stretches sit under a turn, which the layout never asks for.
        var m = item.transform;
        var stretchX = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
        if (stretchX <= 0f)
        {
            return;
        }

        var stretchY = ((m.M11 * m.M22) - (m.M12 * m.M21)) / stretchX;
        Rlgl.PushMatrix();
        Rlgl.Translatef(m.M31, m.M32, 0f);
        Rlgl.Rotatef(MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg, 0f, 0f, 1f);
        Rlgl.Scalef(stretchX, stretchY, 1f);
        DrawShape(item, scale, field);
        Rlgl.PopMatrix();
    }

    private void DrawShape(in UiDrawItem item, float scale, InputField? field)
    {
        switch (item.kind)
        {
            case UiDrawKind.Dim:
                UiShapes.DrawDim(item.rect, UiColors.ToRaylib(item.color));
                break;
            case UiDrawKind.Image when item.image is { } image:
                if (image.activeSprite is { } sprite && _pictures != null && _pictures.TryGet(sprite, out var picture))
                {
                    UiShapes.DrawPicture(picture, item.rect, UiColors.ToRaylib(item.color));
                }
                else
                {
                    UiShapes.DrawImage(image, item.rect, UiColors.ToRaylib(item.color), scale);
                }

                if (field != null && field.targetGraphic == image)
                {
                    _caret.DrawSelection(field, item.groupAlpha);
                }

                break;
            case UiDrawKind.Text when item.text is { } text:
                _text.Draw(text, item.groupAlpha);
                if (field != null && field.textComponent == text)
                {
                    _caret.DrawCaret(field, item.groupAlpha);
                }

                break;
        }
    }
}
