using System.Numerics;

namespace Throng.Engine.UI;

/// <summary>
/// One thing to draw, in back-to-front order. <see cref="color"/> already carries the tint of the
/// control's state and the alpha of every canvas group above it; text runs keep their own colours
/// and take <see cref="groupAlpha"/> on top. <see cref="rect"/> is the laid-out rectangle; an
/// element turned or resized (itself or above it) is drawn through <see cref="transform"/>.
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(UiDrawKind kind, Graphic? graphic, in ScreenRect rect, Color color, float groupAlpha, int order, bool raycastTarget, Selectable? selectable)
        : this(kind, graphic, rect, color, groupAlpha, order, raycastTarget, selectable, Matrix3x2.Identity, transformed: false)
    {
    }

    internal UiDrawItem(UiDrawKind kind, Graphic? graphic, in ScreenRect rect, Color color, float groupAlpha, int order, bool raycastTarget, Selectable? selectable, in Matrix3x2 transform, bool transformed)
    {
        this.transform = transform;
        this.transformed = transformed;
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

    /// <summary>Screen pixels of the laid-out rectangle to screen pixels drawn, for row-vector points.</summary>
    public Matrix3x2 transform { get; }

    /// <summary>False when <see cref="transform"/> is the identity, so a backend can skip it.</summary>
    public bool transformed { get; }

    /// <summary>Whether the drawn element covers <paramref name="point"/>, turned or not.</summary>
    public bool Contains(Vector2 point)
    {
        if (!transformed)
        {
            return rect.Contains(point);
        }

        // A rectangle scaled to nothing covers no point.
        return Matrix3x2.Invert(transform, out var inverse) && rect.Contains(Vector2.Transform(point, inverse));
    }

    public Color color { get; }

    public float groupAlpha { get; }

    /// <summary>Position in the draw order across every canvas: higher is drawn later, on top.</summary>
    public int order { get; }

    internal bool RaycastTarget { get; }

    /// <summary>The control this graphic belongs to (itself or the nearest above it), if any.</summary>
    internal Selectable? Selectable { get; }
}
