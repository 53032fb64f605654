using System.CommandLine;
using Throng.Demo;
using Throng.Engine.Desktop;
using Throng.Engine.Profiling;
using Throng.Game.Launch;
using Throng.Game.Online;
using static Throng.OptionValues;

namespace Throng;

/// <summary>
/// The command line. Every value it does not take ends the run before anything starts, with one
/// line naming the option; a run it starts goes to the game's launcher, in a window unless --headless.
/// </summary>
internal static class LaunchCommand
{
    private const int MaxMatchSeconds = 3600;

    private static readonly string _minimumWindow = $"{DesktopOptions.MinWidth}x{DesktopOptions.MinHeight}";

    /// <summary>Parses <paramref name="args"/> and runs the game; a bad value returns <see cref="ExitCodes.BadOption"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors, CancellationToken quit, IGameServerHost? serverHost = null)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a fixed-step clock, as fast as the machine goes." };
        var frames = WholeNumber("--frames", 1, "Stop after N frames (at least 1).");
        var seed = WholeNumber("--seed", int.MinValue, "Seed for the game's random numbers (default 0), so a headless run repeats exactly.");
        var dataDir = Text("--data-dir", "PATH", "a folder", "Folder for preferences, logs and analytics (default: $THRONG_DATA_DIR, else the platform's per-user data folder).");
        var report = new Option<bool>("--report") { Description = "On exit, print one JSON object describing the run to standard output (logs go to standard error)." };
        var server = Of<string?>("--server", "URL", "an http or https address such as http://localhost:5000", "Base address of the game server; overrides \"server\" in settings.json in the data folder.", TryParseServer);
        var scene = Text("--scene", "NAME", "game, menu, world or ui", "Go straight to a scene once the module registry is built: game (a match), menu, or the developer scenes world or ui. By default a window starts at the loading screen and the menu, and --headless plays a match.");
        var botsOnly = new Option<bool>("--bots-only") { Description = "Every leader of the match is a bot; the camera follows one of them." };
        var matchSeconds = WholeNumber("--match-seconds", 1, MaxMatchSeconds, $"Development: a match lasts N seconds (1 to {MaxMatchSeconds}) instead of the remote \"TimeMatch\".");
        var tournament = WholeNumber("--tournament", 1, "Play N seeded bots-only matches one after the other, offline, and print a summary of them (JSON with --report); needs --headless.");
        var autoplay = new Option<bool>("--autoplay") { Description = "The human's leader plays itself, from the seed." };
        var profileSummary = Text("--profile-summary", "PATH", "the path of a profiler capture", "Print a summary of a profiler capture (profilerLog.raw) and exit.");
        var window = Of<(int Width, int Height)?>("--window", "WxH", $"WIDTHxHEIGHT, at least {_minimumWindow}", $"Window size as WIDTHxHEIGHT (at least {_minimumWindow}); without it the window opens as the last run left it, size and fullscreen (F11), else at 1280x720.", TryParseWindowSize);
        var gamepadScript = Text("--gamepad-script", "PATH", "the path of a text file", "Developer: a gamepad for machines without one; each line appended to the file names a button to press (South, East, DpadDown, RightShoulder ...).");
        var screenshot = Of<string?>("--screenshot", "PATH", "the path of a .png file to write", "Save frame N (--frames N, else the first) as a PNG at this path, then exit; needs a window.", TryParsePng);
        var demoFigures = WholeNumber("--demo-figures", 0, "Developer: fill the world scene with N stand-in figures, six team crowds and their leaders.");
        var units = WholeNumber("--units", 0, "Developer: start the world scene with N units instead of the world generator's start count; a match starts with N units and spawns no more.");
        var language = Text("--language", "CODE", "en or ru", "Interface language: en or ru; remembered like the choice in the settings.");
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Developer: the window keeps the headless run's fixed-step clock, every frame the same game time however long it takes to draw, so a run plays out the same on a busy machine." };
        var logFrames = new Option<bool>("--log-frames") { Description = "Developer: log the end of every frame with its number and the game time, and every change of the main player's crowd, so a test driving the window can wait on the game." };
        var servicesUnavailable = new Option<bool>("--services-unavailable") { Description = "Run as if the online services could not start: analytics are dropped, remote values come from defaults or the kept values." };

        var root = new RootCommand("Throng: gather the biggest crowd in the town before the clock runs out.")
        {
            headless, frames, seed, dataDir, report, server, servicesUnavailable, scene, window, screenshot, demoFigures, units, language,
            botsOnly, matchSeconds, tournament, autoplay, gamepadScript, profileSummary, fixedStep, logFrames,
        };

        root.Validators.Add(command =>
        {
            if (command.GetResult(headless) != null && command.GetResult(screenshot) != null)
            {
                command.AddError("--screenshot needs a window; it cannot be used with --headless.");
            }

            if (command.GetResult(tournament) != null && command.GetResult(headless) == null)
            {
                command.AddError("--tournament needs --headless: its matches run back to back at full speed, without a window.");
            }
        });

        root.SetAction(parse =>
        {
            if (parse.GetValue(profileSummary) is { } capture)
            {
                return CaptureSummary.Print(capture, output, errors);
            }

            var options = new LaunchOptions
            {
                PopulateWorld = parse.GetValue(demoFigures) is > 0 and var figures ? _ => DemoPopulation.Spawn(figures) : null,
                WorldUnits = parse.GetResult(units) != null ? parse.GetValue(units) : null,
                Frames = parse.GetValue(frames) is > 0 and var count ? count : null,
                Seed = parse.GetValue(seed),
                DataDir = parse.GetValue(dataDir),
                Report = parse.GetValue(report),
                Server = parse.GetValue(server),
                ServicesUnavailable = parse.GetValue(servicesUnavailable),
                WarmUpCode = true,
                Scene = parse.GetValue(scene),
                Language = parse.GetValue(language),
                BotsOnly = parse.GetValue(botsOnly),
                MatchSeconds = parse.GetValue(matchSeconds) is > 0 and var seconds ? seconds : null,
                Tournament = parse.GetValue(tournament) is > 0 and var matches ? matches : null,
                Autoplay = parse.GetValue(autoplay),
                FixedStep = parse.GetValue(fixedStep),
                LogFrames = parse.GetValue(logFrames),
                ServerHost = serverHost,
            };

            if (parse.GetValue(headless))
            {
                return GameLauncher.Run(options, output, errors, quit: quit);
            }

            var size = parse.GetValue(window);
            using var desktop = new DesktopWindow(
                new DesktopOptions
                {
                    Width = size?.Width ?? 1280,
                    Height = size?.Height ?? 720,
                    ScreenshotPath = parse.GetValue(screenshot),
                    ScreenshotFrame = options.Frames ?? 1,
                },
                sizeGiven: size != null,
                gamepadScript: parse.GetValue(gamepadScript));
            return GameLauncher.Run(options, output, errors, desktop, quit);
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
            {
                errors.WriteLine($"Throng: {error.Message}");
            }

            return ExitCodes.BadOption;
        }

        return result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
    }

    private static bool TryParseWindowSize(string text, out (int Width, int Height)? size)
    {
        var valid = TryParseWindow(text, out var width, out var height);
        size = valid ? (width, height) : null;
        return valid;
    }
}
