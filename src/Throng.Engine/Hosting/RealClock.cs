namespace Throng.Engine.Hosting;

/// <summary>A wall clock that sleeps to hold the rate it is given (the window's); the frame length is what really passed.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly long _started = WallClock.GetTimestamp();
    private double _lastFrame;

    public double Now => WallClock.GetElapsedTime(_started).TotalSeconds;

    /// <summary>When the backend already paces frames (vertical sync), the clock only measures.</summary>
    public bool Pace { get; set; } = true;

    public float NextFrame(int targetFrameRate)
    {
        if (Pace && targetFrameRate > 0)
        {
            var due = _lastFrame + (1.0 / targetFrameRate);
            var wait = due - Now;
            if (wait > 0.002)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
            }

            while (Now < due)
            {
                Thread.SpinWait(64);
            }
        }

        var now = Now;
        var frame = (float)(now - _lastFrame);
        _lastFrame = now;
        return frame;
    }
}
