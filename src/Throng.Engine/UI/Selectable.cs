using System.Numerics;
using Throng.Engine.Input;

namespace Throng.Engine.UI;

/// <summary>
/// A control the pointer and the keyboard can reach. Its look follows its state: the tint of
/// <see cref="colors"/> (and a sprite of <see cref="spriteState"/>) lands on
/// <see cref="targetGraphic"/>. The event system calls the handlers below; controls override
/// the ones they need.
/// </summary>
public abstract class Selectable : Behaviour
{
    private const SelectionState NotApplied = (SelectionState)(-1);

    private bool _groupInteractable = true;
    private ScreenRect _rect;
    private SelectionState _appliedState = NotApplied;
    private Graphic? _targetGraphic;
    private ColorBlock _colors = ColorBlock.defaultBlock;
    private SpriteState _spriteState;

    public bool interactable { get; set; } = true;

    /// <summary>The graphic whose tint shows the state; defaults to a graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            _appliedState = NotApplied;
        }
    }

    public ColorBlock colors
    {
        get => _colors;
        set
        {
            _colors = value;
            _appliedState = NotApplied;
        }
    }

    public SpriteState spriteState
    {
        get => _spriteState;
        set
        {
            _spriteState = value;
            _appliedState = NotApplied;
        }
    }

    /// <summary>Whether Tab and the arrows stop here.</summary>
    public bool navigable { get; set; } = true;

    public bool isPointerInside { get; internal set; }

    public bool isPointerDown { get; internal set; }

    public bool isSelected { get; internal set; }

    public SelectionState currentState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : isPointerInside ? SelectionState.Highlighted
        : isSelected ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>The control's rectangle on screen as of the last canvas walk.</summary>
    public ScreenRect rect => _rect;

    /// <summary>The open modal window this control sits in, if any.</summary>
    internal Window? Scope { get; private set; }

    /// <summary>True while the control would take input: its own flag, every group above it, and being enabled.</summary>
    public bool IsInteractable() => interactable && _groupInteractable && isActiveAndEnabled;

    /// <summary>Gives this control keyboard focus.</summary>
    public void Select() => EventSystem.current?.SetSelected(this);

    /// <summary>True while the control wants raw keys (a text field being edited), so arrows and Enter are not navigation.</summary>
    protected internal virtual bool capturesKeyboard => false;

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        EventSystem.current?.Forget(this);
        isPointerInside = false;
        isPointerDown = false;
        ApplyState();
    }

    protected internal virtual void OnPointerEnter()
    {
    }

    protected internal virtual void OnPointerExit()
    {
    }

    protected internal virtual void OnPointerDown(Vector2 position)
    {
    }

    protected internal virtual void OnPointerUp(Vector2 position)
    {
    }

    protected internal virtual void OnPointerClick()
    {
    }

    protected internal virtual void OnDrag(Vector2 position)
    {
    }

    /// <summary>Enter or the gamepad's confirm button while selected.</summary>
    protected internal virtual void OnSubmit()
    {
    }

    protected internal virtual void OnSelect()
    {
    }

    protected internal virtual void OnDeselect()
    {
    }

    /// <summary>An arrow while selected; return true when the control used it (a slider stepping).</summary>
    protected internal virtual bool OnMove(MoveDirection direction) => false;

    /// <summary>Every frame while selected and <see cref="capturesKeyboard"/> is true.</summary>
    protected internal virtual void OnUpdateSelected(InputState input)
    {
    }

    internal void Visited(in ScreenRect rect, bool groupInteractable, Window? scope)
    {
        _rect = rect;
        _groupInteractable = groupInteractable;
        Scope = scope;
        ApplyState();
    }

    internal void ApplyState()
    {
        var state = currentState;
        if (state == _appliedState || _targetGraphic == null)
        {
            return;
        }

        _appliedState = state;
        _targetGraphic.Tint = _colors.For(state);
        if (_targetGraphic is Image image)
        {
            image.StateSprite = _spriteState.For(state);
        }
    }
}
