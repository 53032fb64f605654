using Throng.Engine.Hosting;

namespace Throng.Game.Tests.Support;

/// <summary>A fresh headless host and a log sink that records exact lines, for every test.</summary>
public abstract class GameTestBase : IDisposable
{
    protected GameTestBase()
    {
        Host = new HostBuilder().Build();
        Log.AddSink(LogSink);
    }

    protected EngineHost Host { get; }

    protected CapturingLogSink LogSink { get; } = new();

    public virtual void Dispose()
    {
        Host.Dispose();
        Log.Reset();
    }
}
