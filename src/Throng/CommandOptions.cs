/*
 * Turns the command line into the settings a run starts from. Each option is an object held in a
 * property, CreateRoot hands them to the parser, and the remaining public methods look values up
 * in the ParseResult by those same objects, so one instance has to serve both the parsing and the
 * reading. A line goes through BrokenRule for conflicts between options, then ToLaunchOptions,
 * whose result ToDesktopOptions needs as well. Nothing from a parsed line is stored here; it all
 * travels in the arguments.
 */
using System.CommandLine;
using Throng.Demo;
using Throng.Engine.Desktop;
using Throng.Game.Launch;
using Throng.Game.Online;
using static Throng.OptionValues;

namespace Throng;

/// <summary>
/// Every option of the command line, the rules between them, and what a parsed line asks the
/// launcher and the window for.
/// </summary>
internal sealed class CommandOptions
{
    /// <summary>
    /// One hour. Both the accepted range and the help text of --match-seconds use it, so the two
    /// cannot drift apart.
    /// </summary>
    private const int MaxMatchSeconds = 3600;

    /// <summary>
    /// Static because the property initializers below read it, and an instance initializer cannot
    /// refer to another instance member. Built from the window's own limits, so the help and the
    /// expected-value text follow when those change.
    /// </summary>
    private static readonly string _minimumWindow = $"{DesktopOptions.MinWidth}x{DesktopOptions.MinHeight}";

    public Option<bool> Headless { get; } = new("--headless") { Description = "Run without a window, on a fixed-step clock, as fast as the machine goes." };
    /// <summary>
    /// With 1 as the lowest value, a 0 read from the parse can only mean the option was left out;
    /// ToLaunchOptions relies on that to turn 0 into null.
    /// </summary>
    public Option<int> Frames { get; } = WholeNumber("--frames", 1, "Stop after N frames (at least 1).");
    /// <summary>
    /// The lowest int as the minimum lets negative seeds through. Leaving the option out reads as
    /// 0, the same run as --seed 0, so no check for its presence is needed.
    /// </summary>
    public Option<int> Seed { get; } = WholeNumber("--seed", int.MinValue, "Seed for the game's random numbers (default 0), so a headless run repeats exactly.");
    public Option<string?> DataDir { get; } = Text("--data-dir", "PATH", "a folder", "Folder for preferences, logs and analytics (default: $THRONG_DATA_DIR, else the platform's per-user data folder).");
    public Option<bool> Report { get; } = new("--report") { Description = "On exit, print one JSON object describing the run to standard output (logs go to standard error)." };
    public Option<string?> Server { get; } = Of<string?>("--server", "URL", "an http or https address such as http://localhost:5000", "Base address of the game server; overrides \"server\" in settings.json in the data folder.", TryParseServer);
    public Option<string?> Scene { get; } = Text("--scene", "NAME", "game, menu, world or ui", "Go straight to a scene once the module registry is built: game (a match), menu, or the developer scenes world or ui. By default a window starts at the loading screen and the menu, and --headless plays a match.");
    public Option<bool> BotsOnly { get; } = new("--bots-only") { Description = "Every leader of the match is a bot; the camera follows one of them." };
    /// <summary>
    /// Starts at 1 for the same reason as --frames: 0 stands for "not given" and becomes null in
    /// ToLaunchOptions.
    /// </summary>
    public Option<int> MatchSeconds { get; } = WholeNumber("--match-seconds", 1, MaxMatchSeconds, $"Development: a match lasts N seconds (1 to {MaxMatchSeconds}) instead of the remote \"TimeMatch\".");
    public Option<int> Tournament { get; } = WholeNumber("--tournament", 1, "Play N seeded bots-only matches one after the other, offline, and print a summary of them (JSON with --report); needs --headless.");
    public Option<string> Difficulty { get; } = new("--difficulty") { Description = "How hard the bots play: easy, normal or hard; kept as the choice in the settings." };

