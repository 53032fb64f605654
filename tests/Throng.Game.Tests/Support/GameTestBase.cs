using Throng.Engine.Hosting;

namespace Throng.Game.Tests.Support;

/// <summary>A fresh headless host on the clean slate, for every test.</summary>
public abstract class GameTestBase : CleanStateTest
{
    protected GameTestBase() => Host = BuildHost();

    protected EngineHost Host { get; }

    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
    }
}
