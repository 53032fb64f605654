namespace Throng;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public int Seed { get; init; }

    public string? DataDir { get; init; }

    public bool Report { get; init; }

    /// <summary>Another content folder than the one beside the executable (tests, modding).</summary>
    public string? ContentRoot { get; init; }
}
