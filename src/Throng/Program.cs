using System.CommandLine;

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
        var language = new Option<string?>("--language") { Description = "Interface language (en or ru); remembered like the choice in the settings." };
        var servicesUnavailable = new Option<bool>("--services-unavailable") { Description = "Run as if the online services could not start: analytics are dropped, remote values come from defaults or the kept values." };

        var root = new RootCommand("Throng: gather the biggest crowd in the city before the clock runs out.")
        {
            headless, frames, seed, dataDir, report, server, servicesUnavailable, scene, language,
        };

        frames.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is < 1)
            {
                result.AddError("--frames must be at least 1.");
            }
        });

        root.SetAction(parse => GameLauncher.Run(
            new LaunchOptions
            {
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
            Console.Error));

        return root.Parse(args).Invoke();
    }
}
