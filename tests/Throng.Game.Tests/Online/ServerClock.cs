namespace Throng.Game.Tests.Online;

/// <summary>The server's clock, moved by the test (and by the server's own request thread, hence the atomic ticks).</summary>
internal sealed class ServerClock(DateTimeOffset start) : TimeProvider
{
    private long _ticks = start.UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
