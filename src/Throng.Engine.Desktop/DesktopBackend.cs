using System.Diagnostics;
using Raylib_cs;
using Throng.Engine.Audio;
using Throng.Engine.Hosting;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;

namespace Throng.Engine.Desktop;

/// <summary>
/// The native window: events in, frames out. A frame clears to the camera's background, draws
/// the scene from the main camera, then the developer overlay (F3). F11 toggles fullscreen.
/// </summary>
public sealed class DesktopBackend : IHostBackend
{
    private const int RefreshRateCheckFrames = 120;

    private readonly DesktopOptions _options;
    private readonly SceneDrawer _drawer;
    private readonly DevOverlay _overlay = new();
    private readonly RaylibInputFeeder _input;
    private readonly UiPainter _ui;
    private readonly SceneTarget _sceneTarget;
    private readonly Stopwatch _watch = new();
    private readonly Font _font;
    private readonly bool _ownsFont;
    private readonly RaylibAudioDevice? _audio;
    private long _beginAllocated;
    private long _allocated;
    private double _beginMs;
    private double _drawMs;
    private bool _open;
    private bool _screenshotSaved;
    private string? _screenshotError;

    public DesktopBackend(DesktopOptions options)
    {
        _options = options;

        // Without a display the native library does not fail, it crashes the process.
        if (DisplayProbe.Problem() is { } problem)
        {
            throw new InvalidOperationException($"no display: {problem}");
        }

        NativeLog.Attach();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        _open = Raylib.IsWindowReady();
        if (!_open)
        {
            throw new InvalidOperationException("the window could not be opened");
        }

        Raylib.SetWindowMinSize(DesktopOptions.MinWidth, DesktopOptions.MinHeight);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        // A desktop GL context renders from a thread of its own, software ones included.
        DeviceInfo.ReportWindowGraphics($"OpenGL {Rlgl.GetVersion()}", multiThreaded: true);

        // Escape belongs to the game's menus; only the window's close button closes it.
        Raylib.SetExitKey(KeyboardKey.Null);
        UpdateScreenSize();
        UpdateRefreshRate();
        _input = new RaylibInputFeeder();
        _drawer = new SceneDrawer();
        _sceneTarget = new SceneTarget();
        _ui = new UiPainter(SkinPictures);
        (_font, _ownsFont) = LoadFont();
        _audio = RaylibAudioDevice.Open();
        AudioDevice.Use(_audio);
    }

    public bool CloseRequested { get; private set; }

    /// <summary>Borderless over the whole screen (F11), rather than a window of its own size.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Vertical sync is only a hint (a virtual display has none), so the host's clock keeps pacing.</summary>
    public bool PacesFrames => false;

    public RenderStats Stats { get; } = new();

    /// <summary>Renderers in view that the last frame left out for the quality level's draw distance.</summary>
    public int BeyondDrawDistance => _drawer.BeyondDrawDistance;

    /// <summary>Whether sound reaches a sound card; false on a machine without one.</summary>
    public bool HasAudio => _audio != null;

    public SkinPictures SkinPictures { get; } = new();

    public bool OverlayVisible
    {
        get => _overlay.Visible;
        set => _overlay.Visible = value;
    }

    /// <summary>Why the screenshot asked for is missing once the run is over; null when none was asked for or it was saved.</summary>
    public string? ScreenshotProblem =>
        _options.ScreenshotPath == null || _screenshotSaved
            ? null
            : _screenshotError ?? $"the run ended before frame {_options.ScreenshotFrame}, so no screenshot was saved";

    /// <summary>Renders a skin's preview and mini icon from its leader template, the body in <paramref name="bodyColor"/>.</summary>
    public void RenderSkinPictures(Prefab template, string? previewName, string? iconName, Color bodyColor) =>
        SkinPictures.Render(_drawer, template, previewName, iconName, bodyColor);

    public void BeginFrame()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _watch.Restart();
        _input.Feed();
        _ui.BeginFrame();
        CloseRequested = Raylib.WindowShouldClose();
        Application.SetFocus(Raylib.IsWindowFocused());
        var toggled = Raylib.IsKeyPressed(KeyboardKey.F11);
        if (toggled)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        // Asking costs the display server a round trip, and a window seldom moves to another screen.
        if (toggled || Raylib.IsWindowResized() || Stats.FramesDrawn % RefreshRateCheckFrames == 0)
        {
            UpdateRefreshRate();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            _overlay.Visible = !_overlay.Visible;
        }

