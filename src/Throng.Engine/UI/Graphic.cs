namespace Throng.Engine.UI;

/// <summary>Something a canvas draws: an image or a text. Needs a <see cref="RectTransform"/> on its object.</summary>
public abstract class Graphic : Behaviour
{
    private Color _tint = Color.white;

    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer can hit this graphic; decorations switch it off to let clicks reach what is below.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"\"{gameObject.name}\" has a {GetType().Name} but no RectTransform.");

    /// <summary>The colour a control's state lays over <see cref="color"/> (hover, pressed, disabled).</summary>
    internal Color Tint
    {
        get => _tint;
        set => _tint = value;
    }

    internal abstract UiDrawKind DrawKind { get; }

    internal Color TintedColor => new(color.r * _tint.r, color.g * _tint.g, color.b * _tint.b, color.a * _tint.a);

    /// <summary>Brings derived data (text lines) up to date with the rectangle; called during the canvas walk.</summary>
    internal virtual void Prepare(in ScreenRect rect, float scale)
    {
    }
}
