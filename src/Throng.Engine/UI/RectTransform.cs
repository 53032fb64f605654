using System.Numerics;

namespace Throng.Engine.UI;

/// <summary>
/// Placement of an interface element inside its parent's rectangle. Anchors are fractions of the
/// parent (0,0 top-left, 1,1 bottom-right); the pivot is a fraction of this rectangle;
/// <see cref="anchoredPosition"/> moves the pivot away from the anchor point and
/// <see cref="sizeDelta"/> is the size beyond the anchors' span, both in canvas units (pixels at
/// the reference resolution, y down). The screen rectangle is cached and recomputed only when a
/// value here, the parent's rectangle or the canvas scale changed.
/// <see cref="localRotation"/> and <see cref="localScale"/> turn and size the element about its
/// pivot when it is drawn, together with everything under it; they leave <see cref="rect"/> (the
/// layout) alone, as a spinning arrow should not push its neighbours about.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private bool _dirty = true;
    private ScreenRect _parentRect;
    private float _scale = 1f;
    private ScreenRect _rect;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Degrees, counter-clockwise on screen, about the pivot.</summary>
    public float localRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    /// <summary>
    /// Size factors about the pivot. Under a turned parent only equal factors keep right angles;
    /// unequal ones there are drawn as the nearest turned rectangle.
    /// </summary>
    public Vector2 localScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>True when this element is drawn turned or resized.</summary>
    public bool hasLocalTransform => _localRotation != 0f || _localScale != Vector2.One;

    /// <summary>Canvas units to pixels for this element, taken from the canvas above it.</summary>
    public float scale
    {
        get
        {
            _ = rect;
            return _scale;
        }
    }

    /// <summary>The rectangle on screen, in pixels.</summary>
    public ScreenRect rect
    {
        get
        {
            var (parentRect, scale) = ParentFrame();
            return Resolve(parentRect, scale);
        }
    }

    /// <summary>Counts recomputations; lets tests and tools see that a steady tree stays cached.</summary>
    internal int ComputeCount { get; private set; }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Sets anchors and pivot to one point of the parent, keeping the size.</summary>
    public void Anchor(Vector2 point)
    {
        anchorMin = point;
        anchorMax = point;
        pivot = point;
    }

    internal ScreenRect Resolve(in ScreenRect parentRect, float scale)
    {
        if (_dirty || parentRect != _parentRect || scale != _scale)
        {
            _parentRect = parentRect;
            _scale = scale;
            _rect = Compute(parentRect, scale);
            _dirty = false;
            ComputeCount++;
        }

        return _rect;
    }

    /// <summary>
    /// The local turn and resize about the pivot of <paramref name="rect"/>, in screen pixels,
    /// for points as row vectors (a point is multiplied on the left).
    /// </summary>
    internal Matrix3x2 LocalMatrix(in ScreenRect rect)
    {
        var pivotPoint = rect.position + (rect.size * _pivot);

        // Screen y points down, so a counter-clockwise turn on screen is a negative angle here.
        return Matrix3x2.CreateTranslation(-pivotPoint)
            * Matrix3x2.CreateScale(_localScale)
            * Matrix3x2.CreateRotation(-_localRotation * Mathf.Deg2Rad)
            * Matrix3x2.CreateTranslation(pivotPoint);
    }

    internal static RectTransform? ParentOf(Transform transform)
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var rect = t.gameObject.GetComponent<RectTransform>();
            if (rect != null)
            {
                return rect;
            }
        }

        return null;
    }

    private (ScreenRect Rect, float Scale) ParentFrame()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas != null)
        {
            return (canvas.screenRect, 1f);
        }

        var parent = ParentOf(transform);
        if (parent == null)
        {
            return (new ScreenRect(0f, 0f, Screen.width, Screen.height), 1f);
        }

        var parentRect = parent.rect;
        var parentCanvas = parent.gameObject.GetComponent<Canvas>();
        return (parentRect, parentCanvas != null ? parentCanvas.scaleFactor : parent._scale);
    }

    private ScreenRect Compute(in ScreenRect parent, float scale)
    {
        var anchorFrom = parent.position + (parent.size * _anchorMin);
        var anchorTo = parent.position + (parent.size * _anchorMax);
        var size = anchorTo - anchorFrom + (_sizeDelta * scale);
        var pivotPoint = anchorFrom + ((anchorTo - anchorFrom) * _pivot) + (_anchoredPosition * scale);
        var topLeft = pivotPoint - (size * _pivot);
        return new ScreenRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            _dirty = true;
        }
    }
}
