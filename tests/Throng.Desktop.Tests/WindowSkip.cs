using Throng.Engine.Desktop;

namespace Throng.Desktop.Tests;

/// <summary>Why the tests that open a window cannot run here; null when they can.</summary>
public static class WindowSkip
{
    public static string? Reason =>
        DisplayProbe.Problem() is { } problem
            ? $"no display server ({problem}); run under xvfb-run -a to draw in a real window"
            : null;

    /// <summary>Why a game process cannot open its window on a display of its own here; null when it can.</summary>
    public static string? ForGameProcess => Reason ?? (OnPath("Xvfb") ? null : "Xvfb is needed to give each game process a display of its own");

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, tool)));
}
