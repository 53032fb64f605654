namespace Throng.Game.Frontend.Menu;

/// <summary>The kind of device the player used last.</summary>
public enum InputKind
{
    Mouse = 0,
    Keyboard = 1,
    Gamepad = 2,
}
