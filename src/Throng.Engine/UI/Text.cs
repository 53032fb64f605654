using System.Runtime.InteropServices;

namespace Throng.Engine.UI;

/// <summary>
/// A label. Its text is split into coloured spans (rich-text colour tags) and laid out into runs
/// against <see cref="FontMetrics.current"/>: wrapped at spaces to the rectangle's width, each
/// line aligned, the block aligned vertically. The layout is redone only when the text, a
/// setting, the rectangle or the metrics change.
/// </summary>
public sealed partial class Text : Graphic
{
    private readonly List<TextSpan> _spans = [];
    private readonly List<TextRun> _runs = [];
    private string _text = string.Empty;
    private float _fontSize = 24f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private bool _richText = true;
    private bool _dirty = true;

    public string text
    {
        get => _text;
        set => Set(ref _text, value ?? string.Empty);
    }

    /// <summary>Size in canvas units; the canvas scale makes it pixels.</summary>
    public float fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Wrap at spaces to the rectangle's width; off keeps each line whole.</summary>
    public bool wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    public bool richText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>The laid-out pieces, as of the last canvas walk or <see cref="Layout"/>.</summary>
    public ReadOnlySpan<TextRun> runs => CollectionsMarshal.AsSpan(_runs);

    public int lineCount { get; private set; }

    /// <summary>Height of the laid-out block in pixels.</summary>
    public float textHeight { get; private set; }

    /// <summary>The font size in pixels the runs were laid out at.</summary>
    public float pixelFontSize { get; private set; }

    internal override UiDrawKind DrawKind => UiDrawKind.Text;

    /// <summary>Lays out now against the element's current rectangle, outside the canvas walk.</summary>
    public void Layout()
    {
        var rectTransform = this.rectTransform;
        Prepare(rectTransform.rect, rectTransform.scale);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }
}
