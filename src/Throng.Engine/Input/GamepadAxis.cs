namespace Throng.Engine.Input;

/// <summary>Axes of the first gamepad; stick y is positive up, triggers run 0 to 1.</summary>
public enum GamepadAxis
{
    LeftStickX = 0,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
