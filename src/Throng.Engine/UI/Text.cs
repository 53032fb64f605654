using System.Runtime.InteropServices;

namespace Throng.Engine.UI;

/// <summary>
/// A label. Its text is split into coloured spans (rich-text colour tags) and laid out into runs
/// against <see cref="FontMetrics.current"/>: wrapped at spaces to the rectangle's width, each
/// line aligned, the block aligned vertically. The layout is redone only when the text, a
/// setting, the rectangle or the metrics change. The characters live in a buffer of the label's
/// own, so a number or a builder can be written in with <see cref="SetText(ReadOnlySpan{char})"/>
/// without making a string each time it changes.
/// </summary>
public sealed partial class Text : Graphic
{
    private readonly List<TextSpan> _spans = [];
    private readonly List<TextRun> _runs = [];
    private char[] _chars = [];
    private int _length;
    private string? _text = string.Empty;
    private float _fontSize = 24f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private bool _richText = true;
    private bool _dirty = true;

    /// <summary>The text as a string; made from the buffer on first read after <see cref="SetText(ReadOnlySpan{char})"/>.</summary>
    public string text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= string.Empty;
            if (SetText(value.AsSpan()))
            {
                _text = value;
            }
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> chars => _chars.AsSpan(0, _length);

    /// <summary>Shows <paramref name="value"/>; false, and nothing redone, when it is what the label shows already.</summary>
    public bool SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(chars))
        {
            return false;
        }

        if (_chars.Length < value.Length)
        {
            _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
        }

        value.CopyTo(_chars);
        _length = value.Length;
        _text = null;
        _dirty = true;
        return true;
    }

    /// <summary>Shows what <paramref name="builder"/> holds, through a reused buffer.</summary>
    public bool SetText(System.Text.StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);

        // PERF: compared and copied a piece of the builder at a time, with no scratch copy: the score
        // board's six coloured lines run past what fits on the stack, and a scratch array per
        // refresh was then the steady match frame's only garbage.
        var length = builder.Length;
        if (length == _length && Holds(builder))
        {
            return false;
        }

        if (_chars.Length < length)
        {
            _chars = new char[Math.Max(length, _chars.Length * 2)];
        }

        builder.CopyTo(0, _chars, 0, length);
        _length = length;
        _text = null;
        _dirty = true;
        return true;
    }

    private bool Holds(System.Text.StringBuilder builder)
    {
        var at = 0;
        foreach (var piece in builder.GetChunks())
        {
            if (!piece.Span.SequenceEqual(_chars.AsSpan(at, piece.Length)))
            {
                return false;
            }

            at += piece.Length;
        }

        return true;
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
