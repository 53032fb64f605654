using Throng.Engine;
using Throng.Engine.Desktop;
using Throng.Game.Content;
using Throng.Game.Content.Scenes;
using Throng.Game.DevTools;

namespace Throng;

/// <summary>Composes engine, backend and game for one run and returns the process exit code.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        var dataPath = options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolder.Default();
        IHostBackend? backend = null;
        if (!options.Headless)
        {
            if (!DesktopBackend.HasDisplay())
            {
                errors.WriteLine("Throng: no display found. Run with --headless, or put `xvfb-run -a` in front of the command.");
                return 1;
            }

            backend = new DesktopBackend(1280, 720, "Throng");
        }

        using var host = new EngineHost(new HostOptions { Frames = options.Frames, Seed = options.Seed, ManualClock = options.Headless, DataPath = dataPath }, backend);
        Log.AddSink(new ConsoleLogSink(errors));
        Log.AddSink(new FileLogSink(Path.Combine(dataPath, "logs", "throng.log")));
        try
        {
            if (options.ContentRoot != null)
            {
                Resources.ContentRoot = options.ContentRoot;
            }

            if (!GameBootstrap.Install(out var error))
            {
                errors.WriteLine($"Throng: cannot start: {error}");
                return 1;
            }

            SceneManager.LoadSceneImmediate(SceneNames.Startup);
            host.Run();

            if (options.Report)
            {
                output.WriteLine(DiagnosticsReport.ToJson(DiagnosticsReport.Build(host.FramesRun)));
            }

            return 0;
        }
        finally
        {
            Log.Reset();
        }
    }
}
