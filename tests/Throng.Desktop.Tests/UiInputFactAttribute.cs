namespace Throng.Desktop.Tests;

/// <summary>
/// A test that sends real X input into a window and reads the window back from the display:
/// skipped, with the reason, without a display server or without xdotool and ImageMagick.
/// </summary>
public sealed class UiInputFactAttribute : FactAttribute
{
    public UiInputFactAttribute()
    {
        Skip = WindowSkip.Reason ?? ToolsMissing;
    }

    /// <summary>Why X input cannot be sent and read back here, although a window opens; null when it can.</summary>
    public static string? ToolsMissing =>
        OnPath("xdotool") && OnPath("import") ? null : "xdotool and ImageMagick's import are needed to send X input and read the window back";

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, tool)));
}
