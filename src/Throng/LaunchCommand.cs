using System.CommandLine;
using Throng.Engine.Desktop;
using Throng.Engine.Platform;
using Throng.Engine.Profiling;
using Throng.Game.Launch;
using Throng.Game.Online;

namespace Throng;

/// <summary>
/// The command line. Every value it does not take ends the run before anything starts, with one
/// line naming the option; a run it starts goes to the game's launcher, in a window unless --headless.
/// </summary>
internal static class LaunchCommand
{
    /// <summary>Parses <paramref name="args"/> and runs the game; a bad value returns <see cref="ExitCodes.BadOption"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors, CancellationToken quit, IGameServerHost? serverHost = null)
    {
        var options = new CommandOptions();
        var root = options.CreateRoot();
        root.SetAction(parse => Start(parse, options, output, errors, quit, serverHost));

        var result = root.Parse(args);
        var problems = result.Errors.Count > 0
            ? result.Errors.Select(error => error.Message).ToList()
            : options.BrokenRule(result) is { } rule ? [rule] : [];
        if (problems.Count > 0)
        {
            foreach (var problem in problems)
            {
                errors.WriteLine($"Throng: {problem}");
            }

            return ExitCodes.BadOption;
        }

        // An exception goes on to the crash report rather than to the parser's own print-out.
        return result.Invoke(new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false });
    }

    private static int Start(ParseResult parse, CommandOptions options, TextWriter output, TextWriter errors, CancellationToken quit, IGameServerHost? serverHost)
    {
        if (parse.GetValue(options.Version))
        {
            output.WriteLine(BuildStamp.Describe);
            return ExitCodes.Ok;
        }

        if (parse.GetValue(options.ProfileSummary) is { } capture)
        {
            return CaptureSummary.Print(capture, output, errors);
        }

        var launch = options.ToLaunchOptions(parse, serverHost);
        if (parse.GetValue(options.Headless))
        {
            return GameLauncher.Run(launch, output, errors, quit: quit);
        }

        using var desktop = new DesktopWindow(
            options.ToDesktopOptions(parse, launch),
            sizeGiven: parse.GetValue(options.Window) != null,
            gamepadScript: parse.GetValue(options.GamepadScript));
        return GameLauncher.Run(launch, output, errors, desktop, quit);
    }
}
