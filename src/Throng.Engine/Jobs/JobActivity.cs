namespace Throng.Engine.Jobs;

/// <summary>
/// What the threads running jobs did since the last reset: the most of them inside job work at
/// once (workers and helping waiters together), and the time they spent there, summed, in
/// <see cref="WallClock.GetTimestamp"/> ticks (compare it with other spans of those ticks), and
/// how many times a sleeping worker was woken.
/// </summary>
internal readonly record struct JobActivity(int PeakThreads, long BusyTicks, long Wakes);
