namespace Throng.Engine.Input;

/// <summary>
/// The keyboard, mouse and gamepad with the game's bindings of the two sticks: keys and the left
/// stick move, the right mouse button and the right stick aim. The backend that reads real
/// devices owns one set and installs it every frame, because a host start clears the providers.
/// </summary>
public sealed class DeviceProviders
{
    public KeyboardProvider Keyboard { get; } = new KeyboardProvider()
        .BindAxis(InputAxes.Horizontal, Key.A, Key.D)
        .BindAxis(InputAxes.Horizontal, Key.LeftArrow, Key.RightArrow)
        .BindAxis(InputAxes.Vertical, Key.S, Key.W)
        .BindAxis(InputAxes.Vertical, Key.DownArrow, Key.UpArrow);

    public MouseProvider Mouse { get; } = new MouseProvider()
        .BindAim(InputAxes.FireX, InputAxes.FireY, MouseButton.Right);

    public GamepadProvider Gamepad { get; } = new GamepadProvider()
        .BindStick(InputAxes.Horizontal, InputAxes.Vertical, GamepadAxis.LeftStickX, GamepadAxis.LeftStickY)
        .BindStick(InputAxes.FireX, InputAxes.FireY, GamepadAxis.RightStickX, GamepadAxis.RightStickY);

    /// <summary>Adds the three providers that are not already there; cheap enough to call every frame.</summary>
    public void Install()
    {
        Input.AddProvider(Keyboard);
        Input.AddProvider(Mouse);
        Input.AddProvider(Gamepad);
    }
}
