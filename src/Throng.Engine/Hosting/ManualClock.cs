namespace Throng.Engine.Hosting;

/// <summary>A clock for headless runs and tests: every frame lasts exactly 1 / target frame rate, with no waiting.</summary>
public sealed class ManualClock : IFrameClock
{
    private double _now;

    public double Now => _now;

    public float NextFrame(int targetFrameRate)
    {
        var frame = 1f / targetFrameRate;
        _now += frame;
        return frame;
    }
}
