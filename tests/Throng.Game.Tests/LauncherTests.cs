/*
 * Runs the launcher in-process, mostly through GameLauncher.Run, and judges it from outside by its
 * exit code, its two output streams, the JSON report and the files it leaves in the test's data
 * folder. A test that needs earlier state writes it into that folder first, because the run opens
 * its own stores from there. Static state such as App, Time and ServiceSettings can still be read
 * once the run has returned. GameSession is used where a test needs to step frames itself.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;
using Throng.Engine.Storage;
using Throng.Game.Core;
using Throng.Game.Launch;
using Throng.Game.Online;

namespace Throng.Game.Tests;

public sealed class LauncherTests : CleanStateTest
{
    [Fact]
    public void AHeadlessRunReportsFramesScenesAndModules()
    {
        var (code, output, _) = Run(120);

        Assert.Equal(0, code);
        var report = JsonNode.Parse(output)!.AsObject();
        Assert.Equal(120, report["frames"]!.GetValue<int>());
        // Two frames of the start-up scene at the default 60 a second, then the game scene at 30,
        // less the frames in which it held the clock until the match could begin.
        var gameSceneFrames = (report["seconds"]!.GetValue<double>() - (2 / 60.0)) * 30.0;
        // The frame count is worked back from the clock. If 110 game frames advanced it, the
        // report says 2/60 + 110/30 seconds and this gives 110; a fraction would mean that some
        // frame ran at another rate.
        Assert.Equal(Math.Round(gameSceneFrames), gameSceneFrames, 2);
        // At most 118 of the 120 frames can belong to the game scene after the two of the start-up
        // scene. The lower bound allows for the frames in which the clock was held.
        Assert.InRange(gameSceneFrames, 100, 118);
        Assert.Equal(["Startup", "game"], report["scenes"]!.AsArray().Select(n => n!.GetValue<string>()));
        var tasks = report["modules"]!.AsArray().Single(m => m!["interface"]!.GetValue<string>() == "ITaskSystem")!;
        Assert.Equal("TaskManager", tasks["module"]!.GetValue<string>());
        Assert.Equal(10, tasks["status"]!.GetValue<int>());
        Assert.True(File.Exists(Path.Combine(Folder.Path, "logs", "throng.log")));

        var skins = Resources.Load<Throng.Game.Progress.SkinsPack>(Throng.Game.Progress.SkinsDatabase.PackResource)!.Skins;
        // Each skin's pictures must be registered with a usable size even though they are
        // placeholders, and the small icon must be square.
        Assert.All(skins, skin =>
        {
            Assert.True(PictureRegistry.TryGet(skin.Preview!, out var preview) && preview.IsPlaceholder && preview.Width > 0);
            Assert.True(PictureRegistry.TryGet(skin.MiniIcon!, out var icon) && icon.IsPlaceholder && icon.Width == icon.Height);
        });
    }

    [Fact]
    public void WithoutAServerEveryModuleOfTheRecordCompletesAndTheServiceModuleLogsItsStartInOrder()
    {
        var (code, output, errors) = Run(300);

        Assert.Equal(0, code);
        var report = JsonNode.Parse(output)!.AsObject();
        var modules = report["modules"]!.AsArray();
        // The sequence is compared as a whole, so the order of the modules in the report is part
        // of the check.
        Assert.Equal(["ITaskSystem", "IFirebaseModule", "IAnalyticsModule", "IWeaponSystem", "IMatchController", "IDatabaseLoader", "IPlayerSystem", "IWorldGenerator"], modules.Select(m => m!["interface"]!.GetValue<string>()));
        // Tests bit 8 by itself, because the modules may differ in their other bits here. The run
        // without services below expects the full value 10, which is 8 + 2.
        Assert.All(modules, m => Assert.Equal(8, m!["status"]!.GetValue<int>() & 8));

        string[] start = ["FirebaseModule:: BeginInitialize...", "FirebaseModule:: SubModulesInitialize...", "FirebaseModule:: CompleteInitialize"];
        var lines = errors.Split('\n', StringSplitOptions.TrimEntries);
        // Keeps the three expected lines and drops all other output, so this fails if one is
        // missing, repeated or out of order.
        Assert.Equal(start, lines.Where(start.Contains));

        var remote = report["remoteConfig"]!.AsObject();
        Assert.Equal("120", remote["TimeMatch"]!["value"]!.GetValue<string>());
        Assert.Equal("5", remote["AdsBonusUnitCount"]!["value"]!.GetValue<string>());
        Assert.Equal("true", remote["IsFacebookOffer"]!["value"]!.GetValue<string>());
        // With no server to fetch from, each remote value must come from the built-in defaults and
        // say so.
        Assert.All(remote, entry => Assert.Equal("default", entry.Value!["source"]!.GetValue<string>()));
        var offer = JsonNode.Parse(remote["FacebookOfferSetting"]!["value"]!.GetValue<string>())!.AsObject();
        // The offer's own texts come from the localisation tables, so the default names only its variant.
        Assert.Equal(["ab"], offer.Select(field => field.Key));
        Assert.False(string.IsNullOrEmpty(offer["ab"]!.GetValue<string>()));

        var preferences = report["preferences"]!.AsObject();
        Assert.Equal(1, preferences["Level"]!["value"]!.GetValue<int>());
        Assert.False(preferences["HighQuality"]!["value"]!.GetValue<bool>());
        Assert.Equal("absent", preferences["credentials"]!["AccessToken"]!.GetValue<string>());
    }

    [Fact]
    public void AStoredCredentialShowsAsPresentAndNeverReachesTheLogOrTheReport()
    {
        const string secret = "tok-7f3a9c1e5b2d";
        // Both stores are written to disk before the run, which opens the same folder with stores
        // of its own.
        Assert.True(CredentialStore.InFolder(Folder.Path).SetString("RefreshToken", secret));
        var preferences = PreferenceStore.InFolder(Folder.Path);
        preferences.SetString("UserName", "Mira");
        Assert.True(preferences.Save());

        var (code, output, errors) = Run(300);

        Assert.Equal(0, code);
        var report = JsonNode.Parse(output)!.AsObject()["preferences"]!;
        // The report gives a credential as present or absent, while an ordinary preference such as
        // UserName is shown with its value.
        Assert.Equal("present", report["credentials"]!["RefreshToken"]!.GetValue<string>());
        Assert.Equal("Mira", report["UserName"]!["value"]!.GetValue<string>());
        Assert.True(report["UserName"]!["stored"]!.GetValue<bool>());
        Assert.DoesNotContain(secret, output);
        Assert.DoesNotContain(secret, errors);
        // The log file is checked as well as the two streams, since a line could reach it without
        // being shown on the terminal.
        Assert.DoesNotContain(secret, File.ReadAllText(Path.Combine(Folder.Path, "logs", "throng.log")));
    }

    [Fact]
    public void ServicesUnavailableDropsAnalyticsAndStillCompletes()
    {
        var (code, output, errors) = Run(300, servicesUnavailable: true);

        Assert.Equal(0, code);
        // The plain run goes on into a match, whose spawn switches the player system on too.
        Assert.All(JsonNode.Parse(output)!["modules"]!.AsArray(), m => Assert.Equal(10, m!["status"]!.GetValue<int>()));
        // The module is fetched after the run has returned, so this reads the state in which the
        // run left it.
        Assert.Equal(AnalyticStatus.Failed, ((FirebaseModule)App.GetModule<IFirebaseModule>()!).AnalyticStatus);
        Assert.DoesNotContain("[Error]", errors);
        Assert.Empty(AnalyticsFiles());
    }

    [Theory]
    [InlineData("under a plain file", "plain/data")]
    [InlineData("whose preferences file is a folder", "data")]
    public void ADataFolderThatCannotBeWrittenIsSaidOnceThePlayGoesOnAndTheRunEndsNonZero(string _, string folder)
    {
        // A plain file where a folder should be, or a folder where a file should be: root too is refused.
        File.WriteAllText(Folder.File("plain"), "in the way");
        var dataDir = Path.Combine(Folder.Path, folder);
        // A folder with the name of the preferences file blocks the second case. The first does
        // not use it, as its data folder would have to lie beneath the plain file.
        Directory.CreateDirectory(Path.Combine(Folder.Path, "data", PreferenceStore.FileName));
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new LaunchOptions { DataDir = dataDir, BotsOnly = true, Seed = 7, MatchSeconds = 3, Report = true, ServicesUnavailable = true };

        var code = GameLauncher.Run(options, output, errors);

        Assert.Equal(ExitCodes.NotSaved, code);
        var said = errors.ToString().Split('\n').Where(line => line.Contains("cannot write", StringComparison.Ordinal)).ToArray();
        // More than one part of the game may try to save during a run, but the player is to be
        // told once.
        var line = Assert.Single(said);
        Assert.StartsWith("Throng: the game cannot save: cannot write \"" + dataDir, line, StringComparison.Ordinal);
        // Six ranked entries show that the match was played to its end despite the failed saves.
        Assert.Equal(6, JsonNode.Parse(output.ToString())!["match"]!["ranking"]!.AsArray().Count);
    }

    /// <summary>
    /// Consent 0 must leave no analytics file at all. With 1 the three names are listed in ordinal
    /// order, because AnalyticsFiles sorts that way.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { AnalyticsReceivers.AnalyticsServiceName, AnalyticsReceivers.AttributionServiceName, AnalyticsReceivers.EngineAnalyticsName })]
    public void APlayerWhoDeclinedInAnEarlierRunIsNotRecordedInThisOne(int consent, string[] streams)
    {
        var stored = PreferenceStore.InFolder(Folder.Path);
        stored.SetInt("GDPR_consent", consent);
        Assert.True(stored.Save());

        var (code, _, errors) = Run(300);

        // Passes the error output as the message, so a failed run explains itself in the test
        // result.
        Assert.True(code == 0, errors);
        Assert.Equal(streams, AnalyticsFiles());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheServerComesFromTheSettingsFileUnlessTheCommandLineNamesOne(bool onCommandLine)
    {
        // Two listeners of our own, so the run's configuration fetch knocks on nothing else.
        var fromFile = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port. The real number is known once the listener
        // has started, so the addresses are built after Start.
        var fromOption = new TcpListener(IPAddress.Loopback, 0);
        fromFile.Start();
        fromOption.Start();
        try
        {
            var fileUrl = $"http://127.0.0.1:{((IPEndPoint)fromFile.LocalEndpoint).Port}";
            var optionUrl = $"http://127.0.0.1:{((IPEndPoint)fromOption.LocalEndpoint).Port}";
            File.WriteAllText(Path.Combine(Folder.Path, ServiceSettings.SettingsFileName), $"{{\"server\": \"{fileUrl}\"}}");
            // The option carries a trailing slash that the expected address lacks, so this also
            // checks that the slash is removed.
            var options = new LaunchOptions { Frames = 1, DataDir = Folder.Path, Server = onCommandLine ? optionUrl + "/" : null };

            Assert.Equal(0, GameLauncher.Run(options, new StringWriter(), new StringWriter()));
            // Both addresses are available when the option is given, so the second case proves
            // which of them wins.
            Assert.Equal(onCommandLine ? optionUrl : fileUrl, ServiceSettings.ServerUrl);
        }
        finally
        {
            fromFile.Stop();
            fromOption.Stop();
            fromFile.Dispose();
            fromOption.Dispose();
        }
    }

    [Fact]
    public void AMalformedRecordEndsWithOneLineAndAnErrorCode()
    {
        var content = Path.Combine(Folder.Path, "content");
        Directory.CreateDirectory(content);
        // The array is left open, so the record cannot be parsed.
        File.WriteAllText(Path.Combine(content, "app.json"), "{ \"_constructors\": [");

        var (code, output, errors) = Run(5, content);

        Assert.Equal(1, code);
        Assert.Empty(output);
        var last = errors.Trim().Split('\n')[^1];
        Assert.StartsWith("Throng: cannot start: Content/app.json is malformed", last);
        // Lines of a .NET stack trace begin with this text, so its absence means that the failure
        // was reported without one.
        Assert.DoesNotContain("   at ", errors);
    }

    /// <summary>
    /// English is refused although en is known: the option takes the code and not the name of the
    /// language.
    /// </summary>
    [Theory]
    [InlineData("xx", null, "Throng: --language takes en or ru (got \"xx\").")]
    [InlineData("English", null, "Throng: --language takes en or ru (got \"English\").")]
    [InlineData(null, "nope", "Throng: --scene takes game, menu, world or ui (got \"nope\").")]
    public void ALanguageOrSceneTheGameDoesNotHaveEndsWithOneLineNamingTheOption(string? language, string? scene, string line)
    {
        var errors = new StringWriter();
        var options = new LaunchOptions { Frames = 5, DataDir = Folder.Path, Language = language, Scene = scene };

        Assert.Equal(ExitCodes.BadOption, GameLauncher.Run(options, new StringWriter(), errors));
        // Compares the complete error output, so any further line, such as a log message from a
        // half-started game, would fail the test.
        Assert.Equal([line], errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void ASessionRunsTheFramesItIsAskedForAndOneTurnedAwayRunsNone()
    {
        // The inner block closes this session before the next one opens, as the two would
        // otherwise share static state such as Time and the quit flag.
        using (var session = GameSession.Open(new LaunchOptions { DataDir = Folder.File("stepped"), Scene = "world", WorldUnits = 20 }, new StringWriter()))
        {
            Assert.Equal(ExitCodes.Ok, session.ExitCode);
            session.RunFrames(3);
            session.RunFrames(2);

            // FramesRun adds up over calls: 3 and then 2 make 5.
            Assert.Equal(5, session.FramesRun);
            Assert.False(GameSession.IsQuitRequested);
            Assert.Equal(5, Time.frameCount);
        }

        var errors = new StringWriter();
        using var refused = GameSession.Open(new LaunchOptions { DataDir = Folder.File("refused"), Scene = "nope" }, errors);
        // Open returns a session even when it refuses the options. RunFrames on it does nothing,
        // so a caller can look at ExitCode afterwards.
        refused.RunFrames(3);

        Assert.Equal(ExitCodes.BadOption, refused.ExitCode);
        Assert.Equal(0, refused.FramesRun);
        Assert.Contains("--scene takes", errors.ToString());
    }

    [Fact]
    public void ALanguageCodeIsTakenInAnyCaseAndKeptAsThePlayersChoice()
    {
        var options = new LaunchOptions { Frames = 1, DataDir = Folder.Path, Language = "RU" };

        Assert.Equal(0, GameLauncher.Run(options, new StringWriter(), new StringWriter()));
        // A new store reads the value back from disk, so the choice was saved, and in lower case
        // although it was given as RU.
        Assert.Equal("ru", PreferenceStore.InFolder(Folder.Path).GetString(LocalizationManager.LanguageKey));
    }

    [Fact]
    public void CancellingTheRunQuitsTheNormalWaySoPreferencesAndBufferedAnalyticsAreSaved()
    {
        using var quit = new CancellationTokenSource();
        var output = new StringWriter();
        var options = new LaunchOptions
        {
            Frames = 100_000,
            Report = true,
            DataDir = Folder.Path,
            Scene = "world",
            PopulateWorld = _ =>
            {
                // Buffered, not yet written: only the way out of the run flushes them.
                ServiceClients.Analytics.AnalyticsService.Send("quit_probe", []);
                Preferences.SetInt("quit_probe", 7);
                quit.Cancel();
            },
        };

        Assert.Equal(0, GameLauncher.Run(options, output, new StringWriter(), quit: quit.Token));

        // The run was allowed 100,000 frames; ending within 100 shows that the cancellation
        // stopped it and not the frame limit.
        Assert.InRange(JsonNode.Parse(output.ToString())!["frames"]!.GetValue<int>(), 1, 100);
        Assert.Contains("quit_probe", File.ReadAllText(Path.Combine(Folder.Path, "prefs.json")));
        var events = Path.Combine(Folder.Path, AnalyticsSink.FolderName, AnalyticsReceivers.AnalyticsServiceName + ".jsonl");
        Assert.Contains("quit_probe", File.ReadAllText(events));
    }

    /// <summary>
    /// Names the analytics streams written so far, without their extensions. They are sorted
    /// because the file system promises no order, and a missing folder counts as no streams.
    /// </summary>
    private string[] AnalyticsFiles()
    {
        var folder = Path.Combine(Folder.Path, AnalyticsSink.FolderName);
        return Directory.Exists(folder) ? [.. Directory.GetFiles(folder).Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!] : [];
    }

    /// <summary>
    /// Runs the launcher on the test's own data folder with the report switched on. The report
    /// arrives in Output and messages in Errors, so a test can parse one and search the other.
    /// </summary>
    private (int Code, string Output, string Errors) Run(int frames, string? contentRoot = null, bool servicesUnavailable = false)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new LaunchOptions { Frames = frames, Report = true, DataDir = Folder.Path, ContentRoot = contentRoot, ServicesUnavailable = servicesUnavailable };
        var code = GameLauncher.Run(options, output, errors);
        return (code, output.ToString().Trim(), errors.ToString());
    }
}
