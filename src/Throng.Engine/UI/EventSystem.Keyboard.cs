/*
 * Turns this frame's keys and gamepad buttons into at most one action, tried in a fixed order:
 * cancel the top window, Tab, typing into a capturing control, submit, then directional moves.
 * Each step that acts returns, so one press is not handled twice. ProcessKeyboard runs after the
 * pointer pass and therefore sees the focus a click has just set.
 */
using System.Numerics;
using Throng.Engine.Input;

namespace Throng.Engine.UI;

public sealed partial class EventSystem
{
    private void ProcessKeyboard()
    {
        var input = Engine.Input.Input.State;
        var scope = topWindow;
        // Focus is dropped first if its control became non-interactable or lies outside the window
        // now on top, so no key below reaches it.
        if (_selected != null && (!_selected.IsInteractable() || (scope != null && _selected.Scope != scope)))
        {
            SetSelected(null);
        }

        if (scope != null && scope.closeOnCancel && (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East)))
        {
            scope.Close();
            return;
        }

        // Tested before the capturing control, so Tab can still leave it.
        if (input.GetKeyDown(Key.Tab))
        {
            SelectNext(input.shift ? -1 : 1);
            return;
        }

        // A capturing control takes the remaining input itself, so Enter and the arrows neither
        // submit nor move focus.
        if (_selected != null && _selected.capturesKeyboard)
        {
            _selected.OnUpdateSelected(input);
            return;
        }

        if (_selected != null && (input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.South)))
        {
            _selected.OnSubmit();
            return;
        }

        var direction = ReadDirection(input);
        if (direction == MoveDirection.None)
        {
            return;
        }

        // Without focus, any direction lands on the first candidate in Tab order.
        if (_selected == null)
        {
            SelectNext(1);
        }
        else if (!_selected.OnMove(direction))
        {
            // OnMove returned false, so focus moves on; with no neighbour, the fallback reselects
            // the same control, which SetSelected ignores.
            SetSelected(FindInDirection(_selected, direction) ?? _selected);
        }
    }

    private static MoveDirection ReadDirection(InputState input)
    {
        if (input.GetKeyDown(Key.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft))
        {
            return MoveDirection.Left;
        }

        if (input.GetKeyDown(Key.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight))
        {
            return MoveDirection.Right;
        }

        if (input.GetKeyDown(Key.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp))
        {
            return MoveDirection.Up;
        }

        return input.GetKeyDown(Key.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown) ? MoveDirection.Down : MoveDirection.None;
    }

    /// <summary>
    /// Screen y grows downwards, so up is negative.
    /// </summary>
    private static Vector2 ToVector(MoveDirection direction) => direction switch
    {
        MoveDirection.Left => new Vector2(-1f, 0f),
        MoveDirection.Right => new Vector2(1f, 0f),
        MoveDirection.Up => new Vector2(0f, -1f),
        _ => new Vector2(0f, 1f),
    };
}
