/*
 * Measures that a frame in which nothing changes allocates no managed memory, on a screen large
 * enough for per-element garbage to show. BuildScreens fills the tree, a focused input field and a
 * hovering pointer are added, and SteadyFrame is repeated first as a warm-up and then between two
 * readings of the thread's allocation counter. The warm-up has to come first, since initial
 * layouts and buffers may allocate. Checks on hover and focus follow the measurement, to show that
 * the frames did real work.
 */
using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.UI;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Engine.Tests.UI;

public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly UiTree _tree = new();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void A_frame_of_layout_and_event_routing_with_nothing_changing_allocates_nothing()
    {
        var count = BuildScreens();
        // Guards the premise: 80 panels with 4 counted items each plus the stick make 321. A
        // smaller screen would weaken the result.
        Assert.True(count >= 300, $"only {count} controls");
        var field = _tree.Control<InputField>("name", new(900, 650), new(300, 40));
        field.textComponent = _tree.Element("text", Vector2.Zero, new(300, 40), field.transform).gameObject.AddComponent<Text>();
        field.text = "leader";
        field.Select();
        // Falls inside the first panel's button, which covers 2 to 32 across and 2 to 27 down, so
        // hit testing finds a target in each frame.
        var pointer = new Vector2(15, 15);

        for (var i = 0; i < 5; i++)
        {
            SteadyFrame(pointer);
        }

        // The counter covers the current thread alone, so work on other threads cannot disturb the
        // exact comparison with zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            SteadyFrame(pointer);
        }

        // Taken before the assertions, because they may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(_tree.Events.hovered is Button);
        Assert.True(field.isFocused);
    }

    /// <summary>
    /// Spells out the frame instead of calling UiTree.Frame: a lambda capturing the pointer would
    /// allocate on each call and spoil the measurement. The order is the usual one: begin the
    /// frame, feed input, route events, lay out.
    /// </summary>
    private void SteadyFrame(Vector2 pointer)
    {
        EngineInput.BeginFrame();
        var state = EngineInput.State;
        state.SetPointer(pointer);
        state.SetMouseButton(MouseButton.Left, false);
        _tree.Events.Process();
        _tree.Canvas.Rebuild();
        _ = EngineInput.GetAxis("Horizontal");
    }

    /// <summary>A grid of panels, each with a button and label, a toggle with its check mark, a slider and a rich-text line.</summary>
    private int BuildScreens()
    {
        var controls = 0;
        var group = _tree.Element("menu", Vector2.Zero, new(1280, 720));
        // An alpha below 1 gives the draw list a group factor to apply to everything in the grid.
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        for (var row = 0; row < 10; row++)
        {
            for (var column = 0; column < 8; column++)
            {
                var panel = _tree.Element($"panel {row} {column}", new(column * 150, row * 60), new(140, 55), group.transform);
                panel.gameObject.AddComponent<Image>().type = ImageType.Sliced;

                var button = _tree.Control<Button>("button", new(2, 2), new(30, 25), panel.transform);
                _tree.Element("label", Vector2.Zero, new(30, 25), button.transform).gameObject.AddComponent<Text>().text = "Play now";

                var toggle = _tree.Control<Toggle>("toggle", new(40, 2), new(25, 25), panel.transform);
                toggle.graphic = _tree.Element("check", Vector2.Zero, new(20, 20), toggle.transform).gameObject.AddComponent<Image>();

                var slider = _tree.Control<Slider>("slider", new(70, 2), new(60, 10), panel.transform);
                slider.fillImage = _tree.Element("fill", Vector2.Zero, new(60, 10), slider.transform).gameObject.AddComponent<Image>();

                var score = _tree.Element("score", new(2, 30), new(136, 20), panel.transform).gameObject.AddComponent<Text>();
                // Markup and a line too long for its box bring both tag parsing and wrapping into
                // the measured layout.
                score.text = "<color=#FF8800>Team</color> : 120 and a tail that wraps";
                // Counts the button, toggle, slider and score line; the label, check mark and fill
                // belong to those and are left out.
                controls += 4;
            }
        }

        var stick = _tree.Control<OnScreenJoystick>("stick", new(1100, 500), new(150, 150));
        stick.radius = 60;
        var dialog = _tree.Element("dialog", new(400, 200), new(400, 300));
        dialog.gameObject.AddComponent<Window>();
        // An inactive window stays in the tree, so the measured frames also have to deal with one
        // that is closed.
        dialog.gameObject.SetActive(false);
        return controls + 1;
    }
}
