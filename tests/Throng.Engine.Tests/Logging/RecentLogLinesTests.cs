/*
 * Checks the store of recent log lines, first on its own and then as the one the static Log writes
 * to. The tests write lines and compare Snapshot with the expected text once WithoutTime has cut
 * off the time, which differs from run to run. Log is shared static state, so Dispose resets it
 * after each test.
 */
namespace Throng.Engine.Tests.Logging;

public sealed class RecentLogLinesTests : IDisposable
{
    public void Dispose() => Log.Reset();

    [Theory]
    [InlineData(3, 0, new int[0])]
    [InlineData(3, 2, new[] { 0, 1 })]
    [InlineData(3, 3, new[] { 0, 1, 2 })]
    [InlineData(3, 7, new[] { 4, 5, 6 })]
    [InlineData(1, 5, new[] { 4 })]
    public void KeepsTheLastLinesOldestFirst(int capacity, int written, int[] kept)
    {
        var recent = new RecentLogLines(capacity);
        // Levels alternate so that a kept line must carry its own: with capacity 3 and 7 lines
        // written, Info 4, Error 5 and Info 6 remain.
        for (var i = 0; i < written; i++)
        {
            recent.Write(i % 2 == 0 ? LogLevel.Info : LogLevel.Error, $"line {i}");
        }

        var lines = recent.Snapshot();

        Assert.Equal(kept.Select(i => $"{(i % 2 == 0 ? "Info" : "Error")} line {i}"), lines.Select(WithoutTime));
        Assert.All(lines, line => Assert.True(DateTime.TryParse(line.Split(' ')[0], out _), line));
    }

    // A crash report must show the lines however the sinks were set up, and only those the level let through.
    [Fact]
    public void TheLogKeepsEveryLineThatPassesTheLevelWithoutAnySink()
    {
        Log.Reset();
        Log.MinimumLevel = LogLevel.Warning;
        Log.Warning("Test::Kept() first");
        Log.Info("Test::Dropped() below the level");
        Log.Error("Test::Kept() second");

        // Had the Info line been kept, it would have pushed the first warning out of these last
        // two.
        Assert.Equal(["Warning Test::Kept() first", "Error Test::Kept() second"], Log.Recent.Snapshot().TakeLast(2).Select(WithoutTime));
        Assert.Equal(Log.RecentCapacity, Log.Recent.Capacity);
    }

    [Fact]
    public void KeepingALineAllocatesNothing()
    {
        var recent = new RecentLogLines(4);
        const string message = "Test::Hot() a line logged every frame";
        // Written once before counting, so that one-time costs of a first call stay out of the
        // sum.
        recent.Write(LogLevel.Info, message);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            recent.Write(LogLevel.Info, message);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static string WithoutTime(string line) => line[(line.IndexOf(' ') + 1)..];
}
