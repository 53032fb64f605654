/*
 * Pairs the game's keys and gamepad buttons with raylib's, for RaylibInputFeeder to use each
 * frame. The feeder walks the pair arrays to poll what is held, and calls ToKey to translate the
 * codes it drains from raylib's press queue. The pairs are built once, when the class is
 * initialised, and the reverse table is derived from them, so a key added to BuildKeys works in
 * both directions.
 */
using Raylib_cs;
using Throng.Engine.Input;

namespace Throng.Engine.Desktop;

/// <summary>Which raylib key stands for each of the game's keys, and which gamepad button for each of its buttons.</summary>
internal static class RaylibKeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    /// <summary>
    /// Must stay below Keys: static initialisers run in textual order, and BuildReverse reads Keys,
    /// which would still be null if this ran first.
    /// </summary>
    private static readonly Key[] _byRaylib = BuildReverse();

    /// <summary>
    /// The analog triggers have no entry here because the feeder reads them as axes; LeftTrigger1
    /// and RightTrigger1 are the shoulder buttons.
    /// </summary>
    public static readonly (Input.GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] GamepadButtons =
    [
        (Input.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (Input.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Input.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (Input.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Input.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Input.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Input.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Input.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (Input.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (Input.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Input.GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (Input.GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (Input.GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    ];

    /// <summary>The game's key for a raylib key code; <see cref="Key.None"/> for keys the game does not read.</summary>
    public static Key ToKey(KeyboardKey raylib) =>
        (int)raylib >= 0 && (int)raylib < _byRaylib.Length ? _byRaylib[(int)raylib] : Key.None;

    private static Key[] BuildReverse()
    {
        var highest = 0;
        foreach (var (_, raylib) in Keys)
        {
            highest = Math.Max(highest, (int)raylib);
        }

        // Indexed directly by raylib code, so the length is one more than the highest code. Slots
        // without a pair keep default(Key), and ToKey answers Key.None for them only while that
        // member is the enum's zero value.
        var byRaylib = new Key[highest + 1];
        foreach (var (key, raylib) in Keys)
        {
            // If two pairs shared a raylib code, the later one in Keys would win here, while the
            // feeder would still poll both.
            byRaylib[(int)raylib] = key;
        }

        return byRaylib;
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>();

        // Both enums run A..Z, 0..9 and F1..F12 in order, so those ranges map by offset.
        for (var i = 0; i < 26; i++)
        {
            // For example, i = 2 pairs Key.C with KeyboardKey.C.
            keys.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            keys.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            keys.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        // These keys are paired by name, so nothing here depends on how either enum orders them.
        keys.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Escape, KeyboardKey.Escape),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right), (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
        ]);
        return [.. keys];
    }
}
