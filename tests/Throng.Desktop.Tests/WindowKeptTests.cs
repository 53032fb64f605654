/*
 * Starts the game as separate processes that share one data folder, so what one run stores is what
 * the next one reads. The first run sets a size and goes fullscreen; later short runs report how
 * their window opened.
 */
using Throng.Engine.Storage;

namespace Throng.Desktop.Tests;

/// <summary>The window opens as the last run left it, size and fullscreen, unless the command line names a size.</summary>
public sealed class WindowKeptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("throng-kept-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [UiInputFact]
    public void SizeAndFullscreenAreKeptAndAGivenSizeWins()
    {
        using (var first = GameProcess.Start(_folder, "--window", "900x600", "--scene", "ui"))
        {
            // Waiting for each log line makes sure the windowed state was kept before F11 changes
            // it, and the fullscreen one before the game quits.
            first.WaitForLog("DesktopWindow::Keep() the next run opens in a window");
            first.Press("F11");
            first.WaitForLog("DesktopWindow::Keep() the next run opens fullscreen");
            first.Quit();
        }

        var stored = PreferenceStore.InFolder(Path.Combine(_folder, "data"));
        // The stored size is still the windowed 900 × 600, although the run ended fullscreen.
        Assert.Equal((900, 600, 1), (stored.GetInt("WindowWidth"), stored.GetInt("WindowHeight"), stored.GetInt("WindowFullscreen")));
        Assert.True(Render()["fullscreen"]!.GetValue<bool>());

        // A size on the command line also overrides the kept fullscreen.
        var given = Render("--window", "800x500");
        Assert.False(given["fullscreen"]!.GetValue<bool>());
        Assert.Equal((800, 500), (given["width"]!.GetValue<int>(), given["height"]!.GetValue<int>()));
    }

    /// <summary>
    /// Runs five frames to the end and returns the render part of the report.
    /// </summary>
    private System.Text.Json.Nodes.JsonNode Render(params string[] more)
    {
        using var run = GameProcess.Run(_folder, [.. more, "--frames", "5", "--scene", "ui", "--report"]);
        return run.Report()!["render"]!;
    }
}
