namespace Throng.Engine.Input;

/// <summary>Named axes and buttons from the first gamepad, with a dead zone on the sticks.</summary>
public sealed class GamepadProvider : IInputProvider
{
    private readonly Dictionary<string, (GamepadAxis Axis, bool Invert)> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GamepadButton> _buttons = new(StringComparer.Ordinal);

    /// <summary>Stick values closer to centre than this read as zero; worn sticks drift.</summary>
    public float deadZone { get; set; } = 0.15f;

    public GamepadProvider BindAxis(string name, GamepadAxis axis, bool invert = false)
    {
        _axes[name] = (axis, invert);
        return this;
    }

    public GamepadProvider BindButton(string name, GamepadButton button)
    {
        _buttons[name] = button;
        return this;
    }

    public bool TryGetAxis(string name, out float value)
    {
        value = 0f;
        if (!_axes.TryGetValue(name, out var binding))
        {
            return false;
        }

        var state = Input.State;
        if (state.gamepadConnected)
        {
            var raw = state.GetGamepadAxis(binding.Axis);
            value = MathF.Abs(raw) < deadZone ? 0f : (binding.Invert ? -raw : raw);
        }

        return true;
    }

    public bool TryGetButton(string name, out bool down)
    {
        down = false;
        if (!_buttons.TryGetValue(name, out var button))
        {
            return false;
        }

        down = Input.State.gamepadConnected && Input.State.GetGamepadButton(button);
        return true;
    }
}
