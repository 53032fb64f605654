using Throng.Engine.Input;
using Throng.Engine.UI;

namespace Throng.Game.Frontend.Menu;

/// <summary>
/// Shows which input the player is using (mouse, keyboard or gamepad), judged by the last device
/// that did anything; the kind is kept across scenes so a return to the menu shows it at once.
/// </summary>
public sealed class InputKindView : Behaviour
{
    public const float StickThreshold = 0.5f;

    private static readonly Key[] _keys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] _buttons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] _axes = [GamepadAxis.LeftStickX, GamepadAxis.LeftStickY, GamepadAxis.RightStickX, GamepadAxis.RightStickY];
    private static InputKind _current;

    internal LocalizedLabel? _label;

    static InputKindView() => StaticState.RegisterReset(() => _current = InputKind.Mouse);

    public static InputKind Current => _current;

    public static string Term(InputKind kind) => kind switch
    {
        InputKind.Keyboard => "Input/KEYBOARD",
        InputKind.Gamepad => "Input/GAMEPAD",
        _ => "Input/MOUSE",
    };

    /// <summary>The kind this frame's input shows, or null when nothing was touched.</summary>
    public static InputKind? Detect(InputState state)
    {
        if (state.gamepadConnected)
        {
            foreach (var button in _buttons)
            {
                if (state.GetGamepadButtonDown(button))
                {
                    return InputKind.Gamepad;
                }
            }

            foreach (var axis in _axes)
            {
                if (MathF.Abs(state.GetGamepadAxis(axis)) > StickThreshold)
                {
                    return InputKind.Gamepad;
                }
            }
        }

        foreach (var key in _keys)
        {
            if (state.GetKeyDown(key))
            {
                return InputKind.Keyboard;
            }
        }

        if (state.pointerDelta != System.Numerics.Vector2.Zero || state.wheel != 0f
            || state.GetMouseButtonDown(MouseButton.Left) || state.GetMouseButtonDown(MouseButton.Right))
        {
            return InputKind.Mouse;
        }

        return null;
    }

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (Detect(Engine.Input.Input.State) is { } kind && kind != _current)
        {
            _current = kind;
        }

        // Another view (the one kept with the overlay) may have seen the change first.
        Apply();
    }

    private void Apply()
    {
        if (_label != null && _label.term != Term(_current))
        {
            _label.term = Term(_current);
        }
    }
}
