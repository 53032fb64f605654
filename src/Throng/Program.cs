using System.CommandLine;
using Throng.Demo;

namespace Throng;

internal static class Program
{
    private static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a fixed-step clock, as fast as the machine goes." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames." };
        var seed = new Option<int>("--seed") { Description = "Seed for the game's random numbers (default 0), so a headless run repeats exactly." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, logs and analytics (default: $THRONG_DATA_DIR, else the platform's per-user data folder)." };
        var report = new Option<bool>("--report") { Description = "On exit, print one JSON object describing the run to standard output (logs go to standard error)." };
        var server = new Option<string?>("--server") { Description = "Base address (http or https) of the game server; overrides \"server\" in settings.json in the data folder." };
        var scene = new Option<string?>("--scene") { Description = "Go straight to a named scene once the module registry is built (developer scenes: world)." };
        var window = new Option<string?>("--window") { Description = "Window size as WIDTHxHEIGHT (default 1280x720)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save frame N (--frames N, else the first) as a PNG at this path, then exit." };
        var demoFigures = new Option<int>("--demo-figures") { Description = "Developer: fill the world scene with N stand-in figures, six team crowds and their leaders." };
        var language = new Option<string?>("--language") { Description = "Interface language (en or ru); remembered like the choice in the settings." };
        var servicesUnavailable = new Option<bool>("--services-unavailable") { Description = "Run as if the online services could not start: analytics are dropped, remote values come from defaults or the kept values." };

        var root = new RootCommand("Throng: gather the biggest crowd in the town before the clock runs out.")
        {
            headless, frames, seed, dataDir, report, server, servicesUnavailable, scene, window, screenshot, demoFigures, language,
        };

        window.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } text && !TryParseWindow(text, out _, out _))
            {
                result.AddError($"--window takes WIDTHxHEIGHT, at least {Engine.Desktop.DesktopOptions.MinWidth}x{Engine.Desktop.DesktopOptions.MinHeight} (got \"{text}\").");
            }
        });

        demoFigures.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() < 0)
            {
                result.AddError("--demo-figures cannot be negative.");
            }
        });

        frames.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is < 1)
            {
                result.AddError("--frames must be at least 1.");
            }
        });

        root.SetAction(parse =>
        {
            var size = parse.GetValue(window);
            var width = 1280;
            var height = 720;
            if (size != null)
            {
                TryParseWindow(size, out width, out height);
            }

            return GameLauncher.Run(
            new LaunchOptions
            {
                WindowWidth = width,
                WindowHeight = height,
                Screenshot = parse.GetValue(screenshot),
                PopulateWorld = parse.GetValue(demoFigures) is > 0 and var figures ? _ => DemoPopulation.Spawn(figures) : null,
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Seed = parse.GetValue(seed),
                DataDir = parse.GetValue(dataDir),
                Report = parse.GetValue(report),
                Server = parse.GetValue(server),
                ServicesUnavailable = parse.GetValue(servicesUnavailable),
                Scene = parse.GetValue(scene),
                Language = parse.GetValue(language),
            },
            Console.Out,
            Console.Error);
        });

        return root.Parse(args).Invoke();
    }

    internal static bool TryParseWindow(string text, out int width, out int height)
    {
        width = 0;
        height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
            && width >= Engine.Desktop.DesktopOptions.MinWidth && height >= Engine.Desktop.DesktopOptions.MinHeight;
    }
}
