namespace Throng.Engine.Timing;

/// <summary>Process-level facts and events: frame rate, data folder, quitting and focus.</summary>
public static class Application
{
    public const int DefaultTargetFrameRate = 60;

    static Application() => StaticState.RegisterReset(Reset);

    /// <summary>Frames per second the host aims for; -1 or 0 means the default.</summary>
    public static int targetFrameRate { get; set; } = DefaultTargetFrameRate;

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
        isPlaying = false;
        isFocused = true;
        isQuitRequested = false;
        isHeadless = true;
        quitting = null;
        focusChanged = null;
    }
}
