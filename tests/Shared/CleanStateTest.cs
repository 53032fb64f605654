using Throng.Engine.Hosting;

namespace Throng.Tests.Shared;

/// <summary>
/// The clean slate a test of process-wide state starts from: every static reset through its
/// hook, a fresh data folder as the persistent data path, and a sink that records the exact
/// log lines. Disposing resets the statics again (closing whatever writes into the folder)
/// and then removes the folder.
/// </summary>
public abstract class CleanStateTest : IDisposable
{
    protected CleanStateTest()
    {
        StaticState.ResetAll();
        Folder = new TempDataFolder();
        Log.AddSink(LogSink);
    }

    protected TempDataFolder Folder { get; }

    protected CapturingLogSink LogSink { get; } = new();

    public virtual void Dispose()
    {
        StaticState.ResetAll();
        Folder.Dispose();
    }

    /// <summary>
    /// Builds a headless host. Building resets the statics, so the data folder and the log sink
    /// are put back before the first scene is built and its messages are kept.
    /// </summary>
    protected EngineHost BuildHost(HostBuilder? builder = null) =>
        (builder ?? new HostBuilder()).Configure(Reattach).Build();

    private void Reattach()
    {
        Application.persistentDataPath = Folder.Path;
        Log.RemoveSink(LogSink);
        Log.AddSink(LogSink);
    }
}
