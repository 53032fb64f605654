using System.Numerics;

namespace Throng.Engine.Input;

/// <summary>
/// "Mouse X" and "Mouse Y" (pointer motion, y positive up, scaled by <see cref="sensitivity"/>
/// per pixel), "Mouse ScrollWheel", buttons bound by name to mouse buttons, and an aim: while its
/// button is held, a pair of axes points (unit length, y up) from <see cref="Input.aimOrigin"/>
/// toward the pointer; letting the button go drops them to zero, which is a release of the stick.
/// </summary>
public sealed class MouseProvider : IInputProvider
{
    public const string AxisX = "Mouse X";
    public const string AxisY = "Mouse Y";
    public const string AxisWheel = "Mouse ScrollWheel";

    private readonly Dictionary<string, MouseButton> _buttons = new(StringComparer.Ordinal);
    private string? _aimHorizontal;
    private string? _aimVertical;
    private MouseButton _aimButton;
    private Vector2 _aim;

    public float sensitivity { get; set; } = 0.1f;

    /// <summary>
    /// A pointer this close to the aim origin (pixels) has no direction of its own, so the aim
    /// keeps the last one rather than dropping to zero and firing as the cursor crosses the origin.
    /// </summary>
    public float aimDeadRadius { get; set; } = 6f;

    public MouseProvider BindButton(string name, MouseButton button)
    {
        _buttons[name] = button;
        return this;
    }

    public MouseProvider BindAim(string horizontal, string vertical, MouseButton button = MouseButton.Right)
    {
        _aimHorizontal = horizontal;
        _aimVertical = vertical;
        _aimButton = button;
        return this;
    }

    public bool TryGetAxis(string name, out float value)
    {
        var state = Input.State;
        switch (name)
        {
            case AxisX:
                value = state.pointerDelta.X * sensitivity;
                return true;
            case AxisY:
                value = -state.pointerDelta.Y * sensitivity;
                return true;
            case AxisWheel:
                value = state.wheel;
                return true;
        }

        if (name == _aimHorizontal)
        {
            value = Aim().X;
            return true;
        }

        if (name == _aimVertical)
        {
            value = Aim().Y;
            return true;
        }

        value = 0f;
        return false;
    }

    public bool TryGetButton(string name, out bool down)
    {
        if (_buttons.TryGetValue(name, out var button))
        {
            down = Input.State.GetMouseButton(button);
            return true;
        }

        down = false;
        return false;
    }

    private Vector2 Aim()
    {
        var state = Input.State;
        if (!state.GetMouseButton(_aimButton))
        {
            return _aim = Vector2.Zero;
        }

        var offset = state.pointerPosition - Input.aimOrigin;
        offset.Y = -offset.Y;
        if (offset.LengthSquared() >= aimDeadRadius * aimDeadRadius)
        {
            _aim = Vector2.Normalize(offset);
        }

        return _aim;
    }
}
