using System.Numerics;

namespace Throng.Engine.UI;

/// <summary>
/// A horizontal 0–1 slider. Pressing or dragging sets the value from the pointer's place across
/// the slider's rectangle; the arrows step it while it has focus. <see cref="fillImage"/> shows
/// the value as its fill and <see cref="handleRect"/> sits at the value along the width.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;

    public UiEvent<float> onValueChanged { get; } = new();

    public Image? fillImage { get; set; }

    public RectTransform? handleRect { get; set; }

    /// <summary>How far one arrow press moves the value.</summary>
    public float keyboardStep { get; set; } = 0.1f;

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    protected internal override void OnPointerDown(Vector2 position) => SetFromPointer(position);

    protected internal override void OnDrag(Vector2 position) => SetFromPointer(position);

    protected internal override bool OnMove(MoveDirection direction)
    {
        switch (direction)
        {
            case MoveDirection.Left:
                value = _value - keyboardStep;
                return true;
            case MoveDirection.Right:
                value = _value + keyboardStep;
                return true;
            default:
                return false;
        }
    }

    private void SetFromPointer(Vector2 position)
    {
        if (IsInteractable() && rect.width > 0f)
        {
            value = (position.X - rect.x) / rect.width;
        }
    }

    private void Set(float newValue, bool notify)
    {
        newValue = Mathf.Clamp01(newValue);
        if (newValue == _value)
        {
            return;
        }

        _value = newValue;
        if (fillImage != null)
        {
            fillImage.fillAmount = newValue;
        }

        if (handleRect != null)
        {
            handleRect.anchorMin = handleRect.anchorMin with { X = newValue };
            handleRect.anchorMax = handleRect.anchorMax with { X = newValue };
        }

        if (notify)
        {
            onValueChanged.Invoke(newValue);
        }
    }
}
