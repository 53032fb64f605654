namespace Throng.Engine.UI;

/// <summary>
/// One thing to draw, in back-to-front order. <see cref="color"/> already carries the tint of the
/// control's state and the alpha of every canvas group above it; text runs keep their own colours
/// and take <see cref="groupAlpha"/> on top.
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(UiDrawKind kind, Graphic? graphic, in ScreenRect rect, Color color, float groupAlpha, int order, bool raycastTarget, Selectable? selectable)
    {
        this.kind = kind;
        this.graphic = graphic;
        this.rect = rect;
        this.color = color;
        this.groupAlpha = groupAlpha;
        this.order = order;
        RaycastTarget = raycastTarget;
        Selectable = selectable;
    }

    public UiDrawKind kind { get; }

    /// <summary>The image or text drawn; null for a dim.</summary>
    public Graphic? graphic { get; }

    public Image? image => graphic as Image;

    public Text? text => graphic as Text;

    public ScreenRect rect { get; }

    public Color color { get; }

    public float groupAlpha { get; }

    /// <summary>Position in the draw order across every canvas: higher is drawn later, on top.</summary>
    public int order { get; }

    internal bool RaycastTarget { get; }

    /// <summary>The control this graphic belongs to (itself or the nearest above it), if any.</summary>
    internal Selectable? Selectable { get; }
}
