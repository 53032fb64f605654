/*
 * Drives an InputField with simulated keys, clicks and clipboard content, and checks its text,
 * caret, selection and events. The constructor builds the field with a label and a placeholder,
 * subscribes two lists to its events, and clicks it, so each test starts with an empty, focused
 * field. Tests that need a certain caret or limit set it after typing their starting text.
 */
using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.UI;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly UiTree _tree = new();
    private readonly InputField _field;
    private readonly Text _label;
    private readonly List<string> _ended = [];
    private readonly List<string> _changed = [];

    public InputFieldTests()
    {
        _field = _tree.Control<InputField>("nickname", new(100, 100), new(300, 40));
        _label = _tree.Element("text", Vector2.Zero, new(300, 40), _field.transform).gameObject.AddComponent<Text>();
        _field.textComponent = _label;
        _field.placeholder = _tree.Element("hint", Vector2.Zero, new(300, 40), _field.transform).gameObject.AddComponent<Text>();
        _field.onEndEdit.AddListener(_ended.Add);
        _field.onValueChanged.AddListener(_changed.Add);
        // The click lands inside the field and gives it focus; without focus, typed text would not
        // reach it.
        _tree.Click(new(150, 120));
    }

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void Typing_inserts_at_the_caret_and_the_editing_keys_move_and_delete()
    {
        // The text goes "Crowd", "Big Crowd", "Big Crow", "ig Crow"; the right arrow then puts the
        // caret at 1, so "!" lands after the "i" and leaves the caret at 2.
        _tree.Type("Crowd");
        _tree.Press(Key.Home);
        _tree.Type("Big ");
        _tree.Press(Key.End);
        _tree.Press(Key.Backspace);
        _tree.Press(Key.Home);
        _tree.Press(Key.Delete);
        _tree.Press(Key.RightArrow);
        _tree.Type("!");

        Assert.Equal("i!g Crow", _field.text);
        Assert.Equal("i!g Crow", _label.text);
        Assert.False(_field.placeholder!.enabled);
        Assert.Equal(2, _field.caretPosition);
        // One entry per change of text: a typed string counts once as a whole, and moving the
        // caret adds nothing.
        Assert.Equal(["Crowd", "Big Crowd", "Big Crow", "ig Crow", "i!g Crow"], _changed);
    }

    [Fact]
    public void Typing_over_a_selection_replaces_it()
    {
        _tree.Type("leader");
        _tree.Press(Key.LeftArrow, shift: true);
        _tree.Press(Key.LeftArrow, shift: true);
        // The caret moved left from 6 to 4, yet start and end are reported in ascending order.
        Assert.Equal((4, 6), (_field.selectionStart, _field.selectionEnd));

        _tree.Type("X");
        Assert.Equal("leadX", _field.text);

        _tree.Press(Key.A, control: true);
        _tree.Press(Key.Backspace);
        Assert.Equal(string.Empty, _field.text);
        Assert.True(_field.placeholder!.enabled);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard_and_pasted_line_breaks_are_dropped()
    {
        _tree.Type("alpha");
        _tree.Press(Key.A, control: true);
        _tree.Press(Key.C, control: true);
        Assert.Equal("alpha", EngineInput.clipboard.GetText());

        // Cut relies on the selection made before the copy, so copying must leave it in place.
        _tree.Press(Key.X, control: true);
        Assert.Equal(string.Empty, _field.text);

        EngineInput.clipboard.SetText("one\r\ntwo");
        _tree.Press(Key.V, control: true);
        Assert.Equal("onetwo", _field.text);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_pasting()
    {
        _field.characterLimit = 5;
        _tree.Type("abcdefg");
        Assert.Equal("abcde", _field.text);

        // Selecting the "e" frees one place under the limit of 5, so only the "X" of "XYZ" fits.
        _tree.Press(Key.LeftArrow, shift: true);
        EngineInput.clipboard.SetText("XYZ");
        _tree.Press(Key.V, control: true);

        Assert.Equal("abcdX", _field.text);
    }

    /// <summary>
    /// The caret starts at 2 and moves by what was really inserted, not by the clipboard's length.
    /// A limit of 0 means no limit: "x\r\ny" adds two characters, giving 4. A limit of 6 leaves
    /// room for "WX", also giving 4. Line breaks alone add nothing, so the caret stays at 2.
    /// </summary>
    [Theory]
    [InlineData(0, "x\r\ny", "abxycd", 4)]
    [InlineData(6, "WXYZ", "abWXcd", 4)]
    [InlineData(0, "\n\n", "abcd", 2)]
    public void After_a_paste_the_caret_sits_after_what_was_inserted(int limit, string clipboard, string text, int caret)
    {
        _tree.Type("abcd");
        _field.characterLimit = limit;
        _field.caretPosition = 2;
        EngineInput.clipboard.SetText(clipboard);

        _tree.Press(Key.V, control: true);

        Assert.Equal((text, caret), (_field.text, _field.caretPosition));
        Assert.False(_field.hasSelection);
    }

    [Theory]
    [InlineData(Key.Backspace, 0)]
    [InlineData(Key.Delete, 3)]
    public void Deleting_past_either_end_changes_nothing(Key key, int caret)
    {
        _tree.Type("abc");
        _field.caretPosition = caret;
        // Typing "abc" has already raised a change, so the list is emptied to record only what the
        // key does.
        _changed.Clear();

        _tree.Press(key);

        Assert.Equal("abc", _field.text);
        Assert.Equal(caret, _field.caretPosition);
        Assert.False(_field.hasSelection);
        Assert.Empty(_changed);
    }

    [Fact]
    public void Enter_ends_the_edit_with_the_text_and_gives_up_focus()
    {
        var submitted = new List<string>();
        _field.onSubmit.AddListener(submitted.Add);
        _tree.Type("fox");

        _tree.Press(Key.Enter);

        Assert.Equal(["fox"], _ended);
        Assert.Equal(["fox"], submitted);
        Assert.False(_field.isFocused);
        // Focus is gone after Enter, so this text must not reach the field.
        _tree.Type("more");
        Assert.Equal("fox", _field.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_focus_ends_the_edit_with_the_text(bool byClickingElsewhere)
    {
        // Gives Tab another control to move to. The click in the other case goes to empty space at
        // (1000, 10), not to this button.
        _tree.Control<Button>("other", new(600, 600), new(100, 50));
        _tree.Type("wolf");

        if (byClickingElsewhere)
        {
            _tree.Click(new(1000, 10));
        }
        else
        {
            _tree.Press(Key.Tab);
        }

        Assert.Equal(["wolf"], _ended);
        Assert.False(_field.isFocused);
    }

    [Fact]
    public void Clicking_in_the_text_puts_the_caret_at_the_nearest_character_boundary()
    {
        _tree.Type("abcdef");
        // Typing left the caret at 6, so 3 can only come from the click. The 36 units are measured
        // from the field's left edge at 100, and the expected boundary depends on the label's
        // character width.
        _tree.Click(new(100 + 36, 120));

        Assert.Equal(3, _field.caretPosition);
    }
}
