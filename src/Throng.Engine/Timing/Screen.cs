namespace Throng.Engine.Timing;

/// <summary>The drawing surface's size, the display's refresh rate and the screen-sleep setting.</summary>
public static class Screen
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    static Screen() => StaticState.RegisterReset(Reset);

    public static int width { get; set; } = 1280;

    public static int height { get; set; } = 720;

    public static int sleepTimeout { get; set; } = SystemSetting;

    /// <summary>The refresh rate of the display the window is on, in hertz; 0 when there is none or it does not say.</summary>
    public static int refreshRate { get; set; }

    public static void Reset()
    {
        width = 1280;
        height = 720;
        sleepTimeout = SystemSetting;
        refreshRate = 0;
    }
}
