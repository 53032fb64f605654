namespace Throng.Engine.Timing;

/// <summary>Game time as the frame loop sets it. Read on the main thread.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float _deltaTime;
    private static float _frameDeltaTime;

    static Time() => StaticState.RegisterReset(Reset);

    /// <summary>Game time at the start of this frame, in seconds.</summary>
    public static float time { get; internal set; }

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

    internal static void BeginFrame(float frameDeltaTime)
    {
        _frameDeltaTime = frameDeltaTime;
        _deltaTime = frameDeltaTime * timeScale;
        time += _deltaTime;
        unscaledTime += frameDeltaTime;
        frameCount++;
    }

    public static void Reset()
    {
        _deltaTime = 0f;
        _frameDeltaTime = 0f;
        time = 0f;
        fixedTime = 0f;
        inFixedTimeStep = false;
        frameCount = 0;
        timeScale = 1f;
        fixedDeltaTime = DefaultFixedDeltaTime;
        realtimeSinceStartup = 0f;
        unscaledTime = 0f;
    }
}
