namespace Throng.Engine.Profiling;

/// <summary>One frame of a capture; times in clock ticks from the start of the capture.</summary>
public sealed record CaptureFrame(int Index, long Start, long Duration, SampleRecord[] Samples);
