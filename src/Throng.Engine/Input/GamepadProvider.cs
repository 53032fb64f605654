using System.Numerics;

namespace Throng.Engine.Input;

/// <summary>Named axes and buttons from the first gamepad, with a dead zone on the sticks.</summary>
public sealed class GamepadProvider : IInputProvider
{
    private readonly Dictionary<string, (GamepadAxis Axis, bool Invert)> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GamepadButton> _buttons = new(StringComparer.Ordinal);
    private readonly List<StickBinding> _sticks = [];

    /// <summary>Stick values closer to centre than this read as zero; worn sticks drift.</summary>
    public float deadZone { get; set; } = 0.15f;

    public GamepadProvider BindAxis(string name, GamepadAxis axis, bool invert = false)
    {
        _axes[name] = (axis, invert);
        return this;
    }

    /// <summary>
    /// Binds a physical stick to a pair of axes. The dead zone is round, not per axis, so a
    /// gentle diagonal is not squared off; past it the value ramps from zero again, so the
    /// smallest push that counts is a small value rather than a jump to the dead zone's edge.
    /// </summary>
    public GamepadProvider BindStick(string horizontal, string vertical, GamepadAxis x, GamepadAxis y)
    {
        _sticks.Add(new StickBinding(horizontal, vertical, x, y));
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
        if (_axes.TryGetValue(name, out var binding))
        {
            var state = Input.State;
            if (state.gamepadConnected)
            {
                var raw = state.GetGamepadAxis(binding.Axis);
                value = MathF.Abs(raw) < deadZone ? 0f : (binding.Invert ? -raw : raw);
            }

            return true;
        }

        for (var i = 0; i < _sticks.Count; i++)
        {
            var stick = _sticks[i];
            if (name == stick.Horizontal || name == stick.Vertical)
            {
                var read = ReadStick(stick);
                value = name == stick.Horizontal ? read.X : read.Y;
                return true;
            }
        }

        return false;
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

    private Vector2 ReadStick(in StickBinding stick)
    {
        var state = Input.State;
        if (!state.gamepadConnected)
        {
            return Vector2.Zero;
        }

        var raw = new Vector2(state.GetGamepadAxis(stick.X), state.GetGamepadAxis(stick.Y));
        var length = raw.Length();
        if (length <= deadZone || deadZone >= 1f)
        {
            return Vector2.Zero;
        }

        var ramped = (MathF.Min(length, 1f) - deadZone) / (1f - deadZone);
        return raw * (ramped / length);
    }

    private readonly record struct StickBinding(string Horizontal, string Vertical, GamepadAxis X, GamepadAxis Y);
}
