/*
 * Checks key edges, typed text, named axes and named buttons on the shared input state. Tests
 * write raw device values into EngineInput.State or a ScriptedProvider and read them back through
 * the public calls. BeginFrame separates frames: it ends the down and up edges and empties the
 * typed text, while held keys stay held. Values for a frame are therefore set after BeginFrame.
 */
using Throng.Engine.Input;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Engine.Tests.Input;

public sealed class InputTests : CleanStateTest
{
    [Fact]
    public void Key_edges_last_one_frame_and_a_repeat_counts_as_a_new_press()
    {
        var state = EngineInput.State;
        state.SetKey(Key.Backspace, true);
        Assert.Equal((true, true, false), (state.GetKey(Key.Backspace), state.GetKeyDown(Key.Backspace), state.GetKeyUp(Key.Backspace)));

        EngineInput.BeginFrame();
        // The key is already held, so a second report of it is no new press.
        state.SetKey(Key.Backspace, true);
        Assert.Equal((true, false), (state.GetKey(Key.Backspace), state.GetKeyDown(Key.Backspace)));

        EngineInput.BeginFrame();
        // Only a repeat renews the down edge of a held key.
        state.RepeatKey(Key.Backspace);
        Assert.True(state.GetKeyDown(Key.Backspace));

        EngineInput.BeginFrame();
        state.SetKey(Key.Backspace, false);
        Assert.Equal((false, false, true), (state.GetKey(Key.Backspace), state.GetKeyDown(Key.Backspace), state.GetKeyUp(Key.Backspace)));

        EngineInput.BeginFrame();
        // The key was let go the frame before, so a late repeat must not bring it back.
        state.RepeatKey(Key.Backspace);
        Assert.False(state.GetKeyDown(Key.Backspace));
    }

    [Fact]
    public void Typed_characters_keep_their_order_drop_control_characters_and_clear_each_frame()
    {
        var state = EngineInput.State;
        // Backspace and newline are dropped as control characters; the Cyrillic letter and the
        // space are kept.
        foreach (var c in "a\bб\n ")
        {
            state.AddTypedCharacter(c);
        }

        Assert.Equal("aб ", state.typedCharacters.ToString());
        EngineInput.BeginFrame();
        Assert.Equal(0, state.typedCharacters.Length);
    }

    [Fact]
    public void Providers_add_up_on_a_plain_axis_and_any_provider_holds_a_button()
    {
        // Zoom is bound twice on the same provider, which lets the test tell the limit inside one
        // provider from the sum over several.
        var keys = new KeyboardProvider().BindAxis("Zoom", Key.A, Key.D).BindAxis("Zoom", Key.LeftArrow, Key.RightArrow).BindButton("Fire", Key.Space);
        var pad = new GamepadProvider().BindAxis("Zoom", GamepadAxis.LeftStickX).BindButton("Fire", GamepadButton.South);
        var script = new ScriptedProvider();
        EngineInput.AddProvider(keys);
        EngineInput.AddProvider(pad);
        EngineInput.AddProvider(script);
        var state = EngineInput.State;
        state.gamepadConnected = true;

        state.SetGamepadAxis(GamepadAxis.LeftStickX, 0.4f);
        Assert.Equal(0.4f, EngineInput.GetAxis("Zoom"));

        state.SetKey(Key.A, true);
        // The pad gives 0.4 and the A key -1, which adds up to -0.6.
        Assert.Equal(-0.6f, EngineInput.GetAxis("Zoom"), 5);

        // Two pairs on one provider cancel inside it and never pass a full push.
        state.SetKey(Key.RightArrow, true);
        // A and RightArrow cancel to 0, leaving the pad's 0.4.
        Assert.Equal(0.4f, EngineInput.GetAxis("Zoom"));
        state.SetKey(Key.D, true);
        state.SetKey(Key.A, false);
        // D and RightArrow both push right, but the keyboard counts as 1 and not 2, so the sum is
        // 1.4.
        Assert.Equal(1.4f, EngineInput.GetAxis("Zoom"), 5);

        // A plain axis is not clamped: mouse motion and scripted values may pass 1.
        script.SetAxis("Zoom", 1f);
        Assert.Equal(2.4f, EngineInput.GetAxis("Zoom"), 5);

        state.SetGamepadAxis(GamepadAxis.LeftStickX, 0.1f);
        // A pad push of 0.1 lies in the dead zone and reads as 0, leaving 1 from the keys and 1
        // from the script.
        Assert.Equal(2f, EngineInput.GetAxis("Zoom"));

        Assert.False(EngineInput.GetButton("Fire"));
        state.SetGamepadButton(GamepadButton.South, true);
        Assert.True(EngineInput.GetButton("Fire"));
        // A name without any binding reads as zero and does not throw.
        Assert.Equal(0f, EngineInput.GetAxis("Unbound"));
    }

    [Fact]
    public void Named_buttons_report_the_frame_they_went_down_and_up()
    {
        var script = new ScriptedProvider();
        EngineInput.AddProvider(script);
        var seen = new List<(bool Down, bool Held, bool Up)>();
        foreach (var held in new[] { false, true, true, false, false })
        {
            // The frame must begin before the button is set, because the edges compare this
            // frame's value with the one the previous frame ended on.
            EngineInput.BeginFrame();
            script.SetButton("Jump", held);
            seen.Add((EngineInput.GetButtonDown("Jump"), EngineInput.GetButton("Jump"), EngineInput.GetButtonUp("Jump")));
        }

        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }
}
