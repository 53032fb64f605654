using System.Numerics;

namespace Throng.Engine.Input;

/// <summary>
/// Raw input of one frame, filled by the backend (or a test) after <see cref="BeginFrame"/>.
/// Pointer coordinates are screen pixels, origin top-left, y down. Edges (pressed, released)
/// are worked out here from level changes, so a backend may report every key every frame or
/// only the keys that changed.
/// </summary>
public sealed partial class InputState
{
    public const int MaxTypedPerFrame = 64;

    private static readonly int _keyCount = Enum.GetValues<Key>().Length;
    private static readonly int _gamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int _gamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly ButtonSet _keys = new(_keyCount);
    private readonly ButtonSet _mouse = new(3);
    private readonly ButtonSet _gamepadButtons = new(_gamepadButtonCount);
    private readonly float[] _gamepadAxes = new float[_gamepadAxisCount];
    private readonly char[] _typed = new char[MaxTypedPerFrame];
    private int _typedCount;
    private Vector2 _pointerPosition;
    private Vector2 _pointerDelta;
    private float _wheel;

    public Vector2 pointerPosition => _pointerPosition;

    /// <summary>How far the pointer moved since the previous frame, in pixels.</summary>
    public Vector2 pointerDelta => _pointerDelta;

    /// <summary>Wheel notches this frame; positive away from the player.</summary>
    public float wheel => _wheel;

    /// <summary>Printable characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> typedCharacters => _typed.AsSpan(0, _typedCount);

    public bool gamepadConnected { get; set; }

    public bool control => _keys.IsDown((int)Key.LeftControl) || _keys.IsDown((int)Key.RightControl)
        || _keys.IsDown((int)Key.LeftSuper) || _keys.IsDown((int)Key.RightSuper);

    public bool shift => _keys.IsDown((int)Key.LeftShift) || _keys.IsDown((int)Key.RightShift);

    /// <summary>Starts a new frame: forgets last frame's edges, typing, wheel and pointer motion.</summary>
    public void BeginFrame()
    {
        _keys.ClearEdges();
        _mouse.ClearEdges();
        _gamepadButtons.ClearEdges();
        _typedCount = 0;
        _wheel = 0f;
        _pointerDelta = Vector2.Zero;
    }

    /// <summary>Clears every held key and button too, as if the window lost focus.</summary>
    public void Clear()
    {
        BeginFrame();
        _keys.ReleaseAll();
        _mouse.ReleaseAll();
        _gamepadButtons.ReleaseAll();
        Array.Clear(_gamepadAxes);
    }

    public void SetKey(Key key, bool down) => _keys.Set((int)key, down);

    /// <summary>A held key the system auto-repeats (Backspace held down) counts as pressed again.</summary>
    public void RepeatKey(Key key) => _keys.Repeat((int)key);

    public void SetMouseButton(MouseButton button, bool down) => _mouse.Set((int)button, down);

    public void SetPointer(Vector2 position)
    {
        _pointerDelta += position - _pointerPosition;
        _pointerPosition = position;
    }

    public void AddWheel(float notches) => _wheel += notches;

    /// <summary>Adds a typed character; control characters are keys, not text, and are dropped.</summary>
    public void AddTypedCharacter(char character)
    {
        if (char.IsControl(character) || _typedCount == MaxTypedPerFrame)
        {
            return;
        }

        _typed[_typedCount++] = character;
    }

    public void SetGamepadButton(GamepadButton button, bool down) => _gamepadButtons.Set((int)button, down);

    public void SetGamepadAxis(GamepadAxis axis, float value) => _gamepadAxes[(int)axis] = Mathf.Clamp(value, -1f, 1f);

    public bool GetKey(Key key) => _keys.IsDown((int)key);

    public bool GetKeyDown(Key key) => _keys.WasPressed((int)key);

    public bool GetKeyUp(Key key) => _keys.WasReleased((int)key);

    public bool GetMouseButton(MouseButton button) => _mouse.IsDown((int)button);

    public bool GetMouseButtonDown(MouseButton button) => _mouse.WasPressed((int)button);

    public bool GetMouseButtonUp(MouseButton button) => _mouse.WasReleased((int)button);

    public bool GetGamepadButton(GamepadButton button) => _gamepadButtons.IsDown((int)button);

    public bool GetGamepadButtonDown(GamepadButton button) => _gamepadButtons.WasPressed((int)button);

    public float GetGamepadAxis(GamepadAxis axis) => _gamepadAxes[(int)axis];
}
