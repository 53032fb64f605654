namespace Throng.Engine.Profiling;

/// <summary>Every sample of one name across a capture, in milliseconds.</summary>
public sealed record SampleStats(string Name, int Count, double TotalMs, double MeanMs, double MedianMs, double P95Ms, double MaxMs);
