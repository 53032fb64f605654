/*
 * Runs the server as a child dotnet process for a load run and removes it afterwards. StartAsync
 * makes a temporary folder, writes the settings there, launches the server on a free port and
 * returns only once /health answers with success. Callers then send load to Address and read
 * ProcessorTime while the process lives. DisposeAsync ends the process and deletes the folder, so
 * nothing the server stored there outlasts the run.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Throng.ServerLoad;

/// <summary>The real server as a separate process on a free loopback port, with a throwaway data folder.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private ServerProcess(Process process, string folder, Uri address)
    {
        _process = process;
        _folder = folder;
        Address = address;
    }

    public Uri Address { get; }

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

    public static async Task<ServerProcess> StartAsync(string database, string? connection)
    {
        var folder = Directory.CreateTempSubdirectory("throng-load-").FullName;
        var settingsFile = Path.Combine(folder, "settings.json");

        // The load comes from one client, so the per-client limit is lifted for the run.
        await File.WriteAllTextAsync(settingsFile, """{ "RateLimitPermits": 100000000, "RateLimitWindow": "00:00:01" }""");
        var port = FreeLoopbackPort();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Throng.Server.dll"), "--settings", settingsFile, "--host", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(folder, "data"), "--generate-key", "--database", database,
        })
        {
            start.ArgumentList.Add(argument);
        }

        // With a null connection the flag is left out altogether rather than passed with an empty
        // value.
        if (connection != null)
        {
            start.ArgumentList.Add("--connection");
            start.ArgumentList.Add(connection);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        // Standard output is read and dropped: a redirected pipe that nobody empties fills up and
        // blocks the server on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, line) =>
        {
            // A null line marks the end of the stream, not an empty line.
            if (line.Data != null)
            {
                Console.Error.WriteLine("server: " + line.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ServerProcess(process, folder, new Uri($"http://127.0.0.1:{port}"));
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
