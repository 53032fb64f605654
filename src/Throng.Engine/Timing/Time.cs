namespace Throng.Engine.Timing;

/// <summary>Game time as the frame loop sets it. Read on the main thread.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float _deltaTime;
    private static float _frameDeltaTime;

    // Summed in double. A float total reads a shade under the whole second from the first
    // seconds on (so what is due then comes a frame late) and is a whole frame behind after a
    // few minutes. The sum of float frame lengths stays exact in double, and rounding it to
    // float lands every whole second on the frame that completes it at the usual frame rates.
    private static double _time;

    static Time() => StaticState.RegisterReset(Reset);

    /// <summary>Game time at the start of this frame, in seconds.</summary>
    public static float time => (float)_time;

    /// <summary>Game time at the start of this frame, in seconds, as summed.</summary>
    public static double timeAsDouble => _time;

    /// <summary>The frame's length, or the fixed step inside a fixed step.</summary>
    public static float deltaTime => inFixedTimeStep ? fixedDeltaTime : _deltaTime;

    public static float unscaledDeltaTime => _frameDeltaTime;

    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public static float fixedTime { get; internal set; }

    public static bool inFixedTimeStep { get; internal set; }

    public static int frameCount { get; internal set; }

    public static float timeScale { get; set; } = 1f;

    /// <summary>Seconds since the host started, from the host's clock.</summary>
    public static float realtimeSinceStartup { get; internal set; }

    public static float unscaledTime { get; internal set; }

    /// <summary>
    /// Seconds of game time from <paramref name="from"/> to <paramref name="to"/> (moments read
    /// from <see cref="timeAsDouble"/>). The difference of the sums is exact and is rounded to
    /// float once, so n whole seconds after a moment read exactly n on the frame that completes
    /// them: compare schedules kept as "so many intervals after a moment" through this.
    /// </summary>
    public static float Between(double from, double to) => (float)(to - from);

    /// <summary>Seconds of game time since <paramref name="moment"/>; see <see cref="Between"/>.</summary>
    public static float Since(double moment) => Between(moment, _time);

    internal static void BeginFrame(float frameDeltaTime)
    {
        _frameDeltaTime = frameDeltaTime;
        _deltaTime = frameDeltaTime * timeScale;
        _time += _deltaTime;
        unscaledTime += frameDeltaTime;
        frameCount++;
    }

    public static void Reset()
    {
        _deltaTime = 0f;
        _frameDeltaTime = 0f;
        _time = 0d;
        fixedTime = 0f;
        inFixedTimeStep = false;
        frameCount = 0;
        timeScale = 1f;
        fixedDeltaTime = DefaultFixedDeltaTime;
        realtimeSinceStartup = 0f;
        unscaledTime = 0f;
    }
}
