namespace Throng.Engine.Timing;

/// <summary>Process-level facts and events: frame rate, data folder, quitting and focus.</summary>
public static class Application
{
    public const int DefaultTargetFrameRate = 60;

    static Application() => StaticState.RegisterReset(Reset);

    /// <summary>
    /// Frames per second the game is written for; -1 or 0 means the default. A headless run or a
    /// test steps its clock by exactly one such frame each frame, so a seeded run repeats. A
    /// window is paced at <see cref="windowFrameRate"/> instead.
    /// </summary>
    public static int targetFrameRate { get; set; } = DefaultTargetFrameRate;

    /// <summary>Frames per second a window is paced at, whatever <see cref="targetFrameRate"/> says; 0 follows the display's refresh rate.</summary>
    public static int windowFrameRate { get; set; } = DefaultTargetFrameRate;

    public static string persistentDataPath { get; set; } = DataFolder.Default();

    public static bool isPlaying { get; internal set; }

    public static bool isFocused { get; private set; } = true;

    public static bool isQuitRequested { get; private set; }

    public static bool isHeadless { get; set; } = true;

    /// <summary>Raised once, when a quit has been requested and before the loop stops.</summary>
    public static event Action? quitting;

    /// <summary>Raised with true when the window gains focus and false when it loses it.</summary>
    public static event Action<bool>? focusChanged;

    public static int EffectiveFrameRate => targetFrameRate > 0 ? targetFrameRate : DefaultTargetFrameRate;

    /// <summary>The rate a window is paced at: the setting, else the display's refresh, else the default when the display does not say.</summary>
    public static int EffectiveWindowFrameRate => windowFrameRate > 0 ? windowFrameRate : Screen.refreshRate > 0 ? Screen.refreshRate : DefaultTargetFrameRate;

    /// <summary>Asks the loop to stop after the current frame; the quit event is raised once.</summary>
    public static void Quit()
    {
        if (isQuitRequested)
        {
            return;
        }

        isQuitRequested = true;
        quitting?.Invoke();
    }

    public static void SetFocus(bool focused)
    {
        if (focused == isFocused)
        {
            return;
        }

        isFocused = focused;
        focusChanged?.Invoke(focused);
    }

    public static void Reset()
    {
        targetFrameRate = DefaultTargetFrameRate;
        windowFrameRate = DefaultTargetFrameRate;
        isPlaying = false;
        isFocused = true;
        isQuitRequested = false;
        isHeadless = true;
        quitting = null;
        focusChanged = null;
    }
}
