namespace Throng.Engine.UI;

/// <summary>A coloured rectangle, optionally showing a named sprite, sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Name of the sprite the backend draws; null draws a plain rectangle in <see cref="Graphic.color"/>.</summary>
    public string? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin { get; set; }

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    public SliceBorder border { get; set; }

    /// <summary>The sprite to draw now: the control state's swap if there is one, else <see cref="sprite"/>.</summary>
    public string? activeSprite => StateSprite ?? sprite;

    internal string? StateSprite { get; set; }

    internal override UiDrawKind DrawKind => UiDrawKind.Image;

    /// <summary>The part of <paramref name="rect"/> a horizontal or vertical fill covers; the whole rectangle otherwise.</summary>
    public ScreenRect FilledRect(in ScreenRect rect)
    {
        if (type != ImageType.Filled)
        {
            return rect;
        }

        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                var width = rect.width * _fillAmount;
                return fillOrigin == 0 ? rect with { width = width } : rect with { x = rect.xMax - width, width = width };
            case FillMethod.Vertical:
                var height = rect.height * _fillAmount;
                return fillOrigin == 0 ? rect with { y = rect.yMax - height, height = height } : rect with { height = height };
            default:
                return rect;
        }
    }

    /// <summary>
    /// The nine target rectangles of a sliced image, row by row from the top-left; insets shrink
    /// evenly when the rectangle is smaller than the border, so corners never overlap.
    /// </summary>
    public void GetSlices(in ScreenRect rect, float scale, Span<ScreenRect> slices)
    {
        if (slices.Length < 9)
        {
            throw new ArgumentException("Nine slices are needed.", nameof(slices));
        }

        var left = border.left * scale;
        var right = border.right * scale;
        var top = border.top * scale;
        var bottom = border.bottom * scale;
        var fitX = left + right > rect.width && left + right > 0f ? rect.width / (left + right) : 1f;
        var fitY = top + bottom > rect.height && top + bottom > 0f ? rect.height / (top + bottom) : 1f;
        left *= fitX;
        right *= fitX;
        top *= fitY;
        bottom *= fitY;

        Span<float> xs = [rect.x, rect.x + left, rect.xMax - right, rect.xMax];
        Span<float> ys = [rect.y, rect.y + top, rect.yMax - bottom, rect.yMax];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                slices[(row * 3) + column] = new ScreenRect(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
            }
        }
    }
}
