namespace Throng.Desktop.Tests;

/// <summary>
/// The tests that run the engine inside this process: raylib holds one window per process and
/// the engine keeps process-wide state (statics with reset hooks, the log's sinks), so they run
/// one at a time. Games started as processes of their own, each on a display of its own, run
/// beside them and beside each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InThisProcess
{
    public const string Name = "the engine in this process";
}
