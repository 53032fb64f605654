using System.Numerics;
using Throng.Engine.Input;

namespace Throng.Engine.UI;

/// <summary>
/// A stick drawn on screen: press inside its rectangle and drag; the offset from the centre,
/// divided by <see cref="radius"/> (canvas units) and clamped to the unit circle, is the value of
/// its two named axes (y positive up). Letting go re-centres it. It registers itself as an input
/// provider while enabled, so game code reads it through <see cref="Engine.Input.Input.GetAxis"/>.
/// </summary>
public sealed class OnScreenJoystick : Selectable, IInputProvider
{
    private Vector2 _value;

    public string horizontalAxis { get; set; } = "Horizontal";

    public string verticalAxis { get; set; } = "Vertical";

    public float radius { get; set; } = 80f;

    /// <summary>The knob, moved to follow the value; optional.</summary>
    public RectTransform? knob { get; set; }

    public Vector2 value => _value;

    public bool TryGetAxis(string name, out float axis)
    {
        if (name == horizontalAxis)
        {
            axis = _value.X;
            return true;
        }

        if (name == verticalAxis)
        {
            axis = _value.Y;
            return true;
        }

        axis = 0f;
        return false;
    }

    public bool TryGetButton(string name, out bool down)
    {
        down = false;
        return false;
    }

    protected internal override void OnEnable()
    {
        navigable = false;
        Engine.Input.Input.AddProvider(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Engine.Input.Input.RemoveProvider(this);
        SetValue(Vector2.Zero);
    }

    protected internal override void OnPointerDown(Vector2 position) => Follow(position);

    protected internal override void OnDrag(Vector2 position) => Follow(position);

    protected internal override void OnPointerUp(Vector2 position) => SetValue(Vector2.Zero);

    private void Follow(Vector2 position)
    {
        var scale = GetComponent<RectTransform>()?.scale ?? 1f;
        var reach = radius * scale;
        if (reach <= 0f)
        {
            return;
        }

        var offset = (position - rect.center) / reach;
        offset.Y = -offset.Y;
        SetValue(offset.LengthSquared() > 1f ? Vector2.Normalize(offset) : offset);
    }

    private void SetValue(Vector2 value)
    {
        _value = value;
        if (knob != null)
        {
            knob.anchoredPosition = new Vector2(value.X, -value.Y) * radius;
        }
    }
}
