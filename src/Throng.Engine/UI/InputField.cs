using System.Numerics;
using Throng.Engine.Input;

namespace Throng.Engine.UI;

/// <summary>
/// A one-line text box. It edits while it has focus: typing, Backspace and Delete, the arrows
/// with Shift to select, Home and End, and Ctrl+A, C, X and V through the clipboard. Enter or
/// focus moving elsewhere ends the edit and raises <see cref="onEndEdit"/> with the text.
/// </summary>
public sealed partial class InputField : Selectable
{
    private string _text = string.Empty;
    private int _caret;
    private int _anchor;
    private Text? _textComponent;
    private Graphic? _placeholder;
    private int _characterLimit;

    public UiEvent<string> onValueChanged { get; } = new();

    public UiEvent<string> onEndEdit { get; } = new();

    /// <summary>Raised by Enter, just before <see cref="onEndEdit"/>.</summary>
    public UiEvent<string> onSubmit { get; } = new();

    /// <summary>The label that shows the text; markup in typed text is shown as typed.</summary>
    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            RefreshView();
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            RefreshView();
        }
    }

    /// <summary>Most characters the field holds; 0 for no limit. Lowering it cuts the text.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
            {
                text = _text[.._characterLimit];
            }
        }
    }

    public string text
    {
        get => _text;
        set => Replace(value ?? string.Empty, notify: true);
    }

    public bool isFocused => isSelected;

    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            _anchor = _caret;
        }
    }

    public int selectionStart => Math.Min(_caret, _anchor);

    public int selectionEnd => Math.Max(_caret, _anchor);

    public bool hasSelection => _caret != _anchor;

    protected internal override bool capturesKeyboard => isSelected;

    public void SetTextWithoutNotify(string value) => Replace(value ?? string.Empty, notify: false);

    /// <summary>Pixels from the start of the text to character <paramref name="index"/>, for drawing the caret and selection.</summary>
    public float MeasureTo(int index)
    {
        var size = _textComponent?.pixelFontSize ?? 0f;
        return FontMetrics.current.MeasureWidth(_text.AsSpan(0, Math.Clamp(index, 0, _text.Length)), size);
    }

    protected internal override void OnSelect()
    {
        _caret = _text.Length;
        _anchor = _caret;
    }

    protected internal override void OnDeselect() => onEndEdit.Invoke(_text);

    protected internal override void OnPointerDown(Vector2 position)
    {
        if (_textComponent != null)
        {
            caretPosition = IndexAt(position.X - _textComponent.rectTransform.rect.x);
        }
    }

    protected internal override void OnUpdateSelected(InputState input)
    {
        if (input.control && HandleShortcut(input))
        {
            return;
        }

        if (input.GetKeyDown(Key.Enter))
        {
            onSubmit.Invoke(_text);
            EventSystem.current?.SetSelected(null);
            return;
        }

        HandleEditingKeys(input);
        if (!input.control && input.typedCharacters.Length > 0)
        {
            Insert(input.typedCharacters);
        }
    }

    private int IndexAt(float offset)
    {
        for (var i = 0; i < _text.Length; i++)
        {
            var middle = (MeasureTo(i) + MeasureTo(i + 1)) * 0.5f;
            if (offset < middle)
            {
                return i;
            }
        }

        return _text.Length;
    }

    private void Replace(string value, bool notify)
    {
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            value = value[.._characterLimit];
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        RefreshView();
        if (notify)
        {
            onValueChanged.Invoke(_text);
        }
    }

    private void RefreshView()
    {
        if (_textComponent != null)
        {
            _textComponent.richText = false;
            _textComponent.text = _text;
        }

        if (_placeholder != null)
        {
            _placeholder.enabled = _text.Length == 0;
        }
    }
}
