/*
 * Follows the left button and pointer through hover, press, drag and release, in that order, so a
 * press and release arriving in one frame still make a click. Raycast supplies the control under
 * the pointer, and _hovered and _pressed carry the state between frames.
 */
using Throng.Engine.Input;

namespace Throng.Engine.UI;

public sealed partial class EventSystem
{
    private void ProcessPointer()
    {
        var input = Engine.Input.Input.State;
        var point = input.pointerPosition;
        var hit = Raycast(point, out var hitUi);
        isPointerOverUi = hitUi;

        if (hit != _hovered)
        {
            var left = _hovered;
            _hovered = hit;
            if (left != null)
            {
                left.isPointerInside = false;
                left.OnPointerExit();
                left.ApplyState();
            }

            if (hit != null)
            {
                hit.isPointerInside = true;
                hit.OnPointerEnter();
                hit.ApplyState();
            }
        }

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            PressAt(hit, point);
        }

        // The drag goes to the pressed control even after the pointer has left it, starting in the
        // frame of the press.
        if (_pressed != null && input.GetMouseButton(MouseButton.Left))
        {
            _pressed.OnDrag(point);
        }

        if (input.GetMouseButtonUp(MouseButton.Left) && _pressed != null)
        {
            var released = _pressed;
            // Cleared before the callbacks, so they run with no press pending.
            _pressed = null;
            released.isPointerDown = false;
            released.OnPointerUp(point);
            // Releasing elsewhere cancels the click, as does a control that stopped being
            // interactable meanwhile.
            if (released == hit && released.IsInteractable())
            {
                released.OnPointerClick();
            }

            released.ApplyState();
        }
    }

    private void PressAt(Selectable? hit, System.Numerics.Vector2 point)
    {
        // Pressing anywhere else takes focus away, which is how a text field hears it is done.
        SetSelected(hit);
        _pressed = hit;
        if (hit == null)
        {
            return;
        }

        hit.isPointerDown = true;
        hit.OnPointerDown(point);
        hit.ApplyState();
    }
}
