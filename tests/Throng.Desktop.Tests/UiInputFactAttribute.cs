namespace Throng.Desktop.Tests;

/// <summary>
/// A test that sends real X input into a window and reads the window back from the display:
/// skipped, with the reason, without a display server, or without xdotool, ImageMagick and Xvfb.
/// </summary>
public sealed class UiInputFactAttribute : FactAttribute
{
    public UiInputFactAttribute()
    {
        Skip = WindowSkip.ForGameProcess ?? ToolsMissing;
    }

    /// <summary>Why X input cannot be sent and read back here, although a window opens; null when it can.</summary>
    public static string? ToolsMissing =>
        WindowSkip.OnPath("xdotool") && WindowSkip.OnPath("import") ? null : "xdotool and ImageMagick's import are needed to send X input and read the window back";
}
