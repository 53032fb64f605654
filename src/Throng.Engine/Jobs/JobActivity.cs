namespace Throng.Engine.Jobs;

/// <summary>
/// What the threads running jobs did since the last reset: the most of them inside job work at
/// once (workers and helping waiters together), and the time they spent there, summed.
/// </summary>
internal readonly record struct JobActivity(int PeakThreads, TimeSpan BusyTime);
