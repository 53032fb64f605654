/*
 * Runs the built Throng.Server.dll with dotnet as a child process, once per set of arguments, and
 * compares its exit code, its whole error output and the start of its standard output.
 */
using System.Diagnostics;

namespace Throng.Server.Tests.Hosting;

/// <summary>The standalone program as a process: its help, and one line with exit code 2 for a bad value.</summary>
public sealed class StandaloneProgramTests
{
    [Theory]
    [InlineData("--port abc", 2, "", "Throng.Server: --port takes a whole number from 0 to 65535 (got \"abc\").\n")]
    [InlineData("--data-dir /tmp/throng-server-never-made", 2, "", "Throng.Server: no signing key: set THRONG_SERVER_SIGNING_KEY (base64 of 32 or more random bytes) or pass --generate-key to keep one in the data folder.\n")]
    [InlineData("--help", 0, "Usage: Throng.Server [options]", "")]
    public async Task Program_AnswersWithItsExitCodeAndOneLine(string arguments, int exitCode, string outputStart, string error)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Throng.Server.dll"));
        // Arguments are split at each space, so a test case cannot hold a value with a space in
        // it.
        foreach (var argument in arguments.Split(' '))
        {
            start.ArgumentList.Add(argument);
        }

        // The child inherits this process's environment, and a key set there would keep the
        // missing-key case from failing as expected.
        start.Environment.Remove("THRONG_SERVER_SIGNING_KEY");
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs: a child blocked on a full pipe would
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal((exitCode, error), (process.ExitCode, await errors));
        Assert.StartsWith(outputStart, await output);
    }
}
