namespace Throng.Engine.Input;

/// <summary>Buttons of the first gamepad, named by position so any vendor's layout maps onto them.</summary>
public enum GamepadButton
{
    South = 0,
    East,
    West,
    North,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    LeftStick,
    RightStick,
}
