using Throng.Engine.Hosting;

namespace Throng.Game.Tests.Support;

/// <summary>A fresh headless host on the clean slate, for every test.</summary>
public abstract class GameTestBase : CleanStateTest
{
    protected GameTestBase() => Host = BuildHost();

    protected EngineHost Host { get; }

    /// <summary>
    /// Makes the host's context current on the test's thread, as it is inside a frame. The test
    /// framework puts a context of its own around each test, which hands every continuation on to
    /// the host's one hop later, so game work a test starts before its first frame would take more
    /// frames than it does in the game.
    /// </summary>
    protected void AsInAFrame() => SynchronizationContext.SetSynchronizationContext(Host.MainThread);

    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
    }
}
