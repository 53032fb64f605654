using Raylib_cs;
using Throng.Engine;

namespace Throng.Engine.Desktop;

/// <summary>The native window: events in, frames out. For now it clears the screen and shows the frame counter.</summary>
public sealed class DesktopBackend : IHostBackend
{
    private bool _open;

    public DesktopBackend(int width, int height, string title)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        _open = Raylib.IsWindowReady();
        if (!_open)
        {
            throw new InvalidOperationException("the window could not be opened");
        }

        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
    }

    public bool CloseRequested { get; private set; }

    public bool PacesFrames => false;

    /// <summary>True when this process can reach a display server at all.</summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public void BeginFrame()
    {
        CloseRequested = Raylib.WindowShouldClose();
        Application.SetFocus(Raylib.IsWindowFocused());
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
    }

    public void Draw()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(32, 36, 44, 255));
        Raylib.DrawText($"Throng  frame {Time.frameCount}", 16, 16, 20, new Raylib_cs.Color(230, 230, 230, 255));
    }

    public void EndFrame() => Raylib.EndDrawing();

    public void Dispose()
    {
        if (_open)
        {
            Raylib.CloseWindow();
            _open = false;
        }
    }
}
