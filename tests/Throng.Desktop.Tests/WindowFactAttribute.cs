using Throng.Engine.Desktop;

namespace Throng.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, with the reason, when there is no display server.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopBackend.HasDisplay())
        {
            Skip = "no display server (DISPLAY is unset); run under xvfb-run to draw in a real window";
        }
    }
}
