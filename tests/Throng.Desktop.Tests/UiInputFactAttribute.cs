using Throng.Engine.Desktop;

namespace Throng.Desktop.Tests;

/// <summary>
/// A test that sends real X input into a window and reads the window back from the display:
/// skipped, with the reason, without a display server or without xdotool and ImageMagick.
/// </summary>
public sealed class UiInputFactAttribute : FactAttribute
{
    public UiInputFactAttribute()
    {
        if (!DesktopBackend.HasDisplay())
        {
            Skip = "no display server (DISPLAY is unset); run under xvfb-run to drive a real window";
        }
        else if (!OnPath("xdotool") || !OnPath("import"))
        {
            Skip = "xdotool and ImageMagick's import are needed to send X input and read the window back";
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, tool)));
}
