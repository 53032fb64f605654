using System.Numerics;
using Throng.Engine.Input;

namespace Throng.Engine.UI;

public sealed partial class EventSystem
{
    private void ProcessKeyboard()
    {
        var input = Engine.Input.Input.State;
        var scope = topWindow;
        if (_selected != null && (!_selected.IsInteractable() || (scope != null && _selected.Scope != scope)))
        {
            SetSelected(null);
        }

        if (scope != null && scope.closeOnCancel && (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East)))
        {
            scope.Close();
            return;
        }

        if (input.GetKeyDown(Key.Tab))
        {
            SelectNext(input.shift ? -1 : 1);
            return;
        }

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

        if (_selected == null)
        {
            SelectNext(1);
        }
        else if (!_selected.OnMove(direction))
        {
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

    private static Vector2 ToVector(MoveDirection direction) => direction switch
    {
        MoveDirection.Left => new Vector2(-1f, 0f),
        MoveDirection.Right => new Vector2(1f, 0f),
        MoveDirection.Up => new Vector2(0f, -1f),
        _ => new Vector2(0f, 1f),
    };

    /// <summary>Tab order is draw order: canvases by sorting order, then the tree.</summary>
    private void SelectNext(int step)
    {
        var scope = topWindow;
        Selectable? first = null, last = null, before = null, after = null;
        var passedSelected = false;
        var canvases = Canvas.activeCanvases;
        for (var c = 0; c < canvases.Length; c++)
        {
            var list = canvases[c].Selectables;
            for (var i = 0; i < list.Count; i++)
            {
                var candidate = list[i];
                if (candidate == _selected)
                {
                    passedSelected = true;
                    continue;
                }

                if (!IsCandidate(candidate, scope))
                {
                    continue;
                }

                first ??= candidate;
                last = candidate;
                if (!passedSelected)
                {
                    before = candidate;
                }
                else
                {
                    after ??= candidate;
                }
            }
        }

        var next = step > 0 ? after ?? first : before ?? last;
        if (next != null)
        {
            SetSelected(next);
        }
    }

    /// <summary>The nearest candidate roughly in the direction, favouring ones straight ahead over ones off to the side.</summary>
    private Selectable? FindInDirection(Selectable from, MoveDirection direction)
    {
        var scope = topWindow;
        var axis = ToVector(direction);
        var origin = from.rect.center;
        Selectable? best = null;
        var bestScore = 0f;
        var canvases = Canvas.activeCanvases;
        for (var c = 0; c < canvases.Length; c++)
        {
            var list = canvases[c].Selectables;
            for (var i = 0; i < list.Count; i++)
            {
                var candidate = list[i];
                if (candidate == from || !IsCandidate(candidate, scope))
                {
                    continue;
                }

                var offset = candidate.rect.center - origin;
                var along = Vector2.Dot(offset, axis);
                if (along <= 0f)
                {
                    continue;
                }

                var score = along / offset.LengthSquared();
                if (score > bestScore)
                {
                    bestScore = score;
                    best = candidate;
                }
            }
        }

        return best;
    }

    private static bool IsCandidate(Selectable candidate, Window? scope) =>
        candidate.navigable && candidate.IsInteractable() && (scope == null || candidate.Scope == scope);
}
