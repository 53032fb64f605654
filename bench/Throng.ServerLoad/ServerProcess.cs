using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Throng.ServerLoad;

/// <summary>The real server as a separate process on a free loopback port, with a throwaway data folder.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _folder;
    private readonly ConcurrentQueue<string> _warnings;

    private ServerProcess(Process process, string folder, Uri address, ConcurrentQueue<string> warnings)
    {
        _process = process;
        _folder = folder;
        _warnings = warnings;
        Address = address;
    }

    public Uri Address { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>The server's warning and error log lines so far (its log is JSON lines on standard output).</summary>
    public IReadOnlyCollection<string> Warnings => _warnings;

    /// <summary>Resident memory and open descriptors of the server process, from /proc; zero where there is none.</summary>
    public (long ResidentBytes, int OpenFiles) Footprint()
    {
        try
        {
            var status = File.ReadAllLines($"/proc/{_process.Id}/status").FirstOrDefault(line => line.StartsWith("VmRSS:", StringComparison.Ordinal));
            var kilobytes = status == null ? 0 : long.Parse(status.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
            return (kilobytes * 1024, Directory.GetFileSystemEntries($"/proc/{_process.Id}/fd").Length);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return (0, 0);
        }
    }

    /// <summary>Processor time the server has used so far, all its threads together.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            // Process caches what it has read, so without Refresh a second reading could repeat
            // the first.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>
    /// Starts the server; with <paramref name="openFiles"/> it runs under that descriptor limit
    /// (through the shell's ulimit), whatever this process may open.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string database, string? connection, int? openFiles = null)
    {
        var folder = Directory.CreateTempSubdirectory("throng-load-").FullName;
        var settingsFile = Path.Combine(folder, "settings.json");

        // The load comes from one client, so the per-client limit is lifted for the run.
        await File.WriteAllTextAsync(settingsFile, """{ "RateLimitPermits": 100000000, "RateLimitWindow": "00:00:01" }""");
        var port = FreeLoopbackPort();
        var start = new ProcessStartInfo(openFiles == null ? "dotnet" : "/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (openFiles is { } limit)
        {
            // The limit is a number of ours, not outside text: the shell only sets it and runs dotnet.
            foreach (var argument in new[] { "-c", $"ulimit -n {limit} && exec \"$@\"", "sh", "dotnet" })
            {
                start.ArgumentList.Add(argument);
            }
        }

        foreach (var argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Throng.Server.dll"), "--settings", settingsFile, "--host", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(folder, "data"), "--generate-key", "--database", database,
        })
        {
            start.ArgumentList.Add(argument);
        }

        if (connection != null)
        {
            start.ArgumentList.Add("--connection");
            start.ArgumentList.Add(connection);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        var warnings = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && (text.Contains("\"LogLevel\":\"Warning\"", StringComparison.Ordinal) || text.Contains("\"LogLevel\":\"Error\"", StringComparison.Ordinal)))
            {
                warnings.Enqueue(text);
            }
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data != null)
            {
                Console.Error.WriteLine("server: " + line.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ServerProcess(process, folder, new Uri($"http://127.0.0.1:{port}"), warnings);
        await server.WaitHealthyAsync();
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            // Kill only requests the end; the wait lets the process release its files before the
            // folder is deleted.
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static int FreeLoopbackPort()
    {
        // Port 0 makes the system pick a free port, which is known only after Start. The listener
        // closes on return, leaving the port for the server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private async Task WaitHealthyAsync()
    {
        using var http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(1) };
        // 100 tries with 100 ms pauses make 10 s of waiting, plus the time the requests take.
        // Refused connections and 1 s timeouts are expected during startup and just lead to the
        // next try, while an exited process ends the wait at once.
        for (var attempt = 0; attempt < 100; attempt++)
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"the server exited with code {_process.ExitCode}");
            }

            try
            {
                if ((await http.GetAsync("/health")).IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }

            await Task.Delay(100);
        }

        throw new TimeoutException("the server did not answer /health within 10 s");
    }
}
