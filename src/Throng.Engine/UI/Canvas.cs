using System.Numerics;
using System.Runtime.InteropServices;

namespace Throng.Engine.UI;

/// <summary>
/// Root of an interface tree. Layouts are authored at <see cref="referenceResolution"/>
/// (1280 × 720) and scaled to the window; by default by the smaller of the two ratios, so
/// nothing anchored to the reference frame ever falls off screen, while stretched panels take up
/// the extra room of a wider or taller window. Each frame the canvas walks its tree once, in
/// draw order, and leaves a draw list for the backend and the hit-testing data for the
/// <see cref="EventSystem"/>.
/// </summary>
public sealed partial class Canvas : Behaviour
{
    private static readonly List<Canvas> _active = [];

    private readonly List<UiDrawItem> _items = [];
    private readonly List<Selectable> _selectables = [];
    private int _sortingOrder;

    static Canvas() => StaticState.RegisterReset(() => _active.Clear());

    /// <summary>Enabled canvases, lowest <see cref="sortingOrder"/> first (drawn first).</summary>
    public static ReadOnlySpan<Canvas> activeCanvases => CollectionsMarshal.AsSpan(_active);

    public Vector2 referenceResolution { get; set; } = new(1280f, 720f);

    public CanvasScaleMode scaleMode { get; set; } = CanvasScaleMode.FitReference;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight { get; set; }

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            if (_active.Remove(this))
            {
                Insert(this);
            }
        }
    }

    public ScreenRect screenRect => new(0f, 0f, Screen.width, Screen.height);

    public float scaleFactor => ScaleFor(Screen.width, Screen.height);

    /// <summary>What to draw this frame, back to front. Valid until the next rebuild.</summary>
    public ReadOnlySpan<UiDrawItem> drawItems => CollectionsMarshal.AsSpan(_items);

    /// <summary>The open modal window drawn last in this canvas, if any.</summary>
    public Window? topWindow { get; private set; }

    internal List<Selectable> Selectables => _selectables;

    /// <summary>Canvas units to pixels for a window of the given size.</summary>
    public float ScaleFor(float width, float height)
    {
        var widthRatio = width / referenceResolution.X;
        var heightRatio = height / referenceResolution.Y;
        return scaleMode switch
        {
            CanvasScaleMode.ConstantPixelSize => 1f,
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(widthRatio), MathF.Log2(heightRatio), matchWidthOrHeight)),
            _ => MathF.Min(widthRatio, heightRatio),
        };
    }

    protected internal override void Awake() => RootRect().Stretch();

    protected internal override void OnEnable() => Insert(this);

    protected internal override void LateUpdate() => Rebuild();

    protected internal override void OnDisable()
    {
        _active.Remove(this);
        _items.Clear();
        _selectables.Clear();
        topWindow = null;
    }

    private static void Insert(Canvas canvas)
    {
        var index = _active.Count;
        while (index > 0 && _active[index - 1]._sortingOrder > canvas._sortingOrder)
        {
            index--;
        }

        _active.Insert(index, canvas);
    }

    private RectTransform RootRect() => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}
