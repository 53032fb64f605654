namespace Throng.Engine.Hosting;

/// <summary>
/// Runs the frame loop on a clock, with or without a window. The same host runs the game, the
/// headless benchmarks and every scene test, so they all exercise the real bootstrap. The thread
/// that builds the host is its main thread: from then on its synchronization context is the
/// host's <see cref="MainThread"/>, so every await in game code comes back to it.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly FrameLoop _loop;
    private readonly SynchronizationContext? _previousContext;
    private readonly IFrameClock _clock;
    private readonly IHostBackend? _backend;
    private readonly HostOptions _options;
    private readonly Action _draw;
    private readonly PlantedCrash? _plantedCrash = PlantedCrash.FromEnvironment();
    private volatile bool _quitAsked;

    public EngineHost(HostOptions options, IHostBackend? backend = null)
    {
        _options = options;
        _backend = backend;
        _clock = options.ManualClock ? new ManualClock() : new RealClock { Pace = backend?.PacesFrames != true };
        _draw = Draw;
        MainThread = new MainThreadContext();
        _loop = new FrameLoop(MainThread);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);

        ResetStatics();
        Random.InitState(options.Seed);
        if (options.DataPath != null)
        {
            Application.persistentDataPath = Path.GetFullPath(options.DataPath);
        }

        Application.isHeadless = backend == null;
        Application.isPlaying = true;
        PlayerLoop.Register(FrameStage.Draw, _draw);
    }

    public int FramesRun { get; private set; }

    /// <summary>Where awaits in game code come back to; the frame drains it after the routines.</summary>
    public MainThreadContext MainThread { get; }

    /// <summary>Clears every process-wide registry; a host always starts from nothing.</summary>
    public static void ResetStatics() => StaticState.ResetAll();

    /// <summary>Runs until a quit is requested, the window closes or the frame limit is reached.</summary>
    public void Run()
    {
        while (!Application.isQuitRequested && (_options.Frames == null || FramesRun < _options.Frames))
        {
            RunOneFrame();
        }

        Application.Quit();
    }

    /// <summary>Runs exactly <paramref name="frames"/> frames (fewer if a quit is requested).</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !Application.isQuitRequested; i++)
        {
            RunOneFrame();
        }
    }

    /// <summary>
    /// Asks the loop to quit the normal way at the start of the next frame. Safe from any thread
    /// (a signal handler): the quit event itself is raised on the loop's thread.
    /// </summary>
    public void RequestQuit() => _quitAsked = true;

    public void Dispose()
    {
        PlayerLoop.Unregister(FrameStage.Draw, _draw);
        _backend?.Dispose();
        Application.isPlaying = false;
        MainThread.Close();
        if (SynchronizationContext.Current == MainThread)
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
    }

    private void RunOneFrame()
    {
        // A caller may have put a context of its own in place since (a test framework does, around
        // each test); the frame's code still has to come back here.
        SynchronizationContext.SetSynchronizationContext(MainThread);
        _backend?.BeginFrame();
        if (_quitAsked || _backend?.CloseRequested == true)
        {
            Application.Quit();
            return;
        }

        var frame = _clock.NextFrame(Application.EffectiveFrameRate);
        Time.realtimeSinceStartup = (float)_clock.Now;
        _loop.RunFrame(frame);
        _backend?.EndFrame();

        // This frame's presses become held keys, so whatever reports the next frame's events
        // (the backend, or a test between frames) starts from clean edges.
        Input.Input.BeginFrame();
        FramesRun++;
        _plantedCrash?.AfterFrame(FramesRun);
    }

    private void Draw() => _backend?.Draw();
}
