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
    private static readonly Color _padColor = new(1f, 1f, 1f, 0.18f);
    private static readonly Color _knobColor = new(1f, 1f, 1f, 0.55f);

    private Vector2 _value;

    public string horizontalAxis { get; set; } = "Horizontal";

    public string verticalAxis { get; set; } = "Vertical";

    public float radius { get; set; } = 80f;

    /// <summary>The knob, moved to follow the value; optional.</summary>
    public RectTransform? knob { get; set; }

    public Vector2 value => _value;

    /// <summary>
    /// A square pad of <paramref name="size"/> canvas units with a knob, anchored at
    /// <paramref name="corner"/> of <paramref name="parent"/> (0..1, y down) and feeding
    /// <paramref name="stick"/>; the knob reaches the pad's edge at full push.
    /// </summary>
    public static OnScreenJoystick Create(Transform parent, string name, InputStick stick, Vector2 corner, Vector2 offset, float size)
    {
        var pad = new GameObject(name);
        pad.transform.SetParent(parent);
        var padRect = pad.AddComponent<RectTransform>();
        padRect.Anchor(corner);
        padRect.anchoredPosition = offset;
        padRect.sizeDelta = new Vector2(size, size);
        pad.AddComponent<Image>().color = _padColor;

        var knob = new GameObject(name + " knob");
        knob.transform.SetParent(pad.transform);
        var knobRect = knob.AddComponent<RectTransform>();
        knobRect.Anchor(new Vector2(0.5f, 0.5f));
        knobRect.sizeDelta = new Vector2(size * 0.4f, size * 0.4f);
        var knobImage = knob.AddComponent<Image>();
        knobImage.color = _knobColor;
        knobImage.raycastTarget = false;

        var joystick = pad.AddComponent<OnScreenJoystick>();
        joystick.Bind(stick);
        joystick.radius = size * 0.5f;
        joystick.knob = knobRect;
        return joystick;
    }

    public void Bind(InputStick stick)
    {
        horizontalAxis = stick.horizontalAxis;
        verticalAxis = stick.verticalAxis;
    }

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
