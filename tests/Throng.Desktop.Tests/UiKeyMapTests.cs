/*
 * Checks the table that translates Raylib key and gamepad codes into the engine's own: first that
 * it is complete and free of duplicates, then that a sample of keys lands on the key of the same
 * name.
 */
using Raylib_cs;
using Throng.Engine.Desktop;
using Throng.Engine.Input;

namespace Throng.Desktop.Tests;

public sealed class UiKeyMapTests
{
    [Fact]
    public void EveryKeyAndGamepadButtonTheGameReadsHasItsOwnRaylibCode()
    {
        var keys = RaylibKeyMap.Keys;
        // Comparing sorted lists rather than sets catches a key listed twice as well as one left
        // out. Key.None is excluded because it stands for no key, which is also what the unmapped
        // CapsLock yields in the theory below.
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), keys.Select(k => k.Key).Order());
        Assert.Equal(keys.Length, keys.Select(k => k.Raylib).Distinct().Count());
        Assert.All(keys, pair => Assert.Equal(pair.Key, RaylibKeyMap.ToKey(pair.Raylib)));

        var buttons = RaylibKeyMap.GamepadButtons;
        Assert.Equal(Enum.GetValues<Throng.Engine.Input.GamepadButton>().Order(), buttons.Select(b => b.Button).Order());
        Assert.Equal(buttons.Length, buttons.Select(b => b.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Alpha0, KeyboardKey.Zero)]
    [InlineData(Key.Alpha9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Enter, KeyboardKey.Enter)]
    [InlineData(Key.LeftArrow, KeyboardKey.Left)]
    [InlineData(Key.RightControl, KeyboardKey.RightControl)]
    [InlineData(Key.None, KeyboardKey.CapsLock)]
    public void RaylibCodesMapOntoTheSameNamedKey(Key key, KeyboardKey raylib) =>
        Assert.Equal(key, RaylibKeyMap.ToKey(raylib));
}
