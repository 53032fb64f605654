using System.Text;
using Raylib_cs;
using Throng.Engine.Input;

namespace Throng.Engine.Desktop;

/// <summary>
/// Copies what raylib saw since the last frame into <see cref="Input.Input.State"/>: every mapped
/// key's level and auto-repeat, typed text, the mouse and the first gamepad, and keeps the
/// devices' stick bindings installed. Runs at the start of the backend's frame, after the host has
/// cleared the previous frame's edges.
/// </summary>
/// <remarks>
/// raylib has a queue of key presses but none of mouse presses, so a click shorter than its event
/// poll is lost there. On X11 the server's raw presses fill that gap (<see cref="X11RawButtons"/>):
/// one raylib did not show within a frame becomes a press and release in the next, if the pointer
/// was over the focused window when it was read. On Windows and macOS raylib's state is all there is.
/// </remarks>
internal sealed class RaylibInputFeeder : IDisposable
{
    private const int Gamepad = 0;

    // In X's order: left, middle, right.
    private static readonly (Input.MouseButton Button, Raylib_cs.MouseButton Raylib)[] _mouseButtons =
    [
        (Input.MouseButton.Left, Raylib_cs.MouseButton.Left),
        (Input.MouseButton.Middle, Raylib_cs.MouseButton.Middle),
        (Input.MouseButton.Right, Raylib_cs.MouseButton.Right),
    ];

    private readonly RaylibClipboard _clipboard = new();
    private readonly X11RawButtons? _rawButtons = X11RawButtons.Open();
    private readonly MissedPresses[] _missed = new MissedPresses[X11RawButtons.Buttons];

    public DeviceProviders Devices { get; } = new();

    public void Feed()
    {
        var state = Input.Input.State;

        // Every host starts by resetting process-wide settings, so the clipboard is put back each frame.
        if (Input.Input.clipboard != _clipboard)
        {
            Input.Input.clipboard = _clipboard;
        }

        // The same reset drops the providers; putting them back is a look through a short list.
        Devices.Install();

        FeedKeys(state);
        FeedTyping(state);
        FeedMouse(state);
        FeedGamepad(state);
    }

    private static void FeedKeys(InputState state)
    {
        // A tap shorter than a frame is down and up again before we look; raylib's queue of
        // presses still has it, and a press followed by a release both count this frame.
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            var key = RaylibKeyMap.ToKey((KeyboardKey)pressed);
            if (key != Key.None)
            {
                state.SetKey(key, true);
            }
        }

        foreach (var (key, raylib) in RaylibKeyMap.Keys)
        {
            state.SetKey(key, Raylib.IsKeyDown(raylib));
            if (Raylib.IsKeyPressedRepeat(raylib))
            {
                state.RepeatKey(key);
            }
        }
    }

    private static void FeedTyping(InputState state)
    {
        Span<char> pair = stackalloc char[2];
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (!Rune.TryCreate(codepoint, out var rune))
            {
                continue;
            }

            var written = rune.EncodeToUtf16(pair);
            for (var i = 0; i < written; i++)
            {
                state.AddTypedCharacter(pair[i]);
            }
        }
    }

    public void Dispose() => _rawButtons?.Dispose();

    private void FeedMouse(InputState state)
    {
        state.SetPointer(Raylib.GetMousePosition());
        Span<int> read = stackalloc int[X11RawButtons.Buttons];
        _rawButtons?.Read(read);

        // Raw presses come from the whole screen; only those on our window are the player's clicks here.
        if (!Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen())
        {
            read.Clear();
        }

        for (var i = 0; i < _mouseButtons.Length; i++)
        {
            var (button, raylib) = _mouseButtons[i];

            // Like a key's tap, a missed press is pressed and released within this frame, so
            // taps on consecutive frames (a double click) stay two clicks.
            if (_rawButtons != null && _missed[i].Step(Raylib.IsMouseButtonPressed(raylib), read[i]))
            {
                state.SetMouseButton(button, true);
            }

            state.SetMouseButton(button, Raylib.IsMouseButtonDown(raylib));
        }

        state.AddWheel(Raylib.GetMouseWheelMove());
    }

    private static void FeedGamepad(InputState state)
    {
        var connected = Raylib.IsGamepadAvailable(Gamepad);
        state.gamepadConnected = connected;
        foreach (var (button, raylib) in RaylibKeyMap.GamepadButtons)
        {
            state.SetGamepadButton(button, connected && Raylib.IsGamepadButtonDown(Gamepad, raylib));
        }

        // raylib's sticks point y down and its triggers rest at -1; ours point up and rest at 0.
        state.SetGamepadAxis(Input.GamepadAxis.LeftStickX, Axis(connected, Raylib_cs.GamepadAxis.LeftX));
        state.SetGamepadAxis(Input.GamepadAxis.LeftStickY, -Axis(connected, Raylib_cs.GamepadAxis.LeftY));
        state.SetGamepadAxis(Input.GamepadAxis.RightStickX, Axis(connected, Raylib_cs.GamepadAxis.RightX));
        state.SetGamepadAxis(Input.GamepadAxis.RightStickY, -Axis(connected, Raylib_cs.GamepadAxis.RightY));
        state.SetGamepadAxis(Input.GamepadAxis.LeftTrigger, connected ? (Axis(true, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f : 0f);
        state.SetGamepadAxis(Input.GamepadAxis.RightTrigger, connected ? (Axis(true, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f : 0f);
    }

    private static float Axis(bool connected, Raylib_cs.GamepadAxis axis) =>
        connected ? Raylib.GetGamepadAxisMovement(Gamepad, axis) : 0f;
}
