using Throng.Engine.Profiling;
using Throng.Game.Core;
using Throng.Game.Launch;
using Throng.Game.World;

namespace Throng.Benchmarks.Launch;

/// <summary>
/// A headless run composed by the game's own launcher and stepped frame by frame: a bots-only
/// match, or the developer world scene, of a given number of units. What the frame benchmarks
/// and the profiled runs both time, so a frame measured is a frame of the game.
/// </summary>
public sealed class HeadlessRun : IDisposable
{
    /// <summary>Long enough that no measurement outlives the match.</summary>
    public const int MatchSeconds = 3600;

    private const int MaxFramesToStart = 600;

    private readonly string _folder;
    private readonly GameSession _session;
    private readonly Func<bool> _isRunning;

    private HeadlessRun(LaunchOptions options, Func<bool> isRunning, string what)
    {
        _folder = options.DataDir!;
        _isRunning = isRunning;
        _session = GameSession.Open(options, TextWriter.Null);
        if (_session.ExitCode != ExitCodes.Ok)
        {
            Dispose();
            throw new InvalidOperationException($"the {what} could not start (exit {_session.ExitCode})");
        }

        for (var frame = 0; !isRunning(); frame++)
        {
            if (frame == MaxFramesToStart || GameSession.IsQuitRequested)
            {
                Dispose();
                throw new InvalidOperationException($"the {what} was not under way within {MaxFramesToStart} frames");
            }

            _session.RunFrames(1);
        }
    }

    public string Folder => _folder;

    /// <summary>A bots-only match with <paramref name="units"/> units from the start, from its first active frame.</summary>
    public static HeadlessRun Match(int units, int seed = 7) => new(
        new LaunchOptions { DataDir = NewFolder(), BotsOnly = true, Seed = seed, WorldUnits = units, MatchSeconds = MatchSeconds },
        static () => App.GetModule<IMatchController>() is { IsMatchActive: true },
        "match");

    /// <summary>The world scene with <paramref name="units"/> wandering units, from the frame they are all out.</summary>
    public static HeadlessRun World(int units, int seed = 7) => new(
        new LaunchOptions { DataDir = NewFolder(), Scene = "world", Seed = seed, WorldUnits = units },
        () => App.GetModule<IWorldGenerator>() is { Units.Count: var count } && count >= units,
        "world scene");

    /// <summary>Runs frames; a run that ended (or a match that did) is an error, not a cheaper frame.</summary>
    public void RunFrames(int frames)
    {
        _session.RunFrames(frames);
        if (GameSession.IsQuitRequested || !_isRunning())
        {
            throw new InvalidOperationException("the run is over; the frame measured would not be one of it");
        }
    }

    /// <summary>
    /// Runs frames with the engine profiler writing its raw capture into the run's folder, and
    /// returns the capture's path; the profiler is switched off again whatever happens.
    /// </summary>
    public string RunFramesProfiled(int frames)
    {
        var capture = Profiler.RawLogPathIn(_folder);
        Profiler.rawLogPath = capture;
        Profiler.rawLogEnabled = true;
        Profiler.enabled = true;
        try
        {
            RunFrames(frames);
        }
        finally
        {
            Profiler.Reset();
        }

        return capture;
    }

    public void Dispose()
    {
        _session.Dispose();
        StaticState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    private static string NewFolder() => Directory.CreateTempSubdirectory("throng-run-").FullName;
}