    public Option<bool> Autoplay { get; } = new("--autoplay") { Description = "The human's leader plays itself as a fair player would, from the seed; with --tournament it plays every match." };
    /// <summary>
    /// Neither conversion below carries this value; whoever acts on it reads it from the parse
    /// result directly.
    /// </summary>
    public Option<string?> ProfileSummary { get; } = Text("--profile-summary", "PATH", "the path of a profiler capture", "Print a summary of a profiler capture (profilerLog.raw) and exit.");
    /// <summary>
    /// The nullable pair keeps "no size given" apart from any real size.
    /// </summary>
    public Option<(int Width, int Height)?> Window { get; } = Of<(int Width, int Height)?>("--window", "WxH", $"WIDTHxHEIGHT, at least {_minimumWindow}", $"Window size as WIDTHxHEIGHT (at least {_minimumWindow}); without it the window opens as the last run left it, size and fullscreen (F11), else at 1280x720.", TryParseWindowSize);
    public Option<string?> GamepadScript { get; } = Of<string?>("--gamepad-script", "PATH", "the path of an existing text file", "Developer: a gamepad for machines without one; each line appended to the file names a button to press (South, East, DpadDown, RightShoulder ...); needs a window.", TryParseExistingFile);
    public Option<string?> Screenshot { get; } = Of<string?>("--screenshot", "PATH", "the path of a .png file to write", "Save frame N (--frames N, else the first) as a PNG at this path, then exit; needs a window.", TryParsePng);
    /// <summary>
    /// Here 0 and leaving the option out mean the same: ToLaunchOptions sets no callback to
    /// populate the world.
    /// </summary>
    public Option<int> DemoFigures { get; } = WholeNumber("--demo-figures", 0, "Developer: fill the world scene with N stand-in figures, six team crowds and their leaders.");
    /// <summary>
    /// Unlike --frames, 0 is a real request, for no units at all. ToLaunchOptions therefore asks
    /// whether the option was present: --units 0 gives 0, leaving it out gives null.
    /// </summary>
    public Option<int> Units { get; } = WholeNumber("--units", 0, "Developer: start the world scene with N units instead of the world generator's start count; a match starts with N units and spawns no more.");
    public Option<string?> Language { get; } = Text("--language", "CODE", "en or ru", "Interface language: en or ru; remembered like the choice in the settings.");
    public Option<bool> FixedStep { get; } = new("--fixed-step") { Description = "Developer: the window keeps the headless run's fixed-step clock, every frame the same game time however long it takes to draw, so a run plays out the same on a busy machine." };
    public Option<bool> LogFrames { get; } = new("--log-frames") { Description = "Developer: log the end of every frame with its number and the game time, and every change of the main player's crowd, so a test driving the window can wait on the game." };
    public Option<bool> Version { get; } = new("--version") { Description = "Print the game's version and the commit it was built from, then exit." };
    public Option<bool> ServicesUnavailable { get; } = new("--services-unavailable") { Description = "Run as if the online services could not start: analytics are dropped, remote values come from defaults or the kept values." };

    /// <summary>The command with every option; its action is the caller's.</summary>
    public RootCommand CreateRoot()
    {
        // The parser knows only what is added to the command, so a new option property must be
        // listed here too. Version is absent on purpose, since the root command already brings an
        // option of that name.
        var root = new RootCommand("Throng: gather the biggest crowd in the town before the clock runs out.")
        {
            Headless, Frames, Seed, DataDir, Report, Server, ServicesUnavailable, Scene, Window, Screenshot, DemoFigures, Units, Language,
            BotsOnly, MatchSeconds, Tournament, Autoplay, Difficulty, GamepadScript, ProfileSummary, FixedStep, LogFrames,
        };

        // Ours says the commit too, as the first log line and the crash report do.
        root.Options.Remove(root.Options.OfType<VersionOption>().Single());
        // Has to come after the removal above, or two options would both answer to --version.
        root.Options.Add(Version);
        return root;
    }

