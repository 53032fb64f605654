/*
 * Starts the game as a child process and judges it from outside, by its exit code, its standard
 * error and the files left in its data folder. Both tests go through RunGame, which passes the
 * planted fault in an environment variable and returns once the process has ended. The folder must
 * hold its preferences before the run starts, and the crash file and preferences are read only
 * afterwards.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.Json.Nodes;
using Throng.Engine.Hosting;

namespace Throng.Desktop.Tests;

/// <summary>A fault nothing catches, planted in a real run of the game as its own process.</summary>
public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// Applied to two waits in a row, first for the end of standard output and then for the exit,
    /// so a slow run can take almost 120 seconds before it fails.
    /// </summary>
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit builds a new instance for each test case, so each run gets its own folder and the
    /// crash files counted there come from that run alone.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("throng-crash-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // On the game's own thread the run's catch reports it; on a thread of its own, the process's last handler does.
    [Theory]
    [InlineData("frame:5")]
    [InlineData("thread:5")]
    public async Task APlantedFaultWritesTheCrashFileSaysWhereInOneLineAndExitsWithFour(string plant)
    {
        const string kept = """{"ints":{"Kept":7},"floats":{},"strings":{"Name":"Ann"}}""";
        File.WriteAllText(Path.Combine(_data, "prefs.json"), kept);

        var (code, errors) = await RunGame(plant, "--headless", "--services-unavailable", "--data-dir", _data);

        Assert.True(code == 4, $"exit code {code}: {errors}");
        var crashes = Directory.GetFiles(_data, "crash-*.txt");
        var crash = Assert.Single(crashes);
        Assert.Matches(@"^crash-\d{4}-\d\d-\d\dT\d\d-\d\d-\d\dZ\.txt$", Path.GetFileName(crash));
        // The filter ignores case and the folder's own name contains "crash", so any other error
        // line that mentions a path in it would also fail this check.
        Assert.Equal([$"Throng: the game crashed; what happened is in {crash}"], errors.Split('\n').Where(line => line.Contains("crash", StringComparison.OrdinalIgnoreCase)));

        var report = File.ReadAllLines(crash);
        // The expected version and commit come from the test assembly, so it and the game must be
        // built with the same stamp.
        var stamp = typeof(CrashReportTests).Assembly;
        var version = stamp.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        var commit = stamp.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ThrongCommit").Value;
        Assert.Equal(["Throng crashed.", $"Version: {version}", $"Commit: {commit}"], report[..3]);
        Assert.Contains(report, line => line.StartsWith("OS: ", StringComparison.Ordinal) && line.Length > "OS: ".Length);
        Assert.Contains(report, line => line.StartsWith(".NET: .NET ", StringComparison.Ordinal));
        Assert.Contains(report, line => line == $"{typeof(PlantedCrashException).FullName}: {PlantedCrash.EnvironmentVariable} planted this crash after frame 5");

        // The log up to the fault, starting with the run's first line, which names the build.
        var logStart = Array.FindIndex(report, line => line.StartsWith("The last ", StringComparison.Ordinal));
        // FindIndex gives -1 when no line matches, and the whole report then becomes the failure
        // message.
        Assert.True(logStart > 0, string.Join('\n', report));
        Assert.EndsWith($" Info GameSession::Open() Throng {version} ({commit})", report[logStart + 1]);
        Assert.Contains(report[(logStart + 1)..], line => line.Contains("SceneManager::LoadScene()", StringComparison.Ordinal));

        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json")))!;
        Assert.Equal(7, prefs["ints"]!["Kept"]!.GetValue<int>());
        Assert.Equal("Ann", prefs["strings"]!["Name"]!.GetValue<string>());
    }

    [Fact]
    public async Task ARunWithoutAPlantedFaultLeavesNoCrashFile()
    {
        var (code, errors) = await RunGame(null, "--headless", "--frames", "10", "--services-unavailable", "--data-dir", _data);

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.Empty(Directory.GetFiles(_data, "crash-*.txt"));
    }

    private static async Task<(int Code, string Errors)> RunGame(string? plant, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Throng.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // The child inherits the test runner's environment, so a value set there would otherwise
        // plant a fault in the run that expects none.
        start.Environment.Remove(PlantedCrash.EnvironmentVariable);
        if (plant != null)
        {
            start.Environment[PlantedCrash.EnvironmentVariable] = plant;
        }

        using var game = Process.Start(start)!;
        // Reading of errors starts before output is awaited, because a child blocks once a
        // redirected pipe that nobody reads is full.
        var errors = game.StandardError.ReadToEndAsync();
        await game.StandardOutput.ReadToEndAsync().WaitAsync(_patience);
        try
        {
            await game.WaitForExitAsync().WaitAsync(_patience);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }

        return (game.ExitCode, await errors);
    }
}
