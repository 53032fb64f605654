namespace Throng.Engine.Desktop;

/// <summary>How the window opens and whether a frame is saved as a picture.</summary>
public sealed record DesktopOptions
{
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Throng";

    /// <summary>Opens borderless over the whole screen, as F11 switches to.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Where to save a PNG of frame <see cref="ScreenshotFrame"/>; null saves none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>1-based frame to capture.</summary>
    public int ScreenshotFrame { get; init; } = 1;
}
