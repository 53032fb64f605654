/*
 * Drives keyboard and gamepad navigation through a headless UiTree and reads back which control
 * the event system has selected. Each test builds controls, plays whole input frames with Press or
 * Frame, then compares the selected object's name or the control's own state. Creation order
 * matters, because Tab follows the tree. xUnit constructs the class anew for each test case, so
 * the tree and its selection start fresh and Dispose takes down the host afterwards.
 */
using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

public sealed class KeyboardFocusTests : IDisposable
{
    private readonly UiTree _tree = new();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void Tab_walks_the_reachable_controls_in_tree_order_and_wraps_and_shift_tab_walks_back()
    {
        // Three controls are built to be passed over, each for a different reason: not
        // interactable, not navigable, or inactive. The last control hangs from the canvas root
        // after the panel, so the walk also has to leave one branch and continue in the next.
        var panel = _tree.Element("panel", Vector2.Zero, new(600, 600));
        _tree.Control<Button>("a", new(0, 0), new(50, 50), panel.transform);
        _tree.Control<Button>("disabled", new(60, 0), new(50, 50), panel.transform).interactable = false;
        _tree.Control<Toggle>("b", new(120, 0), new(50, 50), panel.transform);
        _tree.Control<Button>("skipped", new(180, 0), new(50, 50), panel.transform).navigable = false;
        var hidden = _tree.Control<Button>("hidden", new(240, 0), new(50, 50), panel.transform);
        hidden.gameObject.SetActive(false);
        _tree.Control<InputField>("c", new(0, 100), new(200, 40));

        // Four steps over three reachable controls prove the wrap back to "a". The backward walk
        // starts from that "a", so its first step wraps the other way to "c".
        var forward = Walk(4, shift: false);
        var backward = Walk(3, shift: true);

        Assert.Equal(["a", "b", "c", "a"], forward);
        Assert.Equal(["c", "b", "a"], backward);
    }

    [Fact]
    public void Enter_submits_the_control_that_has_focus()
    {
        var button = _tree.Control<Button>("play", new(0, 0), new(100, 50));
        var toggle = _tree.Control<Toggle>("music", new(0, 100), new(100, 50));
        var presses = 0;
        button.onClick.AddListener(() => presses++);

        _tree.Press(Key.Tab);
        _tree.Press(Key.Enter);
        _tree.Press(Key.Tab);
        // The pad's South button stands in for Enter here. Focus has moved to the toggle by now,
        // so it flips while the press count stays at 1.
        _tree.Frame(s => s.SetGamepadButton(GamepadButton.South, true));
        _tree.Frame(s => s.SetGamepadButton(GamepadButton.South, false));

        Assert.Equal(1, presses);
        Assert.True(toggle.isOn);
    }

    [Theory]
    [InlineData(Key.RightArrow, GamepadButton.DpadRight, "top right")]
    [InlineData(Key.DownArrow, GamepadButton.DpadDown, "bottom left")]
    [InlineData(Key.LeftArrow, GamepadButton.DpadLeft, "top left")]
    public void Arrows_and_the_pad_move_focus_to_the_neighbour_in_that_direction(Key key, GamepadButton pad, string expected)
    {
        // Right must choose "top right", 200 units away and 10 lower, over "far right", which is
        // exactly level but 800 away. Nothing lies to the left, so that case expects focus to stay
        // where it is.
        var topLeft = _tree.Control<Button>("top left", new(100, 100), new(100, 50));
        _tree.Control<Button>("top right", new(300, 110), new(100, 50));
        _tree.Control<Button>("bottom left", new(110, 300), new(100, 50));
        _tree.Control<Button>("far right", new(900, 100), new(100, 50));

        topLeft.Select();
        _tree.Press(key);
        Assert.Equal(expected, _tree.Events.currentSelected?.gameObject.name);

        topLeft.Select();
        _tree.Frame(s => s.SetGamepadButton(pad, true));
        _tree.Frame(s => s.SetGamepadButton(pad, false));
        Assert.Equal(expected, _tree.Events.currentSelected?.gameObject.name);
    }

    [Fact]
    public void A_control_that_becomes_unreachable_loses_focus()
    {
        var button = _tree.Control<Button>("button", new(0, 0), new(100, 50));
        button.Select();

        button.interactable = false;
        // Clearing interactable drops focus once a frame is processed, whereas deactivating the
        // object below drops it at once, with no frame in between.
        _tree.Frame();
        Assert.Null(_tree.Events.currentSelected);

        button.interactable = true;
        button.Select();
        button.gameObject.SetActive(false);
        Assert.Null(_tree.Events.currentSelected);
    }

    [Fact]
    public void Opening_a_modal_window_takes_focus_away_from_the_controls_behind_it()
    {
        var behind = _tree.Control<Button>("behind", new(0, 0), new(100, 50));
        var dialog = _tree.Element("dialog", new(400, 200), new(400, 300));
        var window = dialog.gameObject.AddComponent<Window>();
        window.closeOnCancel = true;
        _tree.Control<Button>("ok", new(10, 10), new(100, 50), dialog.transform);
        // The window is closed first so that the button behind it can take focus; opening it is
        // then what removes that focus.
        window.Close();
        behind.Select();

        window.Open();
        _tree.Frame();
        Assert.Null(_tree.Events.currentSelected);

        _tree.Press(Key.Escape);
        Assert.False(window.isOpen);
    }

    private List<string> Walk(int steps, bool shift)
    {
        var names = new List<string>();
        for (var i = 0; i < steps; i++)
        {
            // Press runs two frames, down and up, so one call is one step. A step that leaves
            // nothing selected is recorded as "none" and shows up in the comparison instead of
            // throwing.
            _tree.Press(Key.Tab, shift);
            names.Add(_tree.Events.currentSelected?.gameObject.name ?? "none");
        }

        return names;
    }
}
