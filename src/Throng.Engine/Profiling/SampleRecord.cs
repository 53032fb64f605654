namespace Throng.Engine.Profiling;

/// <summary>One finished sample: which name, when it began and how long it ran (clock ticks), on which thread.</summary>
public readonly record struct SampleRecord(int Id, long Start, long Duration, int Thread);
