namespace Throng.Engine.Hosting;

/// <summary>Decides how long each frame lasts and paces the loop.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }

    /// <summary>Waits as the clock requires and returns the length of the frame about to run.</summary>
    float NextFrame(int targetFrameRate);
}