        UpdateScreenSize();
        _audio?.Update();
        FreeCameraControls.Feed(Rendering.Camera.main);
        _beginMs = _watch.Elapsed.TotalMilliseconds;
        _beginAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Draw()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _watch.Restart();
        Raylib.BeginDrawing();
        var camera = Rendering.Camera.main;
        if (camera == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(32, 36, 44, 255));
        }
        else
        {
            DrawWorld(camera, QualitySettings.current);
        }

        _ui.Draw();
        _overlay.Draw(_font, Stats);
        _drawMs = _watch.Elapsed.TotalMilliseconds;
        _allocated = _beginAllocated + (GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Frame time and allocations count what the window costs: events, drawing and presenting, not the game's own update.
    public void EndFrame()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _watch.Restart();
        var capture = _options.ScreenshotPath != null && Stats.FramesDrawn + 1 == _options.ScreenshotFrame;
        Image shot = default;
        if (capture)
        {
            // The back buffer holds the finished frame only until the swap.
            Rlgl.DrawRenderBatchActive();
            shot = Raylib.LoadImageFromScreen();

            // Saving a picture is not part of drawing a frame; keep it out of the counter.
            before = GC.GetAllocatedBytesForCurrentThread();
        }

        Raylib.EndDrawing();
        var allocated = _allocated + (GC.GetAllocatedBytesForCurrentThread() - before);
        Stats.Record(_drawer.DrawCalls, _drawer.UnitCount, _beginMs + _drawMs + _watch.Elapsed.TotalMilliseconds, allocated);
        if (capture)
        {
            SaveScreenshot(shot, _options.ScreenshotPath!);
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        AudioDevice.Use(null);
        _audio?.Dispose();
        _input.Dispose();
        SkinPictures.Dispose();
        _sceneTarget.Dispose();
        _drawer.Dispose();
        _ui.Dispose();
        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
        }

        Raylib.CloseWindow();
        DeviceInfo.ClearWindowGraphics();
        _open = false;
    }

    // Full scale without anti-aliasing draws straight into the window; anything else goes through
    // the off-screen picture, smoothed on its way to the window when the level anti-aliases.
    // (Multisampling would have to be chosen before the window opens and would soften the
    // interface's thin lines too.)
    private void DrawWorld(Rendering.Camera camera, QualityLevel quality)
    {
        var sky = camera.backgroundColor;
        var background = new Raylib_cs.Color((byte)(sky.r * 255f), (byte)(sky.g * 255f), (byte)(sky.b * 255f), (byte)255);
        var smooth = quality.antiAliasing > 0;
        var scale = Math.Clamp(quality.renderScale, 0.25f, 1f);
        if (scale >= 1f && !smooth)
        {
            Raylib.ClearBackground(background);
            _drawer.DrawScene(camera, Time.unscaledDeltaTime, quality);
            return;
        }

        _sceneTarget.Begin(Math.Max(1, (int)(Screen.width * scale)), Math.Max(1, (int)(Screen.height * scale)));
        Raylib.ClearBackground(background);
        _drawer.DrawScene(camera, Time.unscaledDeltaTime, quality);
        SceneTarget.End();
        _sceneTarget.Present(Screen.width, Screen.height, smooth);
    }

    private void SaveScreenshot(Image image, string path)
    {
        var fullPath = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            _screenshotSaved = Raylib.ExportImage(image, fullPath);
            _screenshotError = _screenshotSaved ? null : $"could not write the screenshot to {path}";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _screenshotError = $"could not write the screenshot to {path}: {exception.Message}";
        }

        if (_screenshotError != null)
        {
            Log.Error($"DesktopBackend::SaveScreenshot() {_screenshotError}");
        }

        Raylib.UnloadImage(image);
        Application.Quit();
    }

    private static (Font Font, bool Owned) LoadFont()
    {
        var path = SystemFont.Find();
        if (path != null)
        {
            var font = Raylib.LoadFontEx(path, 40, null!, 0);
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }

        return (Raylib.GetFontDefault(), false);
    }

    private static void UpdateRefreshRate() => Screen.refreshRate = Math.Max(0, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));

    private static void UpdateScreenSize()
    {
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
    }
}
