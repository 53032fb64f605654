/*
 * Holds an on/off state that clicks, submits and code all change through Set, which updates the
 * graphic, then the group, then the listeners. A group, if present, has its other toggles turned
 * off whenever this one turns on.
 */
namespace Throng.Engine.UI;

/// <summary>An on/off switch. <see cref="graphic"/> (a check mark) is shown while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UiEvent<bool> onValueChanged { get; } = new();

    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            if (_graphic != null)
            {
                _graphic.enabled = _isOn;
            }
        }
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            // A toggle that joins while on displaces the one already on.
            if (_isOn && _group != null)
            {
                _group.TurnOthersOff(this);
            }
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnPointerClick() => Flip();

    protected internal override void OnSubmit() => Flip();

    private void Flip()
    {
        // Binds user input only; code setting isOn can still turn off the group's last toggle.
        if (!IsInteractable() || (_isOn && _group != null && !_group.allowSwitchOff))
        {
            return;
        }

        isOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        if (_graphic != null)
        {
            _graphic.enabled = value;
        }

        if (value)
        {
            // The others go off through isOn, so their listeners are told even when this change is
            // silent, and before this toggle's own.
            _group?.TurnOthersOff(this);
        }

        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }
}
