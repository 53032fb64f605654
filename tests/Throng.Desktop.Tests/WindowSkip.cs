using Throng.Engine.Desktop;

namespace Throng.Desktop.Tests;

/// <summary>Why the tests that open a window cannot run here; null when they can.</summary>
public static class WindowSkip
{
    public static string? Reason =>
        DisplayProbe.Problem() is { } problem
            ? $"no display server ({problem}); run under xvfb-run -a to draw in a real window"
            : null;
}
