using System.Text.Json.Nodes;
using Throng.Engine.Hosting;

namespace Throng.Game.Launch;

/// <summary>
/// The window a run draws in, as the launcher needs it. It opens only once the run's log is in
/// place, so whatever the native side says while opening reaches the log.
/// </summary>
public interface IGameWindow : IHostBackend
{
    /// <summary>Why the picture the run was asked to save is missing, once the run is over; null when all is well.</summary>
    string? Problem { get; }

    /// <summary>Opens the window; null when it is open, else why it could not.</summary>
    string? Open();

    /// <summary>Renders a skin's preview and mini icon from its leader template under the given picture names, the body in <paramref name="bodyColor"/>.</summary>
    void RenderSkinPictures(Prefab template, string? previewName, string? iconName, Color bodyColor);

    /// <summary>The "render" section of the run's report.</summary>
    JsonNode RenderReport();
}
