using System.Numerics;

namespace Throng.Engine.UI;

/// <summary>
/// Routes input to the interface once per frame: the pointer goes to the top-most control under
/// it (the last one drawn), keyboard and gamepad go to the selected control. While a modal
/// window is open only the controls inside it can be reached. One per scene; the newest enabled
/// one is <see cref="current"/>.
/// </summary>
public sealed partial class EventSystem : Behaviour
{
    private static EventSystem? _current;

    private Selectable? _hovered;
    private Selectable? _pressed;
    private Selectable? _selected;

    static EventSystem() => StaticState.RegisterReset(() => _current = null);

    public static EventSystem? current => _current;

    public Selectable? currentSelected => _selected;

    public Selectable? hovered => _hovered;

    /// <summary>True when the pointer is over anything of the interface that takes hits; game code skips world clicks then.</summary>
    public bool isPointerOverUi { get; private set; }

    /// <summary>The open modal window on top of everything, if any.</summary>
    public Window? topWindow
    {
        get
        {
            var canvases = Canvas.activeCanvases;
            for (var i = canvases.Length - 1; i >= 0; i--)
            {
                if (canvases[i].topWindow != null)
                {
                    return canvases[i].topWindow;
                }
            }

            return null;
        }
    }

    /// <summary>Moves keyboard focus; the control losing it is told first.</summary>
    public void SetSelected(Selectable? selectable)
    {
        if (selectable == _selected)
        {
            return;
        }

        var previous = _selected;
        _selected = null;
        if (previous != null)
        {
            previous.isSelected = false;
            previous.OnDeselect();
            previous.ApplyState();
        }

        if (selectable != null && selectable.IsInteractable())
        {
            _selected = selectable;
            selectable.isSelected = true;
            selectable.OnSelect();
            selectable.ApplyState();
        }
    }

    /// <summary>Lays out every canvas and hands this frame's input to the controls.</summary>
    public void Process()
    {
        var canvases = Canvas.activeCanvases;
        for (var i = 0; i < canvases.Length; i++)
        {
            canvases[i].Rebuild();
        }

        ProcessPointer();
        ProcessKeyboard();
    }

    /// <summary>The control that would take a click at <paramref name="point"/>: null over nothing or over a non-interactable control.</summary>
    public Selectable? Raycast(Vector2 point, out bool hitUi)
    {
        var canvases = Canvas.activeCanvases;
        for (var c = canvases.Length - 1; c >= 0; c--)
        {
            var items = canvases[c].drawItems;
            for (var i = items.Length - 1; i >= 0; i--)
            {
                ref readonly var item = ref items[i];
                if (item.RaycastTarget && item.Contains(point))
                {
                    hitUi = true;
                    var selectable = item.Selectable;
                    return selectable != null && selectable.IsInteractable() ? selectable : null;
                }
            }
        }

        hitUi = false;
        return null;
    }

    protected internal override void OnEnable() => _current = this;

    protected internal override void Update() => Process();

    protected internal override void OnDisable()
    {
        SetSelected(null);
        if (_current == this)
        {
            _current = null;
        }
    }

    /// <summary>A control going away must not keep focus, hover or a press.</summary>
    internal void Forget(Selectable selectable)
    {
        if (_selected == selectable)
        {
            SetSelected(null);
        }

        if (_hovered == selectable)
        {
            _hovered = null;
        }

        if (_pressed == selectable)
        {
            _pressed = null;
        }
    }
}
