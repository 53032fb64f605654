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
