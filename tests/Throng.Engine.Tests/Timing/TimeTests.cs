using Throng.Engine.Hosting;

namespace Throng.Engine.Tests.Timing;

public sealed class TimeTests : IDisposable
{
    private readonly EngineHost _host = new HostBuilder().Build();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// For two minutes of frames, the frame on which game time (and the time since a moment a few
    /// frames in) first reaches each whole second: exactly every <paramref name="fps"/> frames.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    public void EveryWholeSecondLandsOnTheFrameThatCompletesIt(int fps)
    {
        const int Seconds = 120;
        const int MomentFrame = 7;
        Application.targetFrameRate = fps;
        _host.RunFrames(MomentFrame);
        var moment = Time.timeAsDouble;
        var reached = new List<int>();
        var reachedSince = new List<int>();
        for (var frame = MomentFrame + 1; frame <= (Seconds * fps) + MomentFrame; frame++)
        {
            _host.RunFrames(1);
            if (Time.time >= reached.Count + 1)
            {
                reached.Add(Time.frameCount);
            }

            if (Time.Since(moment) >= reachedSince.Count + 1)
            {
                reachedSince.Add(Time.frameCount - MomentFrame);
            }
        }

        var expected = Enumerable.Range(1, Seconds).Select(second => second * fps).ToArray();
        Assert.Equal(expected, reached);
        Assert.Equal(expected, reachedSince);
    }
}
