/*
 * Carries one set of launch options through to a finished run and an exit code. Run picks the data
 * folder, creates a window backend unless the run is headless, and builds the engine host around
 * it. Building the host clears process-wide settings, so content root, services, language, scene
 * and report sections are applied after it and before the start-up scene loads. The private
 * helpers fill that shared static state and return nothing but, for the language, whether it was
 * found.
 */
using Throng.Engine.Desktop;
using Throng.Engine.Hosting;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;
using Throng.Engine.Storage;
using Throng.Game.Content;
using Throng.Game.Content.Scenes;
using Throng.Game.DevTools;
using Throng.Game.Online;
using Throng.Game.Progress;

namespace Throng;

/// <summary>Composes engine, backend and game for one run and returns the process exit code.</summary>
public static class GameLauncher
{
    public const string RemoteConfigSection = "remoteConfig";
    public const string PreferencesSection = "preferences";
    public const string RenderSection = "render";

    /// <summary>
    /// Returns 0 once the host's loop has ended, and 1 for a missing display, a failed bootstrap,
    /// an unknown language or an unknown scene, each with one line in errors. An exception passes
    /// through to the caller after the cleanup in the finally block.
    /// </summary>
    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        var dataPath = options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolder.Default();
        DesktopBackend? backend = null;
        if (!options.Headless)
        {
            // Checked before the backend and the host exist, so this exit has nothing to flush or
            // dispose.
            if (!DesktopBackend.HasDisplay())
            {
                errors.WriteLine("Throng: no display found. Run with --headless, or put `xvfb-run -a` in front of the command.");
                return 1;
            }

            backend = new DesktopBackend(new DesktopOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                ScreenshotPath = options.Screenshot,
                ScreenshotFrame = options.Frames ?? 1,
            });
        }

        // The using scope is the whole method, so the host is disposed after the finally block
        // below: analytics are flushed and the log reset while it still exists.
        using var host = new EngineHost(new HostOptions { Frames = options.Frames, Seed = options.Seed, ManualClock = options.Headless, DataPath = dataPath }, backend);
        // Log lines go to errors because output carries the JSON report, which must stay
        // parseable.
        Log.AddSink(new ConsoleLogSink(errors));
        Log.AddSink(new FileLogSink(Path.Combine(dataPath, "logs", "throng.log")));
        try
        {
            // Has to precede RegisterSkinPictures, which loads the skins pack through Resources.
            if (options.ContentRoot != null)
            {
                Resources.ContentRoot = options.ContentRoot;
            }

            ConfigureServices(options, dataPath);
            if (!GameBootstrap.Install(out var error))
            {
                errors.WriteLine($"Throng: cannot start: {error}");
                return 1;
            }

            RegisterSkinPictures(backend);

            if (options.PopulateWorld != null)
            {
                WorldScene.Populate += options.PopulateWorld;
            }

            if (options.Language != null && !SelectLanguage(options.Language, errors))
            {
                return 1;
            }

            if (options.Scene != null)
            {
                // The name is checked here so that a misspelt scene ends with a message and code 1
                // before the loop starts; RedirectTo only receives a name that has a definition.
                if (!SceneManager.TryGetDefinition(options.Scene, out _))
                {
                    errors.WriteLine($"Throng: no scene named \"{options.Scene}\" (try: {DevScenes.Names}).");
                    return 1;
                }

                StartupScene.RedirectTo = options.Scene;
            }

            if (options.Report)
            {
                DiagnosticsReport.AddSection(NavMeshReport.Section, NavMeshReport.Build);
                // The lambda reads ServiceClients.RemoteConfig when the section is built, not when
                // it is registered, so a client put in place in between is the one described.
                DiagnosticsReport.AddSection(RemoteConfigSection, () => RemoteConfigReport.Build(ServiceClients.RemoteConfig));
                DiagnosticsReport.AddSection(PreferencesSection, PreferencesReport.Build);
                if (backend != null)
                {
                    DiagnosticsReport.AddSection(RenderSection, () => RenderReport.Build(backend));
                }
                UnitsReport.AddTo();
            }

            // The start-up scene is loaded even when a scene was asked for; that choice travels in
            // RedirectTo, set above.
            SceneManager.LoadSceneImmediate(SceneNames.Startup);
            host.Run();

            if (options.Report)
            {
                // Built after the loop has returned, because it needs the final FramesRun; a run
                // that throws prints no report.
                output.WriteLine(DiagnosticsReport.ToJson(DiagnosticsReport.Build(host.FramesRun)));
            }

            return 0;
        }
        finally
        {
            // Reached by the early returns and by exceptions too. The flush comes before the
            // reset, while the log sinks added above are still attached.
            ServiceClients.Analytics.FlushAll();
            Log.Reset();
        }
    }

    // With a window each skin's preview and icon are rendered from its leader template; headless
    // runs get plain placeholders of the same sizes under the same names.
    private static void RegisterSkinPictures(DesktopBackend? backend)
    {
        // A missing pack or a pack without a skin list counts as empty, so no picture is
        // registered and the run goes on.
        foreach (var skin in Resources.Load<SkinsPack>(SkinsDatabase.PackResource)?.Skins ?? [])
        {
            // Decided for each skin: even with a window, a skin without a prefab gets
            // placeholders.
            var rendered = backend != null && skin.Prefab != null;
            if (rendered)
            {
                backend!.RenderSkinPictures(skin.Prefab!, skin.Preview, skin.MiniIcon, TeamsContent.Pack[0].PlayerColor);
            }

            if (!string.IsNullOrEmpty(skin.Preview))
            {
                PictureRegistry.Register(new Picture(skin.Preview, SkinPictures.PreviewWidth, SkinPictures.PreviewHeight, IsPlaceholder: !rendered));
            }

            if (!string.IsNullOrEmpty(skin.MiniIcon))
            {
                PictureRegistry.Register(new Picture(skin.MiniIcon, SkinPictures.IconSize, SkinPictures.IconSize, IsPlaceholder: !rendered));
            }
        }
    }

    /// <summary>
    /// Matches a table's code or its name, ignoring case, and the first match wins. CurrentLanguage
    /// receives the table's own code, so typing "EN" for a table with code "en" stores "en".
    /// </summary>
    private static bool SelectLanguage(string language, TextWriter errors)
    {
        var known = LocalizationManager.languages;
        foreach (var table in known)
        {
            if (string.Equals(table.code, language, StringComparison.OrdinalIgnoreCase) || string.Equals(table.name, language, StringComparison.OrdinalIgnoreCase))
            {
                LocalizationManager.CurrentLanguage = table.code;
                return true;
            }
        }

        errors.WriteLine($"Throng: no language \"{language}\" (try: {string.Join(", ", known.Select(l => l.code))}).");
        return false;
    }

    // The host has just cleared every process-wide setting, so this runs after it is built.
    private static void ConfigureServices(LaunchOptions options, string dataPath)
    {
        // The file is loaded first so that a server address from the options overwrites the one it
        // holds.
        ServiceSettings.LoadFile(Path.Combine(dataPath, ServiceSettings.SettingsFileName));
        if (options.Server != null)
        {
            ServiceSettings.ServerUrl = options.Server;
        }

        // Assigned in every run, false included, unlike the server address, which is left alone
        // when not given.
        ServiceSettings.ServicesUnavailable = options.ServicesUnavailable;
        Preferences.SaveOnQuit();
        GetOrPush.WireSavePoints();
        ServiceClients.Analytics.AttachToFrameLoop();
    }
}
