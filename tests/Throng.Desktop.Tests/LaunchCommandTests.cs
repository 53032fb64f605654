/*
 * Runs the game's command line in this process through LaunchCommand.Run and checks the exit code
 * and the text written to both streams. Most tests go through the Run helper, which splits one
 * string into arguments, captures output and errors in writers and resets the engine's statics
 * afterwards. Two tests stop short of a launch and ask CommandOptions.BrokenRule or
 * OptionValues.TryParseWindow directly. Across the cases, 0 means the request was carried out, 1
 * that a named capture could not be summarised and 2 that the command line was refused.
 */
using System.Reflection;

namespace Throng.Desktop.Tests;

[Collection(InThisProcess.Name)]
public sealed class LaunchCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets an empty
    /// folder of its own and Dispose removes it with whatever a run wrote there.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("throng-args-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The numeric rows sit just outside a limit or are not whole numbers: 2147483648 is
    /// int.MaxValue plus one, and 0 and 3601 lie on either side of 1 to 3600. A row that ends with
    /// the option's name leaves its value out and expects "(none given)" in place of the text that
    /// was got.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames takes a whole number from 1 to 2147483647 (got \"abc\").")]
    [InlineData("--frames 1.5", "--frames takes a whole number from 1 to 2147483647 (got \"1.5\").")]
    [InlineData("--frames 2147483648", "--frames takes a whole number from 1 to 2147483647 (got \"2147483648\").")]
    [InlineData("--frames 0", "--frames takes a whole number from 1 to 2147483647 (got \"0\").")]
    [InlineData("--headless --frames", "--frames takes a whole number from 1 to 2147483647 (none given).")]
    [InlineData("--seed 1e3", "--seed takes a whole number from -2147483648 to 2147483647 (got \"1e3\").")]
    [InlineData("--demo-figures abc", "--demo-figures takes a whole number from 0 to 2147483647 (got \"abc\").")]
    [InlineData("--demo-figures -1", "--demo-figures takes a whole number from 0 to 2147483647 (got \"-1\").")]
    [InlineData("--units 1e4", "--units takes a whole number from 0 to 2147483647 (got \"1e4\").")]
    [InlineData("--window 639x360", "--window takes WIDTHxHEIGHT, at least 640x360 (got \"639x360\").")]
    [InlineData("--server ftp://host", "--server takes an http or https address such as http://localhost:5000 (got \"ftp://host\").")]
    [InlineData("--screenshot shot.jpg", "--screenshot takes the path of a .png file to write (got \"shot.jpg\").")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window; it cannot be used with --headless.")]
    [InlineData("--scene", "--scene takes game, menu, world or ui (none given).")]
    [InlineData("--match-seconds 0", "--match-seconds takes a whole number from 1 to 3600 (got \"0\").")]
    [InlineData("--match-seconds 3601", "--match-seconds takes a whole number from 1 to 3600 (got \"3601\").")]
    [InlineData("--match-seconds 2.5", "--match-seconds takes a whole number from 1 to 3600 (got \"2.5\").")]
    [InlineData("--headless --match-seconds", "--match-seconds takes a whole number from 1 to 3600 (none given).")]
    [InlineData("--headless --tournament 0", "--tournament takes a whole number from 1 to 2147483647 (got \"0\").")]
    [InlineData("--headless --tournament", "--tournament takes a whole number from 1 to 2147483647 (none given).")]
    [InlineData("--tournament 50", "--tournament needs --headless: its matches run back to back at full speed, without a window.")]
    [InlineData("--tournament abc", "--tournament takes a whole number from 1 to 2147483647 (got \"abc\").")]
    [InlineData("--headless --window 800x600", "--window sizes the window; it cannot be used with --headless.")]
    [InlineData("--gamepad-script no-such-pad.txt", "--gamepad-script takes the path of an existing text file (got \"no-such-pad.txt\").")]
    [InlineData("--profile-summary", "--profile-summary takes the path of a profiler capture (none given).")]
    [InlineData("--fast", "Unrecognized command or argument '--fast'.")]
    public void EveryValueTheGameDoesNotTakeIsOneLineNamingTheOptionAndExitCodeTwo(string args, string line)
    {
        var (code, output, errors) = Run(args);

        Assert.Equal(2, code);
        Assert.Empty(output);
        // Comparing the whole array demands exactly one line, so help text or a second message
        // after the error would fail the case.
        Assert.Equal(["Throng: " + line], errors);
    }

    [Fact]
    public void TheHelpNamesEveryOptionWithWhatItTakesAndEndsWell()
    {
        var (code, output, errors) = Run("--help");

        Assert.Equal(0, code);
        Assert.Empty(errors);
        Assert.Contains("--frames <N>", output);
        Assert.Contains("--language <CODE>", output);
        Assert.Contains("en or ru", output);
        Assert.Contains("--screenshot <PATH>", output);
        Assert.Contains("--tournament <N>", output);
    }

    // A window run may take what a headless one may not: an option left out is not given.
    [Theory]
    [InlineData("--screenshot shot.png", null)]
    [InlineData("--window 800x600 --frames 3", null)]
    [InlineData("--headless --tournament 5", null)]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window; it cannot be used with --headless.")]
    [InlineData("--headless --window 800x600", "--window sizes the window; it cannot be used with --headless.")]
    [InlineData("--tournament 5", "--tournament needs --headless: its matches run back to back at full speed, without a window.")]
    public void TheRulesBetweenOptionsWeighOnlyTheOptionsGiven(string args, string? broken)
    {
        // The options are only parsed and weighed here, with no launch, so the rows that ask for a
        // window need no display. A null result means that no rule is broken.
        var options = new CommandOptions();

        Assert.Equal(broken, options.BrokenRule(options.CreateRoot().Parse(args.Split(' '))));
    }

    [Fact]
    public void TheVersionIsTheBuildsVersionAndCommitAndStartsNoGame()
    {
        var stamp = typeof(LaunchCommandTests).Assembly;
        var version = stamp.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // Single throws unless the assembly carries exactly one ThrongCommit entry, so a build
        // that was not stamped fails here and not at the comparison below. The stamps are read
        // from the test assembly, so the test holds only while the game is stamped with the same
        // values.
        var commit = stamp.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ThrongCommit").Value;

        var (code, output, errors) = Run($"--version --data-dir {_data}");

        Assert.Equal(0, code);
        Assert.Empty(errors);
        Assert.Equal($"Throng {version} ({commit})", output.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Matches("^([0-9a-f]{7,40}(-dirty)?|unknown)$", commit);
        // The data folder was passed on the command line, so its staying empty shows that asking
        // for the version wrote nothing there.
        Assert.Empty(Directory.GetFileSystemEntries(_data));
    }

    [Fact]
    public void AGoodCommandLineReachesTheGame()
    {
        var (code, output, errors) = Run($"--headless --frames 3 --seed -4 --report --data-dir {_data}");

        // Assert.True is used instead of Assert.Equal so that a failure shows the error lines and
        // not just an unexpected number.
        Assert.True(code == 0, string.Join('\n', errors));
        Assert.StartsWith("{\"frames\":3,", output);
    }

    [Fact]
    public void AProfileSummaryOfAMissingCaptureIsOneLineAndExitCodeOneAndStartsNoGame()
    {
        // Only the path is made up here; the file is never created, and that is what makes the
        // capture missing.
        var path = Path.Combine(_data, "profilerLog.raw");

        var (code, output, errors) = Run($"--profile-summary {path}");

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Single(errors);
        // The message must open with the path as it was given. Assert.Single has already run, so
        // index 0 exists.
        Assert.StartsWith(path + ": ", errors[0]);
    }

    [Theory]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData("1920X1080", true, 1920, 1080)]
    [InlineData("640x360", true, 640, 360)]
    [InlineData("639x360", false, 0, 0)]
    [InlineData("+800x600", false, 0, 0)]
    [InlineData("1280x", false, 0, 0)]
    [InlineData("1280x720x2", false, 0, 0)]
    [InlineData("wide", false, 0, 0)]
    public void TheWindowSizeIsWidthByHeightAndNoSmallerThanTheMinimum(string text, bool valid, int width, int height)
    {
        // The size is compared only for accepted text, so the zeros in the refused rows are
        // placeholders and say nothing about the out values. "1920X1080" shows that a capital X
        // separates too, while "+800x600" shows that a sign is refused even though the number is
        // large enough.
        Assert.Equal(valid, OptionValues.TryParseWindow(text, out var w, out var h));
        if (valid)
        {
            Assert.Equal((width, height), (w, h));
        }
    }

    /// <summary>
    /// The split is on single spaces and knows no quotes, so no argument may hold a space, the temp
    /// folder's path included. "--frames abc" becomes two arguments.
    /// </summary>
    private static (int Code, string Output, string[] Errors) Run(string args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = LaunchCommand.Run(args.Split(' '), output, errors, CancellationToken.None);
        // The engine keeps its state in statics, so without this reset one run's state would still
        // be there for the next test in the process.
        StaticState.ResetAll();
        // Trimming and dropping empty entries removes the carriage returns and the final line
        // break, so a silent run gives an empty array and one message gives exactly one entry.
        return (code, output.ToString(), errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
