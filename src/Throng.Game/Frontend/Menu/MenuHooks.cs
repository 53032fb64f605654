using Throng.Engine.UI;

namespace Throng.Game.Frontend.Menu;

/// <summary>
/// Where the menu reaches the sound manager and the settings window, which are built apart from
/// the menu: each hook is set by whoever provides it, and the menu simply does without an unset one.
/// </summary>
public static class MenuHooks
{
    static MenuHooks() => StaticState.RegisterReset(Reset);

    public static Action? PlayMenuMusic { get; set; }

    public static Action? PlayBattleMusic { get; set; }

    /// <summary>Plays an effect clip by name (a skin's select sound).</summary>
    public static Action<string>? PlaySound { get; set; }

    /// <summary>Builds the settings window, closed, under the given parent; the menu's Settings button opens it.</summary>
    public static Func<Transform, Window?>? BuildSettings { get; set; }

    public static void Reset()
    {
        PlayMenuMusic = null;
        PlayBattleMusic = null;
        PlaySound = null;
        BuildSettings = null;
    }
}
