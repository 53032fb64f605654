/*
 * Runs the server assembly as a child process through the dotnet host and reads the address it
 * bound from its standard output. StartAsync launches the process and returns only once that
 * address is known; DisposeAsync kills the process and releases its handle. Output and error lines
 * arrive on other threads, so the address crosses over through a task source and the error text is
 * collected under a lock.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Throng.Game.Tests.Online;

/// <summary>
/// The built game server as a process of its own, the way an operator runs it: loopback only, a
/// free port of its choosing, a data folder and signing key of its own. Dispose ends it.
/// </summary>
internal sealed partial class StandaloneServer : IAsyncDisposable
{
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly System.Text.StringBuilder _errors = new();

    private StandaloneServer(Process process) => _process = process;

    public string Address { get; private set; } = "";

    public static async Task<StandaloneServer> StartAsync(string dataFolder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Port 0 leaves the choice of a free port to the system, so the real port is known only
        // from the server's output.
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Throng.Server.dll"), "--host", "127.0.0.1", "--port", "0", "--data-dir", dataFolder, "--generate-key" })
        {
            start.ArgumentList.Add(argument);
        }

        var server = new StandaloneServer(Process.Start(start) ?? throw new InvalidOperationException("the server did not start"));
        // Asynchronous continuations keep the rest of StartAsync from running inline on the thread
        // that delivers the output lines.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        server._process.OutputDataReceived += (_, line) =>
        {
            // Data is null once the stream closes, and that must not reach the regex.
            if (line.Data != null && Listening().Match(line.Data) is { Success: true } match)
            {
                listening.TrySetResult(match.Groups[1].Value);
            }
        };
        server._process.ErrorDataReceived += (_, line) =>
        {
            lock (server._errors)
            {
                server._errors.AppendLine(line.Data);
            }
        };
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        var exited = server._process.WaitForExitAsync();
        // WhenAny yields whichever task ends first, so an early exit and thirty seconds of silence
        // both count as a failed start.
        if (await Task.WhenAny(listening.Task, exited, Task.Delay(_patience)) != listening.Task)
        {
            // The child is ended before the throw, because the caller gets no object to dispose.
            await server.DisposeAsync();
            throw new InvalidOperationException($"the server did not start listening: {server._errors}");
        }

        server.Address = await listening.Task;
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            // Kill only asks for termination; the wait makes sure the process is gone on return.
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