    /// <summary>
    /// The first rule between options that a line breaks, or null. Checked only once every value
    /// was taken: a bad value is what the player has to mend first.
    /// </summary>
    public string? BrokenRule(ParseResult parse)
    {
        // A flag left out still has a result, its implicit false: its value is what counts.
        var headless = parse.GetValue(Headless);
        // GetResult is null for a value option that was left out, so it tests presence whatever
        // the value. The checks run in order and stop at the first hit: --headless with both
        // --screenshot and --window reports only the screenshot.
        if (headless && parse.GetResult(Screenshot) != null)
        {
            return "--screenshot needs a window; it cannot be used with --headless.";
        }

        if (headless && parse.GetResult(Window) != null)
        {
            return "--window sizes the window; it cannot be used with --headless.";
        }

        if (headless && parse.GetResult(GamepadScript) != null)
        {
            return "--gamepad-script drives a window's menus; it cannot be used with --headless.";
        }

        // The one rule that runs the other way: here the missing --headless is the mistake.
        if (!headless && parse.GetResult(Tournament) != null)
        {
            return "--tournament needs --headless: its matches run back to back at full speed, without a window.";
        }

        // Other combinations pass, for instance --fixed-step with --headless.
        return null;
    }

    /// <summary>What the launcher is asked to run, read from a parsed line.</summary>
    public LaunchOptions ToLaunchOptions(ParseResult parse, IGameServerHost? serverHost) => new()
    {
        PopulateWorld = parse.GetValue(DemoFigures) is > 0 and var figures ? _ => DemoPopulation.Spawn(figures) : null,
        WorldUnits = parse.GetResult(Units) != null ? parse.GetValue(Units) : null,
        Frames = parse.GetValue(Frames) is > 0 and var count ? count : null,
        Seed = parse.GetValue(Seed),
        DataDir = parse.GetValue(DataDir),
        Report = parse.GetValue(Report),
        Server = parse.GetValue(Server),
        ServicesUnavailable = parse.GetValue(ServicesUnavailable),
        WarmUpCode = true,
        Scene = parse.GetValue(Scene),
        Language = parse.GetValue(Language),
        BotsOnly = parse.GetValue(BotsOnly),
        MatchSeconds = parse.GetValue(MatchSeconds) is > 0 and var seconds ? seconds : null,
        Tournament = parse.GetValue(Tournament) is > 0 and var matches ? matches : null,
        Autoplay = parse.GetValue(Autoplay),
        Difficulty = parse.GetValue(Difficulty),
        FixedStep = parse.GetValue(FixedStep),
        LogFrames = parse.GetValue(LogFrames),
        ServerHost = serverHost,
    };

    /// <summary>The window a parsed line asks for.</summary>
    public DesktopOptions ToDesktopOptions(ParseResult parse, LaunchOptions launch)
    {
        var size = parse.GetValue(Window);
        // Width and height fall back together, as the size is either a whole pair or null. The
        // screenshot frame comes from the launch options, where a missing --frames is already
        // null: --frames 30 captures frame 30, no --frames captures frame 1. Pass the launch
        // options made from the same parse.
        return new DesktopOptions
        {
            Width = size?.Width ?? 1280,
            Height = size?.Height ?? 720,
            ScreenshotPath = parse.GetValue(Screenshot),
            ScreenshotFrame = launch.Frames ?? 1,
        };
    }

    /// <summary>
    /// Adapts a parser with two out values to the single nullable value the --window option holds.
    /// </summary>
    private static bool TryParseWindowSize(string text, out (int Width, int Height)? size)
    {
        var valid = TryParseWindow(text, out var width, out var height);
        // A rejected text yields null, never a half-read size.
        size = valid ? (width, height) : null;
        return valid;
    }
}
