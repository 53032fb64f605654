namespace Throng.Engine.Platform;

/// <summary>
/// The three places every analytics event is recorded. The frame loop calls <see cref="Tick"/>
/// once a frame, which writes what has been buffered at most a second ago; quitting writes the rest.
/// </summary>
public sealed class AnalyticsReceivers : IDisposable
{
    public const string AttributionServiceName = "attribution-service";
    public const string EngineAnalyticsName = "engine-analytics";
    public const string AnalyticsServiceName = "analytics-service";
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    private readonly AnalyticsSink[] _all;
    private readonly Func<TimeSpan> _clock;
    private TimeSpan _lastFlush;
    private bool _attached;

    public AnalyticsReceivers(string dataFolder, long rolloverBytes = AnalyticsSink.DefaultRolloverBytes, Func<TimeSpan>? clock = null)
    {
        AttributionService = new AnalyticsSink(dataFolder, AttributionServiceName, rolloverBytes);
        EngineAnalytics = new AnalyticsSink(dataFolder, EngineAnalyticsName, rolloverBytes);
        AnalyticsService = new AnalyticsSink(dataFolder, AnalyticsServiceName, rolloverBytes);
        _all = [AttributionService, EngineAnalytics, AnalyticsService];

        var started = WallClock.GetTimestamp();
        _clock = clock ?? (() => WallClock.GetElapsedTime(started));
        _lastFlush = _clock();
    }

    public AnalyticsSink AttributionService { get; }

    public AnalyticsSink EngineAnalytics { get; }

    public AnalyticsSink AnalyticsService { get; }

    public IReadOnlyList<AnalyticsSink> All => _all;

    /// <summary>False once <see cref="StopRecording"/> has been called.</summary>
    public bool IsRecording => _all[0].IsRecording;

    /// <summary>From now on every receiver drops what it is sent; what was recorded before is still written.</summary>
    public void StopRecording()
    {
        foreach (var sink in _all)
        {
            sink.Stop();
        }
    }

    /// <summary>Hooks <see cref="Tick"/> into the end of every frame and <see cref="FlushAll"/> into quitting.</summary>
    public void AttachToFrameLoop()
    {
        if (_attached)
        {
            return;
        }

        _attached = true;
        PlayerLoop.Register(FrameStage.EndFrame, Tick);
        Application.quitting += FlushAll;
    }

    public void Tick()
    {
        var now = _clock();
        if (now - _lastFlush < FlushInterval)
        {
            return;
        }

        _lastFlush = now;
        FlushAll();
    }

    public void FlushAll()
    {
        // PERF: over the array, not the list interface, whose enumerator was a box a second in every match.
        foreach (var sink in _all)
        {
            sink.Flush();
        }
    }

    public void Dispose()
    {
        if (_attached)
        {
            _attached = false;
            PlayerLoop.Unregister(FrameStage.EndFrame, Tick);
            Application.quitting -= FlushAll;
        }

        FlushAll();
    }
}
