using System.Text.Json.Nodes;
using Throng.Engine.Desktop;
using Throng.Engine.Rendering;
using Throng.Engine.Storage;
using Throng.Game.Launch;

namespace Throng;

/// <summary>
/// The desktop backend as the game's launcher uses it: the native window opens only when the
/// launcher asks. The window's size and fullscreen are kept in the preferences, so the next run
/// opens as the last one was left unless the command line names a size.
/// </summary>
public sealed class DesktopWindow : IGameWindow
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    private readonly DesktopOptions _options;
    private readonly bool _sizeGiven;
    private readonly ScriptedGamepad? _gamepad;
    private DesktopBackend? _backend;
    private (int Width, int Height, bool Fullscreen) _kept;

    /// <param name="sizeGiven">The command line named a size: it wins over the kept one (and over kept fullscreen).</param>
    /// <param name="gamepadScript">A file whose appended lines press gamepad buttons (a developer option).</param>
    public DesktopWindow(DesktopOptions options, bool sizeGiven = true, string? gamepadScript = null)
    {
        _options = options;
        _sizeGiven = sizeGiven;
        _gamepad = gamepadScript != null ? new ScriptedGamepad(gamepadScript) : null;
    }

    /// <summary>The open window; null before <see cref="Open"/> or when it failed.</summary>
    public DesktopBackend? Backend => _backend;

    public bool CloseRequested => _backend?.CloseRequested ?? false;

    /// <summary>The backend never paces frames itself (see <see cref="DesktopBackend.PacesFrames"/>); the host asks before the window opens.</summary>
    public bool PacesFrames => false;

    public string? Problem => _backend?.ScreenshotProblem;

    public string? Open()
    {
        if (DisplayProbe.Problem() != null)
        {
            return "no display found. Run with --headless, or put `xvfb-run -a` in front of the command.";
        }

        try
        {
            _backend ??= new DesktopBackend(_sizeGiven ? _options : Kept(_options));
            // Nothing is kept yet, so the first frame stores what this run opened with.
            _kept = (0, 0, !_backend.IsFullscreen);
            return null;
        }
        catch (InvalidOperationException exception)
        {
            return $"cannot open the window: {exception.Message}";
        }
    }

    public void RenderSkinPictures(Prefab template, string? previewName, string? iconName, Color bodyColor) =>
        _backend?.RenderSkinPictures(template, previewName, iconName, bodyColor);

    public JsonNode RenderReport() => _backend != null ? Throng.RenderReport.Build(_backend) : new JsonObject();

    public void BeginFrame()
    {
        if (_backend == null)
        {
            return;
        }

        _backend.BeginFrame();
        _gamepad?.Apply(Engine.Input.Input.State);
        Keep(_backend.IsFullscreen);
    }

    public void Draw() => _backend?.Draw();

    public void EndFrame() => _backend?.EndFrame();

    private static DesktopOptions Kept(DesktopOptions options)
    {
        var width = Preferences.GetInt(WidthKey, options.Width);
        var height = Preferences.GetInt(HeightKey, options.Height);
        var valid = width >= DesktopOptions.MinWidth && height >= DesktopOptions.MinHeight;
        return options with
        {
            Width = valid ? width : options.Width,
            Height = valid ? height : options.Height,
            Fullscreen = Preferences.GetInt(FullscreenKey) == 1,
        };
    }

    // A fullscreen window's size is the screen's; the window size kept is the last one it had of its own.
    private void Keep(bool fullscreen)
    {
        if (fullscreen != _kept.Fullscreen)
        {
            Preferences.SetInt(FullscreenKey, fullscreen ? 1 : 0);
            _kept.Fullscreen = fullscreen;
            Log.Info($"DesktopWindow::Keep() the next run opens {(fullscreen ? "fullscreen" : "in a window")}");
        }

        if (!fullscreen && (Screen.width != _kept.Width || Screen.height != _kept.Height))
        {
            Preferences.SetInt(WidthKey, Screen.width);
            Preferences.SetInt(HeightKey, Screen.height);
            _kept.Width = Screen.width;
            _kept.Height = Screen.height;
        }
    }

    public void Dispose()
    {
        _backend?.Dispose();
        _backend = null;
    }
}
