namespace Throng.Engine.UI;

/// <summary>A navigation step from the arrow keys or the gamepad's pad.</summary>
public enum MoveDirection
{
    None = 0,
    Left,
    Up,
    Right,
    Down,
}
