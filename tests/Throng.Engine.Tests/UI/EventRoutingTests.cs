/*
 * Sends simulated pointer and keyboard input through a UiTree and checks which control reacts.
 * Buttons made by the Button helper append their name to a shared click list, so one assertion
 * shows both who was clicked and in what order. Other tests read selection states, control values
 * or the canvas draw list, which is rebuilt before it is inspected. The helpers on the tree
 * advance the UI themselves, except in the last test, where the host's frame loop has to do it.
 */
using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

public sealed class EventRoutingTests : IDisposable
{
    private readonly UiTree _tree = new();
    private readonly List<string> _clicks = [];

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void The_last_drawn_control_under_the_pointer_takes_the_click()
    {
        Button("below", new(100, 100), new(200, 100));
        Button("above", new(150, 120), new(200, 100));

        // The buttons overlap from (150, 120) to (300, 200). The first click falls in that
        // overlap, the second only on "below", and the third on neither.
        _tree.Click(new(160, 130));
        _tree.Click(new(110, 110));
        _tree.Click(new(600, 600));

        Assert.Equal(["above", "below"], _clicks);
        // The pointer stays where the last click left it, at (600, 600), away from both buttons.
        Assert.False(_tree.Events.isPointerOverUi);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_clicks_through_to_what_is_below()
    {
        Button("below", new(100, 100), new(200, 100));
        var overlay = _tree.Element("overlay", Vector2.Zero, new(1280, 720));
        overlay.gameObject.AddComponent<Image>();
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        Button("on overlay", new(100, 100), new(200, 100), overlay.transform);

        // The group sits on the overlay, so the flag takes both the full-screen image and the
        // button inside it out of hit testing. Either of them would otherwise stop the click.
        group.blocksRaycasts = false;
        _tree.Click(new(150, 150));
        group.blocksRaycasts = true;
        _tree.Click(new(150, 150));

        Assert.Equal(["below", "on overlay"], _clicks);
    }

    [Fact]
    public void A_non_interactable_toggle_ignores_clicks_and_still_covers_what_is_below()
    {
        Button("below", new(100, 100), new(200, 100));
        var toggle = _tree.Control<Toggle>("toggle", new(100, 100), new(200, 100));
        var changes = new List<bool>();
        toggle.onValueChanged.AddListener(changes.Add);

        // Not interactable is different from not blocking raycasts: the toggle still takes the hit
        // and ignores it, so "below" is never clicked.
        toggle.interactable = false;
        _tree.Click(new(150, 150));
        Assert.False(toggle.isOn);

        toggle.interactable = true;
        _tree.Click(new(150, 150));
        _tree.Click(new(150, 150));

        // Exactly two entries: the click on the disabled toggle raised no change event.
        Assert.Equal([true, false], changes);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_non_interactable_group_disables_the_controls_inside_it()
    {
        var panel = _tree.Element("panel", Vector2.Zero, new(400, 400));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = Button("inside", new(10, 10), new(100, 100), panel.transform);

        // The button's own interactable flag is left alone; its Disabled state comes from the
        // group above it.
        group.interactable = false;
        _tree.Click(new(50, 50));
        Assert.Equal(SelectionState.Disabled, button.currentState);
        group.interactable = true;
        _tree.Click(new(50, 50));

        Assert.Equal(["inside"], _clicks);
    }

    /// <summary>
    /// With the outer group not interactable, the inner button is disabled but still covers
    /// "below", so nobody gets the click. With the outer group not blocking, the click falls
    /// through to "below", although the inner group asks to block.
    /// </summary>
    [Theory]
    [InlineData(false, true, new string[0])]
    [InlineData(true, false, new[] { "below" })]
    public void An_inner_group_cannot_switch_back_on_what_an_outer_group_switched_off(bool outerInteractable, bool outerBlocks, string[] expected)
    {
        Button("below", new(0, 0), new(400, 400));
        var outer = _tree.Element("outer", Vector2.Zero, new(400, 400));
        var outerGroup = outer.gameObject.AddComponent<CanvasGroup>();
        outerGroup.interactable = outerInteractable;
        outerGroup.blocksRaycasts = outerBlocks;
        var inner = _tree.Element("inner", Vector2.Zero, new(400, 400), outer.transform);
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.interactable = true;
        innerGroup.blocksRaycasts = true;
        var button = Button("inside", new(10, 10), new(100, 100), inner.transform);

        _tree.Click(new(50, 50));

        Assert.Equal(expected, _clicks);
        // Only interactable affects the state; a button whose outer group lets raycasts through is
        // not shown as disabled.
        Assert.Equal(outerInteractable, button.currentState != SelectionState.Disabled);
    }

    [Fact]
    public void An_open_modal_window_blocks_everything_behind_it()
    {
        Button("behind", new(0, 0), new(200, 100));
        var dialog = _tree.Element("dialog", new(400, 200), new(400, 300));
        var window = dialog.gameObject.AddComponent<Window>();
        dialog.gameObject.AddComponent<Image>();
        Button("ok", new(10, 10), new(100, 50), dialog.transform);
        // Closed first, so that the first click shows "behind" working before the window opens.
        window.Close();

        _tree.Click(new(50, 50));
        window.Open();
        // This point lies well outside the dialog, which starts at (400, 200), so an open window
        // blocks the whole screen and not just its own area.
        _tree.Click(new(50, 50));
        // Child positions are relative to the parent: "ok" covers (410, 210) to (510, 260).
        _tree.Click(new(420, 220));
        // Two presses, because a Tab order that included "behind" would have left "ok" by the
        // second one.
        _tree.Press(Key.Tab);
        _tree.Press(Key.Tab);
        Assert.Equal("ok", _tree.Events.currentSelected?.gameObject.name);
        window.Close();
        _tree.Click(new(50, 50));

        Assert.Equal(["behind", "ok", "behind"], _clicks);
    }

    [Fact]
    public void The_dim_sits_between_what_is_behind_the_window_and_the_window()
    {
        var behind = Button("behind", new(0, 0), new(200, 100));
        var dialog = _tree.Element("dialog", new(400, 200), new(400, 300));
        var window = dialog.gameObject.AddComponent<Window>();
        window.dimColor = new Color(0, 0, 0, 0.5f);
        var panel = dialog.gameObject.AddComponent<Image>();

        _tree.Canvas.Rebuild();
        var items = _tree.Canvas.drawItems.ToArray();

        // The list is in drawing order, back to front. The dim must come after the button behind
        // and before the dialog's own image, or it would darken the window too.
        Assert.Equal([UiDrawKind.Image, UiDrawKind.Dim, UiDrawKind.Image], items.Select(i => i.kind));
        Assert.Same(behind.targetGraphic, items[0].graphic);
        Assert.Same(panel, items[2].graphic);
        // The dim covers the full 1280 by 720 screen, not the dialog's rectangle.
        Assert.Equal(new ScreenRect(0, 0, 1280, 720), items[1].rect);
        Assert.Equal(0.5f, items[1].color.a);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_control()
    {
        var first = Button("first", new(0, 0), new(100, 100));
        Button("second", new(200, 0), new(100, 100));

        // Built from single frames because Click presses and releases at one point. Here the
        // button goes down over "first", moves while held, and is released over "second".
        _tree.Frame(s =>
        {
            s.SetPointer(new(50, 50));
            s.SetMouseButton(MouseButton.Left, true);
        });
        Assert.Equal(SelectionState.Pressed, first.currentState);
        _tree.Frame(s => s.SetPointer(new(250, 50)));
        _tree.Frame(s => s.SetMouseButton(MouseButton.Left, false));

        Assert.Empty(_clicks);
        // The press alone selects the control, and releasing elsewhere does not undo that.
        Assert.Equal(SelectionState.Selected, first.currentState);
    }

    [Fact]
    public void The_state_look_lands_on_the_target_graphic_in_the_draw_list()
    {
        var button = Button("button", new(0, 0), new(100, 100));
        var image = (Image)button.targetGraphic!;
        image.sprite = "button";
        // The with expression makes a changed copy, so it has to be assigned back to take effect.
        button.colors = button.colors with { highlighted = new Color(1, 1, 0) };
        // Only the pressed and disabled slots have a sprite. A null slot leaves the image's own
        // sprite showing, which is why hovering changes the colour but not activeSprite.
        button.spriteState = new SpriteState(null, "button_pressed", null, "button_off");

        _tree.Frame(s => s.SetPointer(new(50, 50)));
        _tree.Canvas.Rebuild();
        Assert.Equal(new Color(1, 1, 0), _tree.Canvas.drawItems[0].color);
        Assert.Equal("button", image.activeSprite);

        _tree.Frame(s => s.SetMouseButton(MouseButton.Left, true));
        Assert.Equal("button_pressed", image.activeSprite);
        _tree.Frame(s => s.SetMouseButton(MouseButton.Left, false));

        // The click has left the button selected, but the disabled look takes precedence for both
        // colour and sprite.
        button.interactable = false;
        _tree.Frame(s => s.SetPointer(new(500, 500)));
        _tree.Canvas.Rebuild();
        Assert.Equal(ColorBlock.defaultBlock.disabled, _tree.Canvas.drawItems[0].color);
        Assert.Equal("button_off", image.activeSprite);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_the_creation_order()
    {
        Button("low", new(0, 0), new(100, 100));
        var overlay = new GameObject("overlay canvas").AddComponent<Canvas>();
        Button("high", new(0, 0), new(100, 100), overlay.transform);

        // At -1 the overlay lies below the tree's canvas although it was created later; at 1 it is
        // above. The change counts from the next click.
        overlay.sortingOrder = -1;
        _tree.Click(new(50, 50));
        overlay.sortingOrder = 1;
        _tree.Click(new(50, 50));

        Assert.Equal(["low", "high"], _clicks);
        // Active canvases are listed bottom to top, so the one that receives clicks first comes
        // last.
        Assert.Equal([_tree.Canvas, overlay], Canvas.activeCanvases.ToArray());
    }

    [Fact]
    public void Of_two_canvases_with_the_same_sorting_order_the_later_one_is_on_top()
    {
        Button("first", new(0, 0), new(100, 100));
        var later = new GameObject("later canvas").AddComponent<Canvas>();
        Button("later", new(0, 0), new(100, 100), later.transform);

        // Neither canvas sets a sorting order, so creation order breaks the tie.
        _tree.Click(new(50, 50));

        Assert.Equal(["later"], _clicks);
        Assert.Equal([_tree.Canvas, later], Canvas.activeCanvases.ToArray());
    }

    [Fact]
    public void A_slider_follows_the_pointer_across_its_width_and_steps_with_the_arrows()
    {
        var slider = _tree.Control<Slider>("slider", new(100, 100), new(200, 20));
        var fill = _tree.Element("fill", Vector2.Zero, new(200, 20), slider.transform).gameObject.AddComponent<Image>();
        slider.fillImage = fill;
        var handle = _tree.Element("handle", Vector2.Zero, new(10, 20), slider.transform);
        // A horizontal pivot of 0.5 centres the 10-wide handle on the value's position, hence the
        // 5 subtracted in the last assertion.
        handle.pivot = new(0.5f, 0f);
        slider.handleRect = handle;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The slider spans x 100 to 300, so pressing at 150 gives 50 / 200 = 0.25. Dragging on to
        // 400 passes the right edge and is clamped to 1.
        _tree.Frame(s =>
        {
            s.SetPointer(new(150, 110));
            s.SetMouseButton(MouseButton.Left, true);
        });
        _tree.Frame(s => s.SetPointer(new(400, 110)));
        _tree.Frame(s => s.SetMouseButton(MouseButton.Left, false));
        // The press selected the slider, so the arrow key reaches it and takes one step of 0.1
        // off. The release before it adds no value.
        _tree.Press(Key.LeftArrow);

        Assert.Equal([0.25f, 1f, 0.9f], values);
        Assert.Equal(0.9f, fill.fillAmount);
        // 100 + 180 - 5 = 275.
        Assert.Equal(100 + (0.9f * 200) - 5, handle.rect.x, 3);
    }

    [Fact]
    public void A_toggle_group_keeps_exactly_one_toggle_on()
    {
        var group = _tree.Root.gameObject.AddComponent<ToggleGroup>();
        var week = _tree.Control<Toggle>("week", new(0, 0), new(100, 50));
        var month = _tree.Control<Toggle>("month", new(100, 0), new(100, 50));
        week.group = group;
        month.group = group;
        week.isOn = true;

        _tree.Click(new(150, 25));
        Assert.Equal((false, true), (week.isOn, month.isOn));
        // Clicking the toggle that is already on must not switch it off, or the group would have
        // none on.
        _tree.Click(new(150, 25));
        Assert.Equal((false, true), (week.isOn, month.isOn));
    }

    [Fact]
    public void The_event_system_runs_in_the_frame_loop()
    {
        Button("button", new(0, 0), new(100, 100));
        // Writes to the input state directly and lets the host run the frames, so a click is
        // recorded only if the loop itself updates the event system. Press and release get a frame
        // each, so that the button is seen going down before it comes up.
        Throng.Engine.Input.Input.State.SetPointer(new(50, 50));
        Throng.Engine.Input.Input.State.SetMouseButton(MouseButton.Left, true);
        _tree.Host.RunFrames(1);
        Throng.Engine.Input.Input.State.SetMouseButton(MouseButton.Left, false);
        _tree.Host.RunFrames(1);

        Assert.Equal(["button"], _clicks);
    }

    /// <summary>
    /// The name serves both as the object's name and as the entry in the click list. The position
    /// is relative to the parent when one is given.
    /// </summary>
    private Button Button(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var button = _tree.Control<Button>(name, position, size, parent);
        button.onClick.AddListener(() => _clicks.Add(name));
        return button;
    }
}
