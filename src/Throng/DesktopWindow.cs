using System.Text.Json.Nodes;
using Throng.Engine.Desktop;
using Throng.Engine.Rendering;
using Throng.Game.Launch;

namespace Throng;

/// <summary>The desktop backend as the game's launcher uses it: the native window opens only when the launcher asks.</summary>
public sealed class DesktopWindow : IGameWindow
{
    private readonly DesktopOptions _options;
    private DesktopBackend? _backend;

    public DesktopWindow(DesktopOptions options) => _options = options;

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
            _backend ??= new DesktopBackend(_options);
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

    public void BeginFrame() => _backend?.BeginFrame();

    public void Draw() => _backend?.Draw();

    public void EndFrame() => _backend?.EndFrame();

    public void Dispose()
    {
        _backend?.Dispose();
        _backend = null;
    }
}
