/*
 * Turns key presses into edits of the field's text, caret and selection. OnUpdateSelected tries
 * HandleShortcut first while Control is held and stops if it returns true; otherwise, unless Enter
 * ends the edit, HandleEditingKeys runs and then typed characters go to Insert. The selection lies
 * between _caret and _anchor, so equal values mean none. Text changes here pass through Insert,
 * which hands the result to Replace.
 */
using Throng.Engine.Input;

namespace Throng.Engine.UI;

public sealed partial class InputField
{
    private bool HandleShortcut(InputState input)
    {
        if (input.GetKeyDown(Key.A))
        {
            _anchor = 0;
            _caret = _text.Length;
            return true;
        }

        if (input.GetKeyDown(Key.C) || input.GetKeyDown(Key.X))
        {
            // Without a selection the clipboard stays as it was, yet the key still counts as
            // handled.
            if (hasSelection)
            {
                Engine.Input.Input.clipboard.SetText(_text[selectionStart..selectionEnd]);
                if (input.GetKeyDown(Key.X))
                {
                    Insert([]);
                }
            }

            return true;
        }

        if (input.GetKeyDown(Key.V))
        {
            Insert(Engine.Input.Input.clipboard.GetText());
            return true;
        }

        return false;
    }

    private void HandleEditingKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Backspace))
        {
            // Selects the character before the caret so that the empty Insert removes it; at
            // position 0 nothing happens.
            if (!hasSelection && _caret > 0)
            {
                _anchor = _caret - 1;
            }

            Insert([]);
        }
        else if (input.GetKeyDown(Key.Delete))
        {
            if (!hasSelection && _caret < _text.Length)
            {
                _anchor = _caret + 1;
            }

            Insert([]);
        }
        else if (input.GetKeyDown(Key.LeftArrow))
        {
            // Without Shift a selection collapses to its edge: with 2..5 selected, Left goes to 2.
            MoveCaret(hasSelection && !input.shift ? selectionStart : _caret - 1, input.shift);
        }
        else if (input.GetKeyDown(Key.RightArrow))
        {
            MoveCaret(hasSelection && !input.shift ? selectionEnd : _caret + 1, input.shift);
        }
        else if (input.GetKeyDown(Key.Home))
        {
            MoveCaret(0, input.shift);
        }
        else if (input.GetKeyDown(Key.End))
        {
            MoveCaret(_text.Length, input.shift);
        }
    }

    private void MoveCaret(int position, bool extendSelection)
    {
        _caret = Math.Clamp(position, 0, _text.Length);
        if (!extendSelection)
        {
            _anchor = _caret;
        }
    }

    /// <summary>Replaces the selection (or inserts at the caret) with what fits under the limit; line breaks and other control characters are dropped.</summary>
    private void Insert(ReadOnlySpan<char> typed)
    {
        var start = selectionStart;
        var end = selectionEnd;
        // Selected characters free their room: limit 10 and 9 characters with 3 selected leave 10
        // - (9 - 3) = 4.
        var room = _characterLimit > 0 ? _characterLimit - (_text.Length - (end - start)) : int.MaxValue;
        Span<char> buffer = typed.Length <= 256 ? stackalloc char[typed.Length] : new char[typed.Length];
        var count = 0;
        foreach (var c in typed)
        {
            if (count < room && !char.IsControl(c))
            {
                buffer[count++] = c;
            }
        }

        if (count == 0 && start == end)
        {
            return;
        }

        var next = string.Concat(_text.AsSpan(0, start), buffer[..count], _text.AsSpan(end));
        // Set before Replace, which may raise onValueChanged, so listeners see the final caret.
        _caret = start + count;
        _anchor = _caret;
        Replace(next, notify: true);
    }
}
