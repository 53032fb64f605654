namespace Throng.Engine.Input;

/// <summary>
/// "Mouse X" and "Mouse Y" (pointer motion, y positive up, scaled by <see cref="sensitivity"/>
/// per pixel), "Mouse ScrollWheel", and buttons bound by name to mouse buttons.
/// </summary>
public sealed class MouseProvider : IInputProvider
{
    public const string AxisX = "Mouse X";
    public const string AxisY = "Mouse Y";
    public const string AxisWheel = "Mouse ScrollWheel";

    private readonly Dictionary<string, MouseButton> _buttons = new(StringComparer.Ordinal);

    public float sensitivity { get; set; } = 0.1f;

    public MouseProvider BindButton(string name, MouseButton button)
    {
        _buttons[name] = button;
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
            default:
                value = 0f;
                return false;
        }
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
}
