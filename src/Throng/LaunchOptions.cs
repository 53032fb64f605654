using Throng.Game.Content.Scenes;

namespace Throng;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public int Seed { get; init; }

    public string? DataDir { get; init; }

    public bool Report { get; init; }

    /// <summary>Interface language by code or name (en, ru); kept as the player's choice.</summary>
    public string? Language { get; init; }

    /// <summary>A scene to go to once the start-up scene has built the registry (developer scenes such as "world").</summary>
    public string? Scene { get; init; }

    /// <summary>Base address of the game server; overrides the settings file in the data folder.</summary>
    public string? Server { get; init; }

    /// <summary>Run as if the online services could not start: no analytics reach the service.</summary>
    public bool ServicesUnavailable { get; init; }

    /// <summary>Window size in pixels (the window stays resizable).</summary>
    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>Save the last frame (frame --frames, else the first) as a PNG here and exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Run after the world scene has built its town, to add figures to it (the demo crowd, tests).</summary>
    public Action<TownObjects>? PopulateWorld { get; init; }

    /// <summary>Another content folder than the one beside the executable (tests, modding).</summary>
    public string? ContentRoot { get; init; }
}
