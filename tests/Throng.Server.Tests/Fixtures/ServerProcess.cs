/*
 * Runs the server as a child process, for tests that need to kill it outright. StartAsync writes a
 * settings file, starts the process on port 0 and learns the chosen port from the address printed
 * on standard output. The caller owns the folder, which outlives this object.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Throng.Server.Tests.Fixtures;

/// <summary>
/// The built standalone server as a process of its own on SQLite, on a free loopback port,
/// with the per-client limit lifted (all load comes from this one client).
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(string folder)
    {
        var settingsFile = Path.Combine(folder, "settings.json");
        await File.WriteAllTextAsync(settingsFile, """{ "RateLimitPermits": 100000000, "RateLimitWindow": "00:00:01" }""");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Throng.Server.dll"), "--settings", settingsFile, "--port", "0", "--data-dir", Path.Combine(folder, "data"), "--generate-key" })
        {
            start.ArgumentList.Add(argument);
        }

        // Continuations run elsewhere, so the awaiting code does not hold up the callback that
        // reads the output.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data != null && ListeningOn().Match(line.Data) is { Success: true } match)
            {
                listening.TrySetResult(new Uri(match.Value));
            }
        };
        // Standard error is read and dropped: left unread, a full pipe would block the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        // Whichever comes first decides: the address, the process's exit or 30 seconds.
        var first = await Task.WhenAny(listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(30)));
        if (first != listening.Task)
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException(first == exited ? "the server exited before it listened" : "the server did not listen within 30 s");
        }

        return new ServerProcess(process, await listening.Task);
    }

    /// <summary>SIGKILL: no shutdown, no flush, no finishing of requests under way.</summary>
    public void Kill() => _process.Kill();

    public async ValueTask DisposeAsync()
    {
        // A test may have called Kill already, so a process that is gone is no error here.
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        await _process.WaitForExitAsync();
        _process.Dispose();
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:\d+")]
    private static partial Regex ListeningOn();
}
