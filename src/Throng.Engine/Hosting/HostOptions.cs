namespace Throng.Engine.Hosting;

/// <summary>How a host runs: clock, frame limit, seed and data folder.</summary>
public sealed record HostOptions
{
    /// <summary>Stop after this many frames; null runs until quit.</summary>
    public int? Frames { get; init; }

    public int Seed { get; init; }

    /// <summary>Use the manual clock (fixed frame length, full speed) instead of the wall clock.</summary>
    public bool ManualClock { get; init; } = true;

    /// <summary>The data folder; null keeps the process default.</summary>
    public string? DataPath { get; init; }
}
