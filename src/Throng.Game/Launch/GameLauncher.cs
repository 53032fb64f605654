using Throng.Engine.Hosting;
using Throng.Engine.Input;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;
using Throng.Engine.Storage;
using Throng.Game.Combat.Bots;
using Throng.Game.Core;
using Throng.Game.DevTools;
using Throng.Game.Frontend;
using Throng.Game.Frontend.Settings;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Scenes;
using Throng.Game.World;

namespace Throng.Game.Launch;

/// <summary>
/// Composes engine and game for one run and returns the process exit code. The executable, the
/// tests and the benchmarks all start the game here; only the window is handed in from outside.
/// </summary>
public static class GameLauncher
{
    public const string RemoteConfigSection = "remoteConfig";
    public const string PreferencesSection = "preferences";
    public const string RenderSection = "render";

    /// <summary>How long a run that has stopped its frames still gives its server updates (the last match's score) to get through.</summary>
    public static readonly TimeSpan UpdatesOnQuit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// One run: headless on the fixed-step clock without <paramref name="window"/>, else in it on
    /// the wall clock. Cancelling <paramref name="quit"/> ends the run the way closing the window does.
    /// </summary>
    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors, IGameWindow? window = null, CancellationToken quit = default)
    {
        if (options.Tournament != null)
        {
            // Bots only unless the reference player takes the human's place, and offline: a remote value fetched mid-run or a start-up that waits on
            // the network would make the same seed play different matches.
            options = options with { BotsOnly = !options.Autoplay, ServicesUnavailable = true };
        }

        int code;
        using (var session = GameSession.Open(options, errors, window, quit))
        {
            code = RunToEnd(session, options, output, errors, window);
        }

        // Only now: the session's last step saves too.
        return code == ExitCodes.Ok && DataFolderWrites.Problem != null ? ExitCodes.NotSaved : code;
    }

    private static int RunToEnd(GameSession session, LaunchOptions options, TextWriter output, TextWriter errors, IGameWindow? window)
    {
        if (session.ExitCode != ExitCodes.Ok)
        {
            return session.ExitCode;
        }

        session.RunToEnd();
        if (window?.Problem is { } problem)
        {
            errors.WriteLine($"Throng: {problem}");
            return ExitCodes.Failed;
        }

        if (options.Report)
        {
            output.WriteLine(DiagnosticsReport.ToJson(DiagnosticsReport.Build(session.FramesRun)));
        }
        else if (session.Tournament is { } tournament)
        {
            output.Write(TournamentReport.Of(tournament).ToText());
        }
        else
        {
            session.Summary?.WriteTo(output);
        }

        return ExitCodes.Ok;
    }

    /// <summary>Everything up to the first scene; bad values are turned away before the window opens.</summary>
    internal static int Prepare(LaunchOptions options, TextWriter errors, IGameWindow? window) => PrepareRun(options, errors, window);

    // A headless match ends the run in the frame its results open, so the score they send is
    // still on its way; the server (embedded or not) is stopped only once it has gone.
    internal static void FinishUpdates(MainThreadContext mainThread)
    {
        if (!ServerRequest.FinishUpdates(mainThread, UpdatesOnQuit))
        {
            Log.Warning($"GameLauncher::Run() {ServerRequest.Instance.UpdatesUnderWay} server updates still under way after {(int)UpdatesOnQuit.TotalSeconds} s; leaving them");
        }
    }

    private static int PrepareRun(LaunchOptions options, TextWriter errors, IGameWindow? window)
    {
        if (options.ContentRoot != null)
        {
            Resources.ContentRoot = options.ContentRoot;
        }

        ConfigureServices(options);
        if (!GameBootstrap.Install(out var error))
        {
            errors.WriteLine($"Throng: cannot start: {error}");
            return ExitCodes.Failed;
        }

        // While the first scenes load, so the first match does not stop to compile its code.
        if (options.WarmUpCode)
        {
            CodeWarmUp.Start(typeof(EngineHost).Assembly, typeof(GameLauncher).Assembly);
        }

        DevScenes.Register();
        WorldPopulation.UnitCount = options.WorldUnits;
        if (!SelectLanguage(options.Language, errors) || !SelectScene(options.Scene ?? DefaultScene(window), errors) || !CanPlayTournament(options, window, errors)
            || !SelectDifficulty(options.Difficulty, errors))
        {
            return ExitCodes.BadOption;
        }

        MatchSetup.Apply(options, window == null);

        if (window?.Open() is { } windowError)
        {
            errors.WriteLine($"Throng: {windowError}");
            return ExitCodes.Failed;
        }

        // Once the window has said what the graphics can do, which a fresh installation's default depends on.
        SettingsView.ApplyStoredQuality();
        SettingsView.ApplyStoredFrameRate();
        if (window != null)
        {
            DataFolderBanner.Install();
        }

        // After the window, so a run that cannot open one starts nothing; before the first
        // scene, whose service module fetches the remote values from this server.
        EmbeddedServer.StartIfNoneConfigured(options.ServerHost, Application.persistentDataPath);
        RegisterSkinPictures(window);
        if (options.PopulateWorld != null)
        {
            WorldScene.Populate += options.PopulateWorld;
        }

        if (options.Report)
        {
            AddReportSections(window);
        }

        if (options.LogFrames)
        {
            FrameLog.Install();
        }

        return ExitCodes.Ok;
    }

    // With a window each skin's preview and icon are rendered from its leader template; headless
    // runs get plain placeholders of the same sizes under the same names.
    private static void RegisterSkinPictures(IGameWindow? window)
    {
        foreach (var skin in Resources.Load<SkinsPack>(SkinsDatabase.PackResource)?.Skins ?? [])
        {
            var rendered = window != null && skin.Prefab != null;
            if (rendered)
            {
                window!.RenderSkinPictures(skin.Prefab!, skin.Preview, skin.MiniIcon, TeamsContent.Pack[0].PlayerColor);
            }

            if (!string.IsNullOrEmpty(skin.Preview))
            {
                PictureRegistry.Register(new Picture(skin.Preview, SkinPictureSizes.PreviewWidth, SkinPictureSizes.PreviewHeight, IsPlaceholder: !rendered));
            }

            if (!string.IsNullOrEmpty(skin.MiniIcon))
            {
                PictureRegistry.Register(new Picture(skin.MiniIcon, SkinPictureSizes.IconSize, SkinPictureSizes.IconSize, IsPlaceholder: !rendered));
            }
        }
    }

    private static void AddReportSections(IGameWindow? window)
    {
        DiagnosticsReport.AddSection(NavMeshReport.Section, NavMeshReport.Build);
        DiagnosticsReport.AddSection(RemoteConfigSection, () => RemoteConfigReport.Build(ServiceClients.RemoteConfig));
        DiagnosticsReport.AddSection(PreferencesSection, PreferencesReport.Build);
        if (window != null)
        {
            DiagnosticsReport.AddSection(RenderSection, window.RenderReport);
        }

        UnitsReport.AddTo();
        MatchReport.Install();
        DiagnosticsReport.AddSection(CombatReport.Section, CombatReport.Build);
        DiagnosticsReport.AddSection(SoundReport.Section, SoundReport.Build);
        HudReport.AddTo();
    }

    /// <summary>Only the codes of the languages a player can pick, as the command line's help says.</summary>
    private static bool SelectLanguage(string? language, TextWriter errors)
    {
        if (language == null)
        {
            return true;
        }

        var codes = new List<string>();
        foreach (var table in LocalizationManager.languages)
        {
            if (!table.enabled)
            {
                continue;
            }

            if (string.Equals(table.code, language, StringComparison.OrdinalIgnoreCase))
            {
                LocalizationManager.CurrentLanguage = table.code;
                return true;
            }

            codes.Add(table.code);
        }

        errors.WriteLine($"Throng: --language takes {string.Join(" or ", codes)} (got \"{language}\").");
        return false;
    }

    private static bool SelectDifficulty(string? difficulty, TextWriter errors)
    {
        if (difficulty == null)
        {
            return true;
        }

        if (BotsContent.TryParse(difficulty, out var chosen))
        {
            BotsContent.Difficulty = chosen;
            return true;
        }

        errors.WriteLine($"Throng: --difficulty takes easy, normal or hard (got \"{difficulty}\").");
        return false;
    }

    // Its matches run back to back at full speed on the fixed-step clock, and only matches count.
    private static bool CanPlayTournament(LaunchOptions options, IGameWindow? window, TextWriter errors)
    {
        var problem = options.Tournament switch
        {
            null => null,
            < 1 => $"--tournament takes a whole number from 1 to {int.MaxValue} (got \"{options.Tournament}\").",
            _ when window != null => "--tournament needs --headless: its matches run back to back at full speed, without a window.",
            _ when options.Scene is { } scene && scene != SceneNames.Game => $"--tournament plays matches; it cannot be used with --scene {scene}.",
            _ when options.Frames != null => "--tournament ends after its last match; it cannot be used with --frames.",
            _ => null,
        };

        if (problem != null)
        {
            errors.WriteLine($"Throng: {problem}");
        }

        return problem == null;
    }

    // A window starts at the loading screen and the menu; a headless run has nobody to press
    // play, so it goes straight to a match.
    private static string? DefaultScene(IGameWindow? window) => window == null ? SceneNames.Game : null;

    private static bool SelectScene(string? scene, TextWriter errors)
    {
        if (scene == null)
        {
            return true;
        }

        if (!SceneManager.TryGetDefinition(scene, out _))
        {
            errors.WriteLine($"Throng: --scene takes {SceneNames.Game}, {SceneNames.Menu}, {DevScenes.Names.Replace(", ", " or ", StringComparison.Ordinal)} (got \"{scene}\").");
            return false;
        }

        StartupScene.RedirectTo = scene;
        return true;
    }

    // The host has just cleared every process-wide setting, so this runs after it is built.
    private static void ConfigureServices(LaunchOptions options)
    {
        ServiceSettings.LoadFile(Path.Combine(Application.persistentDataPath, ServiceSettings.SettingsFileName));
        if (options.Server != null)
        {
            ServiceSettings.ServerUrl = options.Server;
        }

        ServiceSettings.ServicesUnavailable = options.ServicesUnavailable;
        Preferences.SaveOnQuit();
        GetOrPush.WireSavePoints();
        ServiceClients.Analytics.AttachToFrameLoop();

        // Before the first event: offline means no stream at all, and so does a "No, thanks".
        if (options.ServicesUnavailable)
        {
            ServiceClients.Analytics.StopRecording();
        }

        GDPR_view.ApplyStoredAnswer();
    }
}
