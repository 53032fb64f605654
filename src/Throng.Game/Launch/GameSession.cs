using Throng.Engine.Hosting;
using Throng.Engine.Input;
using Throng.Engine.Platform;
using Throng.Engine.Storage;
using Throng.Game.Core;
using Throng.Game.DevTools;
using Throng.Game.Online;

namespace Throng.Game.Launch;

/// <summary>
/// A composed run of the game that has not ended yet: the launcher runs one to its end, and a
/// benchmark steps one frame at a time to time the real frame of a real match. Disposing it
/// stops what the run started (the embedded server, the analytics queue, the logs).
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly EngineHost _host;
    private readonly CancellationTokenRegistration _quitRegistration;
    private readonly IDisposable? _autoplay;
    private bool _disposed;

    private GameSession(LaunchOptions options, TextWriter errors, IGameWindow? window, CancellationToken quit)
    {
        var dataPath = options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolder.Default();
        _host = new EngineHost(new HostOptions { Frames = options.Frames, Seed = options.Seed, ManualClock = window == null || options.FixedStep, DataPath = dataPath }, window);
        Log.AddSink(TerminalLog.Sink(errors, windowed: window != null, out var terminalProblem));
        DataFolderWrites.Failed += problem => errors.WriteLine(NotSavedLine(problem));

        // Said once, before anything else tries the folder; a log file could not be kept there either.
        // The log file and a crash report open with the build they came from; the terminal,
        // which the player reads, is spared the line.
        var build = $"GameSession::Open() {BuildStamp.Describe}";
        Log.Recent.Write(LogLevel.Info, build);
        if (DataFolderWrites.Check(dataPath))
        {
            var file = new FileLogSink(Path.Combine(dataPath, "logs", "throng.log"));
            file.Write(LogLevel.Info, build);
            Log.AddSink(file);
        }

        if (terminalProblem != null)
        {
            Log.Warning($"GameSession::Open() {terminalProblem}");
        }

        _quitRegistration = quit.Register(_host.RequestQuit);
        try
        {
            ExitCode = GameLauncher.Prepare(options, errors, window);
            if (ExitCode == ExitCodes.Ok)
            {
                // Installed before the first scene, so the first match's scene load is seen too.
                Tournament = options.Tournament is { } matches ? Tournament.Install(matches, options.Seed, errors, options.Autoplay) : null;
                if (Tournament is { } tournament && options.Report)
                {
                    DiagnosticsReport.AddSection(TournamentReport.Section, () => TournamentReport.Of(tournament).ToJson());
                }

                // A plain headless run has no report and no screen to show how its match went.
                Summary = window == null && !options.Report && Tournament == null ? MatchSummary.Follow(markPlayer: !options.BotsOnly) : null;

                SceneManager.LoadSceneImmediate(SceneNames.Startup);
                _autoplay = options.Autoplay ? AutoplayInput.Start(options.Seed) : null;
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The tournament this run plays; null for a run of one game.</summary>
    public Tournament? Tournament { get; }

    /// <summary>The lines a plain headless run prints at its end; null when it has a report, a tournament or a window.</summary>
    public MatchSummary? Summary { get; }

    /// <summary>Not <see cref="ExitCodes.Ok"/> when the run was turned away before its first frame; it then runs no frames.</summary>
    public int ExitCode { get; }

    public int FramesRun => _host.FramesRun;

    /// <summary>True once something asked the game to quit (the end of a headless match, say).</summary>
    public static bool IsQuitRequested => Application.isQuitRequested;

    /// <summary>What the terminal is told when the data folder cannot be written.</summary>
    public static string NotSavedLine(string problem) =>
        $"Throng: the game cannot save: {problem}. It plays on, but what this run changes (progress, settings) is not kept; " +
        $"give it a folder it can write with --data-dir or {DataFolder.EnvironmentVariable}.";

    /// <summary>Composes the game for one run, as <see cref="GameLauncher.Run"/> does, without running a frame yet.</summary>
    public static GameSession Open(LaunchOptions options, TextWriter errors, IGameWindow? window = null, CancellationToken quit = default) =>
        new(options, errors, window, quit);

    /// <summary>Runs until a quit is asked for or the frame limit of the options is reached.</summary>
    public void RunToEnd()
    {
        if (ExitCode == ExitCodes.Ok)
        {
            _host.Run();
        }
    }

    /// <summary>Runs up to <paramref name="frames"/> more frames; fewer when a quit is asked for.</summary>
    public void RunFrames(int frames)
    {
        if (ExitCode == ExitCodes.Ok)
        {
            _host.RunFrames(frames);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _autoplay?.Dispose();
        _quitRegistration.Dispose();
        try
        {
            GameLauncher.FinishUpdates(_host.MainThread);

            // The updates that finished above may have signed in, which stores the provider.
            Preferences.SaveChanges();
            EmbeddedServer.StopCurrent();
            ServiceClients.Analytics.FlushAll();
            Log.Reset();
        }
        finally
        {
            _host.Dispose();
        }
    }
}
